using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Engine.Audio;

/// <summary>
/// Sound through Raylib when an audio device is ready; otherwise every call is a silent no-op (never a crash:
/// an invalid sound is never aliased, which would take the process down). Clips are WAV files by asset path,
/// loaded on first play and kept. Overlap comes from a few aliases per clip. Window thread only.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly AssetStore _assets;
    private readonly EngineLog _log;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _history = [];
    private bool _muted;
    private float _master = 1f;
    private Clip? _music;
    private float _musicVolume = 1f;
    private bool _disposed;

    private sealed class Clip
    {
        public Sound[] Voices = [];
        public int Next;
    }

    public RaylibAudio(AssetStore assets, EngineLog log)
    {
        _assets = assets;
        _log = log;
        // Without a sound card the back end and libasound are loud about it; the game's first log line says
        // whether sound is on, so their chatter goes to the debug log instead of the terminal.
        AlsaErrors.Redirect(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) _log.Debug("no audio device could be opened");
        else Raylib.SetMasterVolume(_master);
    }

    public bool IsAvailable { get; }
    public IReadOnlyList<string> History => _history;

    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyVolume(); }
    }

    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    private void ApplyVolume()
    {
        if (IsAvailable && !_disposed) Raylib.SetMasterVolume(_muted ? 0f : _master);
    }

    public void PlayOnce(string clipPath, float volume = 1f)
    {
        _history.Add(clipPath);
        if (_history.Count > 1000) _history.RemoveRange(0, 500);
        if (!IsAvailable || _disposed || Get(clipPath) is not { } clip) return;
        var voice = clip.Voices[clip.Next];
        clip.Next = (clip.Next + 1) % clip.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(string clipPath, float volume = 1f)
    {
        StopMusic();
        if (!IsAvailable || _disposed || Get(clipPath) is not { } clip) return;
        _music = clip;
        _musicPaused = false;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(clip.Voices[0], _musicVolume);
        Raylib.PlaySound(clip.Voices[0]);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_music is { } m && IsAvailable && !_disposed) Raylib.SetSoundVolume(m.Voices[0], _musicVolume);
    }

    public void PauseMusic(bool paused)
    {
        if (_musicPaused == paused) return;
        _musicPaused = paused;
        if (_music is not { } m || !IsAvailable || _disposed) return;
        if (paused) Raylib.PauseSound(m.Voices[0]);
        else Raylib.ResumeSound(m.Voices[0]);
    }

    private bool _musicPaused;

    public void StopMusic()
    {
        if (_music is { } m && IsAvailable && !_disposed) Raylib.StopSound(m.Voices[0]);
        _music = null;
    }

    /// <summary>Loops the music by restarting it when it ends.</summary>
    public void Update()
    {
        if (_music is { } m && !_musicPaused && IsAvailable && !_disposed && !Raylib.IsSoundPlaying(m.Voices[0])) Raylib.PlaySound(m.Voices[0]);
    }

    private Clip? Get(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        clip = Load(path);
        _clips[path] = clip;
        return clip;
    }

    private Clip? Load(string path)
    {
        var bytes = _assets.LoadBytes(path);
        if (bytes is null) return null; // logged by the store
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Warning($"sound not readable as WAV: {path}");
            Raylib.UnloadWave(wave);
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"sound could not be loaded: {path}");
            return null;
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        return new Clip { Voices = voices };
    }

    /// <summary>Frees every sound and closes the device; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
