namespace Bombard.Platform;

/// <summary>How the simulated ad network behaves for a load.</summary>
public enum AdNetworkMode
{
    /// <summary>Every load fills and plays.</summary>
    Fill,
    /// <summary>Every load fails with "no fill".</summary>
    NoFill,
    /// <summary>Loads fill, playback fails.</summary>
    Error,
    /// <summary>Loads take <see cref="AdNetworkSettings.SlowLoadSeconds"/>.</summary>
    Slow,
    /// <summary>A load never answers.</summary>
    Silent,
    /// <summary>A seeded mix of the others.</summary>
    Random,
}

/// <summary>Tunable behaviour of the simulated ad network (the "ads" section of the settings file, then the command line).</summary>
public sealed class AdNetworkSettings
{
    public AdNetworkMode Mode { get; set; } = AdNetworkMode.Fill;

    /// <summary>Length of a video in seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Shortest and longest answer time of a normal load.</summary>
    public float LoadDelayMin { get; set; } = 0.4f;
    public float LoadDelayMax { get; set; } = 1.2f;

    /// <summary>Time from the load answer to the cached answer.</summary>
    public float CacheDelay { get; set; } = 0.3f;

    /// <summary>Answer time of a load in slow mode.</summary>
    public float SlowLoadSeconds { get; set; } = 10f;

    /// <summary>An interstitial offers its skip button after this many seconds.</summary>
    public float InterstitialSkipAfter { get; set; } = 3f;

    /// <summary>How long the end card stays before a finished video closes itself.</summary>
    public float EndCardSeconds { get; set; } = 1f;

    /// <summary>Seed of the random mix and of delays.</summary>
    public int RandomSeed { get; set; } = 1;

    /// <summary>Chance that a callback never arrives, and that it arrives twice (fault injection).</summary>
    public double DropChance { get; set; }
    public double DuplicateChance { get; set; }

    /// <summary>Reads a mode name as typed on the command line ("fill", "nofill", ...); false for an unknown name.</summary>
    public static bool TryParseMode(string? text, out AdNetworkMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdNetworkMode.Fill; return true;
            case "nofill": case "no-fill": mode = AdNetworkMode.NoFill; return true;
            case "error": mode = AdNetworkMode.Error; return true;
            case "slow": mode = AdNetworkMode.Slow; return true;
            case "silent": mode = AdNetworkMode.Silent; return true;
            case "random": mode = AdNetworkMode.Random; return true;
            default: mode = AdNetworkMode.Fill; return false;
        }
    }

    public AdNetworkSettings Clone() => (AdNetworkSettings)MemberwiseClone();
}
