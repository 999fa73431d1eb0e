namespace Bombard.App;

/// <summary>The game's one event bus (main thread only).</summary>
public interface IGameEventMamager
{
    void AddHandler(GameEventHandler handler, GameEventType[] events);
    void DelHandler(GameEventType e, GameEventHandler handler);
    void ClearHandler(GameEventType e);
    void ClearAllHandler();
    void SendEvent(GameEventType e, object[] args);
}
