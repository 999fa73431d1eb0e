namespace Bombard.Tools.SoundGen;

/// <summary>
/// Synthesises the game's sound effects and the scenes' music loops into BuildRes/music as mono 22050 Hz 16-bit WAV files. The output is
/// committed; run again after changing a recipe: dotnet run --project tools/SoundGen [-- --out DIR].
/// </summary>
public static class Program
{
    /// <summary>Every clip the game plays, by file name, with its recipe.</summary>
    public static readonly (string name, Func<float[]> make)[] Clips =
    [
        ("sheji_02", Shot),
        ("zhuangji_01", Knock),
        ("luodi_05", Landing),
        ("boli_04", Glass),
        ("zhadan_03", Explosion),
        ("zuanshibaoxiang", Fanfare),
        ("click", Click),
    ];

    public static int Main(string[] args)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
        outDir ??= DefaultOut();
        if (outDir is null)
        {
            Console.Error.WriteLine("SoundGen: cannot find the repository (Bombard.slnx); pass --out DIR");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        foreach (var (name, make) in Clips)
        {
            var samples = make();
            var path = Path.Combine(outDir, name + ".wav");
            File.WriteAllBytes(path, Wav.Encode(samples, Synth.Rate));
            Console.WriteLine($"{name,-18} {samples.Length / (float)Synth.Rate,5:0.00} s");
        }
        foreach (var (name, tune) in Loops.Scenes)
        {
            var samples = Loops.Make(tune);
            File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), Wav.Encode(samples, Synth.Rate));
            Console.WriteLine($"{name,-18} {samples.Length / (float)Synth.Rate,5:0.00} s (loop)");
        }
        return 0;
    }

    private static string? DefaultOut()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bombard.slnx"))) return Path.Combine(dir.FullName, "src", "Bombard", "BuildRes", "music");
        return null;
    }

    /// <summary>The cannon: a falling low thump under a short puff of air.</summary>
    private static float[] Shot() => new Synth(0.45f)
        .Tone(0, 0.45f, 170, 48, 0.9f, 0.09f)
        .Tone(0, 0.2f, 340, 110, 0.25f, 0.03f)
        .Noise(0, 0.16f, 2500, 0.55f, 0.035f, 11)
        .Noise(0, 0.4f, 350, 0.5f, 0.08f, 12)
        .Finish();

    /// <summary>Ball on a wooden block: two short resonances and a click.</summary>
    private static float[] Knock() => new Synth(0.25f)
        .Tone(0, 0.25f, 330, 300, 0.7f, 0.045f, 0.001f)
        .Tone(0, 0.25f, 760, 720, 0.35f, 0.025f, 0.001f)
        .Tone(0, 0.25f, 1480, 1450, 0.12f, 0.012f, 0.001f)
        .Noise(0, 0.03f, 4000, 0.35f, 0.006f, 21)
        .Finish();

    /// <summary>A block settling on the platform: a soft, dull thud.</summary>
    private static float[] Landing() => new Synth(0.3f)
        .Tone(0, 0.3f, 110, 62, 0.8f, 0.06f, 0.003f)
        .Tone(0, 0.3f, 220, 150, 0.2f, 0.03f, 0.003f)
        .Noise(0, 0.2f, 500, 0.6f, 0.03f, 31)
        .Finish();

    /// <summary>Glass: a bright crack and a scatter of high, inharmonic tinkles.</summary>
    private static float[] Glass()
    {
        var s = new Synth(0.7f).Noise(0, 0.06f, 3000, 0.5f, 0.012f, 41, highPass: true);
        var rng = new Random(42);
        float[] partials = [2093, 2637, 3322, 3951, 4699, 5588, 6645];
        for (int i = 0; i < 9; i++)
        {
            float start = (float)(rng.NextDouble() * 0.18);
            float f = partials[rng.Next(partials.Length)] * (float)(0.98 + rng.NextDouble() * 0.04);
            s.Tone(start, 0.7f - start, f, f, 0.22f, 0.05f + (float)rng.NextDouble() * 0.08f, 0.0005f);
        }
        return s.Finish();
    }

    /// <summary>A bomb: a deep boom with a long rumbling tail.</summary>
    private static float[] Explosion() => new Synth(0.95f)
        .Tone(0, 0.95f, 85, 28, 0.9f, 0.22f, 0.004f)
        .Noise(0, 0.95f, 900, 0.9f, 0.18f, 51)
        .Noise(0, 0.95f, 180, 0.9f, 0.35f, 52)
        .Noise(0, 0.08f, 5000, 0.3f, 0.02f, 53)
        .Finish();

    /// <summary>The diamond box: a rising C major arpeggio on bells with a sparkle on top.</summary>
    private static float[] Fanfare()
    {
        var s = new Synth(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.11f;
            s.Bell(start, 1.6f - start, notes[i], i == notes.Length - 1 ? 0.5f : 0.35f, i == notes.Length - 1 ? 0.45f : 0.25f);
        }
        var rng = new Random(61);
        for (int i = 0; i < 10; i++)
        {
            float start = 0.35f + i * 0.07f;
            float f = 2093f * (float)Math.Pow(2, rng.Next(0, 12) / 12.0);
            s.Tone(start, 1.6f - start, f, f, 0.07f, 0.06f, 0.001f);
        }
        return s.Finish();
    }

    /// <summary>A soft interface click.</summary>
    private static float[] Click() => new Synth(0.06f)
        .Tone(0, 0.06f, 1250, 950, 0.5f, 0.012f, 0.0005f)
        .Noise(0, 0.01f, 6000, 0.15f, 0.002f, 71)
        .Finish(peakDb: -6f);
}
