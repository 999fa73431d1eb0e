using System.Globalization;
using System.Text;

namespace Bombard.Engine.Hosting;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    None = 4,
}

/// <summary>
/// The engine's log: lines at a level go to the console and, when a folder is given, to logs/bombard.log
/// (the previous run's file is kept as bombard.prev.log). Thread-safe; the ad SDK stand-in writes from workers.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private readonly Queue<string> _recent = new();

    public LogLevel MinLevel { get; set; } = LogLevel.Info;
    public bool ToConsole { get; set; } = true;

    /// <summary>Keeps the last lines in memory (tests read them).</summary>
    public int RecentCapacity { get; set; } = 2000;

    public string? FilePath { get; private set; }

    /// <summary>Size at which the file is rotated: it moves to bombard.prev.log and a new one starts.</summary>
    public long MaxFileBytes { get; set; } = 10L * 1024 * 1024;

    private long _fileBytes;

    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Starts writing to <paramref name="logDir"/>/bombard.log, keeping the previous run's file.</summary>
    public void OpenFile(string logDir)
    {
        try
        {
            Directory.CreateDirectory(logDir);
            var path = Path.Combine(logDir, "bombard.log");
            var prev = Path.Combine(logDir, "bombard.prev.log");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            lock (_gate)
            {
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
                _fileBytes = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"log file not available in {logDir}: {ex.Message}");
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel || level == LogLevel.None) return;
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {message}");
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
            try
            {
                if (_file is not null)
                {
                    _file.WriteLine(line);
                    // Lines are mostly ASCII: the character count is close enough to the size on disk.
                    _fileBytes += line.Length + 1;
                    if (_fileBytes > MaxFileBytes) Rotate();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (ToConsole)
        {
            // A stack trace belongs in the file: the terminal gets the first line of a long message.
            string shown = line;
            int newline = line.IndexOf('\n', StringComparison.Ordinal);
            if (newline >= 0 && FilePath is not null) shown = string.Concat(line.AsSpan(0, newline).TrimEnd('\r'), " (the rest is in the log file)");
            if (level >= LogLevel.Warning) Console.Error.WriteLine(shown);
            else Console.WriteLine(shown);
        }
        LineWritten?.Invoke(level, message);
    }

    // Called under the gate: a log that floods is capped at two files of MaxFileBytes.
    private void Rotate()
    {
        if (FilePath is not { } path) return;
        _file?.Dispose();
        _file = null;
        var prev = Path.Combine(Path.GetDirectoryName(path)!, "bombard.prev.log");
        File.Move(path, prev, overwrite: true);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        _fileBytes = 0;
        _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} INFO  the log reached {MaxFileBytes} bytes; the earlier lines are in bombard.prev.log"));
    }

    /// <summary>A copy of the lines kept in memory.</summary>
    public List<string> Recent()
    {
        lock (_gate) return [.. _recent];
    }

    private static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
