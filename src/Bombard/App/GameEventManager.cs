namespace Bombard.App;

/// <summary>
/// One ordered handler set per kind. Dispatch walks the set in place, in the order handlers were added;
/// a handler may send further events (they run to the end first); an exception stops the dispatch and reaches the sender.
/// A handler removed while its kind is being dispatched (a form closed by the event disables its listeners) is
/// not called any more, and the handlers after it still are: removal leaves a hole that is closed afterwards.
/// </summary>
public sealed class GameEventManager : IGameEventMamager
{
    /// <summary>The shared argument array of events that carry none.</summary>
    public static readonly object[] NoArgs = [];

    private readonly List<GameEventHandler?>[] m_AllGameHandler;
    private readonly int[] _dispatching;
    private readonly bool[] _holes;

    public GameEventManager()
    {
        int n = (int)GameEventType.End;
        m_AllGameHandler = new List<GameEventHandler?>[n];
        _dispatching = new int[n];
        _holes = new bool[n];
        for (int i = 0; i < n; i++) m_AllGameHandler[i] = [];
    }

    private static bool IsKind(GameEventType e) => (int)e >= 0 && (int)e < (int)GameEventType.End;

    public void AddHandler(GameEventHandler handler, GameEventType[] events)
    {
        if (handler is null || events is null) return;
        foreach (var e in events)
        {
            if (!IsKind(e)) continue;
            var set = m_AllGameHandler[(int)e];
            if (!set.Contains(handler)) set.Add(handler);
        }
    }

    public void DelHandler(GameEventType e, GameEventHandler handler)
    {
        if (!IsKind(e) || handler is null) return;
        var set = m_AllGameHandler[(int)e];
        int i = set.IndexOf(handler);
        if (i < 0) return;
        if (_dispatching[(int)e] > 0)
        {
            set[i] = null;
            _holes[(int)e] = true;
        }
        else set.RemoveAt(i);
    }

    public void ClearHandler(GameEventType e)
    {
        if (!IsKind(e)) return;
        var set = m_AllGameHandler[(int)e];
        if (_dispatching[(int)e] > 0)
        {
            for (int i = 0; i < set.Count; i++) set[i] = null;
            _holes[(int)e] = true;
        }
        else set.Clear();
    }

    public void ClearAllHandler()
    {
        for (int i = 0; i < m_AllGameHandler.Length; i++) ClearHandler((GameEventType)i);
    }

    public void SendEvent(GameEventType e, object[] args)
    {
        if (!IsKind(e)) return;
        int k = (int)e;
        var set = m_AllGameHandler[k];
        if (set.Count == 0) return;
        _dispatching[k]++;
        try
        {
            for (int i = 0; i < set.Count; i++) set[i]?.Invoke(e, args);
        }
        finally
        {
            if (--_dispatching[k] == 0 && _holes[k])
            {
                set.RemoveAll(static h => h is null);
                _holes[k] = false;
            }
        }
    }

    /// <summary>Handlers registered for a kind (tests read it).</summary>
    public int HandlerCount(GameEventType e)
    {
        if (!IsKind(e)) return 0;
        int n = 0;
        foreach (var h in m_AllGameHandler[(int)e]) if (h is not null) n++;
        return n;
    }
}
