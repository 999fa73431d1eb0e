using System.Numerics;

namespace StageGen;

/// <summary>
/// Lays out blocks for one stage. Coordinates are local to the stage root: y up with the platform top at 0,
/// x across the view, z away from the cannon. Every helper returns the height of what it built, so recipes stack.
/// </summary>
public sealed class Builder
{
    /// <summary>Tiny gap between stacked blocks so nothing starts interpenetrating.</summary>
    private const float Gap = 0.002f;

    public List<Block> Blocks { get; } = [];

    public float Box(Kind kind, float x, float y0, float z, float sx, float sy, float sz, float yaw = 0f)
    {
        Blocks.Add(new Block(kind, new Vector3(x, y0 + sy / 2f + Gap, z), new Vector3(sx, sy, sz), yaw));
        return y0 + sy + Gap;
    }

    /// <summary>An upright barrel; bombs use it so they read as bombs by shape too.</summary>
    public float Barrel(float x, float y0, float z, float radius = 0.42f, float height = 0.95f)
    {
        Blocks.Add(new Block(Kind.Bomb, new Vector3(x, y0 + height / 2f + Gap, z), new Vector3(radius * 2f, height, radius * 2f), 0f, true));
        return y0 + height + Gap;
    }

    /// <summary>Places a block of the given kind: bombs become barrels of the same footprint.</summary>
    public float Piece(Kind kind, float x, float y0, float z, float sx, float sy, float sz)
    {
        if (kind == Kind.Bomb)
        {
            float r = MathF.Min(sx, sz) * 0.48f;
            return Barrel(x, y0, z, r, MathF.Min(sy, 1.0f));
        }
        return Box(kind, x, y0, z, sx, sy, sz);
    }

    public float Column(Func<int, Kind> kind, float x, float z, float y0, int count, float size = 0.9f)
    {
        float y = y0;
        for (int i = 0; i < count; i++) y = Piece(kind(i), x, y, z, size, size, size);
        return y;
    }

    /// <summary>
    /// Floors of two pillars carrying a slab: the classic toppling tower. The pieces are chunky on purpose: a
    /// pillar or slab lying flat must still stand high enough off the platform for a ball from the muzzle, which
    /// flies in just over the platform's front edge, to hit it; thin ones stayed behind as unhittable litter.
    /// </summary>
    public float Tower(float x, float z, float y0, int floors, float span, Func<int, Kind> pillar, Func<int, Kind> slab,
        float pillarHeight = 0.9f, float depth = 1.0f, float pillarWidth = 0.6f, float slabThickness = 0.6f)
    {
        float y = y0;
        for (int f = 0; f < floors; f++)
        {
            float w = span - f * 0.08f;
            Box(pillar(f), x - w / 2f, y, z, pillarWidth, pillarHeight, depth * 0.8f);
            y = Box(pillar(f), x + w / 2f, y, z, pillarWidth, pillarHeight, depth * 0.8f);
            y = Box(slab(f), x, y, z, w + pillarWidth + 0.17f, slabThickness, depth);
        }
        return y;
    }

    /// <summary>
    /// A brick wall in running bond; odd rows start and end with one and a half bricks so the sides stay flush.
    /// (Half bricks at the ends fell on their side into pieces too low for a ball to hit.)
    /// </summary>
    public float Wall(float x, float z, float y0, int cols, int rows, Func<int, int, Kind> kind,
        float bw = 1.0f, float bh = 0.6f, float bd = 0.8f)
    {
        float left = x - cols * bw / 2f;
        float y = y0;
        for (int r = 0; r < rows; r++)
        {
            var widths = new List<float>();
            if (r % 2 == 1 && cols >= 3)
            {
                widths.Add(bw * 1.5f);
                for (int c = 2; c < cols - 1; c++) widths.Add(bw);
                widths.Add(bw * 1.5f);
            }
            else if (r % 2 == 1) widths.Add(bw * cols);
            else for (int c = 0; c < cols; c++) widths.Add(bw);
            float cursor = left, top = y;
            for (int c = 0; c < widths.Count; c++)
            {
                float w = widths[c];
                var k = kind(c, r);
                if (k == Kind.Bomb && (w < bw * 0.99f || w > bw * 1.01f)) k = Kind.Plain;
                top = Piece(k, cursor + w / 2f, y, z, w - 0.012f, bh, bd);
                cursor += w;
            }
            y = top;
        }
        return y;
    }

    public float Pyramid(float x, float z, float y0, int baseCount, Func<int, int, Kind> kind, float size = 0.9f, float depth = 0.9f)
    {
        float y = y0;
        for (int r = 0; r < baseCount; r++)
        {
            int n = baseCount - r;
            float left = x - (n - 1) * size / 2f;
            float top = y;
            for (int c = 0; c < n; c++) top = Piece(kind(c, r), left + c * size, y, z, size - 0.02f, size, depth);
            y = top;
        }
        return y;
    }

    /// <summary>Two piers and a deck across them, with a load on the deck.</summary>
    public float Bridge(float x, float z, float y0, float span, int pierBlocks, Func<int, Kind> pier, Kind deck, Func<int, Kind> load, int loadCount)
    {
        float pierTop = Column(pier, x - span / 2f, z, y0, pierBlocks, 0.9f);
        Column(pier, x + span / 2f, z, y0, pierBlocks, 0.9f);
        float deckTop = Box(deck, x, pierTop, z, span + 0.9f, 0.35f, 1.0f);
        float top = deckTop;
        float step = (span - 0.2f) / Math.Max(1, loadCount);
        for (int i = 0; i < loadCount; i++)
            top = MathF.Max(top, Piece(load(i), x - (span - 0.2f) / 2f + step * (i + 0.5f), deckTop, z, 0.8f, 0.8f, 0.8f));
        return top;
    }

    /// <summary>Corner towers joined by low walls, with a keep in the middle.</summary>
    public float Castle(float x, float z, float y0, float halfWidth, int towerBlocks, int wallRows, Func<int, int, Kind> wall,
        Func<int, Kind> tower, Func<int, Kind> keep, int keepFloors)
    {
        Column(tower, x - halfWidth, z, y0, towerBlocks, 0.95f);
        float top = Column(tower, x + halfWidth, z, y0, towerBlocks, 0.95f);
        Box(Kind.Plain, x - halfWidth, top, z, 0.5f, 0.5f, 0.5f);
        Box(Kind.Plain, x + halfWidth, top, z, 0.5f, 0.5f, 0.5f);
        int cols = Math.Max(2, (int)MathF.Round((halfWidth * 2f - 1.1f) / 1.0f));
        Wall(x, z - 1.2f, y0, cols, wallRows, wall, (halfWidth * 2f - 1.1f) / cols, 0.55f, 0.6f);
        return Tower(x, z + 0.6f, y0, keepFloors, 1.4f, keep, keep);
    }
}
