using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>
/// Plays the game's sound under the player's sound switch. Clips are looked up by path each time they play;
/// a missing clip is logged and skipped.
/// </summary>
public sealed class MusicManager : Component
{
    private static readonly GameState<MusicManager?> InstanceState = new();
    private static MusicManager? instance
    {
        get => InstanceState.Value;
        set => InstanceState.Value = value;
    }

    public AudioSource m_bgMusic = null!;
    public AudioSource m_effectMusic = null!;
    public bool isPlayeMusic;

    /// <summary>The manager, created on its own surviving object at first use.</summary>
    public static MusicManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            var obj = new SceneObject("MusicManager") { SurvivesSceneChange = true };
            var mgr = obj.AddComponent<MusicManager>();
            Game.World.Add(obj);
            // Creation normally sets the instance; a manager on an object that is not live yet still answers.
            instance ??= mgr;
            return instance;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        SingletonRegistry.Track(static () => instance = null);
        m_bgMusic = Owner.AddComponent<AudioSource>();
        m_bgMusic.loop = true;
        m_bgMusic.playOnAwake = false;
        m_effectMusic = Owner.AddComponent<AudioSource>();
        m_effectMusic.loop = false;
        m_effectMusic.playOnAwake = false;
        isPlayeMusic = true;
        Owner.AddComponent<MusicDirector>();
    }

    public float BgVolume
    {
        get => m_bgMusic?.volume ?? 1f;
        set { if (m_bgMusic is not null) m_bgMusic.volume = Math.Clamp(value, 0f, 1f); }
    }

    public float EffectVolmue
    {
        get => m_effectMusic?.volume ?? 1f;
        set { if (m_effectMusic is not null) m_effectMusic.volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>The player's effects volume from the desktop settings (1 before the game is booted).</summary>
    private static float EffectsLevel => Game.IsBooted ? DesktopSettings.Current.EffectsVolume : 1f;

    public void PlayBgBase(string bgPath, bool restart)
    {
        if (!isPlayeMusic) return;
        string current = m_bgMusic.clip;
        string? clip = Templates.ResolveClip(bgPath);
        if (clip is null)
        {
            Debuger.Log("没有找到音频片段");
            return;
        }
        if (clip != current || restart)
        {
            m_bgMusic.Stop();
            m_bgMusic.clip = clip;
            m_bgMusic.Play();
        }
    }

    public void StopBgMusic() => m_bgMusic.Stop();

    public void PlayEffectBase(string effectPath, bool defAudio) => PlayEffect(effectPath, null, defAudio);

    public void PlayEffectBase(string effectPath, float volmue, bool defAudio) => PlayEffect(effectPath, volmue, defAudio);

    private void PlayEffect(string effectPath, float? volmue, bool defAudio)
    {
        if (!isPlayeMusic) return;
        string? clip = Templates.ResolveClip(effectPath);
        if (clip is null)
        {
            Debuger.Log("没有找到音效片段");
            return;
        }
        float volume = Math.Clamp(volmue ?? m_effectMusic.volume, 0f, 1f) * EffectsLevel;
        GetComponent<MusicDirector>()?.NoteEffect(volume);
        // Positional sources at the camera and the manager's own voice sound the same on the desktop: both are one-shots.
        if (defAudio) m_effectMusic.PlayOneShot(clip, volume);
        else World.Audio.PlayOnce(clip, volume);
    }
}
