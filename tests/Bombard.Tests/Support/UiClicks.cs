using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Tests.Support;

/// <summary>Clicks an interface object where the player would: at its laid-out centre on screen.</summary>
public static class UiClicks
{
    public static void ClickUi(World world, ScriptedInput input, HeadlessHost host, SceneObject target)
    {
        // One frame lays the widgets out where the last change put them.
        host.Step();
        var ui = UiSystem.Of(world) ?? throw new InvalidOperationException("no interface in this world");
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"'{target.PathFromRoot()}' is not shown");
        if (!ui.TryGetScreenPoint(target, out var pixel)) throw new InvalidOperationException($"'{target.PathFromRoot()}' is not on screen");
        input.Click(pixel);
        host.Step(2);
    }
}
