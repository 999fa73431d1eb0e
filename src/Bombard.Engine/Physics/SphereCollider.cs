/*
 * Turns a radius and the object's scale into a Jitter sphere: radius 0.5 at scale (2, -3, 1) asks
 * for 1.5, since signs are dropped.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bombard.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Vector4 ShapeKey() => new(Radius, 0f, 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Safe(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))));
}
