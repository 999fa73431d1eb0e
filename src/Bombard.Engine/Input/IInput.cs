using System.Numerics;

namespace Bombard.Engine.Input;

/// <summary>Keys the game reads. Kept small on purpose; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    F11,
    LeftAlt,
    RightAlt,
    Up,
    Down,
    Left,
    Right,
    Backspace,
    // The stage editor's shortcuts.
    Delete,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    C,
    F,
    H,
    R,
    S,
    T,
    Y,
    Z,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}

/// <summary>Pointer and keyboard state of the current frame, polled by the host before the frame runs.</summary>
public interface IInput
{
    /// <summary>The primary button went down this frame.</summary>
    bool PointerPressed { get; }

    /// <summary>The primary button is held.</summary>
    bool PointerDown { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool PointerReleased { get; }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>The secondary (right) button is held; only the stage editor's camera reads it.</summary>
    bool SecondaryDown => false;

    /// <summary>Characters typed this frame (text entry: the stage editor's name field).</summary>
    string TypedText => "";

    /// <summary>Wheel notches this frame (+1 up, -1 down).</summary>
    float Wheel { get; }

    bool KeyPressed(Key key);
    bool KeyDown(Key key);

    /// <summary>Called by the host at the top of each frame.</summary>
    void BeginFrame();
}
