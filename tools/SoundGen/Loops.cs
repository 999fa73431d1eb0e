namespace Bombard.Tools.SoundGen;

/// <summary>
/// The music: one short loop per scene skin, four bars of bass, chords and a bell melody over a light beat.
/// Each scene has its own key, tempo and feel. Tails that ring past the end are folded onto the start, so
/// the loop joins without a gap or a click.
/// </summary>
public static class Loops
{
    /// <summary>One scene's loop: beats per minute, the root of each bar's chord (semitones above A 110 Hz), minor or major, and the melody (scale steps per eighth note, -1 a rest).</summary>
    public sealed record Tune(float Bpm, int[] Roots, bool Minor, int[] Melody, float Bell, float Swing);

    public static readonly (string name, Tune tune)[] Scenes =
    [
        // Grassland: bright, walking pace, C major.
        ("bgm_caoyuan", new Tune(104, [3, 8, 10, 3], false, [0, 2, 4, 2, 4, 5, 4, -1, 2, 4, 5, 7, 5, 4, 2, -1, 0, 2, 4, 5, 7, 5, 4, 2, 4, 2, 1, 2, 0, -1, -1, -1], 1.0f, 0f)),
        // Desert: slower, minor, a lazy swing.
        ("bgm_shamo", new Tune(92, [5, 5, 3, 0], true, [0, -1, 1, 2, 4, -1, 2, 1, 0, -1, 4, 5, 4, 2, 1, -1, 0, 1, 2, -1, 4, 2, 1, 0, 1, -1, 0, -1, -1, -1, -1, -1], 0.8f, 0.12f)),
        // Snow mountain: slow and airy, A minor.
        ("bgm_xueshan", new Tune(80, [0, 8, 3, 10], true, [4, -1, 2, -1, 0, -1, 2, 4, 5, -1, 4, -1, 2, -1, -1, -1, 4, -1, 5, -1, 7, -1, 5, 4, 2, -1, 0, -1, -1, -1, -1, -1], 1.2f, 0f)),
        // Island: quick, sunny, F major, swung.
        ("bgm_haidao", new Tune(112, [8, 1, 3, 8], false, [0, 2, 4, 0, 2, 4, 5, 4, 2, 0, 2, 4, 2, 0, -1, -1, 4, 5, 7, 5, 4, 2, 4, 5, 4, 2, 0, 2, 0, -1, -1, -1], 0.9f, 0.15f)),
        // Night: slow, soft, E minor.
        ("bgm_yewan", new Tune(76, [7, 3, 0, 5], true, [0, -1, -1, 2, 4, -1, -1, 2, 1, -1, -1, 0, 1, -1, -1, -1, 0, -1, -1, 2, 4, -1, 5, 4, 2, -1, -1, 1, 0, -1, -1, -1], 1.1f, 0f)),
    ];

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11, 12, 14];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10, 12, 14];

    private static float Hz(int semitonesAboveA110) => 110f * MathF.Pow(2f, semitonesAboveA110 / 12f);

    public static float[] Make(Tune t)
    {
        float beat = 60f / t.Bpm;
        int bars = t.Roots.Length;
        float length = bars * 4 * beat;
        const float tail = 2f;
        var s = new Synth(length + tail);
        var scale = t.Minor ? MinorScale : Major;
        int third = t.Minor ? 3 : 4;
        for (int bar = 0; bar < bars; bar++)
        {
            int root = t.Roots[bar];
            float b0 = bar * 4 * beat;
            // Bass on one and three, a fifth on the "and" of four.
            s.Tone(b0, beat * 1.6f, Hz(root - 12), Hz(root - 12), 0.55f, beat * 0.9f, 0.01f);
            s.Tone(b0 + 2 * beat, beat * 1.6f, Hz(root - 12), Hz(root - 12), 0.45f, beat * 0.9f, 0.01f);
            s.Tone(b0 + 3.5f * beat, beat * 0.5f, Hz(root - 5), Hz(root - 5), 0.3f, beat * 0.3f, 0.01f);
            // A soft chord, struck on each beat.
            for (int k = 0; k < 4; k++)
                foreach (int n in new[] { 0, third, 7 })
                    s.Tone(b0 + k * beat, beat * 0.95f, Hz(root + n + 12), Hz(root + n + 12), 0.07f, beat * 0.5f, 0.02f);
            // Beat: a soft kick on one and three, a hat on every eighth.
            s.Tone(b0, 0.18f, 120, 45, 0.5f, 0.06f);
            s.Tone(b0 + 2 * beat, 0.18f, 120, 45, 0.4f, 0.06f);
            for (int e = 0; e < 8; e++)
            {
                float at = b0 + e * beat / 2f + (e % 2 == 1 ? t.Swing * beat : 0f);
                s.Noise(at, 0.06f, 6000, e % 2 == 0 ? 0.09f : 0.06f, 0.015f, 100 + bar * 8 + e, highPass: true);
            }
        }
        // The melody, an eighth note a step, on a bell an octave up.
        int key = t.Roots[0];
        for (int i = 0; i < t.Melody.Length; i++)
        {
            int step = t.Melody[i];
            if (step < 0) continue;
            float at = i * beat / 2f + (i % 2 == 1 ? t.Swing * beat : 0f);
            if (at >= length) break;
            s.Bell(at, beat * 1.5f, Hz(key + 24 + scale[Math.Clamp(step, 0, scale.Length - 1)]), 0.22f * t.Bell, beat * 0.45f);
        }
        // Fold what rings past the end back onto the start.
        int n0 = (int)(length * s.SampleRate);
        var loop = new float[n0];
        for (int i = 0; i < s.Samples.Length; i++) loop[i % n0] += s.Samples[i];
        float peak = loop.Max(MathF.Abs);
        // Music sits under the effects: its peak stays well below theirs.
        float scaleBy = peak > 0 ? MathF.Pow(10, -6f / 20f) / peak : 1f;
        for (int i = 0; i < loop.Length; i++) loop[i] *= scaleBy;
        return loop;
    }
}
