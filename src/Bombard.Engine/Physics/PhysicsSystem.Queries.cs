using System.Numerics;
using Bombard.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bombard.Engine.Physics;

/// <summary>Ray casts and sphere overlaps against the colliders.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Whether ray casts and sphere overlaps report trigger colliders (off: the aim ray passes through trigger volumes).</summary>
    public bool QueriesHitTriggers { get; set; }

    private readonly List<IDynamicTreeProxy> _queryBuffer = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _queryMask;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (may be infinite) on the layers
    /// in <paramref name="layerMask"/>. A ray that starts inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        ResolvePending();
        var dir = direction / len;
        _queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayFilter, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Object = collider.Owner,
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>A ray cast from <paramref name="camera"/> through a point of the window (pixels, top-left origin).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPixels, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        var ray = camera.ScreenPointToRay(screenPixels);
        return Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask);
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapes.TryGetValue(s.ShapeId, out var c)
        && (_queryMask & (1 << c.Owner.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Fills <paramref name="results"/> with every collider whose volume overlaps the sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        if (_disposed || !(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        ResolvePending();
        _queryBuffer.Clear();
        var c = center.ToJ();
        var r = new JVector(radius);
        _world.DynamicTree.Query(_queryBuffer, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        foreach (var proxy in _queryBuffer)
        {
            if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var col)) continue;
            if ((layerMask & (1 << col.Owner.Layer)) == 0 || (!QueriesHitTriggers && col.IsTrigger)) continue;
            var orientation = JQuaternion.Identity;
            // Distance is false when the two volumes overlap.
            if (!s.Distance(sphere, orientation, c, out _, out _, out _, out _)) results.Add(col);
        }
        _queryBuffer.Clear();
        // Tree order depends on insertion history; sort so that callers see a stable order.
        results.Sort(static (x, y) => x.Shape!.ShapeId.CompareTo(y.Shape!.ShapeId));
        return results.Count;
    }
}
