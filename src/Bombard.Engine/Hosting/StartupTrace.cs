using System.Diagnostics;
using System.Globalization;

namespace Bombard.Engine.Hosting;

/// <summary>
/// An opt-in timing log of a window start: with BOMBARD_STARTUP_TRACE=1 each mark writes to standard error how
/// long after the process started it was reached and how long since the last mark. Off, a mark costs one test.
/// </summary>
public static class StartupTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("BOMBARD_STARTUP_TRACE") == "1";
    private static double _last;
    private static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!On) return;
        double now = (DateTime.Now - Started).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {now,7:0.0} ms (+{now - _last,6:0.0}) {what} [thread {Environment.CurrentManagedThreadId}]"));
        _last = now;
    }
}
