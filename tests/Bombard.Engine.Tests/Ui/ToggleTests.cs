/*
 * Checks toggles in a group and on their own, driven by clicks and by code. Listeners write to a
 * log or a counter, so the tests see both the final states and the order of the notifications. In
 * a group, turning one toggle on turns the other off first.
 */
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class ToggleTests
{
    [Fact]
    public void Grouped_toggles_are_exclusive_and_run_their_listeners_on_every_change()
    {
        var rig = new UiRig();
        var a = rig.Add<Sprite>("a", -100, 0, 80, 80).Owner.AddComponent(new Toggle { Group = 1 }).As<Toggle>();
        var b = rig.Add<Sprite>("b", 100, 0, 80, 80).Owner.AddComponent(new Toggle { Group = 1 }).As<Toggle>();
        var mark = rig.Node("mark", 0, 0, b.Owner);
        b.Checkmark = mark;
        // Set before any listener is attached, so the starting state leaves no log entry.
        a.IsOn = true;
        var log = new List<string>();
        a.OnChanged.Add(() => log.Add($"a:{Toggle.Current == a}:{a.IsOn}"));
        b.OnChanged.Add(() => log.Add($"b:{b.IsOn}"));

        rig.Click(b.Owner);
        Assert.Equal((false, true, true), (a.IsOn, b.IsOn, mark.ActiveSelf));
        // Toggle.Current is the toggle being reported, not the one clicked: it is a while a's
        // listener runs.
        Assert.Equal(["a:True:False", "b:True"], log);

        log.Clear();
        rig.Click(b.Owner); // clicking the one that is on leaves it on
        Assert.True(b.IsOn);
        Assert.Empty(log);

        // Forms replace their listeners when enabled: Set drops the old ones, Clear drops all.
        b.OnChanged.Set(() => log.Add("b-new"));
        a.IsOn = true;
        Assert.Equal(["b-new", "a:True:True"], log); // the others switch off before the new one reports
        a.OnChanged.Clear();
        log.Clear();
        rig.Click(b.Owner);
        // a still switches off, but its listeners were cleared, so only b reports.
        Assert.Equal(["b-new"], log);
    }

    [Fact]
    public void Ungrouped_toggle_flips_and_silent_set_skips_listeners()
    {
        var rig = new UiRig();
        var t = rig.Add<Sprite>("t", 0, 0, 80, 80).Owner.AddComponent<Toggle>();
        int calls = 0;
        t.OnChanged.Add(() => calls++);
        rig.Click(t.Owner);
        rig.Click(t.Owner);
        // Two clicks switch it on and off again, with one call for each change.
        Assert.Equal((false, 2), (t.IsOn, calls));
        t.Set(true, notify: false);
        Assert.Equal((true, 2), (t.IsOn, calls));
    }
}
