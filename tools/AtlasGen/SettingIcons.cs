using System.Numerics;
using static Bombard.Tools.AtlasGen.Sdf;

namespace Bombard.Tools.AtlasGen;

/// <summary>
/// The desktop switches of the settings panel, drawn like the sound and vibration switches: a coloured plate
/// when on, a grey plate with a red stroke when off.
/// </summary>
public static class SettingIcons
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return new("fullscreen_on", 128, 128, null, c => Fullscreen(c, true));
        yield return new("fullscreen_off", 128, 128, null, c => Fullscreen(c, false));
        yield return new("motion_on", 128, 128, null, c => Motion(c, true));
        yield return new("motion_off", 128, 128, null, c => Motion(c, false));
    }

    private static void Off(Canvas c) => c.Fill(Capsule(new(32, 96), new(96, 32), 5), Catalogue.Red, 3, Rgba.Ink);

    // Four corner brackets pointing out: the window filling the screen.
    private static void Fullscreen(Canvas c, bool on)
    {
        Catalogue.Plate(c, on ? Catalogue.Blue : Catalogue.Grey);
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var corner = new Vector2(64 + x * 26, 64 + y * 24);
            c.Fill(Union(Capsule(corner, corner - new Vector2(x * 16, 0), 4.5f), Capsule(corner, corner - new Vector2(0, y * 16), 4.5f)), Rgba.White, 3, Rgba.Ink);
        }
        c.Fill(RoundRect(50, 52, 28, 24, 4), Rgba.White.WithAlpha(0.6f), 3, Rgba.Ink);
        if (!on) Off(c);
    }

    // A ball with speed lines behind it: screen shake and panel motion.
    private static void Motion(Canvas c, bool on)
    {
        Catalogue.Plate(c, on ? Catalogue.Orange : Catalogue.Grey);
        c.Fill(Circle(new Vector2(78, 64), 18), Rgba.White, 4, Rgba.Ink);
        for (int i = -1; i <= 1; i++) c.Fill(Capsule(new(30, 64 + i * 14), new(50 - Math.Abs(i) * 6, 64 + i * 14), 4), Rgba.White, 3, Rgba.Ink);
        if (!on) Off(c);
    }
}
