using System.Collections;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Scene;

/// <summary>Where a component is in its life. It only ever moves forward.</summary>
public enum ComponentState
{
    /// <summary>Added to an object that is not live and active yet: no callback has run.</summary>
    Pending,
    /// <summary><see cref="Component.OnCreate"/> has run (once).</summary>
    Created,
    /// <summary><see cref="Component.OnDestroy"/> has run or the object is gone.</summary>
    Destroyed,
}

/// <summary>
/// Behaviour attached to a scene object. All callbacks run on the main (window) thread, in this order:
/// <see cref="OnCreate"/> (once, the first time the object is live and active) → <see cref="OnEnable"/>
/// (every activation) → <see cref="OnStart"/> (once, before the first per-frame step) → <see cref="OnUpdate"/>
/// each frame and <see cref="OnFixedUpdate"/> each fixed step → <see cref="OnDisable"/> (every deactivation)
/// → <see cref="OnDestroy"/> (once, only if created). Per-frame and per-step hooks cost nothing unless overridden.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public World World => Owner.World ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a world");
    public Clock Time => World.Clock;

    public ComponentState State { get; internal set; } = ComponentState.Pending;
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>Disabling a component stops its per-frame hooks and calls OnDisable; routines keep running (they stop when the object is hidden).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (Owner?.World is { IsStructureLocked: true } w)
            {
                DeferEnabled(w, value);
                return;
            }
            _enabled = value;
            if (Owner?.World is { } world && Owner.IsLiveActive && State == ComponentState.Created)
            {
                if (value) world.EnableComponent(this);
                else world.DisableComponent(this);
            }
        }
    }

    // Made in a method of its own: a lambda in the setter would capture its value on entry, an allocation per set.
    private void DeferEnabled(World w, bool value) => w.Defer(() => Enabled = value);

    public SceneObject gameObject => Owner;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnStart() => OnStart();
    internal void CallOnUpdate() => OnUpdate();
    internal void CallOnLateUpdate() => OnLateUpdate();
    internal void CallOnFixedUpdate() => OnFixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Starts a routine; it runs synchronously up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine the component runs again and again (a recoil) in <paramref name="slot"/>'s routine object
    /// when that one is over, else in a new one kept in the slot. A body still running in a routine that is not
    /// over must not be handed in again: give a second run a body of its own. The routine returned belongs to the
    /// slot: a later start may run in it again.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, ref Routine? slot)
    {
        var reuse = slot?.CanRestartFor(this) == true ? slot : null;
        return slot = World.Routines.Start(this, routine, reuse);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Owner?.World is { } w) w.Routines.StopAll(this);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time (a routine of this component).</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(new DelayedCall(this, action, seconds, false));

    /// <summary>
    /// As <see cref="Invoke(Action, float)"/>, for a call made again and again (a pooled effect's return, a recoil):
    /// <paramref name="call"/> keeps the call, and once its last run is over the next one runs in the same objects,
    /// so it allocates nothing. While the last run is still pending a new call is made (and kept): both run, as
    /// two Invokes would. The routine returned belongs to the call: a later run may use it again.
    /// </summary>
    public Routine Invoke(ref DelayedCall? call, Action action, float seconds) => Schedule(ref call, action, seconds, false);

    /// <summary>The same, for a call at the end of this frame (after the per-frame steps, routines and tweens).</summary>
    public Routine InvokeAtEndOfFrame(ref DelayedCall? call, Action action) => Schedule(ref call, action, 0f, true);

    private Routine Schedule(ref DelayedCall? call, Action action, float seconds, bool endOfFrame)
    {
        if (call is null || !call.CanRunAgainFor(this)) call = new DelayedCall(this, action, seconds, endOfFrame);
        else call.Rearm(action, seconds, endOfFrame);
        return call.Routine = World.Routines.Start(this, call, call.Routine);
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroySelf() => Owner.World?.DestroyComponent(this);

    /// <summary>Copy made when a template is instantiated: field values are copied, engine state is reset.</summary>
    internal Component CloneUnbound()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.State = ComponentState.Pending;
        c.IsActiveAndEnabled = false;
        c.Started = false;
        c.StartQueued = false;
        c.AfterClone();
        return c;
    }

    /// <summary>Called on the copy right after cloning; replace mutable per-instance fields here.</summary>
    protected virtual void AfterClone() { }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
