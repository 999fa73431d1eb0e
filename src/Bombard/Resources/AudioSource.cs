using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>A voice of the game's audio manager: a volume, a loop flag and the clip it holds, played through the world's audio.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>0 to 1. Looping music that is playing takes a new volume at once (the audio device restarts it).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume) return;
            _volume = v;
            if (loop && isPlaying && clip.Length > 0 && Owner?.World is { } w) w.Audio.PlayMusic(clip, _volume);
        }
    }

    public bool loop;
    public bool playOnAwake;
    public string clip = "";
    public bool isPlaying { get; private set; }

    /// <summary>Starts the held clip from the beginning (music loops through the audio device).</summary>
    public void Play()
    {
        if (clip.Length == 0) return;
        if (loop) World.Audio.PlayMusic(clip, volume);
        else World.Audio.PlayOnce(clip, volume);
        isPlaying = loop;
    }

    public void Stop()
    {
        if (loop && isPlaying) World.Audio.StopMusic();
        isPlaying = false;
    }

    /// <summary>Plays a clip once over whatever is playing; overlapping calls mix.</summary>
    public void PlayOneShot(string clipPath, float volumeScale) => World.Audio.PlayOnce(clipPath, volumeScale);
}
