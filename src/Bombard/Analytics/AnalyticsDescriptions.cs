/*
 * Supplies what the report needs to print a parameter key: an English description and padding that
 * lines up in a terminal. Of searches the exact table and then the prefix table, and its empty
 * result tells the report to print the count alone. Pad relies on Width, which relies on IsWide,
 * so a change to the wide ranges moves the report's columns. The tables are fixed and no method
 * keeps state, so calls may come in any order.
 */
using System.Globalization;
using System.Text;

namespace Bombard.Analytics;

/// <summary>
/// What each analytics parameter key counts, in English, for the report (the events themselves keep their
/// Chinese labels: they are data, matched by the dashboards). A key is looked up whole first, then by the
/// longest prefix followed by digits only; "{0}" in a description takes those digits (a level, an id, a stage).
/// </summary>
public static class AnalyticsDescriptions
{
    /// <summary>
    /// Keys are compared by exact, case-sensitive text, so spellings such as "scence" have to stay
    /// as the events write them; correcting one here would lose its description. A key listed here
    /// wins over a prefix: "35601" is answered from this table, while "35602" falls through to
    /// prefix "3560" and gives "special bullet 2 obtained".
    /// </summary>
    private static readonly (string Key, string Text)[] Exact =
    [
        ("10001", "app starts"),
        ("12001", "games started"),
        ("2004", "video buttons clicked"),
        ("3001", "ads shown"),
        ("3005", "videos watched to the end"),
        ("21001", "videos after a cleared level"),
        ("21002", "videos after a retry"),
        ("21003", "revive videos played"),
        ("21004", "cannon skin videos played"),
        ("21005", "scene skin videos played"),
        ("21006", "videos on the way back home"),
        ("21007", "extra-ball offer clicked"),
        ("21103", "revive clicked, no video ready"),
        ("21104", "cannon skin clicked, no video ready"),
        ("21105", "scene skin clicked, no video ready"),
        ("21108", "new item clicked, no video ready"),
        ("21110", "special bullet unlock clicked, no video ready"),
        ("22001", "special shot charged"),
        ("22002", "special shot fired"),
        ("23001", "extra-ball offer shown"),
        ("23002", "extra-ball videos played"),
        ("23102", "extra balls clicked, no video ready"),
        ("24001", "plan A interstitial due"),
        ("24002", "plan A interstitial shown"),
        ("24003", "plan B interstitial due"),
        ("24004", "plan B interstitial shown"),
        ("31002", "revived with three more balls"),
        ("31003", "failure panel choices shown"),
        ("32001", "failure panel: retry"),
        ("32002", "failure panel: home"),
        ("32003", "failure panel: rank list"),
        ("33001", "shop opened with something to unlock"),
        ("33002", "shop opened with nothing to unlock"),
        ("34001", "cleared with 15 or more balls left"),
        ("34002", "cleared with 12 to 14 balls left"),
        ("34003", "cleared with 10 or 11 balls left"),
        ("34004", "cleared with 9 balls left"),
        ("34005", "cleared with 8 balls left"),
        ("34006", "cleared with 7 balls left"),
        ("34007", "cleared with 6 balls left"),
        ("34008", "cleared with 5 balls left"),
        ("34009", "cleared with 4 balls left"),
        ("34010", "cleared with 3 balls left"),
        ("34011", "cleared with 2 balls left"),
        ("34012", "cleared with 1 ball left"),
        ("34013", "cleared with no ball left"),
        ("35101", "special bullet 1 videos"),
        ("35601", "special bullet 1 obtained"),
        ("35701", "special bullet 1 fired"),
        ("35702", "special bullet 2 fired"),
        ("35703", "special bullet 3 fired"),
        ("35704", "special bullet 4 fired"),
        ("36107", "victory panel shown"),
        ("72001", "multiplied box clicked, no video ready"),
        ("73001", "multiplied box videos played"),
        ("82001", "special bullet clicked, no video ready"),
        ("83001", "special bullet videos played"),
        ("cannon usage frequency", "cannon skin in use (count)"),
        ("current cannon usage", "cannon skin equipped"),
        ("scence usage frequency", "scene skin in use (count)"),
        ("current scence usage", "scene skin equipped"),
        ("diamonds accumulative total", "diamonds held after a gain"),
        ("diamonds consume total", "diamonds held after spending"),
    ];

