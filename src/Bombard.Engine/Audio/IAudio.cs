namespace Bombard.Engine.Audio;

/// <summary>Sound output. Clips are loaded by asset path (no extension) and played once, overlapping.</summary>
public interface IAudio
{
    /// <summary>True when sound reaches a device; false means everything is a silent no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Mutes every voice (the host mutes while the window is unfocused or a video plays).</summary>
    bool Muted { get; set; }

    float MasterVolume { get; set; }

    /// <summary>Plays a clip once at <paramref name="volume"/> (0–1). Unknown clips are logged once and ignored.</summary>
    void PlayOnce(string clipPath, float volume = 1f);

    /// <summary>Loops a music clip until <see cref="StopMusic"/>.</summary>
    void PlayMusic(string clipPath, float volume = 1f);

    void StopMusic();

    /// <summary>Changes the loudness of the music playing now without starting it again.</summary>
    void SetMusicVolume(float volume) { }

    /// <summary>Holds the music where it is (true) or lets it go on (false).</summary>
    void PauseMusic(bool paused) { }

    /// <summary>Per-frame upkeep (streaming music).</summary>
    void Update();

    /// <summary>Clips played since start, newest last (tests and the bot read it).</summary>
    IReadOnlyList<string> History { get; }
}

/// <summary>No device: remembers what would have played.</summary>
public sealed class SilentAudio : IAudio
{
    private const int HistoryKept = 1000;

    // Sized once: a run without a device plays thousands of effects and the list must not keep growing.
    private readonly List<string> _history = new(HistoryKept + 1);

    public bool IsAvailable => false;
    public bool Muted { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<string> History => _history;

    public void PlayOnce(string clipPath, float volume = 1f)
    {
        _history.Add(clipPath);
        if (_history.Count > HistoryKept) _history.RemoveRange(0, HistoryKept / 2);
    }

    public void PlayMusic(string clipPath, float volume = 1f) { }
    public void StopMusic() { }
    public void Update() { }
}
