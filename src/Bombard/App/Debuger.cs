using System.Globalization;
using Bombard.Engine.Hosting;

namespace Bombard.App;

/// <summary>
/// The switchable game logger: "HH:mm:ss.fff:  " + the formatted message, written to the engine log at the
/// call's level. When switched off nothing is formatted at all, so log calls in hot paths cost nothing.
/// </summary>
public static class Debuger
{
    private static readonly GameState<bool> EnableLogState = new(static () => true);
    public static bool EnableLog
    {
        get => EnableLogState.Value;
        set => EnableLogState.Value = value;
    }

    private static readonly GameState<Func<DateTime>> NowState = new(static () => static () => DateTime.Now);
    /// <summary>Source of the local time of the prefix (tests pin it).</summary>
    internal static Func<DateTime> Now
    {
        get => NowState.Value;
        set => NowState.Value = value;
    }

    public static void Log(string format, params object[] args) => Write(LogLevel.Info, format, args);

    public static void LogError(string format, params object[] args) => Write(LogLevel.Error, format, args);

    public static void LogWarning(string format, params object[] args) => Write(LogLevel.Warning, format, args);

    /// <summary>The line as it goes to the log.</summary>
    internal static string Format(DateTime now, string format, object[]? args)
    {
        string prefix = now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + ":  ";
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, FormatMessage(format, args));
    }

    private static string FormatMessage(string? format, object[]? args)
    {
        if (format is null) return "";
        if (args is null || args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A message with stray braces still reaches the log rather than throwing into the caller.
            return format + " " + string.Join(", ", args);
        }
    }

    private static void Write(LogLevel level, string format, object[]? args)
    {
        if (!EnableLog || !Game.IsBooted) return;
        Game.Log.Write(level, Format(Now(), format, args));
    }
}
