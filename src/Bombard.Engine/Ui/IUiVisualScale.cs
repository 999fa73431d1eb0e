using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>Something that scales an object's look without touching its transform (press feedback, pulses).</summary>
internal interface IUiVisualScale
{
    SceneObject Target { get; }
    float Scale { get; }
}

/// <summary>A component that reacts to a click routed to it by the hit test (buttons, toggles).</summary>
internal interface IUiClickable
{
    bool Interactable { get; }
    void OnPointerClick();
    void SetPointerState(bool hovered, bool pressed);
}

/// <summary>A component that takes drags and wheel notches (scroll views).</summary>
internal interface IUiScrollable
{
    bool IsActiveAndEnabled { get; }
    void BeginDrag();
    void DragBy(System.Numerics.Vector2 canvasDelta, float dt);
    void EndDrag();
    void Scroll(float notches);
}

/// <summary>A component that arranges its object's children before they are laid out (grids, tables, lists).</summary>
internal interface IUiLayoutHook
{
    bool IsActiveAndEnabled { get; }
    void BeforeLayout();
}
