/*
 * Runs whole simulations and checks how bodies move, rest, sleep, teleport and leave or rejoin the
 * world, and when colliders keep their built shapes. Each test sets up a fresh PhysicsScene,
 * changes a body, collider or transform, steps, and compares positions with those the geometry
 * predicts: a unit box on the ground rests at y = 0.5, a ball at its radius. Some assertions come
 * directly after a change, with no step between, because that change must take effect at once. The
 * determinism test leaves its scene to DeterminismProbe.
 */
using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Physics;

public class SimulationTests
{
    [Theory]
    [InlineData(1.0f, false)]   // a block
    [InlineData(0.2f, false)]   // a plate
    [InlineData(1.0f, true)]    // the same, as movable bodies
    [InlineData(0.2f, true)]
    public void A_fast_ball_never_passes_through_a_block_or_a_plate(float thickness, bool movable)
    {
        // The fixed seed gives the same 40 starting points in every run, so a failure can be
        // repeated.
        var rng = new Random(7);
        int through = 0;
        for (int phase = 0; phase < 40; phase++)
        {
            var s = new PhysicsScene();
            // Without gravity the ball flies straight along Z and meets the plate's middle.
            s.Physics.Gravity = Vector3.Zero;
            var plate = s.World.CreateObject("plate");
            plate.Transform.LocalPosition = new Vector3(0, 0, 10);
            // The thin plate is 0.2 deep while the ball covers 1 unit per step, so checking only
            // the positions at the end of each step could miss it. The ball builder leaves Ccd on.
            plate.AddComponent(new BoxCollider { Size = new Vector3(4, 4, thickness) });
            if (movable) plate.AddComponent(new RigidBody { Mass = 50f });
            // The start varies over one step's travel (1 unit at 60 u/s), so every phase of crossing is tried.
            var ball = s.Ball("ball", new Vector3(0, 0, (float)rng.NextDouble()));
            ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 60);
            // 30 steps are 30 units of free flight, enough to reach a plate at most 10 away.
            s.Step(30);
            if (ball.Transform.Position.Z > plate.Transform.Position.Z) through++;   // a movable plate is pushed along
        }
        Assert.Equal(0, through);
    }

    [Fact]
    public void A_tall_wall_and_a_tower_stand_for_ten_seconds()
    {
        var s = new PhysicsScene();
        s.Ground();
        var blocks = new List<SceneObject>();
        // Rows are 0.5 high, with centres from y = 0.25 to 9.75, so the wall stands 10 tall. Even
        // rows hold four bricks from x = -6, odd rows three from -5.5.
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 4 - row % 2; col++)   // running bond: odd rows one brick shorter, nothing overhangs
                blocks.Add(s.Box($"w{row}_{col}", new Vector3(-6 + col * 1.0f + (row % 2) * 0.5f, 0.25f + row * 0.5f, 0), new Vector3(1f, 0.5f, 0.5f)));
        for (int i = 0; i < 10; i++)
            blocks.Add(s.Box($"t{i}", new Vector3(5, 0.5f + i, 0)));
        // Taken before the first step, so the initial settling counts towards the allowed movement
        // as well.
        var start = blocks.ConvertAll(b => b.Transform.Position);

        s.StepSeconds(10f);

        float worst = 0;
        // One block out of place is enough to fail: the largest shift is judged, not the average.
        for (int i = 0; i < blocks.Count; i++) worst = MathF.Max(worst, Vector3.Distance(start[i], blocks[i].Transform.Position));
        Assert.True(worst <= 0.1f, $"a block moved {worst:F3}");
    }

    [Fact]
    public void Same_shots_give_the_same_world_hash_in_two_runs_and_in_another_process()
    {
        ulong first = DeterminismProbe.Run();
        ulong second = DeterminismProbe.Run();
        Assert.Equal(first, second);
        // Two runs in one process share whatever is fixed per process, such as .NET's randomised
        // string hash codes. Only a second process shows that the result does not depend on it.
        Assert.Equal(first, DeterminismProbe.RunInChildProcess());
    }

    [Fact]
    public void Moving_an_object_teleports_its_body_and_kinematic_bodies_follow_their_transform()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 0.5f, 0));
        var pusher = s.Box("pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        s.StepSeconds(1f);

        // Written to the transform of a body that the simulation moves. The step must take this
        // over and not put the old position back.
        box.Transform.Position = new Vector3(10, 3, 0);
        s.Step();
        Assert.True(box.Transform.Position.X > 9.9f && box.Transform.Position.Y < 3f, "teleported, then fell from there");

        // 60 steps of 0.1 move the pusher from x = -3 to 3, where the ray below looks for its
        // collider. The transform is set before each step so that the body can follow it.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Step();
        }
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);   // frozen in the simulation: no gravity
        Assert.True(s.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 10f, out var hit) && hit.Object == pusher);
    }

    [Fact]
    public void A_body_switched_off_leaves_the_world_and_comes_back_at_rest_where_its_object_is()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 5, 0), radius: 0.5f);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        s.Step(10);

        ball.SetActive(false);
        // The ray may well hit the ground below, so the check only rules out the ball.
        Assert.False(s.Physics.Raycast(new Vector3(ball.Transform.Position.X, 10, 0), -Vector3.UnitY, 20f, out var hit) && hit.Object == ball);
        var parkedAt = ball.Transform.Position;
        s.Step(30);
        // The ball had a speed of 3 when it was switched off; while it is off, neither that nor
        // stepping may move its object.
        Assert.Equal(parkedAt, ball.Transform.Position);

        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.SetActive(true);
        // Checked before any step: the speed is dropped on coming back, and the ray below already
        // finds the ball at its new place.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out hit));
        Assert.Same(ball, hit.Object);
        rb.UseGravity = true;
        s.StepSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);   // collides with the ground again
        // With the old sideways speed the ball would have drifted about 6 units in these two
        // seconds.
        Assert.InRange(ball.Transform.Position.X, -0.1f, 0.1f);
    }

    [Fact]
    public void Disabling_a_collider_alone_lets_others_through()
    {
        var s = new PhysicsScene();
        s.Ground();
        var shelf = s.World.CreateObject("shelf");
        shelf.Transform.LocalPosition = new Vector3(0, 2, 0);
        var shelfCollider = (BoxCollider)shelf.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 4) });
        var box = s.Box("box", new Vector3(0, 3, 0));
        s.StepSeconds(2f);
        // The shelf's top is at 2.1, so the unit box rests on it at 2.6.
        Assert.InRange(box.Transform.Position.Y, 2.5f, 2.7f);

        shelfCollider.Enabled = false;
        // The box may have gone to sleep on the shelf, and a sleeping body would stay hanging
        // there, so the test wakes it itself.
        box.GetComponent<RigidBody>()!.WakeUp();
        s.StepSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_body_whose_collider_sits_off_its_origin_turns_about_its_mass_centre_and_rests_stably()
    {
        var s = new PhysicsScene();
        s.Ground();
        var body = s.World.CreateObject("crane");
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The body's object has no collider of its own; its only box sits on the child, 1.5 to the
        // side. The object's origin and the mass centre are therefore different points.
        var rb = (RigidBody)body.AddComponent(new RigidBody { Mass = 2f });
        var arm = s.World.CreateObject("arm", body);
        arm.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        arm.AddComponent(new BoxCollider());
        s.StepSeconds(2f);

        // Without the mass centre the body would tip over the edge of its only box.
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), body.Transform.Position) < 0.05f, $"moved to {body.Transform.Position}");
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.Rotation) > 0.999f);
        // rb.Position gives the mass centre, while the object's transform stays at its own origin;
        // code that mixes the two would be off by 1.5 here.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.5f, 0), rb.Position) < 0.05f, "the body is at the mass centre");
        // The hit names the object that holds the collider, not the parent with the RigidBody.
        Assert.True(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f, out var hit) && hit.Object == arm);

        rb.Enabled = false;
        rb.Enabled = true;
        Assert.Single(rb.Body!.Shapes);   // switching the body back on does not double its shapes
        // Switching off and on must also keep the mass that was set.
        Assert.Equal(2f, rb.Body.Mass, 3);
    }

    [Fact]
    public void Switching_gravity_on_wakes_a_sleeping_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 5, 0));
        var rb = box.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        // With no gravity nothing moves the box, so it falls asleep in mid-air at y = 5.
        s.StepSeconds(3f);
        Assert.True(rb.IsSleeping);

        rb.UseGravity = true;
        // It must be awake right after the setter, before any step; asleep, it would hang there in
        // spite of gravity.
        Assert.False(rb.IsSleeping);
        s.StepSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Velocity_change_ignores_mass_and_impulse_divides_by_it()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var rb = s.Box("box", Vector3.Zero, mass: 5f).GetComponent<RigidBody>()!;
        rb.AddVelocityChange(new Vector3(0, 0, 500));
        // Mass 5 plays no part here; divided by it, the speed would be 100.
        Assert.Equal(500f, rb.Velocity.Z, 3);
        rb.Velocity = Vector3.Zero;
        rb.AddImpulse(new Vector3(10, 0, 0));
        // 10 / 5 = 2, readable at once without a step.
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.Velocity = new Vector3(float.NaN, 0, 0);   // refused, not poisoning the world
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_block_is_frozen_until_released()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 3, 0), kinematic: true);
        s.StepSeconds(1f);
        // Kinematic, the box hangs at its start height for a second. Clearing the flag on the live
        // body must then let it fall.
        Assert.Equal(3f, box.Transform.Position.Y, 3);
        box.GetComponent<RigidBody>()!.IsKinematic = false;
        s.StepSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void An_instantiated_template_gets_its_own_bodies()
    {
        var s = new PhysicsScene();
        s.Ground();
        // Created directly and not through the World, the template is only a pattern; the two
        // instances are what gets simulated.
        var template = new SceneObject("crate");
        template.AddComponent(new BoxCollider());
        template.AddComponent(new RigidBody { Mass = 3f });
        var a = s.World.Instantiate(template, new Vector3(-2, 2, 0), Quaternion.Identity);
        var b = s.World.Instantiate(template, new Vector3(2, 2, 0), Quaternion.Identity);
        s.StepSeconds(2f);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        // Sharing one Body would tie both crates to a single position. The mass check shows that
        // the template's settings reach the copy.
        Assert.NotSame(a.GetComponent<RigidBody>()!.Body, b.GetComponent<RigidBody>()!.Body);
        Assert.Equal(3f, a.GetComponent<RigidBody>()!.Body!.Mass, 3);
    }
}

