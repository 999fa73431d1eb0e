using System.Globalization;

namespace Bombard.Ui;

/// <summary>
/// The English texts of the menus and panels that are put together in code (requirement rows, box values,
/// the level-complete banner). Kept in one place so they are easy to find and to
/// move into the string tables.
/// </summary>
public static class PanelTexts
{
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The multiplied box on its video button: "×5 = 500".</summary>
    public static string VideoBox(int times, int diamonds) => F("×{0} = {1}", times, diamonds);

    /// <summary>
    /// The level row of an unlock box. The entry's label names the required level and the rule is "past it",
    /// so the row says "Pass Lv N" (met from Lv N + 1 on): the same number as the entry, and true.
    /// </summary>
    public static string PassLevel(int level, int now, bool met) => met ? F("Pass Lv {0}", level) : F("Pass Lv {0} (now Lv {1})", level, now);

    /// <summary>The diamond row of an unlock box (a diamond icon stands in front of it).</summary>
    public static string Diamonds(int price, int have, bool met) => met ? F("{0}", price) : F("{0} (have {1})", price, have);

    public static string LevelComplete(int level) => F("Level {0} complete", level);

    public static string LevelScore(int score) => F("Score {0}", score);

}
