using System.Runtime.InteropServices;

namespace Bombard.Lang;

/// <summary>
/// The languages the game speaks and how one is chosen: the command line for one run, else the one kept in
/// the desktop settings, else the system's (a Chinese locale gives Chinese, anything else English).
/// </summary>
public static partial class Language
{
    public const string English = "en";
    public const string Chinese = "zh";

    /// <summary>Every language with a table, English (the fallback) first.</summary>
    public static readonly string[] All = [English, Chinese];

    /// <summary>The code for <paramref name="value"/> ("en", "ZH"), or null when the game has no such language.</summary>
    public static string? Parse(string? value)
    {
        var v = value?.Trim().ToLowerInvariant();
        return Array.IndexOf(All, v) >= 0 ? v : null;
    }

    public static string Choose(string? commandLine, string? kept, string? systemLocale) =>
        Parse(commandLine) ?? Parse(kept) ?? FromLocale(systemLocale);

    /// <summary>"zh_CN.UTF-8", "zh-TW", "zh" → Chinese; anything else, or nothing, → English.</summary>
    public static string FromLocale(string? locale) =>
        locale is not null && locale.TrimStart().StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Chinese : English;

    /// <summary>
    /// The system's interface language: the locale variables on Linux and macOS (LC_ALL, LC_MESSAGES, LANG, in
    /// that order, as the C library reads them), the user's interface language on Windows. The game runs with
    /// invariant globalisation, so .NET's own culture cannot tell.
    /// </summary>
    public static string? SystemLocale()
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                // The primary language of the LANGID; 0x04 is Chinese.
                return (GetUserDefaultUILanguage() & 0x3FF) == 0x04 ? "zh" : "en";
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v) return v;
        return null;
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
