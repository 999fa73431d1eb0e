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

    public float Box(ColliderType kind, float x, float y0, float z, float sx, float sy, float sz)
    {
        Blocks.Add(new Block(kind, new Vector3(x, y0 + sy / 2f + Gap, z), new Vector3(sx, sy, sz)));
        return y0 + sy + Gap;
    }

    /// <summary>An upright barrel; bombs use it so they read as bombs by shape too.</summary>
    public float Barrel(float x, float y0, float z, float radius = 0.42f, float height = 0.95f)
    {
        Blocks.Add(new Block(ColliderType.Boom, new Vector3(x, y0 + height / 2f + Gap, z), new Vector3(radius * 2f, height, radius * 2f), true));
        return y0 + height + Gap;
    }

    /// <summary>Places a block of the given kind: bombs become barrels of the same footprint.</summary>
    public float Piece(ColliderType kind, float x, float y0, float z, float sx, float sy, float sz)
    {
        if (kind == ColliderType.Boom)
        {
            float r = MathF.Min(sx, sz) * 0.48f;
            return Barrel(x, y0, z, r, MathF.Min(sy, 1.0f));
        }
        return Box(kind, x, y0, z, sx, sy, sz);
    }

    public float Column(Func<int, ColliderType> kind, float x, float z, float y0, int count, float size = 0.9f)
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
    public float Tower(float x, float z, float y0, int floors, float span, Func<int, ColliderType> pillar, Func<int, ColliderType> slab,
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
    public float Wall(float x, float z, float y0, int cols, int rows, Func<int, int, ColliderType> kind,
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
                if (k == ColliderType.Boom && (w < bw * 0.99f || w > bw * 1.01f)) k = ColliderType.PuTong;
                top = Piece(k, cursor + w / 2f, y, z, w - 0.012f, bh, bd);
                cursor += w;
            }
            y = top;
        }
        return y;
    }

    public float Pyramid(float x, float z, float y0, int baseCount, Func<int, int, ColliderType> kind, float size = 0.9f, float depth = 0.9f)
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

    /// <summary>Two piers and a deck across them, with a load on the deck (the deck thick enough to be hit lying down).</summary>
    public float Bridge(float x, float z, float y0, float span, int pierBlocks, Func<int, ColliderType> pier, ColliderType deck, Func<int, ColliderType> load, int loadCount)
    {
        float pierTop = Column(pier, x - span / 2f, z, y0, pierBlocks, 0.9f);
        Column(pier, x + span / 2f, z, y0, pierBlocks, 0.9f);
        float deckTop = Box(deck, x, pierTop, z, span + 0.9f, 0.55f, 1.0f);
        float top = deckTop;
        float step = (span - 0.2f) / Math.Max(1, loadCount);
        for (int i = 0; i < loadCount; i++)
            top = MathF.Max(top, Piece(load(i), x - (span - 0.2f) / 2f + step * (i + 0.5f), deckTop, z, 0.8f, 0.8f, 0.8f));
        return top;
    }

    /// <summary>Corner towers joined by low walls, with a keep in the middle.</summary>
    public float Castle(float x, float z, float y0, float halfWidth, int towerBlocks, int wallRows, Func<int, int, ColliderType> wall,
        Func<int, ColliderType> tower, Func<int, ColliderType> keep, int keepFloors)
    {
        Column(tower, x - halfWidth, z, y0, towerBlocks, 0.95f);
        float top = Column(tower, x + halfWidth, z, y0, towerBlocks, 0.95f);
        Box(ColliderType.PuTong, x - halfWidth, top, z, 0.5f, 0.5f, 0.5f);
        Box(ColliderType.PuTong, x + halfWidth, top, z, 0.5f, 0.5f, 0.5f);
        int cols = Math.Max(2, (int)MathF.Round((halfWidth * 2f - 1.1f) / 1.0f));
        Wall(x, z - 1.2f, y0, cols, wallRows, wall, (halfWidth * 2f - 1.1f) / cols, 0.55f, 0.6f);
        return Tower(x, z + 0.6f, y0, keepFloors, 1.4f, keep, keep);
    }
    /// <summary>
    /// Two piers, each under a lintel that reaches into the gap, and a keystone across the lintels' inner ends
    /// with a load on it. The outer ends carry a counterweight, so the lintels stay put; the keystone carries
    /// the load, so a ball on the keystone drops everything above it through the gap.
    /// </summary>
    public float Arch(float x, float z, float y0, int pierBlocks, float gap, Func<int, ColliderType> pier, ColliderType lintel, ColliderType key, Func<int, ColliderType> load, int loadCount)
    {
        float px = gap / 2f + 0.45f;
        float pierTop = Column(pier, x - px, z, y0, pierBlocks, 0.9f);
        Column(pier, x + px, z, y0, pierBlocks, 0.9f);
        float lintelTop = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            float cx = x + side * (px - 0.2f);
            lintelTop = Box(lintel, cx, pierTop, z, 1.6f, 0.6f, 0.9f);
            Box(ColliderType.PuTong, x + side * (px + 0.2f), lintelTop, z, 0.8f, 0.8f, 0.8f);
        }
        float top = Box(key, x, lintelTop, z, gap + 0.1f, 0.6f, 0.9f);
        return Column(load, x, z, top, loadCount, 0.8f);
    }

    /// <summary>Tall slabs standing one behind the other: the first knocked over takes the rest with it, towards the back edge.</summary>
    public float Dominoes(float x, float z0, float y0, int count, Func<int, ColliderType> kind, float spacing = 0.85f, float height = 1.7f, float width = 1.0f)
    {
        float top = y0;
        for (int i = 0; i < count; i++) top = Box(kind(i), x, y0, z0 + i * spacing, width, height, 0.6f);
        return top;
    }

    /// <summary>
    /// A slab on four stilts with a load on top: knock a stilt out and the lot comes down. The stilts are only
    /// as thin as a ball can still hit once they lie on the platform.
    /// </summary>
    public float Stilts(float x, float z, float y0, float width, float depth, float stiltHeight, ColliderType stilt, ColliderType slab, Func<int, ColliderType> load, int loadCount)
    {
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Box(stilt, x + sx * width / 2f, y0, z + sz * depth / 2f, 0.55f, stiltHeight, 0.55f);
        float top = Box(slab, x, y0 + stiltHeight, z, width + 0.5f, 0.55f, depth + 0.5f);
        float step = width / Math.Max(1, loadCount);
        float high = top;
        for (int i = 0; i < loadCount; i++)
            high = MathF.Max(high, Piece(load(i), x - width / 2f + step * (i + 0.5f), top, z, MathF.Min(0.85f, step - 0.05f), 0.85f, 0.85f));
        return high;
    }

    /// <summary>A bomb shut in a box of glass panes with a glass lid: the glass must go before the bomb can be reached.</summary>
    public float Cage(float x, float z, float y0, ColliderType walls = ColliderType.BoLi, ColliderType lid = ColliderType.BoLi)
    {
        const float inner = 1.0f, t = 0.3f, h = 1.15f;
        Barrel(x, y0, z, 0.4f, 0.95f);
        Box(walls, x, y0, z - inner / 2f - t / 2f, inner + 2 * t, h, t);
        Box(walls, x, y0, z + inner / 2f + t / 2f, inner + 2 * t, h, t);
        Box(walls, x - inner / 2f - t / 2f, y0, z, t, h, inner);
        Box(walls, x + inner / 2f + t / 2f, y0, z, t, h, inner);
        return Box(lid, x, y0 + h, z, inner + 2 * t, 0.3f, inner + 2 * t);
    }

    /// <summary>Steps of cubes climbing away from the first: <paramref name="dx"/> and <paramref name="dz"/> say which way.</summary>
    public float Stairs(float x, float z, float y0, int steps, Func<int, int, ColliderType> kind, float dx, float dz, float size = 0.85f)
    {
        float top = y0;
        for (int s = 0; s < steps; s++)
            top = MathF.Max(top, Column(i => kind(s, i), x + s * dx, z + s * dz, y0, s + 1, size));
        return top;
    }

    /// <summary>Slabs stacked each a little further out than the one below: it stands, just, and leans the way it will fall.</summary>
    public float Leaning(float x, float z, float y0, int count, float offset, Func<int, ColliderType> kind, float width = 1.2f, float height = 0.55f)
    {
        float y = y0;
        for (int i = 0; i < count; i++) y = Box(kind(i), x + i * offset, y, z, width, height, 0.9f);
        return y;
    }

    /// <summary>
    /// A plank across a pivot block, a heavy stone at one end and a stack of light blocks at the other that
    /// balances it: take the stack away and the stone tips the plank over.
    /// </summary>
    public float Counterweight(float x, float z, float y0, float side, int stack, Func<int, ColliderType> light, ColliderType heavy = ColliderType.Exploder)
    {
        float pivotTop = Box(ColliderType.PuTong, x, y0, z, 0.9f, 0.9f, 0.9f);
        float plankTop = Box(ColliderType.PuTong, x, pivotTop, z, 3.6f, 0.55f, 1.0f);
        Box(heavy, x - side * 1.35f, plankTop, z, 1.0f, 1.0f, 1.0f);
        return Column(light, x + side * 1.35f, z, plankTop, stack, 0.8f);
    }

    /// <summary>A grid of single and double cubes spread over the platform: few fall to one ball, the hole takes many.</summary>
    public float Field(float x, float z, float y0, int cols, int rows, float stepX, float stepZ, Func<int, int, ColliderType> kind, Func<int, int, int> height)
    {
        float top = y0;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                int n = height(c, r);
                if (n > 0)
                    top = MathF.Max(top, Column(i => kind(c, r + i), x + (c - (cols - 1) / 2f) * stepX, z + r * stepZ, y0, n, 0.85f));
            }
        return top;
    }
}
