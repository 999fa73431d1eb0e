/*
 * Checks which widget receives the pointer and when a press counts as a click. Buttons are stacked
 * on the same spot so that only the ordering rules or the visibility of a widget decide the
 * winner, and click counts show who got it. The pointer state is worked out during a host step, so
 * tests that set the pointer position must step before reading it. TapReader samples that state
 * from inside a component's update.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class UiHitTestTests
{
    private static Button AddButton(UiRig rig, string name, float x, float y, SceneObject? parent = null, int depth = 0)
    {
        var s = rig.Add<Sprite>(name, x, y, 100, 60, parent);
        s.Depth = depth;
        return s.Owner.AddComponent<Button>();
    }

    [Fact]
    public void Topmost_widget_wins_by_panel_depth_then_depth_then_hierarchy()
    {
        var rig = new UiRig();
        var first = AddButton(rig, "first", 0, 0);
        var second = AddButton(rig, "second", 0, 0); // later in hierarchy: on top
        // The click is aimed at the first button's position, but the second covers it and takes
        // the click.
        rig.Click(first.Owner);
        Assert.Equal((0, 1), (first.ClickCount, second.ClickCount));

        first.Owner.GetComponent<Sprite>()!.Depth = 5; // a higher widget depth beats hierarchy order
        rig.Click(first.Owner);
        Assert.Equal((1, 1), (first.ClickCount, second.ClickCount));

        // A panel of higher depth puts everything in it above the rest, whatever their own depths.
        var panelObj = rig.Node("popup", 0, 0);
        // Placed first among its siblings, so hierarchy order speaks against the popup and only
        // its panel depth can lift it above the button of depth 5.
        panelObj.SetSiblingIndex(0);
        panelObj.AddComponent(new Panel { Depth = 10, Size = new Vector2(720, 1280) });
        var inPanel = AddButton(rig, "inPanel", 0, 0, panelObj);
        rig.Click(first.Owner);
        Assert.Equal((1, 1, 1), (first.ClickCount, second.ClickCount, inPanel.ClickCount));
    }

    [Fact]
    public void Inactive_disabled_and_clipped_widgets_never_hit()
    {
        var rig = new UiRig();
        var under = AddButton(rig, "under", 0, 0);
        var over = AddButton(rig, "over", 0, 0);
        // Taken once and reused, so each click below hits the same spot while the widgets there
        // change.
        var at = rig.ScreenPoint(over.Owner);

        over.Owner.SetActive(false);
        rig.ClickAt(at);
        Assert.Equal((1, 0), (under.ClickCount, over.ClickCount));

        over.Owner.SetActive(true);
        over.Owner.GetComponent<Sprite>()!.Enabled = false;
        rig.ClickAt(at);
        Assert.Equal((2, 0), (under.ClickCount, over.ClickCount));
        over.Owner.GetComponent<Sprite>()!.Enabled = true;

        // Inside a clipping panel that does not cover the point, the widget is not there for the pointer.
        var clip = rig.Node("clip", 0, 300);
        // Last among the root's children, so the clipped button would win the click if clipping
        // did not exclude it.
        clip.SetSiblingIndex(rig.Ui.Root.Children.Count - 1);
        // Centred at y 300 with a height of 100, the panel covers y 250 to 350, well away from the
        // button at 0.
        clip.AddComponent(new Panel { Clip = true, Size = new Vector2(200, 100) });
        var clipped = AddButton(rig, "clipped", 0, -300, clip); // canvas (0,0), outside the clip rect
        rig.ClickAt(at);
        Assert.Equal((0, 1), (clipped.ClickCount, over.ClickCount));
        // A widget that is clipped away has no screen point to offer either.
        Assert.False(rig.Ui.TryGetScreenPoint(clipped.Owner, out _));
    }

    [Fact]
    public void Pointer_over_ui_follows_raycast_targets_only()
    {
        var rig = new UiRig();
        // The label has text and a full-size rectangle, so the pointer really is over it and only
        // its type keeps it from blocking.
        var label = rig.Add<Label>("label", 0, 0, 100, 100);
        label.Text = "hello";
        var sprite = rig.Add<Sprite>("sprite", 200, 0, 100, 100);

        rig.Input.PointerPosition = rig.ScreenPoint(label.Owner);
        rig.Host.Step();
        Assert.False(rig.Ui.IsPointerOverUi); // labels do not block the play field

        rig.Input.PointerPosition = rig.ScreenPoint(sprite.Owner);
        rig.Host.Step();
        Assert.True(rig.Ui.IsPointerOverUi);
        Assert.Same(sprite, rig.Ui.PointerWidget);

        rig.Input.PointerPosition = new Vector2(5, 5);
        rig.Host.Step();
        Assert.False(rig.Ui.IsPointerOverUi);
    }

    /// <summary>
    /// Records what game code would see at the moment of a tap, one entry per press.
    /// </summary>
    private sealed class TapReader : Component
    {
        public List<bool> OverUiOnPress = [];
        protected override void OnUpdate()
        {
            // Read in the same frame as the press; an answer left from the frame before would give
            // the wrong entry when the pointer jumps.
            if (World.Input.PointerPressed) OverUiOnPress.Add(UiSystem.Of(World)!.IsPointerOverUi);
        }
    }

    [Fact]
    public void The_pointer_test_is_ready_before_components_read_the_tap()
    {
        var rig = new UiRig();
        var reader = rig.World.CreateObject("reader").AddComponent<TapReader>();
        var panel = rig.Add<Sprite>("panel", 0, 0, 200, 200);
        rig.ClickAt(rig.ScreenPoint(panel.Owner));
        rig.ClickAt(new Vector2(10, 10));
        panel.Owner.SetActive(false);
        rig.ClickAt(new Vector2(360, 640));
        // On the panel, away from it, and after it was hidden. The last entry shows that an
        // inactive panel stops blocking at once.
        Assert.Equal([true, false, false], reader.OverUiOnPress);
    }

    [Fact]
    public void A_press_released_elsewhere_is_not_a_click_and_children_route_to_the_button()
    {
        var rig = new UiRig();
        var button = AddButton(rig, "btn", 0, 0);
        var icon = rig.Add<Sprite>("icon", 0, 0, 20, 20, button.Owner);
        rig.Input.Press(rig.ScreenPoint(button.Owner));
        rig.Input.Release(new Vector2(5, 5));
        // Two frames leave room for both the press and the release to be handled before the count
        // is read.
        rig.Host.Step(2);
        Assert.Equal(0, button.ClickCount);

        // The icon has no button of its own, so the click goes up to the nearest button among its
        // ancestors.
        rig.Click(icon.Owner); // the icon is hit; the click belongs to the button above it
        Assert.Equal(1, button.ClickCount);
    }
}
