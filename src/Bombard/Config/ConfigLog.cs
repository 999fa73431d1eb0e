using Bombard.App;

namespace Bombard.Config;

/// <summary>Where configuration and saved-data problems are reported: the running game's log, nothing before boot.</summary>
internal static class ConfigLog
{
    public static void Info(string message)
    {
        if (Game.IsBooted) Game.Log.Info(message);
    }

    public static void Warning(string message)
    {
        if (Game.IsBooted) Game.Log.Warning(message);
    }

    public static void Error(string message)
    {
        if (Game.IsBooted) Game.Log.Error(message);
    }
}
