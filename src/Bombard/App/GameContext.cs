using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>
/// Everything the game keeps between frames that is not in the scene: the managers, the open panels, the
/// cannon's flags, the loaded strings, the settings read at start. It is a service of the world it was booted
/// with, so a new world starts from a clean game and several games can run side by side in one process.
/// The game reaches it through <see cref="Game.Context"/>; its pieces are declared beside the code that uses
/// them as <see cref="GameState{T}"/> keys, which keeps the familiar static names as thin views of it.
/// </summary>
public sealed class GameContext
{
    private object?[] _cells = new object?[GameState.Count + 8];
    private readonly Lock _gate = new();
    private readonly List<Action> _resets = [];

    /// <summary>The world this game runs in (null until the boot has built it).</summary>
    public World? World { get; internal set; }

    /// <summary>The cell holding one piece of state, made with its starting value on first use.</summary>
    internal GameState<T>.Cell CellOf<T>(GameState<T> state)
    {
        var cells = Volatile.Read(ref _cells);
        if (state.Index < cells.Length && Volatile.Read(ref cells[state.Index]) is GameState<T>.Cell found) return found;
        // The save writer and the analytics writer read a few values from their own threads: create under a lock.
        lock (_gate)
        {
            cells = _cells;
            if (state.Index >= cells.Length)
            {
                Array.Resize(ref cells, Math.Max(state.Index + 1, cells.Length * 2));
                Volatile.Write(ref _cells, cells);
            }
            if (cells[state.Index] is not GameState<T>.Cell cell)
            {
                cell = new GameState<T>.Cell(state.Initial());
                Volatile.Write(ref cells[state.Index], cell);
            }
            return cell;
        }
    }

    /// <summary>Adds something to undo when the game is dropped (a service to stop, a hook to remove).</summary>
    public void OnReset(Action reset)
    {
        lock (_gate) _resets.Add(reset);
    }

    /// <summary>Runs what <see cref="OnReset"/> collected, once.</summary>
    internal void RunResets()
    {
        Action[] all;
        lock (_gate)
        {
            all = [.. _resets];
            _resets.Clear();
        }
        foreach (var r in all) r();
    }
}

/// <summary>Numbers the pieces of game state (one slot each in every context).</summary>
public static class GameState
{
    private static int _count;

    internal static int Count => Volatile.Read(ref _count);

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>
/// One piece of game state: the key is static and immutable, the value lives in the current game's
/// <see cref="GameContext"/> (a fresh game starts again from <paramref name="initial"/>).
/// </summary>
public sealed class GameState<T>(Func<T>? initial = null)
{
    internal int Index { get; } = GameState.Next();

    internal T Initial() => initial is null ? default! : initial();

    /// <summary>The value in the current game.</summary>
    public T Value
    {
        get => Game.Context.CellOf(this).Value;
        set => Game.Context.CellOf(this).Value = value;
    }

    /// <summary>The value's storage in the current game (for interlocked counters).</summary>
    public ref T Ref => ref Game.Context.CellOf(this).Value;

    internal sealed class Cell(T value)
    {
        public T Value = value;
    }
}
