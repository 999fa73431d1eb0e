namespace Bombard.Config;

/// <summary>
/// Parser of one tab-separated table text. Carriage returns and spaces are stripped from the whole text,
/// lines split at line feeds (empty ones dropped), cells at tabs, with no quoting. The header row is kept.
/// </summary>
public sealed class TableFile
{
    public string mName;
    public List<string[]> mLstInfo;

    public TableFile(string name)
    {
        mName = name;
        mLstInfo = [];
    }

    public List<string[]> AnalyzeString(string txt)
    {
        if (string.IsNullOrEmpty(txt)) return mLstInfo;
        string clean = txt.Replace("\r", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        foreach (var line in clean.Split('\n'))
        {
            if (line.Length == 0) continue;
            mLstInfo.Add(line.Split('\t'));
        }
        return mLstInfo;
    }
}
