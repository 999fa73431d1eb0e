using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>A voice of the game's audio manager: a volume, a loop flag and the clip it holds, played through the world's audio.</summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;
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
