using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The hole special shot: it drifts forward on its own for a few seconds and swallows what it touches. A
/// swallowed block is reported destroyed at the moment of contact, then shrinks and spirals into the hole.
/// </summary>
public sealed class HoleHandler : Component, IContactHandler, ITriggerHandler
{
    public float life = 5f;
    public float durationToShrink = 3f;
    public List<SceneObject> objects = [];
    public float speed = 10f;

    protected override void AfterClone() => objects = [];

    protected override void OnCreate()
    {
        objects = [];
        World.Destroy(Owner, life);
    }

    public void OnContactBegin(in Contact contact)
    {
        if (contact.OtherObject is { } o) Capture(o);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other?.Owner is { } o) Capture(o);
    }

    private void Capture(SceneObject o)
    {
        // The hole reaches bodies only: the platform, the ground and the dead plane are scenery and stay put.
        if (o.IsDestroyed || o.GetComponent<RigidBody>() is not { } rb) return;
        o.GetComponent<EnemyControl>()?.DieEnemy();
        // Swallowed bodies stop obeying physics so the pull below moves them, and stop colliding with what is left.
        rb.IsKinematic = true;
        foreach (var c in o.GetComponents<Collider>()) c.Enabled = false;
        objects.Add(o);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * speed * dt;
        var centre = Transform.Position;
        float t = Math.Clamp(dt * durationToShrink, 0f, 1f);
        float angle = dt * MathF.Tau;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null || o.IsDestroyed || o.World is null) continue;
            var tr = o.Transform;
            tr.LocalScale += (Vector3.Zero - tr.LocalScale) * t;
            var p = tr.Position;
            p += (centre - p) * t;
            tr.Position = centre + Vector3.Transform(p - centre, spin);
            tr.Rotation *= spin;
        }
    }
}
