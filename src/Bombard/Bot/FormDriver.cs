using System.Numerics;
using Bombard.App;
using Bombard.Engine.Ui;

namespace Bombard.Bot;

/// <summary>
/// Presses the interface's buttons the way a player does: the button is found in an open form by the method
/// its template binds, its centre comes from the interface's layout, and the click goes through the scripted
/// input and the interface's own hit test.
/// </summary>
public static class FormDriver
{
    /// <summary>The shown button of an open form that calls <paramref name="method"/>, or null.</summary>
    public static Button? Find(string form, string method)
    {
        if (GameEntry.uIManager.GetUIByName(form) is not { } logic || logic.IsDestroyed) return null;
        foreach (var b in logic.Owner.GetComponentsInChildren<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && b.Binding is { } bind && bind.Method == method) return b;
        return null;
    }

    private static readonly GameState<Action<string>?> TraceState = new();
    /// <summary>Told of every click made (the soak's trace).</summary>
    public static Action<string>? Trace
    {
        get => TraceState.Value;
        set => TraceState.Value = value;
    }

    /// <summary>Clicks the button at its screen point; false when the form or button is not there or not hit.</summary>
    public static bool Click(BotGame game, string form, string method)
    {
        if (Find(form, method) is not { } button) return false;
        if (UiSystem.Of(game.World) is not { } ui || !ui.TryGetScreenPoint(button.Owner, out Vector2 point)) return false;
        int before = button.ClickCount;
        game.Input.Click(point);
        game.Step(2);
        bool taken = button.IsDestroyed || button.ClickCount > before || Find(form, method) != button;
        Trace?.Invoke($"click {form}.{method} at {point.X:0},{point.Y:0}: {(taken ? "taken" : "not taken")}");
        return taken;
    }

    public static bool IsOpen(string form) => GameEntry.uIManager.IsOpen(form);

    /// <summary>Whether the page <paramref name="child"/> of an open form is shown.</summary>
    public static bool IsShown(string form, string child) =>
        GameEntry.uIManager.GetUIByName(form) is { IsDestroyed: false } logic && logic.Owner.Find(child) is { ActiveInHierarchy: true };
}
