using Bombard.App;
namespace Bombard.Platform;

/// <summary>
/// An object on the platform side of the application (the activity, the network's splash and native-ad managers),
/// reached by method name and signature like the phone's platform bridge. Calls may come from any thread.
/// </summary>
public class PlatformObject(string className)
{
    private readonly Dictionary<(string name, string signature), Action<object?[]>> _methods = [];
    private readonly Lock _gate = new();

    public string ClassName { get; } = className;

    /// <summary>Makes a method callable by name and signature.</summary>
    public void Define(string name, string signature, Action<object?[]> body)
    {
        lock (_gate) _methods[(name, signature)] = body;
    }

    /// <summary>Calls a method; an unknown name or signature throws <see cref="MissingMethodException"/>.</summary>
    public void Call(string name, string signature, PlatformArgs args)
    {
        Action<object?[]>? body;
        lock (_gate) _methods.TryGetValue((name, signature), out body);
        if (body is null) throw new MissingMethodException(ClassName, $"{name}{signature}");
        body(args.Values);
    }

    public override string ToString() => ClassName;
}

/// <summary>
/// A platform-side argument array: allocated for one call and freed after it. <see cref="Outstanding"/> counts
/// arrays not yet freed, so a leak on a failing call shows up.
/// </summary>
public sealed class PlatformArgs : IDisposable
{
    private static readonly GameState<int> OutstandingState = new();
    private bool _freed;

    private PlatformArgs(object?[] values) => Values = values;

    public object?[] Values { get; }

    public static int Outstanding => Volatile.Read(ref OutstandingState.Ref);

    public static PlatformArgs From(object?[]? values)
    {
        Interlocked.Increment(ref OutstandingState.Ref);
        return new PlatformArgs(values is null ? [] : (object?[])values.Clone());
    }

    public void Dispose()
    {
        if (_freed) return;
        _freed = true;
        Interlocked.Decrement(ref OutstandingState.Ref);
    }
}
