/*
 * Walks a component's life in four short scenarios: callback order, activation under an inactive
 * parent, cloning, and routines. Two private components do the recording: Probe lists its
 * callbacks and Waiter logs how far its routine has come. The tests change the world between
 * HeadlessHost steps and compare those lists, so the expected values depend on the number of steps
 * taken.
 */
using System.Collections;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;

namespace Bombard.Engine.Tests.Scene;

public sealed class LifecycleSmokeTests
{
    /// <summary>
    /// Inside this class the name means this nested type, which hides the namespace's own Probe;
    /// here each instance starts with its own list instead of a shared journal.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls = [];
        public string Id = "";
        public Probe? Buddy;
        protected override void OnCreate() => Calls.Add(Id + ":create");
        protected override void OnEnable() => Calls.Add(Id + ":enable");
        protected override void OnStart() => Calls.Add(Id + ":start");
        protected override void OnUpdate() => Calls.Add(Id + ":update");
        protected override void OnDisable() => Calls.Add(Id + ":disable");
        protected override void OnDestroy() => Calls.Add(Id + ":destroy");
    }

    private sealed class Waiter : Component
    {
        public List<string> Log = [];
        protected override void OnStart() => StartRoutine(Run());
        /// <summary>
        /// Runs up to the first yield as soon as OnStart starts it, so "a" is logged in the first
        /// frame and "b" in the second.
        /// </summary>
        private IEnumerator Run()
        {
            Log.Add("a");
            yield return null;
            Log.Add("b");
            yield return Wait.Seconds(0.5f);
            Log.Add("c");
            yield return Inner();
            Log.Add("e");
        }
        private IEnumerator Inner()
        {
            yield return Wait.EndOfFrame;
            Log.Add("d");
        }
    }

    [Fact]
    public void Callbacks_run_in_order_and_reenable_repeats_only_enable()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        p.Id = "p";
        world.Add(o);
        host.Step();
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        world.Destroy(o);
        host.Step();
        // The second step logs update without another start. World.Destroy then waits for the end
        // of the frame, so the third step still logs one update before disable and destroy.
        Assert.Equal(["p:create", "p:enable", "p:start", "p:update", "p:disable", "p:enable", "p:update", "p:update", "p:disable", "p:destroy"], p.Calls);
    }

    [Fact]
    public void Inactive_parent_delays_creation_until_activation()
    {
        var world = new World();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(parent);
        var p = child.AddComponent<Probe>();
        world.Add(parent);
        Assert.Empty(p.Calls);
        parent.SetActive(true);
        Assert.Equal(["create", "enable"], p.Calls.Select(c => c[1..]));
    }

    [Fact]
    public void Instantiate_clones_fields_and_remaps_references_inside_the_tree()
    {
        var world = new World();
        var t = new SceneObject("t");
        var a = t.AddComponent<Probe>();
        var c = new SceneObject("c");
        c.SetParent(t);
        var b = c.AddComponent<Probe>();
        a.Id = "a";
        a.Buddy = b;
        var copy = world.Instantiate(t);
        var ca = copy.GetComponent<Probe>()!;
        Assert.Equal("a", ca.Id);
        Assert.Same(copy.Find("c")!.GetComponent<Probe>(), ca.Buddy);
        Assert.NotSame(a.Calls, ca.Calls);
    }

    [Fact]
    public void Routine_waits_and_nests()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        var w = world.CreateObject("w").AddComponent<Waiter>();
        host.Step();
        Assert.Equal(["a"], w.Log);
        host.Step();
        Assert.Equal(["a", "b"], w.Log);
        // 0.6 s covers the 0.5 s wait, and the end-of-frame wait in Inner must pass before "e",
        // since Run resumes after Inner has ended.
        host.StepSeconds(0.6f);
        Assert.Equal(["a", "b", "c", "d", "e"], w.Log);
    }
}
