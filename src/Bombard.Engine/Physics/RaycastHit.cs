using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Physics;

/// <summary>What a ray cast found: the collider, its object, the world point, the surface normal and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    public Collider Collider { get; init; }
    public SceneObject Object { get; init; }
    public Vector3 Point { get; init; }
    /// <summary>Surface normal at the point; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; init; }
    public float Distance { get; init; }

    /// <summary>The rigid body the collider belongs to (its own or an ancestor's), if any.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public Transform Transform => Object.Transform;
}
