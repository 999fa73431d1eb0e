using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Bombard.App;

/// <summary>
/// One tap of a replay: the frame it lands on, its game time since the stage went up, and the window pixel.
/// A tap recorded by the game also carries what a replay must restore first: the window's size, the camera's
/// pose, the balls in hand (a revive or bought balls put them up) and the special shot armed, if any.
/// </summary>
public readonly record struct ReplayTap(int Frame, float Time, Vector2 Point)
{
    public Vector2? Screen { get; init; }
    public Vector3? CameraPosition { get; init; }
    public Quaternion? CameraRotation { get; init; }
    public int? Balls { get; init; }
    public int? Special { get; init; }

    /// <summary>Reward balls in hand: with one, a shot fires a second ball beside the first.</summary>
    public int? RewardBalls { get; init; }
}

/// <summary>The first frame of a playback (see <see cref="Replay.Start"/>).</summary>
public readonly record struct ReplayStart(float TimeScale, float FrameTime, double Backlog, int NextTimeScale);

/// <summary>
/// A stage as played. Two kinds share the file:
/// <list type="bullet">
/// <item>"bot": a fresh boot with the seed puts the stage up at <see cref="StartFrame"/>; taps land on absolute
/// frames of fixed length; the physics world's hash after <see cref="EndFrame"/> must match.</item>
/// <item>"game": recorded by the game from the frame the structure went up (frame 0): the length of every
/// frame, the time scale where it changed, the step backlog the first frame started with, the stage's own
/// random seed and the taps; the hash is the stage's (its blocks and balls) when play ended, so a stage met
/// late in a long session plays back the same on a fresh boot.</item>
/// </list>
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 2;

    /// <summary>The largest replay file read (a 20-minute stage writes well under 1 MB).</summary>
    public const long MaxFileBytes = BoundedFileCap;

    /// <summary>The longest stage a replay may hold: four hours at 60 frames a second (its frame times stay well under the file cap).</summary>
    public const int MaxFrames = 4 * 60 * 60 * 60;

    /// <summary>Frames a fresh boot runs before a bot replay's stage can go up.</summary>
    public const int BootFrames = 1;

    private const long BoundedFileCap = 16L * 1024 * 1024;
    public const string BotSource = "bot";
    public const string GameSource = "game";

    public string Source { get; set; } = BotSource;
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

    /// <summary>The seed the stage's play drew its random numbers from (game recordings).</summary>
    public int? StageSeed { get; set; }

    /// <summary>The cannon skin (it picks the ball) and the loaded scene when the stage went up (game recordings).</summary>
    public int? CannonSkin { get; set; }
    public string? Scene { get; set; }

    /// <summary>Window size when the stage went up (game recordings).</summary>
    public Vector2? Screen { get; set; }

    /// <summary>Length of each frame from the one the structure went up in (game recordings).</summary>
    public List<float> FrameTimes { get; } = [];

    /// <summary>Time scale changes: from this frame on, this scale (game recordings; 1 before the first).</summary>
    public List<(int Frame, float Scale)> TimeScales { get; } = [];

    /// <summary>Fixed steps run in the first frame after the structure went up, and the backlog left after them.</summary>
    public int FirstFrameSteps { get; set; }
    public double FirstFrameBacklog { get; set; }

    public bool IsGameRecording => Source == GameSource;

    /// <summary>
    /// How the frame the structure went up in is run again: its time scale and length, the step backlog to
    /// leave before it so that it runs the recorded steps and leaves the recorded backlog, and the index of
    /// the first time-scale change still to come. Every playback starts here: the end hash depends on it.
    /// </summary>
    public ReplayStart Start(float fixedDeltaTime)
    {
        bool atZero = TimeScales.Count > 0 && TimeScales[0].Frame == 0;
        float scale = atZero ? TimeScales[0].Scale : 1f;
        float length = FrameTimes[0];
        double owed = FirstFrameBacklog + FirstFrameSteps * (double)fixedDeltaTime;
        double before = owed - length * scale;
        if (before < 0)
        {
            // More was owed than the frame's own time covers: the frame is made long enough.
            before = 0;
            length = scale > 0 ? (float)(owed / scale) : length;
        }
        return new ReplayStart(scale, length, before, atZero ? 1 : 0);
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the replay as JSON straight to <paramref name="stream"/> (no copy of the whole text in memory).</summary>
    public void WriteTo(Stream stream)
    {
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteString("source", Source);
            w.WriteNumber("seed", Seed);
            w.WriteString("ads", Ads);
            w.WriteString("stage", Stage);
            if (Balls is { } b) w.WriteNumber("balls", b);
            if (StageSeed is { } ss) w.WriteNumber("stageSeed", ss);
            if (Screen is { } sc) WriteVector(w, "screen", sc.X, sc.Y);
            if (CannonSkin is { } skin) w.WriteNumber("cannonSkin", skin);
            if (Scene is { } scene) w.WriteString("scene", scene);
            w.WriteNumber("startFrame", StartFrame);
            w.WriteStartArray("taps");
            foreach (var t in Taps)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", t.Frame);
                w.WriteNumber("time", t.Time);
                w.WriteNumber("x", t.Point.X);
                w.WriteNumber("y", t.Point.Y);
                if (t.Screen is { } s) WriteVector(w, "screen", s.X, s.Y);
                if (t.CameraPosition is { } p) WriteVector(w, "cameraPosition", p.X, p.Y, p.Z);
                if (t.CameraRotation is { } q) WriteVector(w, "cameraRotation", q.X, q.Y, q.Z, q.W);
                if (t.Balls is { } balls) w.WriteNumber("balls", balls);
                if (t.Special is { } special) w.WriteNumber("special", special);
                if (t.RewardBalls is { } reward) w.WriteNumber("rewardBalls", reward);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("endFrame", EndFrame);
            w.WriteString("hash", Hash.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteBoolean("won", Won);
            if (IsGameRecording)
            {
                w.WriteNumber("firstFrameSteps", FirstFrameSteps);
                w.WriteNumber("firstFrameBacklog", FirstFrameBacklog);
                w.WriteStartArray("timeScales");
                foreach (var (frame, scale) in TimeScales) WriteVector(w, null, frame, scale);
                w.WriteEndArray();
                w.WriteStartArray("frameTimes");
                for (int i = 0; i < FrameTimes.Count; i++)
                {
                    w.WriteNumberValue(FrameTimes[i]);
                    // The writer keeps everything until flushed: small pieces keep a long stage off the large-object heap.
                    if (i % 1024 == 1023) w.Flush();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string? name, params float[] values)
    {
        if (name is null) w.WriteStartArray();
        else w.WriteStartArray(name);
        foreach (float v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static float[] ReadVector(JsonElement e, int length, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != length) throw new FormatException($"{what} is not {length} numbers");
        var values = new float[length];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            values[i] = x.GetSingle();
            if (!float.IsFinite(values[i])) throw new FormatException($"{what} is not a number");
            i++;
        }
        return values;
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
                Source = root.TryGetProperty("source", out var source) ? source.GetString() ?? "" : BotSource,
                Seed = root.GetProperty("seed").GetInt32(),
                Ads = root.TryGetProperty("ads", out var ads) ? ads.GetString() ?? "fill" : "fill",
                Stage = root.GetProperty("stage").GetString() ?? "",
                Balls = root.TryGetProperty("balls", out var balls) ? balls.GetInt32() : null,
                StageSeed = root.TryGetProperty("stageSeed", out var stageSeed) ? stageSeed.GetInt32() : null,
                CannonSkin = root.TryGetProperty("cannonSkin", out var skin) ? skin.GetInt32() : null,
                Scene = root.TryGetProperty("scene", out var scene) ? scene.GetString() : null,
                StartFrame = root.GetProperty("startFrame").GetInt32(),
                EndFrame = root.GetProperty("endFrame").GetInt32(),
                Hash = ulong.Parse(root.GetProperty("hash").GetString() ?? "", NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                Won = root.TryGetProperty("won", out var won) && won.GetBoolean(),
            };
            if (r.Source is not (BotSource or GameSource)) { error = $"unknown source '{r.Source}'"; return null; }
            if (root.TryGetProperty("screen", out var screen)) { var v = ReadVector(screen, 2, "screen"); r.Screen = new Vector2(v[0], v[1]); }
            if (r.Stage.Length == 0) { error = "no stage"; return null; }
            if (!Options.AdModes.Contains(r.Ads)) { error = $"unknown ad mode '{r.Ads}'"; return null; }
            if (r.StartFrame < 0 || r.EndFrame < r.StartFrame) { error = "frames out of order"; return null; }
            if (r.StartFrame > MaxFrames || r.EndFrame - r.StartFrame > MaxFrames)
            {
                error = $"the replay is longer than {MaxFrames} frames (startFrame {r.StartFrame}, endFrame {r.EndFrame})";
                return null;
            }
            // A bot run's stage goes up after the boot's own frames: an earlier start cannot be played.
            if (!r.IsGameRecording && r.StartFrame < BootFrames) { error = $"startFrame {r.StartFrame} is before the boot ends (frame {BootFrames})"; return null; }
            if (r.Balls is < 0 or > 1000) { error = $"{r.Balls} balls is out of range"; return null; }
            int last = r.StartFrame;
            foreach (var t in root.GetProperty("taps").EnumerateArray())
            {
                var tap = new ReplayTap(t.GetProperty("frame").GetInt32(), t.GetProperty("time").GetSingle(),
                    new Vector2(t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle()));
                if (tap.Frame <= last || tap.Frame > r.EndFrame) { error = $"tap at frame {tap.Frame} is out of order"; return null; }
                if (!float.IsFinite(tap.Point.X) || !float.IsFinite(tap.Point.Y)) { error = "tap point is not a number"; return null; }
                if (!float.IsFinite(tap.Time) || tap.Time < 0) { error = "tap time is out of range"; return null; }
                if (t.TryGetProperty("screen", out var s)) { var v = ReadVector(s, 2, "tap screen"); tap = tap with { Screen = new Vector2(v[0], v[1]) }; }
                if (t.TryGetProperty("cameraPosition", out var p)) { var v = ReadVector(p, 3, "camera position"); tap = tap with { CameraPosition = new Vector3(v[0], v[1], v[2]) }; }
                if (t.TryGetProperty("cameraRotation", out var q)) { var v = ReadVector(q, 4, "camera rotation"); tap = tap with { CameraRotation = new Quaternion(v[0], v[1], v[2], v[3]) }; }
                if (t.TryGetProperty("balls", out var tb)) tap = tap with { Balls = tb.GetInt32() };
                if (t.TryGetProperty("special", out var sp)) tap = tap with { Special = sp.GetInt32() };
                if (t.TryGetProperty("rewardBalls", out var rb)) tap = tap with { RewardBalls = rb.GetInt32() };
                last = tap.Frame;
                r.Taps.Add(tap);
            }
            if (r.IsGameRecording && !ReadGameTiming(root, r, out error)) return null;
            return r;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static bool ReadGameTiming(JsonElement root, Replay r, out string? error)
    {
        error = null;
        r.FirstFrameSteps = root.GetProperty("firstFrameSteps").GetInt32();
        r.FirstFrameBacklog = root.GetProperty("firstFrameBacklog").GetDouble();
        if (r.FirstFrameSteps is < 0 or > 16 || !double.IsFinite(r.FirstFrameBacklog) || r.FirstFrameBacklog < 0)
        {
            error = "the first frame's steps are out of range";
            return false;
        }
        var frameTimes = root.GetProperty("frameTimes");
        if (frameTimes.ValueKind != JsonValueKind.Array || frameTimes.GetArrayLength() != r.EndFrame + 1)
        {
            error = $"{(frameTimes.ValueKind == JsonValueKind.Array ? frameTimes.GetArrayLength() : 0)} frame times for {r.EndFrame + 1} frames";
            return false;
        }
        foreach (var dt in frameTimes.EnumerateArray())
        {
            float v = dt.GetSingle();
            if (!float.IsFinite(v) || v < 0 || v > 1) { error = "a frame time is out of range"; return false; }
            r.FrameTimes.Add(v);
        }
        if (r.FrameTimes.Count != r.EndFrame + 1) { error = $"{r.FrameTimes.Count} frame times for {r.EndFrame + 1} frames"; return false; }
        int lastFrame = -1;
        foreach (var e in root.GetProperty("timeScales").EnumerateArray())
        {
            var v = ReadVector(e, 2, "time scale");
            int frame = (int)v[0];
            if (frame <= lastFrame || frame > r.EndFrame || v[1] < 0 || v[1] > 100) { error = "a time scale change is out of order"; return false; }
            r.TimeScales.Add((frame, v[1]));
            lastFrame = frame;
        }
        return true;
    }
}
