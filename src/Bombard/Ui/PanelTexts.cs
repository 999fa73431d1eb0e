using System.Globalization;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// The table keys of the menu and panel texts that are put together in code (requirement rows, box values,
/// the level-complete banner), and those texts in the language shown now.
/// </summary>
public static class PanelTexts
{
    /// <summary>The multiplied box on its video button: "×5 = 500".</summary>
    public const string VideoBoxKey = "victory.video_box";

    public const string LevelCompleteKey = "level.complete";
    public const string LevelScoreKey = "level.complete_score";

    /// <summary>The diamond row of an unlock box that is not met: "300 (have 120)".</summary>
    public const string DiamondsShortKey = "shop.diamonds_have";

    /// <summary>
    /// The level row of an unlock box. The entry's label names the required level and the rule is "past it",
    /// so the row says "Pass Lv N" (met from Lv N + 1 on): the same number as the entry, and true.
    /// </summary>
    public static string PassLevelKey(bool met) => met ? "shop.pass_level" : "shop.pass_level_now";

    public static string PassLevel(int level, int now, bool met) => Strings.Format(PassLevelKey(met), level, now);

    /// <summary>The diamond row of an unlock box (a diamond icon stands in front of it): the price, and what the player has when it is short.</summary>
    public static string Diamonds(int price, int have, bool met) =>
        met ? price.ToString(CultureInfo.InvariantCulture) : Strings.Format(DiamondsShortKey, price, have);
}
