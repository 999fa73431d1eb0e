using System.Numerics;

namespace Bombard.Engine.Ui;

/// <summary>An axis-aligned rectangle in canvas units (y up): <see cref="X"/>,<see cref="Y"/> is the bottom-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static UiRect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Edges count as inside so that a click on a widget's border still lands.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new UiRect(x0, y0, 0, 0) : FromMinMax(x0, y0, x1, y1);
    }

    public UiRect Union(UiRect o) => FromMinMax(MathF.Min(X, o.X), MathF.Min(Y, o.Y), MathF.Max(XMax, o.XMax), MathF.Max(YMax, o.YMax));

    public bool Overlaps(UiRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}
