namespace Bombard.Engine.Ui;

/// <summary>
/// A list of parameterless listeners that can be added, removed, cleared or replaced (Set), the way forms
/// re-wire toggles each time they are enabled. Listeners added while it fires wait for the next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int Count => _listeners.Count;

    public void Add(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public bool Remove(Action listener)
    {
        bool removed = _listeners.Remove(listener);
        _dirty |= removed;
        return removed;
    }

    public void Clear()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Replaces every listener with this one.</summary>
    public void Set(Action listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Calls every listener; one that throws is reported through <paramref name="onError"/> and the rest still run.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception ex) when (onError is not null) { onError(ex); }
        }
    }
}
