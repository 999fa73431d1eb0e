using System.Globalization;

namespace Bombard.Ui;

/// <summary>The player-visible texts the level flow writes at run time, in one place.</summary>
public static class PlayTexts
{
    /// <summary>The special button's note while it charges: "charging 3/5".</summary>
    public static string Charging(int charge, int full) =>
        string.Format(CultureInfo.InvariantCulture, "charging {0}/{1}", Math.Max(0, charge), full);

    /// <summary>Double shots left, beside the ball counter: "DOUBLE x2".</summary>
    public static string DoubleShots(int left) => string.Format(CultureInfo.InvariantCulture, "DOUBLE x{0}", left);

    /// <summary>The one-line first-run tip of a thing the player meets for the first time.</summary>
    public static string Tip(string id) => id switch
    {
        FirstRunTips.DoubleShots => "Double shots: each shot fires two balls while they last",
        FirstRunTips.SpecialMeter => "Every stage cleared charges the special shot",
        FirstRunTips.Grades => "The more balls left, the better the grade",
        FirstRunTips.Diamonds => "Diamonds buy new cannons and scenes in the shop",
        FirstRunTips.HardLevel => "Stuck here? Watch a video for three more balls",
        _ => "",
    };

    /// <summary>Stage count of a big level with more stages than markers: "5/12".</summary>
    public static string StageOf(int stage, int stages) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stage, stages);
}
