using System.Numerics;

namespace Bombard.Engine.Ui;

/// <summary>The part of a sprite a fill amount shows, in the unit square (0,0 bottom-left, 1,1 top-right).</summary>
public static class SpriteFill
{
    /// <summary>The shown part of a horizontal or vertical fill.</summary>
    public static UiRect Linear(FillMode mode, FillOrigin origin, float amount)
    {
        amount = Clamp01(amount);
        return mode switch
        {
            FillMode.Horizontal when origin == FillOrigin.Right => new UiRect(1 - amount, 0, amount, 1),
            FillMode.Horizontal => new UiRect(0, 0, amount, 1),
            FillMode.Vertical when origin == FillOrigin.Top => new UiRect(0, 1 - amount, 1, amount),
            FillMode.Vertical => new UiRect(0, 0, 1, amount),
            _ => new UiRect(0, 0, 1, 1),
        };
    }

    /// <summary>
    /// The shown part of a radial fill as a fan: <paramref name="fan"/>[0] is the centre, then points along
    /// the border in sweep order. Returns the number of points (0 when nothing shows). Needs room for 8.
    /// </summary>
    public static int Radial(FillOrigin origin, bool clockwise, float amount, Span<Vector2> fan)
    {
        amount = Clamp01(amount);
        if (amount <= 0) return 0;
        float start = origin switch
        {
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            FillOrigin.Bottom => 270f,
            _ => 0f,
        };
        float sweep = amount * 360f * (clockwise ? -1 : 1);
        int n = 0;
        fan[n++] = new Vector2(0.5f, 0.5f);
        fan[n++] = OnSquare(start);
        // Corners crossed by the sweep, in order: the border is straight between them.
        float dir = MathF.Sign(sweep);
        float corner = clockwise ? FloorTo(start - 45f, 90f) + 45f : CeilTo(start - 45f, 90f) + 45f;
        if (MathF.Abs(corner - start) < 1e-4f) corner += dir * 90f;
        while ((corner - start) * dir < MathF.Abs(sweep) - 1e-4f && n < 7)
        {
            fan[n++] = OnSquare(corner);
            corner += dir * 90f;
        }
        fan[n++] = OnSquare(start + sweep);
        return n;
    }

    /// <summary>Area of the shown part as a share of the whole (for checks and gauges).</summary>
    public static float RadialArea(ReadOnlySpan<Vector2> fan)
    {
        float a = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    private static float FloorTo(float v, float step) => MathF.Floor(v / step) * step;
    private static float CeilTo(float v, float step) => MathF.Ceiling(v / step) * step;

    internal static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
