using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bombard.App;
using Bombard.Engine.Hosting;
using static Bombard.Editor.TemplateJson;

namespace Bombard.Editor;

/// <summary>
/// A stage file is a stage template, the same format the shipped stages are written in: a root with one child per
/// block (renderer, collider, rigid body, <c>EnemyControl</c>; glass carries its hidden shards; the other kinds
/// their shape cues), and on the root a <see cref="StageInfo"/> with the stage's name and proven ball count.
/// <para>
/// A file from elsewhere is never played as it is: reading takes only the blocks out of it, refusing
/// anything hostile (too big, too deep, not finite, too many blocks, kinds or shapes the game does not have),
/// and the game plays what <see cref="Write(StageDraft, string)"/> makes of those blocks.
/// </para>
/// </summary>
public static class StageFile
{
    /// <summary>Largest stage file read (a full stage with every glass shard is well under a tenth of this).</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    /// <summary>Most blocks a stage may have: more than the platform holds, fewer than would stall the physics.</summary>
    public const int MaxBlocks = 300;

    /// <summary>Nesting the format needs (root, block, shard, components, vectors) with room to spare.</summary>
    public const int MaxDepth = 16;

    /// <summary>Largest block edge (the platform's width) and farthest centre from the platform's middle, in units.</summary>
    public const float MaxEdge = 9f, MaxReach = 30f;

    public const float MinEdge = 0.1f;

    // ---------------- writing ----------------

    private static readonly int[][] Warm =
    [
        [244, 137, 58], [250, 199, 72], [232, 92, 78], [255, 168, 110], [214, 128, 72], [247, 226, 120], [236, 116, 140],
    ];

    private static float Density(BlockKind k) => k switch
    {
        BlockKind.Glass => 0.6f,
        BlockKind.Bomb => 0.9f,
        BlockKind.Stone => 1.6f,
        _ => 1.0f,
    };

    public static string KindName(BlockKind k) => k switch
    {
        BlockKind.Glass => "BoLi",
        BlockKind.Bomb => "Boom",
        BlockKind.Stone => "Exploder",
        _ => "PuTong",
    };

    public static string Write(StageDraft draft, string rootName = "MyStage") => FileText(Template(draft, rootName));

    /// <summary>A template as the file holds it: indented, one line feed at the end.</summary>
    public static string FileText(JsonNode template) => template.ToJsonString(Indented) + "\n";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static JsonObject Template(StageDraft draft, string rootName)
    {
        var root = Stage(rootName, draft.Blocks, draft.BoomForce, draft.BoomRadius);
        ((JsonArray)root["components"]!).Insert(0, Comp("StageInfo", ("Title", draft.Title), ("ProvenBalls", draft.ProvenBalls)));
        return root;
    }

    /// <summary>
    /// The blocks alone under a root, without the player's title and count: the shipped stages are written
    /// this way (their names and counts live in the tables), so the game and its stages share one format.
    /// </summary>
    public static JsonObject Stage(string rootName, IReadOnlyList<EditorBlock> blocks, float boomForce, float boomRadius)
    {
        var root = Obj(rootName, Vector3.Zero);
        for (int i = 0; i < blocks.Count; i++) root.Child(BlockObject(blocks[i], i, boomForce, boomRadius));
        return root;
    }

    /// <summary>The editor's kind of a block of the game's kind.</summary>
    public static BlockKind KindOf(ColliderType type) => type switch
    {
        ColliderType.BoLi => BlockKind.Glass,
        ColliderType.Boom => BlockKind.Bomb,
        ColliderType.Exploder => BlockKind.Stone,
        _ => BlockKind.Plain,
    };

