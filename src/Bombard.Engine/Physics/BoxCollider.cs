using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bombard.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> (times the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Vector4 ShapeKey() => new(Size, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Safe(Size.X * scale.X), Safe(Size.Y * scale.Y), Safe(Size.Z * scale.Z));
}
