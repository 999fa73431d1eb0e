using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>The table keys of the texts the level flow writes at run time, and those texts in the language shown now.</summary>
public static class PlayTexts
{
    /// <summary>The special button's note while it charges: "charging 3/5".</summary>
    public const string ChargingKey = "level.charging";

    /// <summary>Double shots left, beside the ball counter: "DOUBLE x2".</summary>
    public const string DoubleShotsKey = "level.double";

    /// <summary>Stage count of a big level with more stages than markers: "5/12".</summary>
    public const string StageOfKey = "count.of";

    /// <summary>The key of the one-line first-run tip of a thing the player meets for the first time ("" for none).</summary>
    public static string TipKey(string id) => id switch
    {
        FirstRunTips.DoubleShots => "tip.double_shots",
        FirstRunTips.SpecialMeter => "tip.special_meter",
        FirstRunTips.Grades => "tip.grades",
        FirstRunTips.Diamonds => "tip.diamonds",
        FirstRunTips.HardLevel => "tip.hard_level",
        _ => "",
    };

    public static string Tip(string id) => TipKey(id) is { Length: > 0 } key ? Strings.Get(key) : "";

    /// <summary>The grade word of a grade row: its table text by id, or the row's own word for a row the tables do not know.</summary>
    public static void ShowGrade(Bombard.Engine.Ui.Label label, Bombard.Config.achievement grade)
    {
        string key = "grade." + grade.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Strings.IsKey(key)) LangText.Set(label, key);
        else LangText.Plain(label, grade.evaluate ?? "");
    }
}
