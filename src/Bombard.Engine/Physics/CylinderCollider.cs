using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bombard.Engine.Physics;

/// <summary>An upright cylinder along the object's local Y axis, centred on the origin.</summary>
public sealed class CylinderCollider : Collider
{
    public float Height { get; set; } = 1f;
    public float Radius { get; set; } = 0.5f;

    internal override Vector4 ShapeKey() => new(Height, Radius, 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Safe(Height * scale.Y), Safe(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
}
