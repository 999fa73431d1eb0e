using System.Globalization;

namespace Bombard.Bench;

/// <summary>One line per goal, the same shape everywhere: <c>goal NAME VALUE LIMIT met|missed</c> (lower is better).</summary>
internal static class Goal
{
    public static bool Print(string name, double value, double limit)
    {
        bool met = value <= limit;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal {name} {value:0.###} {limit:0.###} {(met ? "met" : "missed")}"));
        return met;
    }

    public static double Mean(IReadOnlyList<double> v) => v.Count == 0 ? 0 : v.Average();

    public static double Percentile(IReadOnlyList<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var s = v.Order().ToArray();
        return s[(int)Math.Clamp(Math.Ceiling(s.Length * p / 100.0) - 1, 0, s.Length - 1)];
    }

    /// <summary>The machine's load, printed beside the figures (other work on the machine moves them).</summary>
    public static string Load()
    {
        try { return "load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "load average unknown"; }
        catch (UnauthorizedAccessException) { return "load average unknown"; }
    }
}
