using System.Numerics;
using Bombard.Engine.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bombard.Engine.Physics;

/// <summary>One Jitter body and the scene object it moves: a rigid body, or a fixed collider without one.</summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, SceneObject obj, RigidBody? rigid)
    {
        Body = body;
        Object = obj;
        Rigid = rigid;
        body.Tag = this;
    }

    public JBody Body { get; }
    public SceneObject Object { get; }
    /// <summary>Null for a fixed collider's own body.</summary>
    public RigidBody? Rigid { get; }
    public List<Collider> Colliders { get; } = [];
    /// <summary>Transform version last written to or read from the body.</summary>
    public int SyncedVersion { get; set; } = int.MinValue;
    public bool Parked { get; set; }
    public bool Removed { get; set; }
    public Vector3 PreStepVelocity { get; set; }
    /// <summary>Centre of mass in the object's frame (rotated, not scaled): where the body sits relative to its object.</summary>
    public Vector3 Com { get; set; }

    public bool IsDynamic => Rigid is { IsKinematic: false } && !Parked;

    public void ApplyMass()
    {
        if (Rigid is null || Parked || Removed || Body.Shapes.Count == 0) return;
        Body.SetMassInertia(Rigid.Mass);
    }

    public void ApplyMotionType()
    {
        if (Removed || Parked) return;
        var wanted = Rigid is null ? MotionType.Static : Rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == wanted) return;
        if (wanted != MotionType.Dynamic && Body.MotionType != MotionType.Static)
        {
            // Frozen bodies follow their transform and must not drift on a leftover velocity.
            Body.Velocity = default;
            Body.AngularVelocity = default;
        }
        Body.MotionType = wanted;
        if (wanted == MotionType.Dynamic)
        {
            ApplyMass();
            Body.SetActivationState(true);
            Rigid!.WakePending = true;
        }
    }

    /// <summary>Moves the body to its object's pose.</summary>
    public void TeleportToTransform()
    {
        var t = Object.Transform;
        var rot = Quaternion.Normalize(t.Rotation);
        Body.Position = (Com == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(Com, rot)).ToJ();
        Body.Orientation = rot.ToJ();
        SyncedVersion = t.Version;
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.SetActivationState(true);
            if (Rigid is not null) Rigid.WakePending = true;
        }
    }
}
