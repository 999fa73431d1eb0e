/*
 * Parses the packaged icon containers byte by byte and checks that each image they list is a PNG
 * of the promised size. The Windows and Mac tests walk their container's own directory or blocks
 * and hand each image's offset to PngSize, which reads the dimensions from the PNG header. The
 * last test applies the same check to the loose PNG files and looks for fixed lines in the Linux
 * menu entry. Pixel data is not decoded, so only headers and lengths are verified.
 */
using System.Buffers.Binary;
using System.Text;
using Bombard.Tests.Ui;

namespace Bombard.Tests.Smoke;

/// <summary>The application icon as each system reads it (the files tools/AtlasGen writes and the releases carry).</summary>
public sealed class IconFileTests
{
    private static string Icons => Path.Combine(CoverageSources.RepoRoot, "packaging", "icons");

    /// <summary>Width and height from a PNG's header at <paramref name="at"/>; fails when no PNG starts there.</summary>
    private static (int w, int h) PngSize(byte[] file, int at)
    {
        Assert.True(file.AsSpan(at, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"no PNG at {at}");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(file, at + 12, 4));
        // The 8-byte signature, 4-byte chunk length and 4-byte "IHDR" name put the width at offset
        // 16 and the height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 16)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 20)));
    }

    [Fact]
    public void The_windows_icon_holds_each_size_it_lists_from_16_to_256_pixels()
    {
        var ico = File.ReadAllBytes(Path.Combine(Icons, "bombard.ico"));
        // An .ico file starts with a reserved 0 and then type 1, which means icon; the image count
        // follows at offset 4. All its numbers are little-endian.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes each after a 6-byte header, so entry 2 starts at 6 +
            // 32 = 38.
            var entry = ico.AsSpan(6 + 16 * i);
            // The size is stored in one byte, which cannot hold 256, so the format writes 0 for
            // it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"image {i} runs past the end of the file");
            Assert.Equal((size, size), PngSize(ico, offset));
            sizes.Add(size);
        }
        // The first argument is the superset: the four sizes must be present, and further sizes
        // are allowed.
        Assert.Subset(sizes.ToHashSet(), new HashSet<int> { 16, 32, 48, 256 });
    }

    [Fact]
    public void The_mac_icon_holds_each_image_at_the_size_its_type_names()
    {
        var icns = File.ReadAllBytes(Path.Combine(Icons, "bombard.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var pixels = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var seen = new List<string>();
        // Blocks follow the 8-byte file header. Each has a 4-letter type and a big-endian length
        // that counts its own 8-byte header, so the PNG starts at at + 8 and the next block at at
        // + length.
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A length above 8 also guarantees that the loop moves forward.
            Assert.True(length > 8 && at + length <= icns.Length, $"{type} runs past the end of the file");
            Assert.Equal((pixels[type], pixels[type]), PngSize(icns, at + 8));
            seen.Add(type);
            at += length;
        }
        // Sorting makes block order irrelevant, while a missing or repeated type still fails; an
        // unknown type already fails at the dictionary lookup.
        Assert.Equal(pixels.Keys.Order(), seen.Order());
    }

    [Fact]
    public void The_window_icon_and_the_linux_menu_entry_are_in_place()
    {
        var window = File.ReadAllBytes(Path.Combine(CoverageSources.BuildRes, "UI", "icon.png"));
        Assert.Equal((128, 128), PngSize(window, 0));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(Icons, $"bombard-{size}.png")), 0));
        var desktop = File.ReadAllLines(Path.Combine(CoverageSources.RepoRoot, "packaging", "linux", "bombard.desktop"));
        Assert.Equal("[Desktop Entry]", desktop[0]);
        Assert.Contains("Icon=bombard", desktop);
        Assert.Contains("Exec=@EXEC@", desktop);
    }
}
