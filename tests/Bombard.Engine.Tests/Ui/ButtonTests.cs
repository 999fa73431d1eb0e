/*
 * Checks what a button does with a click and how it draws while pressed, hovered or pulsing. Form
 * builds a small tree whose root carries a FormLogic component, and AddButton puts a sprite with a
 * bound button into it. Clicks go through the rig's input, and the bound method is found by
 * component name, method name and optional target path. FormLogic records its calls, so a test can
 * see which instance was reached. The click sound hook is static and has to be cleared after use.
 */
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class ButtonTests
{
    private sealed class FormLogic : Component
    {
        /// <summary>
        /// Kept per instance, so the target path test can tell the logic on "Other" from the logic
        /// on the form.
        /// </summary>
        public List<string> Calls = [];
        public void Start() => Calls.Add("start");
        public void Pick(SceneObject from) => Calls.Add("pick:" + from.Name);
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The logic sits on the form and not on the panel, so a button under the panel has to reach it
    /// through its ancestors.
    /// </summary>
    private static (UiRig rig, FormLogic logic, SceneObject form) Form()
    {
        var rig = new UiRig();
        var form = rig.Node("Form", 0, 0);
        var logic = form.AddComponent<FormLogic>();
        rig.Node("Panel", 0, 0, form);
        return (rig, logic, form);
    }

    private static Button AddButton(UiRig rig, SceneObject parent, string name, Binding? binding, float x = 0)
    {
        // The sprite gives the button its 100 x 60 hit area, so both go on the same object.
        var b = rig.Add<Sprite>(name, x, 0, 100, 60, parent).Owner.AddComponent<Button>();
        b.Binding = binding;
        return b;
    }

    [Fact]
    public void Click_plays_the_sound_raises_the_event_then_calls_the_bound_method()
    {
        var (rig, logic, form) = Form();
        var panel = form.Find("Panel")!;
        var order = new List<string>();
        var byPath = AddButton(rig, panel, "Start", new Binding(nameof(FormLogic), "Start"), -200);
        var withArg = AddButton(rig, panel, "PickBtn", new Binding(nameof(FormLogic), "Pick"), 200);
        byPath.OnClick += () => order.Add("event");
        // The hook is process-wide; buttons of tests running alongside are ignored.
        Button.ClickSound = b =>
        {
            if (b.Owner.World == rig.World) order.Add("sound:" + b.Owner.Name);
        };
        try
        {
            rig.Click(byPath.Owner);
            rig.Click(withArg.Owner);
        }
        finally
        {
            // Cleared in finally because the static hook would otherwise outlive a failed click
            // and keep this test's rig alive.
            Button.ClickSound = null;
        }
        Assert.Equal(["sound:Start", "event", "sound:PickBtn"], order);
        // Pick takes a SceneObject and is handed the button's own object, hence the name
        // "PickBtn".
        Assert.Equal(["start", "pick:PickBtn"], logic.Calls);
    }

    [Fact]
    public void Target_paths_resolve_from_the_template_root()
    {
        var (rig, _, form) = Form();
        var other = rig.Node("Other", 0, 0, form);
        var otherLogic = other.AddComponent<FormLogic>();
        // "Other" is a child of the form, not of the panel holding the button, so the path only
        // resolves when it is followed from the form.
        var b = AddButton(rig, form.Find("Panel")!, "Go", new Binding(nameof(FormLogic), "Start", "Other"));
        rig.Click(b.Owner);
        Assert.Equal(["start"], otherLogic.Calls);
    }

    /// <summary>
    /// One case each for an unknown method, an unknown component type and a path that leads
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData("FormLogic", "Missing", "")]
    [InlineData("NoSuchType", "Start", "")]
    [InlineData("FormLogic", "Start", "No/Such/Path")]
    public void Broken_bindings_are_logged_once_and_the_game_goes_on(string component, string method, string target)
    {
        var (rig, logic, form) = Form();
        var b = AddButton(rig, form, "Bad", new Binding(component, method, target));
        rig.Click(b.Owner);
        rig.Click(b.Owner);
        Assert.Equal(2, b.ClickCount);
        Assert.Empty(logic.Calls);
        // Two clicks are counted but leave a single log line, so a broken button cannot flood the
        // log.
        Assert.Single(rig.World.Log.Recent(), l => l.Contains("button 'UIRoot/Form/Bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_bound_method_is_reported_and_not_interactable_buttons_ignore_clicks()
    {
        var (rig, _, form) = Form();
        var b = AddButton(rig, form, "Boom", new Binding(nameof(FormLogic), "Boom"));
        rig.Click(b.Owner);
        // The world catches and counts the exception, so the click itself returns normally.
        Assert.Equal(1, rig.World.ExceptionCount);
        b.Interactable = false;
        rig.Click(b.Owner);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void Press_and_pulse_change_the_drawn_size_not_the_transform()
    {
        var rig = new UiRig();
        var sprite = rig.Add<Sprite>("b", 0, 0, 100, 100);
        var button = sprite.Owner.AddComponent<Button>();
        rig.Input.Press(rig.ScreenPoint(sprite.Owner));
        rig.Host.Step();
        Assert.True(button.IsPressed);
        // LastCanvasRect is refreshed by a layout pass, so one is run before each size is read.
        rig.Ui.Layout();
        Assert.Equal(100 * button.PressScale, sprite.LastCanvasRect.Width, 3);
        Assert.Equal(System.Numerics.Vector3.One, sprite.Owner.Transform.LocalScale);

        var pulse = sprite.Owner.AddComponent<ScalePulse>();
        rig.Input.Release(rig.ScreenPoint(sprite.Owner));
        rig.Host.Step(24); // 0.4 s: the top of a 0.8 s pulse
        rig.Ui.Layout();
        // The threshold is 90 % of the amplitude, since the sampled frame need not hit the exact
        // peak.
        Assert.True(sprite.LastCanvasRect.Width > 100 * (1 + pulse.Amplitude * 0.9f), $"{sprite.LastCanvasRect.Width}");
        pulse.Enabled = false;
        rig.Ui.Layout();
        Assert.Equal(100 * button.HoverScale, sprite.LastCanvasRect.Width, 3); // still hovered, no pulse
    }
}
