/*
 * Pins down the order of component callbacks. The core is a table: each entry of Cases runs a
 * scenario against a new World, a HeadlessHost and a journal, and the theory compares the journal
 * with the expected lines. Probe writes the "id:callback" lines, and some scenarios add lines
 * starting with "--" to mark their own steps. The remaining tests cover a throwing callback,
 * structural changes inside a fixed step, and a scene change.
 */
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>A scenario gets a world whose frames last exactly one fixed step, and a shared journal.</summary>
    private sealed record Case(Action<World, HeadlessHost, List<string>> Run, string[] Expected);

    /// <summary>
    /// Keys double as theory arguments. The indexer initializer lets a repeated key silently
    /// replace the earlier case, so a new scenario needs a name of its own.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["active object: create, enable, start before the first update, fixed step before update"] = new((w, h, j) =>
        {
            // The object is already in the world and active, so create and enable run inside this
            // call, while start waits for the first step.
            Probe.On(w.CreateObject("a"), j, "a");
            h.Step(2);
        }, ["a:create", "a:enable", "a:start", "a:fixed", "a:update", "a:fixed", "a:update"]),

        ["inactive parent: nothing runs until activated, then the child comes to life"] = new((w, h, j) =>
        {
            var parent = new SceneObject("parent");
            parent.SetActive(false);
            var child = new SceneObject("child");
            child.SetParent(parent);
            Probe.On(child, j, "c");
            w.Add(parent);
            // This frame must leave the journal empty, as the inactive parent keeps the child's
            // component from being created.
            h.Step();
            j.Add("--activate");
            parent.SetActive(true);
            h.Step();
        }, ["--activate", "c:create", "c:enable", "c:start", "c:fixed", "c:update"]),

        ["inactive child of an active parent stays asleep when the parent re-activates"] = new((w, h, j) =>
        {
            var parent = w.CreateObject("parent");
            var child = w.CreateObject("child", parent);
            child.SetActive(false);
            Probe.On(child, j, "c");
            parent.SetActive(false);
            parent.SetActive(true);
            h.Step();
            j.Add("--activate child");
            child.SetActive(true);
        }, ["--activate child", "c:create", "c:enable"]),

        ["disable and re-enable repeat only disable and enable"] = new((w, h, j) =>
        {
            var o = w.CreateObject("o");
            Probe.On(o, j, "a");
            h.Step();
            o.SetActive(false);
            // A frame while hidden logs nothing, neither fixed nor update.
            h.Step();
            o.SetActive(true);
            h.Step();
        }, ["a:create", "a:enable", "a:start", "a:fixed", "a:update", "a:disable", "a:enable", "a:fixed", "a:update"]),

        ["a disabled component is created but not enabled or started; enabling later starts it"] = new((w, h, j) =>
        {
            var o = new SceneObject("o");
            var p = Probe.On(o, j, "a");
            p.Enabled = false;
            w.Add(o);
            // Enabled gates enable, start and the updates but not create, so this frame leaves
            // a:create alone in the journal.
            h.Step();
            p.Enabled = true;
            h.Step();
        }, ["a:create", "a:enable", "a:start", "a:fixed", "a:update"]),

        ["hidden before its first frame: start waits for the next activation"] = new((w, h, j) =>
        {
            var o = w.CreateObject("o");
            Probe.On(o, j, "a");
            // Hidden after enable but before any frame: start is still owed and must come after
            // the second enable.
            o.SetActive(false);
            h.Step();
            o.SetActive(true);
            h.Step();
        }, ["a:create", "a:enable", "a:disable", "a:enable", "a:start", "a:fixed", "a:update"]),

        ["destroy during update: the frame finishes, then disable and destroy"] = new((w, h, j) =>
        {
            var o = w.CreateObject("o");
            // Destroy takes effect at the end of the frame, so b still updates. Then both
            // components are disabled before either is destroyed.
            Probe.On(o, j, "a").OnUpdateDo = p => { p.World.Destroy(p.Owner); j.Add("--destroy asked"); };
            Probe.On(o, j, "b");
            h.Step(2);
        }, ["a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:fixed", "b:fixed",
            "a:update", "--destroy asked", "b:update", "a:disable", "b:disable", "a:destroy", "b:destroy"]),

        ["destroyed immediately inside OnStart: no update ever runs"] = new((w, h, j) =>
        {
            Probe.On(w.CreateObject("o"), j, "a").OnStartDo = p => p.World.DestroyImmediate(p.Owner);
            h.Step(2);
        }, ["a:create", "a:enable", "a:start", "a:disable", "a:destroy"]),

        ["the object hidden from one component's OnEnable: the next component never wakes"] = new((w, h, j) =>
        {
            var o = new SceneObject("o");
            // Probe notes enable before it runs this action, so a:disable follows a:enable. By the
            // time b's turn comes the object is inactive, and b is not even created.
            Probe.On(o, j, "a").OnEnableDo = p => p.Owner.SetActive(false);
            Probe.On(o, j, "b");
            w.Add(o);
            h.Step();
        }, ["a:create", "a:enable", "a:disable"]),

        ["never activated, then destroyed: no callback at all"] = new((w, h, j) =>
        {
            var o = new SceneObject("o");
            o.SetActive(false);
            Probe.On(o, j, "a");
            w.Add(o);
            w.Destroy(o);
            h.Step();
        }, []),

        ["component added to a live object: create and enable at once, start on the next frame"] = new((w, h, j) =>
        {
            var o = w.CreateObject("o");
            h.Step();
            Probe.On(o, j, "late");
            j.Add("--frame");
            h.Step();
        }, ["late:create", "late:enable", "--frame", "late:start", "late:fixed", "late:update"]),

        ["component destroyed by itself: disable and destroy at the end of the frame"] = new((w, h, j) =>
        {
            var o = w.CreateObject("o");
            // Takes effect at the end of the first frame; the second step would log another update
            // if the component were still there.
            Probe.On(o, j, "a").OnUpdateDo = p => p.DestroySelf();
            h.Step(2);
            j.Add(o.GetComponent<Probe>() is null ? "--removed" : "--still there");
        }, ["a:create", "a:enable", "a:start", "a:fixed", "a:update", "a:disable", "a:destroy", "--removed"]),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Callbacks_follow_the_lifecycle(string name)
    {
        var world = new World();
        var host = new HeadlessHost(world) { FrameTime = world.Clock.FixedDeltaTime };
        var journal = new List<string>();
        Cases[name].Run(world, host, journal);
        Assert.Equal(Cases[name].Expected, journal);
        // The world catches and counts what callbacks throw, so a failure inside a scenario could
        // go unseen without this check.
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var world = new World(new WorldOptions { Log = new EngineLog { ToConsole = false } });
        var journal = new List<string>();
        var o = world.CreateObject("o");
        Probe.On(o, journal, "bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Probe.On(o, journal, "good");
        new HeadlessHost(world).Step(2);
        // One throw in each of the two frames: the component that threw keeps being updated, and
        // the one after it is not skipped.
        Assert.Equal(2, world.ExceptionCount);
        Assert.Equal(2, journal.Count(l => l == "good:update"));
        Assert.Contains(world.Log.Recent(), l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("'o'", StringComparison.Ordinal));
    }

    [Fact]
    public void Structural_changes_inside_a_physics_step_wait_until_it_ends()
    {
        var world = new World();
        var probe = new StepProbe();
        world.AddSystem(probe);
        var o = world.CreateObject("o");
        probe.During = w =>
        {
            o.SetActive(false);
            w.CreateObject("made in step");
            // Read while the step still runs: the object must still count as active and the new
            // one must not be found yet, hence (true, false).
            probe.SeenInside = (o.ActiveSelf, w.Find("made in step") is not null);
        };
        new HeadlessHost(world) { FrameTime = world.Clock.FixedDeltaTime }.Step();
        Assert.Equal((true, false), probe.SeenInside);
        Assert.False(o.ActiveSelf);
        Assert.NotNull(world.Find("made in step"));
    }

    private sealed class StepProbe : IWorldSystem
    {
        public Action<World>? During;
        public (bool, bool) SeenInside;

        public void FixedStep(World world)
        {
            During?.Invoke(world);
            // One shot: a later fixed step must not hide and create again.
            During = null;
        }
    }

    [Fact]
    public void Scene_change_destroys_everything_but_survivors()
    {
        var world = new World();
        var journal = new List<string>();
        var keep = world.CreateObject("keep");
        keep.SurvivesSceneChange = true;
        Probe.On(keep, journal, "keep");
        Probe.On(world.CreateObject("gone"), journal, "gone");
        var scene = new SceneObject("level");
        Probe.On(scene, journal, "level");
        // Drops the create and enable lines of the setup, so that the journal holds what LoadScene
        // causes.
        journal.Clear();
        var level = world.LoadScene("next", scene)!;
        // The level's own lines are missing here because its copy writes to a cloned journal. The
        // last two entries of that one are checked below, as earlier ones may have come along with
        // the clone.
        Assert.Equal(["gone:disable", "gone:destroy"], journal);
        // The scene is a copy, and copies get lists of their own.
        Assert.Equal(["level:create", "level:enable"], level.GetComponent<Probe>()!.Journal[^2..]);
        Assert.Equal(["keep", "level"], world.Roots.Select(r => r.Name));
        Assert.Equal("next", world.SceneName);
    }
}
