using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Bombard.Bot;

/// <summary>One tap of a replay: the frame it lands on, its game time since the stage was put up, and the window pixel.</summary>
public readonly record struct ReplayTap(int Frame, float Time, Vector2 Point);

/// <summary>
/// A stage as played: the boot seed, the ad mode, the stage and its balls, the frame the stage was put up,
/// every tap, the frame play ended and the physics world's hash then. Playing it back on a fresh boot must
/// end with the same hash.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;

    public int Seed { get; set; }
    public string Ads { get; set; } = "fill";
    public string Stage { get; set; } = "";
    /// <summary>Balls given at the start; null keeps the stage's own count.</summary>
    public int? Balls { get; set; }
    public int StartFrame { get; set; }
    public List<ReplayTap> Taps { get; } = [];
    public int EndFrame { get; set; }
    public ulong Hash { get; set; }
    public bool Won { get; set; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("seed", Seed);
            w.WriteString("ads", Ads);
            w.WriteString("stage", Stage);
            if (Balls is { } b) w.WriteNumber("balls", b);
            w.WriteNumber("startFrame", StartFrame);
            w.WriteStartArray("taps");
            foreach (var t in Taps)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", t.Frame);
                w.WriteNumber("time", t.Time);
                w.WriteNumber("x", t.Point.X);
                w.WriteNumber("y", t.Point.Y);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("endFrame", EndFrame);
            w.WriteString("hash", Hash.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteBoolean("won", Won);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a replay; null with <paramref name="error"/> set when the text is not one.</summary>
    public static Replay? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var r = new Replay
            {
                Seed = root.GetProperty("seed").GetInt32(),
                Ads = root.TryGetProperty("ads", out var ads) ? ads.GetString() ?? "fill" : "fill",
                Stage = root.GetProperty("stage").GetString() ?? "",
                Balls = root.TryGetProperty("balls", out var balls) ? balls.GetInt32() : null,
                StartFrame = root.GetProperty("startFrame").GetInt32(),
                EndFrame = root.GetProperty("endFrame").GetInt32(),
                Hash = ulong.Parse(root.GetProperty("hash").GetString() ?? "", NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                Won = root.TryGetProperty("won", out var won) && won.GetBoolean(),
            };
            if (r.Stage.Length == 0) { error = "no stage"; return null; }
            if (!App.Options.AdModes.Contains(r.Ads)) { error = $"unknown ad mode '{r.Ads}'"; return null; }
            if (r.StartFrame < 0 || r.EndFrame < r.StartFrame) { error = "frames out of order"; return null; }
            int last = r.StartFrame;
            foreach (var t in root.GetProperty("taps").EnumerateArray())
            {
                var tap = new ReplayTap(t.GetProperty("frame").GetInt32(), t.GetProperty("time").GetSingle(),
                    new Vector2(t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle()));
                if (tap.Frame <= last || tap.Frame > r.EndFrame) { error = $"tap at frame {tap.Frame} is out of order"; return null; }
                if (!float.IsFinite(tap.Point.X) || !float.IsFinite(tap.Point.Y)) { error = "tap point is not a number"; return null; }
                last = tap.Frame;
                r.Taps.Add(tap);
            }
            return r;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The outcome of playing a replay back.</summary>
    public readonly record struct Outcome(ulong Hash, bool Matches, int Exceptions);

    /// <summary>Boots afresh in <paramref name="dataDir"/>, plays the taps at their frames and compares the end hash.</summary>
    public Outcome Play(string dataDir)
    {
        using var game = BotGame.Boot(dataDir, Seed, Ads);
        if (game.Frame > StartFrame) throw new InvalidOperationException($"the boot runs {game.Frame} frames, past the start frame {StartFrame}");
        game.Step(StartFrame - game.Frame);
        game.StartStage(Stage, Balls);
        int next = 0;
        while (game.Frame < EndFrame)
        {
            // A tap recorded for frame f is queued just before f runs.
            if (next < Taps.Count && Taps[next].Frame == game.Frame + 1)
            {
                game.Input.Press(Taps[next].Point);
                next++;
            }
            game.Step();
        }
        ulong hash = game.WorldHash();
        return new Outcome(hash, hash == Hash, game.World.ExceptionCount);
    }
}
