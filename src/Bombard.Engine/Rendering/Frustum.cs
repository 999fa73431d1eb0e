using System.Numerics;

namespace Bombard.Engine.Rendering;

/// <summary>
/// The six planes of a view volume, taken from a world-to-clip matrix (System.Numerics convention, GL clip
/// space: x, y and z in [-w, w]). A bounding sphere that lies wholly outside one plane cannot show.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(c4 + c1);
        _right = Normalised(c4 - c1);
        _bottom = Normalised(c4 + c2);
        _top = Normalised(c4 - c2);
        _near = Normalised(c4 + c3);
        _far = Normalised(c4 - c3);
    }

    private static Vector4 Normalised(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>Whether a sphere may be seen (true also for some spheres just outside a corner: culling is conservative).</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Dist(_left, centre) >= -radius && Dist(_right, centre) >= -radius &&
        Dist(_bottom, centre) >= -radius && Dist(_top, centre) >= -radius &&
        Dist(_near, centre) >= -radius && Dist(_far, centre) >= -radius;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
