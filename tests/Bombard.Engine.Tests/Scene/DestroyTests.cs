/*
 * Exercises the two ways to remove objects: World.Destroy, which waits for a delay or the end of
 * the frame, and World.DestroyImmediate, which acts within the call. HeadlessHost.Step drives the
 * frames where timing matters, and a Probe writes callbacks to a journal where their order
 * matters. The last test checks that copies of a detached template live independently of it and of
 * each other.
 */
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

public sealed class DestroyTests
{
    /// <summary>Requests made at time 0 (delays in seconds, 0 = end of frame) and the frame of 0.1 s after which the object is gone.</summary>
    public static TheoryData<float[], int> Requests => new()
    {
        { [0f], 1 },
        { [0.3f], 3 },
        { [1f, 0.3f], 3 },
        { [0.3f, 1f], 3 },
        { [0.5f, 0f], 1 },
        { [0f, 0.5f], 1 },
    };

    /// <summary>
    /// The order of requests must not matter: with frames of 0.1 s, delays 1 and 0.3 in either
    /// order end the object in frame 3, and a 0 in either place ends it in frame 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void The_earliest_destroy_request_wins(float[] delays, int goneAfterFrame)
    {
        var world = new World();
        var host = new HeadlessHost(world) { FrameTime = 0.1f };
        var o = world.CreateObject("o");
        foreach (var d in delays) world.Destroy(o, d);
        Assert.False(o.IsDestroyed);
        int frame = 0;
        // The cap turns an object that never goes into a failed assertion rather than an endless
        // loop.
        while (!o.IsDestroyed && frame < 20)
        {
            host.Step();
            frame++;
        }
        Assert.Equal(goneAfterFrame, frame);
        Assert.Null(world.Find("o"));
    }

    [Fact]
    public void End_of_frame_destroy_keeps_the_object_usable_for_the_rest_of_the_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var victim = world.CreateObject("victim");
        Probe.On(victim, journal, "victim");
        var killer = world.CreateObject("killer");
        // The killer updates after the victim has been asked to go: the victim must still be found.
        Probe.On(killer, journal, "killer").OnUpdateDo = p =>
        {
            p.World.Destroy(victim);
            journal.Add(p.World.Find("victim") is null ? "--gone" : "--still there");
        };
        new HeadlessHost(world).Step();
        Assert.Contains("--still there", journal);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(["victim:disable", "victim:destroy"], journal[^2..]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_clears_their_components()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        Probe.On(child, journal, "child");
        // No frame has run, so the journal has no start or update, and the call itself must
        // deliver disable and destroy.
        world.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        Assert.Null(child.GetComponent<Probe>());
        Assert.Empty(world.Roots);
        Assert.Equal(["child:create", "child:enable", "child:disable", "child:destroy"], journal);
    }

    [Fact]
    public void Instantiating_a_detached_template_leaves_it_untouched()
    {
        var world = new World();
        var template = new SceneObject("t");
        var journal = new List<string>();
        Probe.On(template, journal, "t");
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Null(template.World);
        // Pending shows that cloning did not wake the template's own component.
        Assert.Equal(ComponentState.Pending, template.GetComponent<Probe>()!.State);
        world.DestroyImmediate(a);
        Assert.False(b.IsDestroyed);
    }
}
