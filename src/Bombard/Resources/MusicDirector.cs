using Bombard.App;
using Bombard.Engine.Scene;
using Bombard.Ui;

namespace Bombard.Resources;

/// <summary>
/// Keeps the scene's music loop going on the music manager's looping voice: the loop of the scene skin on
/// show, at the player's music volume, softer for a moment under a loud effect, held while the game is paused
/// and stopped while the sound switch is off. It only ever stops music it started itself.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>Folder and prefix of the loops: "bgm_" and the scene skin's own part ("Scene_caoyuan" → "bgm_caoyuan").</summary>
    public const string LoopPrefix = "BuildRes/music/bgm_";

    /// <summary>The loop of a scene that has none of its own (the start scene).</summary>
    public const string DefaultLoop = LoopPrefix + "caoyuan";

    /// <summary>Music level under a loud effect, and how long that lasts (real seconds).</summary>
    public const float DuckLevel = 0.45f;
    public const float DuckSeconds = 0.35f;

    /// <summary>Effects quieter than this do not push the music down.</summary>
    public const float DuckFrom = 0.2f;

    private string? _started;
    private float _duckLeft;
    private float _level = 1f;
    private float _sentVolume = -1f;
    private bool _paused;

    /// <summary>The level the music plays at now, after the player's volume and any ducking.</summary>
    public float Volume => _sentVolume < 0 ? 0 : _sentVolume;

    public bool Paused => _paused;

    /// <summary>The clip playing by this director's doing, or null.</summary>
    public string? Playing => _started;

    /// <summary>An effect at <paramref name="volume"/> just played.</summary>
    public void NoteEffect(float volume)
    {
        if (volume >= DuckFrom) _duckLeft = DuckSeconds;
    }

    // The loop of the scene on show, worked out again only when the scene changes (not every frame).
    private string? _loopScene;
    private string? _loop;

    private string? LoopForScene(string? scene)
    {
        if (_loop is null || !string.Equals(scene, _loopScene, StringComparison.Ordinal))
        {
            _loop = LoopFor(scene);
            _loopScene = scene;
        }
        return _loop;
    }

    /// <summary>The loop for a scene name, when the build has one.</summary>
    public static string? LoopFor(string? scene)
    {
        if (!Game.IsBooted) return null;
        string? own = scene is { } s && s.StartsWith("Scene_", StringComparison.Ordinal) ? LoopPrefix + s["Scene_".Length..] : null;
        if (own is not null && Templates.ResolveClip(own) is { } clip) return clip;
        return Templates.ResolveClip(DefaultLoop);
    }

    protected override void OnUpdate()
    {
        if (GetComponent<MusicManager>() is not { m_bgMusic: { } voice } manager) return;
        bool on = manager.isPlayeMusic && manager.BgVolume > 0f;
        string? want = on ? LoopForScene(World.SceneName) : null;
        if (want is null)
        {
            if (_started is not null && voice.clip == _started && voice.isPlaying) manager.StopBgMusic();
            _started = null;
            _sentVolume = -1f;
            return;
        }
        if (voice.clip != want || !voice.isPlaying)
        {
            manager.PlayBgBase(want, restart: !voice.isPlaying);
            _started = want;
            _sentVolume = -1f;
            _paused = false;
        }

        float real = Time.UnscaledDeltaTime;
        _duckLeft = MathF.Max(0f, _duckLeft - real);
        float target = _duckLeft > 0f ? DuckLevel : 1f;
        // Down quickly, back up gently.
        float rate = target < _level ? 12f : 2.5f;
        _level += (target - _level) * MathF.Min(1f, rate * real);
        float volume = Math.Clamp(manager.BgVolume * DesktopSettings.Current.MusicVolume * _level, 0f, 1f);
        if (MathF.Abs(volume - _sentVolume) > 0.005f)
        {
            World.Audio.SetMusicVolume(volume);
            _sentVolume = volume;
        }
        bool paused = GamePaused();
        if (paused != _paused)
        {
            World.Audio.PauseMusic(paused);
            _paused = paused;
        }
    }

    // The in-level pause box is up.
    private static bool GamePaused() =>
        GameEntry.uIManager.GetUIByName("MainForm") is MainForm { confirm: { ActiveInHierarchy: true } };
}
