/*
 * Turns sensor overlaps into one enter call per side. During the step SensorFilter records
 * touching pairs in _overlapNow and refuses the contact; CollectTriggerEvents then compares them
 * with _overlapPrev and queues the new ones. DeliverTriggers calls the handlers later, in
 * AfterFixedStep, when they may change the world.
 */
using Bombard.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bombard.Engine.Physics;

/// <summary>Trigger colliders: overlaps found by the narrow phase instead of a collision, reported once when they begin.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// The sensor's shape id comes first, so two overlapping sensors 4 and 9 give both (4, 9) and
    /// (9, 4).
    /// </summary>
    private HashSet<(ulong Sensor, ulong Other)> _overlapNow = [];
    private HashSet<(ulong Sensor, ulong Other)> _overlapPrev = [];
    private readonly List<(ulong Sensor, ulong Other)> _triggerEvents = [];
    private readonly List<(Collider Sensor, Collider Other)> _triggerDelivering = [];

    private void CollectTriggerEvents()
    {
        foreach (var p in _overlapNow)
            if (!_overlapPrev.Contains(p)) _triggerEvents.Add(p);
        // Pairs of resting bodies are not re-tested by the broad phase; they are still inside.
        foreach (var p in _overlapPrev)
        {
            // A pair missing this step has ended unless both bodies sleep; dropping a sleeping
            // pair would report a second enter on waking.
            if (_overlapNow.Contains(p)) continue;
            if (_shapes.TryGetValue(p.Sensor, out var s) && _shapes.TryGetValue(p.Other, out var o)
                && s.Link is { } sl && o.Link is { } ol && !sl.Body.IsActive && !ol.Body.IsActive)
                _overlapNow.Add(p);
        }
        (_overlapPrev, _overlapNow) = (_overlapNow, _overlapPrev);
        // After the swap this is the older set, emptied for the next step's filter calls.
        _overlapNow.Clear();
        // Set order is not stable across processes; deliver in id order so runs repeat exactly.
        _triggerEvents.Sort();
    }

    private void DeliverTriggers()
    {
        if (_triggerEvents.Count == 0) return;
        // Ids become colliders before any handler runs, so a handler that removes a shape cannot
        // cancel later pairs in this batch.
        foreach (var (sid, oid) in _triggerEvents)
            if (_shapes.TryGetValue(sid, out var s) && _shapes.TryGetValue(oid, out var o))
                _triggerDelivering.Add((s, o));
        _triggerEvents.Clear();
        foreach (var (s, o) in _triggerDelivering)
        {
            CallTriggerHandlers(s, o);
            CallTriggerHandlers(o, s);
        }
        _triggerDelivering.Clear();
    }

    private void CallTriggerHandlers(Collider side, Collider other)
    {
        CallTriggerHandlersOn(side.Owner, other);
        var bodyObj = side.AttachedRigidBody?.Owner;
        // A collider on a child object also informs the object holding its rigid body, but one
        // object is not called twice.
        if (bodyObj is not null && bodyObj != side.Owner) CallTriggerHandlersOn(bodyObj, other);
    }

    private void CallTriggerHandlersOn(SceneObject obj, Collider other)
    {
        // Tested on each call, because an earlier handler may have deactivated the object or moved
        // it out of this world.
        if (obj.World != _scene || !obj.IsLiveActive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnTriggerEnter(other); }
            catch (Exception ex) { _scene.ReportException(ex, comps[i]); }
        }
    }

    private sealed class SensorFilter(PhysicsSystem owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var sensors = owner._sensors;
            if (sensors.Count > 0)
            {
                bool sa = sensors.Contains(a.ShapeId), sb = sensors.Contains(b.ShapeId);
                if (sa || sb)
                {
                    if (sa) owner._overlapNow.Add((a.ShapeId, b.ShapeId));
                    if (sb) owner._overlapNow.Add((b.ShapeId, a.ShapeId));
                    // False keeps Jitter from making a contact, so bodies pass through the sensor.
                    return false;
                }
            }
            return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
        }
    }
}