/// <summary>
/// Pins down when a collider keeps its built shape: the same instance after being switched off and
/// on, a new one after a size change, and never one shared with a copy.
/// </summary>
public class ColliderShapeReuseTests
{
    [Theory]
    [InlineData("switched off and on again", false, true)]
    [InlineData("resized while off", true, false)]
    public void A_collider_back_in_play_gets_its_old_shape_unless_its_size_changed(string what, bool resize, bool same)
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("piece", new Vector3(0, 2, 0));
        s.Step();
        var collider = box.GetComponent<BoxCollider>()!;
        var before = collider.Shape;
        // Needed for the comparison below: two null shapes would count as the same instance.
        Assert.NotNull(before);

        box.SetActive(false);
        // Changed while the object is out of play, so the new size must be noticed when it comes
        // back.
        if (resize) collider.Size = new Vector3(0.5f);
        box.SetActive(true);
        s.Step();

        Assert.True(ReferenceEquals(before, collider.Shape) == same, what);
        s.StepSeconds(1f);
        // The range covers both cases: the unit box rests at 0.5, the halved one at 0.25.
        Assert.InRange(box.Transform.Position.Y, 0f, 1f);   // it still lands on the ground
    }

    [Fact]
    public void A_copy_of_a_collider_builds_its_own_shape()
    {
        var s = new PhysicsScene();
        var box = s.Box("piece", new Vector3(0, 2, 0));
        s.Step();
        // Copied from an object whose shape is already built, so a copy that simply carried the
        // reference over would be caught.
        var copy = s.World.Instantiate(box);
        s.Step();
        Assert.NotNull(copy.GetComponent<BoxCollider>()!.Shape);
        Assert.NotSame(box.GetComponent<BoxCollider>()!.Shape, copy.GetComponent<BoxCollider>()!.Shape);
    }
}
