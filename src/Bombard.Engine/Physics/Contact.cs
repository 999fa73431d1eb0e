using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Physics;

/// <summary>
/// The start of a touch between two colliders, seen from one side. Velocities are sampled when the touch was
/// found, before the solver pushed the bodies apart, so a ball's impact speed is still there.
/// </summary>
public readonly struct Contact
{
    /// <summary>This side's collider.</summary>
    public Collider This { get; init; }
    public Collider Other { get; init; }
    public SceneObject OtherObject { get; init; }
    /// <summary>World point of the touch.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Unit normal pointing from the other collider towards this one (the way this side is pushed).</summary>
    public Vector3 Normal { get; init; }
    /// <summary>The other body's velocity (zero for a collider without a body).</summary>
    public Vector3 OtherVelocity { get; init; }
    /// <summary>This side's own velocity.</summary>
    public Vector3 Velocity { get; init; }

    /// <summary>Velocity of this side relative to the other.</summary>
    public Vector3 RelativeVelocity => Velocity - OtherVelocity;
}
