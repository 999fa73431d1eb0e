using Bombard.Engine.Hosting;

namespace Bombard.App;

/// <summary>The choices of one run, from the command line. Null means "not given": the default applies.</summary>
public sealed class Options
{
    public static readonly string[] AdModes = ["fill", "nofill", "error", "slow", "silent", "random"];

    public bool Help { get; set; }
    public bool Version { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }

    /// <summary>Frame-rate cap of the window (60 unless set).</summary>
    public int MaxFps { get; set; } = 60;
    public string? Screenshot { get; set; }
    public LogLevel? LogLevel { get; set; }

    /// <summary>How the local ad stand-in behaves: one of <see cref="AdModes"/>; null keeps the settings file's choice.</summary>
    public string? Ads { get; set; }

    /// <summary>Length of a video of the ad stand-in in seconds; null keeps the settings file's.</summary>
    public float? AdVideoSeconds { get; set; }

    /// <summary>The language of this run ("en" or "zh"); null keeps the one of the desktop settings or the system's.</summary>
    public string? Lang { get; set; }

    /// <summary>The first word that is not an option ("bot", "analytics"), or null to play.</summary>
    public string? Command { get; set; }

    /// <summary>Everything after the command that is not one of the options above, in order.</summary>
    public List<string> CommandArgs { get; } = [];
}
