using System.Numerics;
using Bombard.Engine.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bombard.Engine.Physics;

/// <summary>Contact beginnings: one per pair of bodies that starts touching, held through the step and delivered afterwards in a stable order.</summary>
public sealed partial class PhysicsSystem
{
    // Sized for a big collapse up front: growing them would allocate inside the step, mid-collapse.
    private List<PendingContact> _contacts = new(256);
    private List<PendingContact> _delivering = new(256);
    private readonly HashSet<Arbiter> _newArbiters = new(256);
    private readonly HashSet<(ulong, ulong)> _pairsThisStep = new(256);
    private readonly Dictionary<(ulong, ulong), long> _recentEnds = new(1024);
    private long _stepIndex;

    /// <summary>
    /// A pair that separated at most this many steps ago and touches again counts as still touching: resting and
    /// rolling contacts flicker for a step or two, and a new "begin" each time would re-trigger game reactions.
    /// </summary>
    public int RecontactSteps { get; set; } = 6;

    /// <summary>
    /// Continuous collision resolves a fast body's impact inside the step, before the contact is reported; the
    /// speed it hit with is the one it had when the step began.
    /// </summary>
    private void SampleProjectileVelocities()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.IsDynamic && link.Body.EnableCcd) link.PreStepVelocity = link.Body.Velocity.ToNumerics();
        }
    }

    private Vector3 ImpactVelocity(JBody body) =>
        body.Tag is BodyLink { IsDynamic: true } link && body.EnableCcd ? link.PreStepVelocity : body.Velocity.ToNumerics();

    private readonly List<(ulong, ulong)> _expired = new(256);

    private void PruneRecentEnds()
    {
        foreach (var (key, step) in _recentEnds)
            if (_stepIndex - step > RecontactSteps) _expired.Add(key);
        foreach (var key in _expired) _recentEnds.Remove(key);
        _expired.Clear();
    }

    private static (ulong, ulong) PairKey(Arbiter arb)
    {
        ulong a = arb.Body1.RigidBodyId, b = arb.Body2.RigidBodyId;
        return a < b ? (a, b) : (b, a);
    }

    // One handler pair for every body (not a closure per body: a collapse makes bodies by the hundred). Both
    // bodies of an arbiter raise it; the step's set of new arbiters takes it once, on its first raise (Body1's).
    private readonly Action<Arbiter> _beginCollide, _endCollide;

    private void OnEndCollide(Arbiter arb) => _recentEnds[PairKey(arb)] = _stepIndex;

    private readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, ulong Low, ulong High);

    // The narrow phase raises new touches in an order that is not stable across processes; handlers that change
    // the world (a shatter, an explosion) must run in the same order every time, so contacts go out in id order.
    private static readonly Comparison<PendingContact> ContactOrder = static (x, y) =>
        x.Low != y.Low ? x.Low.CompareTo(y.Low) : x.High.CompareTo(y.High);

    private void OnBeginCollide(Arbiter arb)
    {
        if (!_newArbiters.Add(arb)) return;
        ref ContactData cd = ref arb.Handle.Data;
        if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) return;
        if (c1.Link?.Body != arb.Body1) (c1, c2) = (c2, c1);
        if (!PairIsNew(arb)) return;

        var (rel, normal) = FirstContact(ref cd);
        var point = arb.Body1.Position.ToNumerics() + rel;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        _contacts.Add(new PendingContact(c1, c2, point, normal, ImpactVelocity(arb.Body1), ImpactVelocity(arb.Body2), Math.Min(k1, k2), Math.Max(k1, k2)));
    }

    /// <summary>
    /// True when this arbiter is the first touch between its two bodies: compound bodies have one arbiter per pair
    /// of shapes, and the pair is reported once, not again while any of them still touches.
    /// </summary>
    private bool PairIsNew(Arbiter arb)
    {
        var key = PairKey(arb);
        if (_pairsThisStep.Contains(key)) return false;
        if (_recentEnds.TryGetValue(key, out long ended) && _stepIndex - ended <= RecontactSteps)
        {
            _pairsThisStep.Add(key);
            return false;
        }
        foreach (var other in arb.Body1.Contacts)
        {
            if (other == arb) continue;
            bool samePair = (other.Body1 == arb.Body1 && other.Body2 == arb.Body2) || (other.Body1 == arb.Body2 && other.Body2 == arb.Body1);
            if (samePair && !_newArbiters.Contains(other)) return false;
        }
        _pairsThisStep.Add(key);
        return true;
    }

    private static (Vector3 Rel, Vector3 Normal) FirstContact(ref ContactData cd)
    {
        uint valid = cd.UsageMask & 0xF;
        if ((valid & 1) != 0 || valid == 0) return (cd.Contact0.RelativePosition1.ToNumerics(), cd.Contact0.Normal.ToNumerics());
        if ((valid & 2) != 0) return (cd.Contact1.RelativePosition1.ToNumerics(), cd.Contact1.Normal.ToNumerics());
        if ((valid & 4) != 0) return (cd.Contact2.RelativePosition1.ToNumerics(), cd.Contact2.Normal.ToNumerics());
        return (cd.Contact3.RelativePosition1.ToNumerics(), cd.Contact3.Normal.ToNumerics());
    }

    private void DeliverContacts()
    {
        if (_contacts.Count == 0) return;
        (_contacts, _delivering) = (_delivering, _contacts);
        _delivering.Sort(ContactOrder);
        foreach (var p in _delivering)
        {
            // Normal points from Body1 to Body2: it pushes B, and the opposite pushes A.
            var forA = new Contact { This = p.A, Other = p.B, OtherObject = p.B.Owner, Point = p.Point, Normal = -p.Normal, Velocity = p.VelocityA, OtherVelocity = p.VelocityB };
            var forB = new Contact { This = p.B, Other = p.A, OtherObject = p.A.Owner, Point = p.Point, Normal = p.Normal, Velocity = p.VelocityB, OtherVelocity = p.VelocityA };
            DeliverContact(p.A, forA);
            DeliverContact(p.B, forB);
        }
        _delivering.Clear();
    }

    private void DeliverContact(Collider side, in Contact contact)
    {
        var obj = side.Owner;
        CallContactHandlers(obj, contact);
        var bodyObj = side.AttachedRigidBody?.Owner;
        if (bodyObj is not null && bodyObj != obj) CallContactHandlers(bodyObj, contact);
    }

    private void CallContactHandlers(SceneObject obj, in Contact contact)
    {
        if (obj.World != _scene || !obj.IsLiveActive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnContactBegin(in contact); }
            catch (Exception ex) { _scene.ReportException(ex, comps[i]); }
        }
    }
}
