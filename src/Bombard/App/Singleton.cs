namespace Bombard.App;

/// <summary>Lazily created manager of the current game (one per <see cref="GameContext"/>).</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly GameState<T?> State = new();

    protected Singleton() { }

    protected static T? ms_instance
    {
        get => State.Value;
        set => State.Value = value;
    }

    public static T Instance
    {
        get
        {
            var cell = Game.Context.CellOf(State);
            if (cell.Value is null)
            {
                var created = new T();
                cell.Value = created;
                created.InitSingleton();
            }
            return cell.Value;
        }
    }

    /// <summary>Called once right after creation.</summary>
    protected virtual void InitSingleton() { }
}

/// <summary>Remembers how to undo what a manager set up when its game is dropped (<see cref="Game.Reset"/>).</summary>
public static class SingletonRegistry
{
    public static void Track(Action reset) => Game.Context.OnReset(reset);
}
