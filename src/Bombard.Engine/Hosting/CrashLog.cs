using System.Globalization;

namespace Bombard.Engine.Hosting;

/// <summary>Writes crash-&lt;time&gt;.log into the logs folder when an exception escapes everything.</summary>
public static class CrashLog
{
    private static string? _dir;
    private static EngineLog? _log;
    private static bool _installed;
    private static string _product = "Bombard";

    /// <param name="product">Name and version, the report's first words ("Bombard 1.0.0 (abc1234)").</param>
    public static void Install(string logDir, EngineLog? log, string? product = null)
    {
        _dir = logDir;
        _log = log;
        if (product is not null) _product = product;
        if (_installed) return;
        _installed = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
    }

    /// <summary>Writes the report and returns its path (null when the folder is not writable).</summary>
    public static string? Write(Exception ex) => Write(ex, quiet: false);

    /// <summary>Writes the report; <paramref name="quiet"/> leaves telling the terminal to the caller.</summary>
    public static string? Write(Exception ex, bool quiet)
    {
        try
        {
            var dir = _dir ?? Path.GetTempPath();
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"crash-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.log");
            var recent = _log?.Recent() ?? [];
            File.WriteAllText(path, $"{_product} crashed at {DateTime.Now:O}\n{ex}\n\nLast log lines:\n{string.Join('\n', recent.TakeLast(200))}\n");
            if (!quiet) Console.Error.WriteLine($"Bombard stopped on an unexpected error ({ex.GetType().Name}: {ex.Message}); report written to {path}");
            return path;
        }
        catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No file to put the trace in: the one place left is the terminal.
            if (!quiet) Console.Error.WriteLine($"Bombard stopped on an unexpected error and the report could not be written: {inner.Message}\n{ex}");
            return null;
        }
    }
}
