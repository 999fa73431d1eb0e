namespace Bombard.App;

/// <summary>Lazily created process-wide manager. Tests call <see cref="SingletonRegistry.ResetAll"/> between boots.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    protected static T? ms_instance;

    protected Singleton() { }

    public static T Instance
    {
        get
        {
            if (ms_instance is null)
            {
                ms_instance = new T();
                SingletonRegistry.Track(static () => ms_instance = null);
                ms_instance.InitSingleton();
            }
            return ms_instance;
        }
    }

    /// <summary>Called once right after creation.</summary>
    protected virtual void InitSingleton() { }
}

/// <summary>Remembers how to forget every singleton and static instance, so a test can boot a fresh game.</summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = [];
    private static readonly Lock Gate = new();

    public static void Track(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = [.. Resets];
            Resets.Clear();
        }
        foreach (var r in all) r();
    }
}
