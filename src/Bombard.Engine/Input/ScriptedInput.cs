using System.Numerics;

namespace Bombard.Engine.Input;

/// <summary>
/// Input driven by code: tests and the bot queue presses, moves and keys; each queued event becomes the
/// state of exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly Queue<Action<ScriptedInput>> _frames = new();
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _down = [];

    public bool PointerPressed { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; set; }
    public float Wheel { get; private set; }
    public bool SecondaryDown { get; private set; }
    public string TypedText { get; private set; } = "";

    public bool KeyPressed(Key key) => _pressed.Contains(key);
    public bool KeyDown(Key key) => _down.Contains(key) || _pressed.Contains(key);

    /// <summary>Number of frames of queued input not yet played.</summary>
    public int Pending => _frames.Count;

    /// <summary>A click: press on one frame, release on the next.</summary>
    public void Click(Vector2 screenPoint)
    {
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.PointerPressed = true; s.PointerDown = true; });
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.PointerReleased = true; });
    }

    public void Press(Vector2 screenPoint) =>
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.PointerPressed = true; s.PointerDown = true; });

    public void DragTo(Vector2 screenPoint) =>
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.PointerDown = true; });

    public void Release(Vector2 screenPoint) =>
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.PointerReleased = true; });

    public void Scroll(float notches, Vector2 screenPoint) =>
        _frames.Enqueue(s => { s.PointerPosition = screenPoint; s.Wheel = notches; });

    /// <summary>One frame on which <paramref name="text"/> is typed.</summary>
    public void Type(string text) => _frames.Enqueue(s => s.TypedText = text);

    public void Tap(Key key) => _frames.Enqueue(s => s._pressed.Add(key));

    public void HoldKey(Key key, bool down)
    {
        if (down) _down.Add(key); else _down.Remove(key);
    }

    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerDown = false;
        SecondaryDown = false;
        TypedText = "";
        Wheel = 0;
        _pressed.Clear();
        if (_frames.Count > 0) _frames.Dequeue()(this);
    }
}
