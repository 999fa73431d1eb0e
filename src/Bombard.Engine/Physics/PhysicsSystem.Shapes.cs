using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bombard.Engine.Physics;

/// <summary>The shapes of a body, built from its colliders around their common centre of mass, and the map back from a shape to its collider.</summary>
public sealed partial class PhysicsSystem
{
    private readonly Dictionary<ulong, Collider> _shapes = new(1024);
    private readonly HashSet<ulong> _sensors = [];

    /// <summary>
    /// Builds every collider's shape of a body afresh. The body's origin is its centre of mass (Jitter's rule), so
    /// the shapes are laid out around the mass centre of the solid ones and the body sits that far from its object.
    /// </summary>
    private void RebuildLinkShapes(BodyLink link)
    {
        foreach (var c in link.Colliders) RemoveShapeOf(c);
        _built.Clear();
        var bodyT = link.Object.Transform;
        var inv = Quaternion.Inverse(bodyT.Rotation);
        JVector comSum = default;
        float massSum = 0f;
        foreach (var c in link.Colliders)
        {
            var scale = c.Owner.Transform.LossyScale;
            RigidBodyShape raw;
            try { raw = c.BuildShape(scale); }
            catch (Exception ex)
            {
                _scene.Log.Error($"collider on '{c.Owner.PathFromRoot()}' could not be built: {ex.Message}");
                continue;
            }
            var offset = Vector3.Zero;
            var rot = Quaternion.Identity;
            if (c.Owner != link.Object)
            {
                offset = Vector3.Transform(c.Owner.Transform.Position - bodyT.Position, inv);
                rot = Quaternion.Normalize(inv * c.Owner.Transform.Rotation);
            }
            if (link.Rigid is not null && !c.IsTrigger)
            {
                raw.CalculateMassInertia(out _, out JVector centre, out float mass);
                comSum += (offset + Vector3.Transform(centre.ToNumerics(), rot)).ToJ() * mass;
                massSum += mass;
            }
            c.BuiltScale = scale;
            _built.Add((c, raw, offset, rot));
        }
        var com = massSum > 1e-9f ? (comSum * (1f / massSum)).ToNumerics() : Vector3.Zero;
        if (com.LengthSquared() < 1e-10f) com = Vector3.Zero;
        bool comMoved = com != link.Com;
        link.Com = com;
        foreach (var (c, raw, offset, rot) in _built)
        {
            var local = offset - com;
            RigidBodyShape shape = local.LengthSquared() < 1e-12f && rot == Quaternion.Identity
                ? raw
                : new TransformedShape(raw, local.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
            link.Body.AddShape(shape, link.Rigid is null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            c.Shape = shape;
            _shapes[shape.ShapeId] = c;
            if (c.IsTrigger) _sensors.Add(shape.ShapeId);
        }
        _built.Clear();
        link.ApplyMass();
        if (comMoved) link.TeleportToTransform();
    }

    private readonly List<(Collider C, RigidBodyShape Raw, Vector3 Offset, Quaternion Rot)> _built = [];

    private void RemoveShapeOf(Collider c)
    {
        if (c.Shape is null || c.Link is not { } link) return;
        UnmapShape(c);
        if (!link.Removed && !_disposed) link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
    }

    private void UnmapShape(Collider c)
    {
        if (c.Shape is null) return;
        _shapes.Remove(c.Shape.ShapeId);
        _sensors.Remove(c.Shape.ShapeId);
    }
}
