/*
 * Runs the audio player against a temporary asset folder with one valid sound, one broken file and
 * one missing name, and requires that no call throws, whether or not the machine has a sound
 * device.
 */
using System.Text;
using Bombard.Engine.Assets;
using Bombard.Engine.Audio;
using Bombard.Engine.Hosting;

namespace Bombard.Engine.Tests.Hosting;

public sealed class RaylibAudioTests
{
    /// <summary>A tenth of a second of 16-bit mono silence as a RIFF/WAVE file.</summary>
    private static byte[] Wav()
    {
        const int rate = 22050, samples = rate / 10;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // PCM format, one channel, 44,100 bytes a second, 2 bytes a sample, 16 bits. The casts to
        // short matter, because a plain int would write four bytes and shift the rest of the
        // header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Sound_with_or_without_a_device_never_fails_and_remembers_what_played()
    {
        var root = Directory.CreateTempSubdirectory("bombard-audio-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "music"));
            File.WriteAllBytes(Path.Combine(root, "music", "sheji_02.wav"), Wav());
            File.WriteAllText(Path.Combine(root, "music", "broken.wav"), "not a wave");
            using var log = new EngineLog { ToConsole = false };
            using var audio = new RaylibAudio(new AssetStore(root, log), log);
            for (int i = 0; i < 6; i++) audio.PlayOnce("music/sheji_02", 0.5f);
            audio.PlayOnce("music/broken");
            audio.PlayOnce("music/absent");
            audio.PlayMusic("music/sheji_02");
            audio.Muted = true;
            audio.Update();
            audio.StopMusic();
            audio.Muted = false;
            // Six plays plus the broken and the absent one make 8: failed sounds are recorded too,
            // while PlayMusic adds nothing.
            Assert.Equal(8, audio.History.Count);
            Assert.Equal("music/absent", audio.History[^1]);
            // Playing after disposal must do nothing harmful, and the using declaration disposes a
            // second time, so Dispose must tolerate repetition.
            audio.Dispose();
            audio.PlayOnce("music/sheji_02");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
