using System.Numerics;
using Raylib_cs;

namespace Bombard.Engine.Input;

/// <summary>
/// Mouse and keyboard from the Raylib window. Raylib polls events inside EndDrawing, so the state read at the
/// top of the next frame is that frame's input. Window thread only.
/// </summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Map =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.F11, KeyboardKey.F11), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.C, KeyboardKey.C), (Key.F, KeyboardKey.F), (Key.H, KeyboardKey.H), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S),
        (Key.T, KeyboardKey.T), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
    ];

    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];

    public bool PointerPressed { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float Wheel { get; private set; }
    public bool SecondaryDown { get; private set; }
    public string TypedText { get; private set; } = "";
    private readonly System.Text.StringBuilder _typed = new();

    public bool KeyPressed(Key key) => _pressed[(int)key];
    public bool KeyDown(Key key) => _down[(int)key];

    private bool _hookTried;
    private bool _queuedDown;

    public void BeginFrame()
    {
        if (!_hookTried)
        {
            _hookTried = true;
            ButtonEventQueue.Install();
        }
        PointerPosition = Raylib.GetMousePosition();
        if (ButtonEventQueue.Installed) TakeQueuedButton();
        else
        {
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        Wheel = Raylib.GetMouseWheelMove();
        SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        // Most frames type nothing: no new string then.
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        foreach (var (key, rl) in Map)
        {
            _pressed[(int)key] = Raylib.IsKeyPressed(rl);
            _down[(int)key] = Raylib.IsKeyDown(rl);
        }
        // A tap whose press and release land in one frame never shows as "down"; raylib still queues the press.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            int i = Array.FindIndex(Map, m => m.raylib == k);
            if (i >= 0) _pressed[(int)Map[i].key] = true;
        }
    }

    // One button event a frame, in the order they came: a press and release that arrived together show
    // as a press on this frame and a release on the next, the way a held click does.
    private void TakeQueuedButton()
    {
        PointerPressed = PointerReleased = false;
        if (ButtonEventQueue.Count > 0)
        {
            var e = ButtonEventQueue.Dequeue();
            if (e.Down)
            {
                if (!_queuedDown) PointerPressed = true;
                _queuedDown = true;
                PointerPosition = e.Position;
            }
            else if (_queuedDown)
            {
                PointerReleased = true;
                _queuedDown = false;
            }
        }
        PointerDown = _queuedDown;
    }

    /// <summary>Forgets this frame's presses (the host consumed a key, or the window just regained focus).</summary>
    public void Clear()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        Array.Clear(_pressed);
    }
}
