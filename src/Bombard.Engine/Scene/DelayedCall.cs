using System.Collections;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Scene;

/// <summary>
/// A call a component makes after a wait (<see cref="Component.Invoke(Action, float)"/>): the routine's body is
/// its own wait, one object for the whole call. One kept by its component runs again in the same objects
/// (<see cref="Component.Invoke(ref DelayedCall?, Action, float)"/>).
/// </summary>
public sealed class DelayedCall : WaitSeconds, IEnumerator
{
    private readonly Component _owner;
    private Action _action;
    private bool _endOfFrame;
    private int _step;

    internal DelayedCall(Component owner, Action action, float seconds, bool endOfFrame) : base(seconds, false)
    {
        _owner = owner;
        _action = action;
        _endOfFrame = endOfFrame;
    }

    /// <summary>The routine of the last run.</summary>
    internal Routine? Routine { get; set; }

    // A copy of a component shares its fields with the original: a call only ever runs again for its own one.
    internal bool CanRunAgainFor(Component owner) => owner == _owner && (Routine is null || Routine.CanRestartFor(owner));

    internal void Rearm(Action action, float seconds, bool endOfFrame)
    {
        _action = action;
        Seconds = seconds;
        _endOfFrame = endOfFrame;
        _step = 0;
    }

    public object? Current => _step == 1 ? (_endOfFrame ? Wait.EndOfFrame : this) : null;

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0: return true;
            case 1: _action(); return false;
            default: return false;
        }
    }

    public void Reset() => _step = 0;
}
