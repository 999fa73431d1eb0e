using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bombard.Engine.Physics;

/// <summary>
/// The convex hull of <see cref="Points"/> (object space). Fewer than four points cannot enclose a volume:
/// the collider then falls back to their bounding box and logs a warning.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    public List<Vector3> Points { get; set; } = [];

    internal override Vector4 ShapeKey()
    {
        // The list itself and a sum over its points: an edit in place shows as well as a new list.
        var sum = Vector3.Zero;
        for (int i = 0; i < Points.Count; i++) sum += Points[i] * (i + 1);
        return new Vector4(sum, Points.Count + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Points) * 1e-3f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (Points.Count >= 4)
        {
            var pts = new List<JVector>(Points.Count);
            foreach (var p in Points) pts.Add((p * scale).ToJ());
            return new PointCloudShape(pts);
        }
        Owner.World?.Log.Warning($"ConvexHullCollider on '{Owner.PathFromRoot()}' has {Points.Count} points; using their bounding box");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Points) { min = Vector3.Min(min, p * scale); max = Vector3.Max(max, p * scale); }
        var size = Points.Count == 0 ? new Vector3(0.1f) : max - min;
        return new BoxShape(Safe(size.X), Safe(size.Y), Safe(size.Z));
    }
}
