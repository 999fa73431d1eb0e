namespace StageGen;

/// <summary>Colours of the cannon skins, by skin id (1-based): the balls of a skin share its colour.</summary>
public static class Palette
{
    public static readonly (string Name, int R, int G, int B)[] Skins =
    [
        ("iron", 58, 62, 74),
        ("gold", 236, 182, 52),
        ("ruby", 206, 44, 60),
        ("jade", 46, 170, 110),
        ("sky", 64, 146, 232),
        ("violet", 146, 86, 210),
        ("candy", 244, 120, 176),
        ("copper", 190, 104, 56),
        ("snow", 226, 232, 240),
        ("lava", 250, 96, 26),
    ];
}
