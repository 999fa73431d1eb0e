using System.Collections.Concurrent;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;

namespace Bombard.Platform;

/// <summary>
/// Plays what the network shows, on the game's thread: one full-window presentation at a time (queued behind
/// each other) plus any number of bars. While a full-window one shows, the game's time is paused, its sound muted
/// and its input withheld; everything is restored when it goes. Without a window it plays itself.
/// </summary>
public sealed class AdPlayer(SimulatedAdNetwork network)
{
    private readonly ConcurrentQueue<Presentation> _inbox = new();
    private readonly Queue<Presentation> _waiting = new();
    private readonly List<Presentation> _bars = [];
    private readonly ConcurrentQueue<NetworkAd> _removals = new();
    private float _savedTimeScale = 1f;
    private bool _savedMuted;
    private AdBlockedInput? _blocker;

    public SimulatedAdNetwork Network { get; } = network;

    /// <summary>The world whose time, sound and input are held during a show; none in bare tests.</summary>
    public World? World { get; set; }

    /// <summary>The full-window presentation on screen, if any.</summary>
    public Presentation? Current { get; private set; }

    public IReadOnlyList<Presentation> Bars => _bars;

    public bool IsShowing => Current is not null;

    /// <summary>Full-window presentations started since creation (tests).</summary>
    public int ShowsStarted { get; private set; }

    internal void Enqueue(Presentation p) => _inbox.Enqueue(p);

    /// <summary>Takes the presentations of an ad off the screen (any thread).</summary>
    internal void RemoveFor(NetworkAd ad) => _removals.Enqueue(ad);

    /// <summary>One frame: picks up new presentations, handles the real input, advances them by real seconds.</summary>
    public void Tick(float realDelta, IInput? input = null)
    {
        while (_inbox.TryDequeue(out var p))
        {
            if (p.Modal) _waiting.Enqueue(p);
            else
            {
                _bars.Add(p);
                p.Begin();
            }
        }
        while (_removals.TryDequeue(out var ad))
        {
            if (Current?.Ad == ad) Current.Remove();
            foreach (var b in _bars)
                if (b.Ad == ad) b.Remove();
        }
        if (Current is null && _waiting.Count > 0) Start(_waiting.Dequeue());

        if (input is not null) HandleInput(input);

        Current?.Advance(realDelta);
        for (int i = 0; i < _bars.Count; i++) _bars[i].Advance(realDelta);
        _bars.RemoveAll(static b => b.Finished);
        if (Current is { Finished: true }) End();
    }

    private void HandleInput(IInput input)
    {
        if (Current is { } c)
        {
            if (input.KeyPressed(Key.Escape)) c.Escape();
            else if (input.PointerPressed) c.Click(input.PointerPosition, ScreenW, ScreenH);
            return;
        }
        if (!input.PointerPressed) return;
        for (int i = _bars.Count - 1; i >= 0; i--)
            if (_bars[i].Click(input.PointerPosition, ScreenW, ScreenH)) break;
    }

    private int ScreenW => World?.ScreenWidth ?? 1080;
    private int ScreenH => World?.ScreenHeight ?? 1920;

    private void Start(Presentation p)
    {
        Current = p;
        ShowsStarted++;
        if (World is { } w)
        {
            _savedTimeScale = w.Clock.TimeScale;
            _savedMuted = w.Audio.Muted;
            w.Clock.TimeScale = 0f;
            w.Audio.Muted = true;
            _blocker = new AdBlockedInput(w.Input);
            w.Input = _blocker;
        }
        p.Begin();
    }

    private void End()
    {
        Current = null;
        if (World is { } w)
        {
            w.Clock.TimeScale = _savedTimeScale;
            w.Audio.Muted = _savedMuted;
            if (_blocker is not null && ReferenceEquals(w.Input, _blocker)) w.Input = _blocker.Inner;
            _blocker = null;
        }
        if (_waiting.Count > 0) Start(_waiting.Dequeue());
    }

    /// <summary>The input the player reads: the real one even while the game's is withheld.</summary>
    internal IInput? RealInput(World world) => world.Input is AdBlockedInput b ? b.Inner : world.Input;
}

/// <summary>What the game reads while a full-window ad is up: nothing pressed, nothing held.</summary>
public sealed class AdBlockedInput(IInput inner) : IInput
{
    public IInput Inner { get; } = inner;
    public bool PointerPressed => false;
    public bool PointerDown => false;
    public bool PointerReleased => false;
    public System.Numerics.Vector2 PointerPosition => Inner.PointerPosition;
    public float Wheel => 0f;
    public bool KeyPressed(Key key) => false;
    public bool KeyDown(Key key) => false;
    public void BeginFrame() => Inner.BeginFrame();
}
