using System.Buffers.Binary;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// Writes <see cref="AppIcon"/> as the files each system wants: a PNG per size (Linux menus, the window), a
/// Windows .ico and a macOS .icns, both holding PNG images (read by Windows Vista and later and macOS 10.7
/// and later), and the window's own copy in BuildRes.
/// </summary>
public static unsafe class IconFiles
{
    /// <summary>The size of the icon the game sets on its window (the window manager scales it for the title bar).</summary>
    public const int WindowSize = 128;

    public static void Write(string buildResUi, string packagingIcons)
    {
        var png = AppIcon.Sizes.AsParallel().ToDictionary(size => size, size =>
        {
            var c = new Canvas(size, size);
            AppIcon.Paint(c);
            return Png(c);
        });
        Directory.CreateDirectory(packagingIcons);
        foreach (var (size, bytes) in png) File.WriteAllBytes(Path.Combine(packagingIcons, $"bombard-{size}.png"), bytes);
        File.WriteAllBytes(Path.Combine(buildResUi, "icon.png"), png[WindowSize]);
        File.WriteAllBytes(Path.Combine(packagingIcons, "bombard.ico"), Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, png[s]))]));
        File.WriteAllBytes(Path.Combine(packagingIcons, "bombard.icns"), Icns(
        [
            ("icp4", png[16]), ("icp5", png[32]), ("icp6", png[64]), ("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]), ("ic10", png[1024]),
            ("ic11", png[32]), ("ic12", png[64]), ("ic13", png[256]), ("ic14", png[512]),
        ]));
        Console.WriteLine($"icon in {AppIcon.Sizes.Length} sizes, .ico and .icns");
    }

    private static byte[] Png(Canvas c)
    {
        var img = GenImageColor(c.Width, c.Height, new Color(0, 0, 0, 0));
        var data = (Color*)img.Data;
        for (int i = 0; i < c.Pixels.Length; i++)
        {
            var p = c.Pixels[i];
            data[i] = new Color(B(p.R), B(p.G), B(p.B), B(p.A));
        }
        int size;
        byte* bytes;
        fixed (byte* ext = ".png"u8) bytes = ExportImageToMemory(img, (sbyte*)ext, &size);
        var result = new Span<byte>(bytes, size).ToArray();
        MemFree(bytes);
        UnloadImage(img);
        return result;
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>ICONDIR, one ICONDIRENTRY per image (a size of 256 is written as 0), then the PNG data.</summary>
    private static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);     // no palette
            w.Write((byte)0);
            w.Write((ushort)1);   // colour planes
            w.Write((ushort)32);  // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>"icns", the total length (big-endian), then per image its four-letter type, its length with the 8-byte header, and the PNG.</summary>
    private static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        int total = 8 + images.Sum(i => 8 + i.png.Length);
        var result = new byte[total];
        "icns"u8.CopyTo(result);
        BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(result, at);
            BinaryPrimitives.WriteInt32BigEndian(result.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(result, at + 8);
            at += 8 + png.Length;
        }
        return result;
    }
}
