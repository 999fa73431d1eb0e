namespace Bombard.Engine.Hosting;

/// <summary>The per-user folders the game writes to: saves, settings, logs, analytics.</summary>
public static class DataFolders
{
    public const string AppName = "Bombard";

    /// <summary>
    /// The platform's per-user data folder for the game: $XDG_DATA_HOME/Bombard or ~/.local/share/Bombard on
    /// Linux, %APPDATA%\Bombard on Windows, ~/Library/Application Support/Bombard on macOS.
    /// </summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(env("APPDATA") is { Length: > 0 } app ? app : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", AppName);
        // XDG says a relative value is invalid and must be ignored.
        if (env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }

    public static string Logs(string dataDir) => Path.Combine(dataDir, "logs");
}
