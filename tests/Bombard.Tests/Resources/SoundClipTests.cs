/*
 * These tests read the wave files from the build output and check their format, length, loudness
 * and mutual difference, then compare them with what the sound generator makes now. Read parses a
 * file into a Clip, whose properties compute the measures that the checks use. Clips is the list
 * of expected names: it drives the per-clip theory and the pairwise comparison, and must match the
 * generator's own list.
 */
namespace Bombard.Tests.Resources;

/// <summary>The synthesised clips as the build ships them.</summary>
public sealed class SoundClipTests
{
    private static readonly string[] Clips = ["sheji_02", "zhuangji_01", "luodi_05", "boli_04", "zhadan_03", "zuanshibaoxiang", "click"];

    private sealed record Clip(string Name, int Channels, int Rate, int Bits, short[] Samples)
    {
        public double Seconds => Samples.Length / (double)Rate;
        /// <summary>
        /// Peak relative to full scale: a largest sample of 16384 gives about -6 dB. The cast to
        /// int matters, since Math.Abs on the short value -32768 would throw.
        /// </summary>
        public double PeakDb => 20 * Math.Log10(Samples.Max(s => Math.Abs((int)s)) / 32768.0);
        /// <summary>
        /// The mean of the squares is a power, hence the factor 10 where the peak uses 20.
        /// </summary>
        public double RmsDb => 10 * Math.Log10(Samples.Average(s => (double)s * s) / (32768.0 * 32768.0));
        /// <summary>
        /// Counts sign changes between neighbouring samples. A steady tone changes sign twice per
        /// cycle, so 880 changes in one second give 440, a rough measure of pitch.
        /// </summary>
        public double CrossingsPerSecond => Enumerable.Range(1, Samples.Length - 1).Count(i => Samples[i - 1] < 0 != Samples[i] < 0) / Seconds / 2;
    }

    /// <summary>
    /// Reads at fixed offsets, which holds only for a plain 44-byte header; the check for "data" at
    /// byte 36 fails on a file with extra chunks before the samples. The length is in bytes, two
    /// per sample.
    /// </summary>
    private static Clip Read(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "BuildRes", "music", name + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        int channels = BitConverter.ToInt16(bytes, 22), rate = BitConverter.ToInt32(bytes, 24), bits = BitConverter.ToInt16(bytes, 34);
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        int length = BitConverter.ToInt32(bytes, 40);
        var samples = new short[length / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, length);
        return new Clip(name, channels, rate, bits, samples);
    }

    public static TheoryData<string> Names => [.. Clips];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_small_mono_and_never_clipped(string name)
    {
        var clip = Read(name);
        Assert.Equal((1, 22050, 16), (clip.Channels, clip.Rate, clip.Bits));
        Assert.InRange(clip.Seconds, 0.03, name == "zuanshibaoxiang" ? 2.0 : 0.999);
        Assert.True(clip.PeakDb <= -1.0, $"{name} peaks at {clip.PeakDb:0.00} dBFS");
        Assert.True(clip.RmsDb > -35, $"{name} is nearly silent ({clip.RmsDb:0.0} dBFS)");
        Assert.Equal(0, clip.Samples[0]);
        // A clip that stops far from zero makes an audible jump, so the last sample must lie close
        // to silence.
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 64, $"{name} ends with a click");
    }

    [Fact]
    public void The_clips_are_distinct_in_length_or_pitch()
    {
        var clips = Clips.Select(Read).ToList();
        foreach (var a in clips)
            foreach (var b in clips.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
            {
                // Length and pitch differences are scaled so that 0.05 seconds or 0.3 octaves
                // alone is enough, and smaller ones add up as squares: 0.04 s and 0.24 octaves
                // give 0.64 + 0.64 = 1.28, which passes.
                double dl = Math.Abs(a.Seconds - b.Seconds) / 0.05;
                double dp = Math.Abs(Math.Log2(a.CrossingsPerSecond / b.CrossingsPerSecond)) / 0.3;
                Assert.True(dl * dl + dp * dp >= 1, $"{a.Name} and {b.Name} sound alike");
            }
    }

    [Fact]
    public void The_committed_clips_are_what_the_generator_makes_and_it_makes_every_clip()
    {
        var made = Bombard.Tools.SoundGen.Program.Clips.Select(c => c.name).Order(StringComparer.Ordinal);
        Assert.Equal(Clips.Order(StringComparer.Ordinal), made);
        foreach (var (name, make) in Bombard.Tools.SoundGen.Program.Clips)
        {
            var expected = Bombard.Tools.SoundGen.Wav.Encode(make(), Bombard.Tools.SoundGen.Synth.Rate);
            var committed = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "BuildRes", "music", name + ".wav"));
            // Equal lengths are required first, so the sample loop below cannot run past the end
            // of the committed file.
            Assert.True(expected.Length == committed.Length, $"{name}.wav is stale: run tools/SoundGen");
            // Maths libraries may round the last bit differently on other processors: allow a couple of steps.
            for (int i = 44; i + 1 < expected.Length; i += 2)
                Assert.True(Math.Abs(BitConverter.ToInt16(expected, i) - BitConverter.ToInt16(committed, i)) <= 2, $"{name}.wav is stale at byte {i}: run tools/SoundGen");
        }
    }
}