    /// <summary>
    /// Prefixes may overlap, and their order does not matter because Of keeps the longest match.
    /// "110015" fits "1100", "110" and "11"; the first wins and gives level 15, where the others
    /// would leave "015" and "0015". "11015" does not start with "1100", so "110" gives level 15,
    /// and "11150" is left to "11", which gives level 150.
    /// </summary>
    private static readonly (string Prefix, string Text)[] Prefixed =
    [
        ("1100", "players at level {0}"),
        ("110", "players at level {0}"),
        ("11", "players at level {0}"),
        ("1300", "cannon skin {0} bought"),
        ("1500", "scene skin {0} obtained"),
        ("1600", "cannon skin {0} in use"),
        ("1700", "scene skin {0} in use"),
        ("3540", "special bullet video {0} on the victory panel"),
        ("3560", "special bullet {0} obtained"),
        ("410", "BL stage {0} failed"),
        ("420", "BOSS stage {0} failed"),
        ("430", "CS stage {0} failed"),
        ("440", "PT stage {0} failed"),
        ("450", "YD stage {0} failed"),
        ("460", "ZD stage {0} failed"),
        ("510", "BL stage {0} cleared"),
        ("520", "BOSS stage {0} cleared"),
        ("530", "CS stage {0} cleared"),
        ("540", "PT stage {0} cleared"),
        ("550", "YD stage {0} cleared"),
        ("560", "ZD stage {0} cleared"),
        ("5000", "revive clicked at stage {0}"),
        ("6000", "failed at level {0}"),
        ("6100", "cleared at level {0}"),
        ("7000", "multiplied box offered at level {0}"),
        ("7100", "multiplied box clicked at level {0}"),
        ("8000", "special bullet video offered at level {0}"),
        ("8100", "special bullet video clicked at level {0}"),
        ("9000", "continue clicked at level {0}"),
    ];

    /// <summary>The description of <paramref name="key"/>, or "" for a key the table does not know.</summary>
    public static string Of(string key)
    {
        foreach (var (k, text) in Exact)
            if (k == key) return text;
        // An empty best means that no prefix has matched yet; found holds the text that belongs to
        // best, so the two must change together.
        string best = "", found = "";
        foreach (var (prefix, text) in Prefixed)
        {
            // Skips a prefix no longer than the best so far, and a key with nothing left after the
            // prefix. So the key "1100" is refused by prefix "1100" but accepted by "110", with
            // "0" as its level. The length test also ensures that the digit check below never sees
            // an empty rest, which would pass it.
            if (prefix.Length <= best.Length || key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!key.AsSpan(prefix.Length).ContainsAnyExceptInRange('0', '9'))
            {
                best = prefix;
                found = text;
            }
        }
        // The digits go in as text and are not parsed, so a long run cannot overflow and leading
        // zeros stay: "130007" gives "cannon skin 07 bought".
        return best.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, found, key[best.Length..]);
    }

    /// <summary>Columns a text takes in a terminal: two for each wide (Chinese, full-width) character.</summary>
    public static int Width(string text)
    {
        int w = 0;
        // Runes rather than chars are counted, so a character stored as a surrogate pair is
        // measured once, and the ranges above 0xFFFF in IsWide can match. A text of two Latin
        // letters and one Chinese character has width 4.
        foreach (var r in text.EnumerateRunes()) w += IsWide(r.Value) ? 2 : 1;
        return w;
    }

    /// <summary><paramref name="text"/> padded with spaces to <paramref name="columns"/> terminal columns.</summary>
    public static string Pad(string text, int columns)
    {
        int w = Width(text);
        // Text that already fills the columns is returned whole, never cut, so a caller that wants
        // straight columns must first find the widest text.
        return w >= columns ? text : new StringBuilder(text).Append(' ', columns - w).ToString();
    }

    /// <summary>
    /// Takes a full code point, not a UTF-16 char. Both ends of each range are included, and
    /// whatever lies outside them counts as one column.
    /// </summary>
    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0x303E or >= 0x3041 and <= 0x33FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xA000 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}
