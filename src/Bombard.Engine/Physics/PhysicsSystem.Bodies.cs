/*
 * Ties colliders to Jitter bodies through a BodyLink and keeps that tie current as objects switch
 * on and off. Enabling a rigid body makes or revives its link and gathers the colliders below it.
 * A collider enabled by itself joins the nearest rigid body above, gets a static body, or waits in
 * _pending until ResolvePending runs before a step or query. Parking strips the shapes but keeps
 * the body, while removal queues the surviving colliders again. A collider's Link and its entry in
 * link.Colliders must change together.
 */
using Bombard.Engine.Scene;
using Jitter2.Dynamics;

namespace Bombard.Engine.Physics;

/// <summary>Physics bodies: one per rigid body, or one static body for colliders with none above them; which colliders each carries.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<Collider> _pending = [];

    internal void EnableBody(RigidBody rb)
    {
        if (_disposed) return;
        var link = rb.Link;
        // A parked link is revived with its Jitter body and event handlers; a new one is made only
        // when none is left.
        if (link is { Removed: false })
        {
            link.Parked = false;
        }
        else
        {
            link = CreateLink(rb.Owner, rb);
            rb.Link = link;
        }
        rb.ApplySettings(link.Body);
        CollectColliders(rb, link);
        // Parking left the body static, so the motion type is restored before IsDynamic is asked
        // and the stored velocities go back.
        link.ApplyMotionType();
        link.ApplyMass();
        link.TeleportToTransform();
        if (link.IsDynamic)
        {
            link.Body.Velocity = rb.StoredVelocity.ToJ();
            link.Body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    internal void ParkBody(RigidBody rb)
    {
        if (_disposed || rb.Link is not { Removed: false, Parked: false } link) return;
        // Only shapes go: each collider keeps its Link and list entry, so the next EnableBody can
        // rebuild from the same list.
        foreach (var c in link.Colliders) RemoveShapeOf(c);
        if (link.Body.MotionType != MotionType.Static)
        {
            link.Body.Velocity = default;
            link.Body.AngularVelocity = default;
        }
        link.Body.MotionType = MotionType.Static;
        link.Parked = true;
        rb.ClearStoredVelocity();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Link is not { Removed: false } link) return;
        rb.Link = null;
        RemoveLink(link);
    }

    private BodyLink CreateLink(SceneObject obj, RigidBody? rb)
    {
        var body = _world.CreateRigidBody();
        JitterCapacity.ForBody(body);
        BodiesMade++;
        var link = new BodyLink(body, obj, rb);
        body.BeginCollide += _beginCollide;
        body.EndCollide += _endCollide;
        if (rb is null) body.MotionType = MotionType.Static;
        _links.Add(link);
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        link.Removed = true;
        _links.Remove(link);
        // The copy outlives the Clear below, because the last loop requeues these colliders once
        // their Link is null and the body has left the world.
        using var orphans = new ListSnapshot<Collider>(link.Colliders);
        for (int i = 0; i < orphans.Count; i++)
        {
            var c = orphans[i];
            UnmapShape(c);
            c.Link = null;
            c.Shape = null;
        }
        link.Colliders.Clear();
        if (!_disposed)
        {
            link.Body.BeginCollide -= _beginCollide;
            link.Body.EndCollide -= _endCollide;
            _world.Remove(link.Body);
        }
        // Colliders that outlive their body fall back to the next body up, or stand alone.
        for (int i = 0; i < orphans.Count; i++)
            if (orphans[i] is { IsActiveAndEnabled: true, IsDestroyed: false } c) QueueCollider(c);
    }

    private readonly List<Collider> _collected = [];

    private void CollectColliders(RigidBody rb, BodyLink link)
    {
        rb.Owner.GetComponentsInChildren(_collected);
        foreach (var c in _collected)
        {
            // Skips colliders already carried by a revived link and those under a nested rigid
            // body, which belong to that nearer body.
            if (!c.IsActiveAndEnabled || c.Link == link || NearestRigid(c.Owner) != rb) continue;
            // Leaves the former body first; if that was a static body with no other collider, it
            // is removed too.
            if (c.Link is not null) DetachCollider(c);
            if (c.Pending) { _pending.Remove(c); c.Pending = false; }
            c.Link = link;
            link.Colliders.Add(c);
        }
        _collected.Clear();
        // Needed even when nothing new was collected, since parking took the shapes of the
        // colliders already listed.
        RebuildLinkShapes(link);
    }

    private static RigidBody? NearestRigid(SceneObject? obj)
    {
        // Starts at the object itself, so a rigid body beside the collider wins over one on a
        // parent.
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<RigidBody>() is { IsDestroyed: false } rb) return rb;
        return null;
    }

    internal void QueueCollider(Collider c)
    {
        if (_disposed || c.Pending || c.Link is not null) return;
        var rb = NearestRigid(c.Owner);
        if (rb is null) { AttachStatic(c); return; }
        if (rb.Link is { Removed: false, Parked: false } link) { Attach(c, link); return; }
        // The body is being switched on in this same activation pass: it collects the collider itself.
        c.Pending = true;
        _pending.Add(c);
    }

    private void ResolvePending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.IsActiveAndEnabled || c.IsDestroyed || c.Link is not null) continue;
            var rb = NearestRigid(c.Owner);
            // A rigid body that still has no live link by now will not collect the collider, so it
            // stands as static.
            if (rb?.Link is { Removed: false, Parked: false } link) Attach(c, link);
            else AttachStatic(c);
        }
        _pending.Clear();
    }

    private void AttachStatic(Collider c)
    {
        var link = CreateLink(c.Owner, null);
        Attach(c, link);
        // A rebuild teleports only when the centre of mass moves, and for static links that is
        // computed as zero, so the pose is set here.
        link.TeleportToTransform();
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        // One more collider can shift the shared centre of mass, so all shapes are laid out again.
        RebuildLinkShapes(link);
    }

    internal void DetachCollider(Collider c)
    {
        if (c.Pending) { _pending.Remove(c); c.Pending = false; }
        if (c.Link is not { } link) return;
        // Must precede clearing Link, which RemoveShapeOf uses to find the body.
        RemoveShapeOf(c);
        link.Colliders.Remove(c);
        c.Link = null;
        if (_disposed) return;
        // An empty static body is removed, while a rigid body keeps its link even without
        // colliders.
        if (link.Rigid is null && link.Colliders.Count == 0) RemoveLink(link);
        else if (!link.Parked && !link.Removed) RebuildLinkShapes(link);
    }
}