    private static JsonObject BlockObject(EditorBlock b, int index, float boomForce, float boomRadius)
    {
        var o = Obj("b" + index, b.Centre, tag: b.Kind == BlockKind.Stone ? "Exploder" : "Cube");
        float volume = b.Barrel ? MathF.PI * b.Size.X * b.Size.X / 4f * b.Size.Y : b.Size.X * b.Size.Y * b.Size.Z;
        float mass = MathF.Max(0.15f, volume * Density(b.Kind));
        if (b.Barrel)
        {
            o.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(b.Size)), ("Color", Rgba(150, 24, 28))));
            o.With(Comp("CylinderCollider", ("Height", R(b.Size.Y)), ("Radius", R(b.Size.X / 2f))));
        }
        else
        {
            o.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(b.Size)), ("Color", ColourOf(b, index)), ("Transparent", b.Kind == BlockKind.Glass)));
            o.With(Comp("BoxCollider", ("Size", Vec(b.Size))));
        }
        o.With(Comp("RigidBody", ("Mass", R(mass)), ("Friction", b.Kind == BlockKind.Glass ? 0.45f : 0.7f), ("Restitution", 0.02f)));
        var enemy = Comp("EnemyControl", ("colliderType", KindName(b.Kind)));
        if (b.Kind == BlockKind.Bomb)
        {
            enemy["BoomForce"] = R(boomForce);
            enemy["ForceDictance"] = R(boomRadius);
        }
        o.With(enemy);
        foreach (var d in Decorations(b, index)) o.Child(Deco(d));
        if (b.Kind == BlockKind.Glass) Shards(o, b.Size);
        return o;
    }

    /// <summary>The colour a block shows (the editor's view uses it too).</summary>
    public static (int R, int G, int B, int A) Colour(EditorBlock b, int index) => b.Kind switch
    {
        BlockKind.Glass => (150, 215, 250, 120),
        BlockKind.Stone => (138, 140, 150, 255),
        BlockKind.Bomb => (150, 24, 28, 255),
        _ => (Warm[index * 5 % Warm.Length][0], Warm[index * 5 % Warm.Length][1], Warm[index * 5 % Warm.Length][2], 255),
    };

    private static JsonArray ColourOf(EditorBlock b, int index)
    {
        var (r, g, bl, a) = Colour(b, index);
        return Rgba(r, g, bl, a);
    }

    /// <summary>A shape cue on a block: drawn only, no body.</summary>
    public readonly record struct Decoration(string Name, Vector3 Position, Vector3 Size, (int R, int G, int B, int A) Colour, Vector3 Rotation,
        bool Transparent = false, bool Cylinder = false);

    /// <summary>
    /// The shape cues of a block, so nothing is told by colour alone: glass gets two bright streaks on its face,
    /// a bomb a yellow band, a white cross and a fuse, a stone block dark cracks on its face and top. The game's
    /// stage and the editor's view both draw these.
    /// </summary>
    public static IEnumerable<Decoration> Decorations(EditorBlock b, int index)
    {
        var s = b.Size;
        switch (b.Kind)
        {
            case BlockKind.Glass:
            {
                float z = -s.Z / 2f - 0.006f;
                float len = MathF.Min(s.X, s.Y) * 0.9f;
                yield return new("deco_shine", new Vector3(-s.X * 0.12f, s.Y * 0.08f, z), new Vector3(len, 0.07f, 0.01f), (255, 255, 255, 210), new Vector3(0, 0, 45f), true);
                yield return new("deco_shine2", new Vector3(s.X * 0.12f, -s.Y * 0.1f, z), new Vector3(len * 0.5f, 0.04f, 0.01f), (255, 255, 255, 170), new Vector3(0, 0, 45f), true);
                break;
            }
            case BlockKind.Bomb:
            {
                float r = s.X / 2f;
                yield return new("deco_band", Vector3.Zero, new Vector3(s.X + 0.04f, 0.16f, s.Z + 0.04f), (252, 206, 40, 255), Vector3.Zero, Cylinder: b.Barrel);
                yield return new("deco_mark", new Vector3(0, s.Y * 0.28f, -r - 0.01f), new Vector3(r * 0.9f, 0.08f, 0.02f), (250, 250, 250, 255), new Vector3(0, 0, 45f));
                yield return new("deco_mark2", new Vector3(0, s.Y * 0.28f, -r - 0.01f), new Vector3(r * 0.9f, 0.08f, 0.02f), (250, 250, 250, 255), new Vector3(0, 0, -45f));
                yield return new("deco_fuse", new Vector3(0, s.Y / 2f + 0.1f, 0), new Vector3(0.08f, 0.2f, 0.08f), (30, 30, 30, 255), Vector3.Zero, Cylinder: true);
                break;
            }
            case BlockKind.Stone:
            {
                float z = -s.Z / 2f - 0.006f;
                var dark = (58, 58, 66, 255);
                float a = 35f + index * 23 % 40;
                yield return new("deco_crack", new Vector3(-s.X * 0.15f, s.Y * 0.12f, z), new Vector3(s.X * 0.5f, 0.05f, 0.012f), dark, new Vector3(0, 0, a));
                yield return new("deco_crack2", new Vector3(s.X * 0.12f, -s.Y * 0.08f, z), new Vector3(s.X * 0.42f, 0.05f, 0.012f), dark, new Vector3(0, 0, -a));
                yield return new("deco_crack3", new Vector3(s.X * 0.05f, -s.Y * 0.32f, z), new Vector3(s.X * 0.25f, 0.04f, 0.012f), dark, new Vector3(0, 0, a * 0.5f));
                yield return new("deco_crack4", new Vector3(0, s.Y / 2f + 0.006f, 0), new Vector3(s.X * 0.6f, 0.012f, 0.05f), dark, new Vector3(0, 30f + index * 17 % 60, 0));
                break;
            }
        }
    }

    private static JsonObject Deco(Decoration d)
    {
        var o = Obj(d.Name, d.Position, rotation: d.Rotation);
        o.With(Comp("MeshRenderer", ("Mesh", d.Cylinder ? "Cylinder" : "Box"), ("Size", Vec(d.Size)), ("Color", Rgba(d.Colour.R, d.Colour.G, d.Colour.B, d.Colour.A)),
            ("Transparent", d.Transparent)));
        return o;
    }

    private static void Shards(JsonObject o, Vector3 s)
    {
        int nx = Math.Clamp((int)MathF.Round(s.X / 0.45f), 1, 3);
        int ny = Math.Clamp((int)MathF.Round(s.Y / 0.45f), 1, 3);
        int nz = Math.Clamp((int)MathF.Round(s.Z / 0.6f), 1, 2);
        if (nx * ny * nz < 4) { nx = Math.Max(nx, 2); ny = Math.Max(ny, 2); }
        var piece = new Vector3(s.X / nx, s.Y / ny, s.Z / nz);
        int n = 0;
        for (int ix = 0; ix < nx; ix++)
        for (int iy = 0; iy < ny; iy++)
        for (int iz = 0; iz < nz; iz++)
        {
            var centre = new Vector3(-s.X / 2f + piece.X * (ix + 0.5f), -s.Y / 2f + piece.Y * (iy + 0.5f), -s.Z / 2f + piece.Z * (iz + 0.5f));
            var size = piece * 0.86f;
            float tilt = (n * 37 % 30) - 15;
            var shard = Obj("shard" + n++, centre, rotation: new Vector3(0, 0, tilt), active: false);
            shard.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(size)), ("Color", Rgba(175, 228, 255, 150)), ("Transparent", true)));
            shard.With(Comp("BoxCollider", ("Size", Vec(size))));
            shard.With(Comp("RigidBody", ("Mass", R(MathF.Max(0.05f, size.X * size.Y * size.Z * 0.6f))), ("Friction", 0.5f)));
            shard.With(Comp("BrokenElem", ("startVisible", false)));
            o.Child(shard);
        }
    }

    // ---------------- reading ----------------

    /// <summary>Reads a stage file's bytes; null with <paramref name="error"/> set (one line a player can read) when it is refused.</summary>
    public static StageDraft? Read(byte[] bytes, out string error)
    {
        error = "";
        if (bytes.Length > MaxBytes) return Refuse(out error, EditorTexts.FileTooBig(MaxBytes / 1024 / 1024));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException ex)
        {
            return Refuse(out error, ex.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) ? EditorTexts.FileTooDeep : EditorTexts.FileNotStage);
        }
        using (doc)
        {
            try
            {
                return FromRoot(doc.RootElement, out error);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                return Refuse(out error, EditorTexts.FileNotStage);
            }
        }
    }

    public static StageDraft? Read(string text, out string error) => Read(Encoding.UTF8.GetBytes(text), out error);

    /// <summary>Reads a file from disk, refusing a huge one before reading it whole.</summary>
    public static StageDraft? ReadFile(string path, out string error)
    {
        try
        {
            // A path from the player: only a regular file, read up to the cap (a pipe or a device never blocks it).
            switch (BoundedFile.TryRead(path, MaxBytes, out var bytes, out _))
            {
                case FileReadResult.Read: return Read(bytes!, out error);
                case FileReadResult.TooLarge: return Refuse(out error, EditorTexts.FileTooBig(MaxBytes / 1024 / 1024));
                case FileReadResult.Missing: return Refuse(out error, EditorTexts.FileMissing);
                case FileReadResult.NotAFile when Directory.Exists(path): return Refuse(out error, EditorTexts.FileMissing);
                default: return Refuse(out error, EditorTexts.FileUnreadable);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(out error, EditorTexts.FileUnreadable);
        }
    }

    private static StageDraft? Refuse(out string error, string why)
    {
        error = why;
        return null;
    }

    private static StageDraft? FromRoot(JsonElement root, out string error)
    {
        error = "";
        if (root.ValueKind != JsonValueKind.Object) return Refuse(out error, EditorTexts.FileNotStage);
        var draft = new StageDraft();
        if (root.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && Text(c, "type") == "StageInfo")
                {
                    if (Text(c, "Title") is { } title) draft.Title = StageInfo.CleanTitle(title);
                    if (c.TryGetProperty("ProvenBalls", out var pb) && pb.ValueKind == JsonValueKind.Number && pb.TryGetInt32(out int n))
                        draft.ProvenBalls = Math.Clamp(n, 0, 99);
                }
        if (!root.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array || children.GetArrayLength() == 0)
            return Refuse(out error, EditorTexts.FileNoBlocks);
        if (children.GetArrayLength() > MaxBlocks) return Refuse(out error, EditorTexts.FileTooManyBlocks(children.GetArrayLength(), MaxBlocks));
        bool boomSeen = false;
        int index = 0;
        foreach (var child in children.EnumerateArray())
        {
            if (ReadBlock(child, index, out var block, out var boom, out error) is false) return null;
            if (boom is { } bm && !boomSeen)
            {
                boomSeen = true;
                draft.BoomForce = bm.Force;
                draft.BoomRadius = bm.Radius;
            }
            draft.Blocks.Add(block!);
            index++;
        }
        return draft;
    }

    private static bool ReadBlock(JsonElement o, int index, out EditorBlock? block, out (float Force, float Radius)? boom, out string error)
    {
        block = null;
        boom = null;
        error = "";
        if (o.ValueKind != JsonValueKind.Object) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyNotObject));
        if (!Vector(o, "position", out var pos)) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyPosition));
        if (pos.Length() > MaxReach) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyFar));
        bool turned = false;
        if (o.TryGetProperty("rotation", out _))
        {
            if (!Vector(o, "rotation", out var rot)) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyRotation));
            if (MathF.Abs(rot.X) > 1e-3f || MathF.Abs(rot.Z) > 1e-3f) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyTilted));
            float quarters = rot.Y / 90f;
            if (MathF.Abs(quarters - MathF.Round(quarters)) > 1e-3f) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyTurn));
            turned = ((int)MathF.Round(quarters) % 2 + 2) % 2 == 1;
        }
        if (!o.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array)
            return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyComponents));
        string? kindName = null;
        string? mesh = null;
        Vector3 size = default;
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object) continue;
            switch (Text(c, "type"))
            {
                case "MeshRenderer" when mesh is null:
                    mesh = Text(c, "Mesh") ?? "Box";
                    if (!Vector(c, "Size", out size)) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhySize));
                    break;
                case "EnemyControl":
                    kindName = Text(c, "colliderType");
                    if (kindName == "Boom")
                    {
                        float force = Number(c, "BoomForce") ?? StageDraft.DefaultBoomForce;
                        float radius = Number(c, "ForceDictance") ?? StageDraft.DefaultBoomRadius;
                        if (!float.IsFinite(force) || !float.IsFinite(radius) || force < 0 || force > 100 || radius < 0 || radius > 20)
                            return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyBlast));
                        boom = (force, radius);
                    }
                    break;
            }
        }
        BlockKind kind;
        switch (kindName)
        {
            case "PuTong": kind = BlockKind.Plain; break;
            case "BoLi": kind = BlockKind.Glass; break;
            case "Boom": kind = BlockKind.Bomb; break;
            case "Exploder": kind = BlockKind.Stone; break;
            case null: return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyKind));
            default: return Fail(out error, EditorTexts.BlockUnknownKind(index, kindName));
        }
        if (mesh is null) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyDraw));
        bool barrel = mesh == "Cylinder";
        if (mesh is not ("Box" or "Cylinder")) return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhyShape(EditorTexts.Clip(mesh, 24))));
        if (size.X < MinEdge || size.Y < MinEdge || size.Z < MinEdge || size.X > MaxEdge || size.Y > MaxEdge || size.Z > MaxEdge)
            return Fail(out error, EditorTexts.BlockBad(index, EditorTexts.WhySizeRange));
        if (turned) size = new Vector3(size.Z, size.Y, size.X);
        block = new EditorBlock(kind, pos, size, barrel);
        return true;
    }

    private static bool Fail(out string error, string why)
    {
        error = why;
        return false;
    }

    private static string? Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float? Number(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) ? (float)d : null;

    private static bool Vector(JsonElement o, string key, out Vector3 v)
    {
        v = default;
        if (!o.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3) return false;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e4) return false;
            f[i++] = (float)d;
        }
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }
}
