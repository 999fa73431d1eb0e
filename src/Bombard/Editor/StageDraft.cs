using System.Numerics;

namespace Bombard.Editor;

/// <summary>The kinds of block a stage is built from, as the level flow names them in <c>EnemyControl.colliderType</c>.</summary>
public enum BlockKind
{
    Plain,
    Glass,
    Bomb,
    Stone,
}

/// <summary>
/// One block of a stage being built: an axis-aligned box (or an upright barrel for a bomb) in stage
/// coordinates (y up with the platform top at 0, x across the view, z away from the cannon). A quarter turn
/// swaps the footprint's width and depth, so bounds are always the box itself.
/// </summary>
public sealed record EditorBlock(BlockKind Kind, Vector3 Centre, Vector3 Size, bool Barrel = false)
{
    public Vector3 Min => Centre - Size / 2f;
    public Vector3 Max => Centre + Size / 2f;
    public float Top => Centre.Y + Size.Y / 2f;

    public EditorBlock Turned() => this with { Size = new Vector3(Size.Z, Size.Y, Size.X) };

    public EditorBlock MovedTo(Vector3 centre) => this with { Centre = centre };
}

/// <summary>A stage as the editor holds it: a name, the blocks, the bombs' blast and the ball count the bot proved (0: not proved).</summary>
public sealed class StageDraft
{
    public string Title { get; set; } = EditorTexts.Untitled;
    public List<EditorBlock> Blocks { get; } = [];
    public int ProvenBalls { get; set; }
    public float BoomForce { get; set; } = DefaultBoomForce;
    public float BoomRadius { get; set; } = DefaultBoomRadius;

    public const float DefaultBoomForce = 14f, DefaultBoomRadius = 3f;

    public StageDraft Clone()
    {
        var c = new StageDraft { Title = Title, ProvenBalls = ProvenBalls, BoomForce = BoomForce, BoomRadius = BoomRadius };
        c.Blocks.AddRange(Blocks);
        return c;
    }

    /// <summary>Same blocks in the same order (within rounding of the file), same name and figures.</summary>
    public bool SameAs(StageDraft other)
    {
        if (Title != other.Title || ProvenBalls != other.ProvenBalls || Blocks.Count != other.Blocks.Count) return false;
        if (MathF.Abs(BoomForce - other.BoomForce) > 1e-3f || MathF.Abs(BoomRadius - other.BoomRadius) > 1e-3f) return false;
        for (int i = 0; i < Blocks.Count; i++)
        {
            var a = Blocks[i];
            var b = other.Blocks[i];
            if (a.Kind != b.Kind || a.Barrel != b.Barrel) return false;
            if (Vector3.Distance(a.Centre, b.Centre) > 1e-3f || Vector3.Distance(a.Size, b.Size) > 1e-3f) return false;
        }
        return true;
    }
}

/// <summary>What the palette offers: a kind in a shape, with its size before any turn.</summary>
public sealed record PaletteEntry(string LabelKey, BlockKind Kind, Vector3 Size, bool Barrel = false)
{
    /// <summary>The entry's name in the player's language.</summary>
    public string Label => Lang.Strings.Format(LabelKey);

    /// <summary>Plain blocks in four shapes, glass in two, stone in two, and the bomb barrel; keys 1 to 9 pick them.</summary>
    public static readonly PaletteEntry[] All =
    [
        new(EditorTexts.Keys.Cube, BlockKind.Plain, new Vector3(0.9f, 0.9f, 0.9f)),
        new(EditorTexts.Keys.Brick, BlockKind.Plain, new Vector3(1.0f, 0.6f, 0.8f)),
        new(EditorTexts.Keys.Slab, BlockKind.Plain, new Vector3(1.8f, 0.4f, 1.0f)),
        new(EditorTexts.Keys.Pillar, BlockKind.Plain, new Vector3(0.6f, 1.8f, 0.6f)),
        new(EditorTexts.Keys.GlassCube, BlockKind.Glass, new Vector3(0.9f, 0.9f, 0.9f)),
        new(EditorTexts.Keys.GlassPane, BlockKind.Glass, new Vector3(1.0f, 0.6f, 0.8f)),
        new(EditorTexts.Keys.StoneCube, BlockKind.Stone, new Vector3(0.9f, 0.9f, 0.9f)),
        new(EditorTexts.Keys.StoneBrick, BlockKind.Stone, new Vector3(1.0f, 0.6f, 0.8f)),
        new(EditorTexts.Keys.Bomb, BlockKind.Bomb, new Vector3(0.84f, 0.95f, 0.84f), true),
    ];
}
