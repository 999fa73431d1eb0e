using System.Reflection;

namespace Bombard.App;

/// <summary>
/// The game's version, set once in the build (Directory.Build.props) and read back from the assembly. The
/// build adds the commit it was made from when it knows it ("1.0.0+abc…"); that is shown shortened.
/// </summary>
public static class GameVersion
{
    static GameVersion()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Split(informational ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");
    }

    /// <summary>The release number, "1.0.0".</summary>
    public static string Number { get; }

    /// <summary>The first seven characters of the commit the build was made from, or null when the build did not know it.</summary>
    public static string? Commit { get; }

    /// <summary>"1.0.0 (abc1234)", or "1.0.0" without a commit.</summary>
    public static string Text => Commit is null ? Number : $"{Number} ({Commit})";

    /// <summary>Splits an informational version "1.0.0+commit" into the number and a short commit.</summary>
    public static (string number, string? commit) Split(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational, null);
        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? null : commit[..Math.Min(7, commit.Length)]);
    }
}
