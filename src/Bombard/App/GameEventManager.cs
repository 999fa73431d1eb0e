namespace Bombard.App;

/// <summary>
/// One ordered handler set per kind. Dispatch walks the set in place, in the order handlers were added;
/// a handler may send further events (they run to the end first); an exception stops the dispatch and reaches the sender.
/// </summary>
public sealed class GameEventManager : IGameEventMamager
{
    /// <summary>The shared argument array of events that carry none.</summary>
    public static readonly object[] NoArgs = [];

    private readonly List<GameEventHandler>[] m_AllGameHandler;

    public GameEventManager()
    {
        m_AllGameHandler = new List<GameEventHandler>[(int)GameEventType.End];
        for (int i = 0; i < m_AllGameHandler.Length; i++) m_AllGameHandler[i] = [];
    }

    private List<GameEventHandler>? SetOf(GameEventType e) =>
        (int)e >= 0 && (int)e < m_AllGameHandler.Length ? m_AllGameHandler[(int)e] : null;

    public void AddHandler(GameEventHandler handler, GameEventType[] events)
    {
        foreach (var e in events)
        {
            var set = SetOf(e);
            if (set is not null && !set.Contains(handler)) set.Add(handler);
        }
    }

    public void DelHandler(GameEventType e, GameEventHandler handler) => SetOf(e)?.Remove(handler);

    public void ClearHandler(GameEventType e) => SetOf(e)?.Clear();

    public void ClearAllHandler()
    {
        foreach (var set in m_AllGameHandler) set.Clear();
    }

    public void SendEvent(GameEventType e, object[] args)
    {
        var set = SetOf(e);
        if (set is null) return;
        for (int i = 0; i < set.Count; i++) set[i](e, args);
    }

    /// <summary>Handlers registered for a kind (tests read it).</summary>
    public int HandlerCount(GameEventType e) => SetOf(e)?.Count ?? 0;
}
