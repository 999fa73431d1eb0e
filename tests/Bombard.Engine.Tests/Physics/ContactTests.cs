/*
 * Drives contact and trigger callbacks through a real simulation and checks who hears what, how
 * often and with which values. Every test builds its own PhysicsScene and sets up its objects
 * before the first step; stepping the world then makes the callbacks run. Where a test listens, it
 * does so through a Recorder component, whose lists it reads after stepping. Final heights show
 * whether the bodies were really stopped, let through or left undisturbed.
 */
using System.Numerics;
using Bombard.Engine.Physics;

namespace Bombard.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Contact_begin_reaches_both_objects_once_and_not_again_while_touching()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var ball = s.Ball("ball", new Vector3(0, 3, 0), radius: 0.5f);
        var ballRec = ball.AddComponent<Recorder>();

        s.StepSeconds(3f);   // falls, lands, rolls to rest and sleeps, still touching

        // Assert.Single fails on none as well as on two, so it covers both "reached" and "not
        // again", and it returns the lone contact for the checks below.
        var hit = Assert.Single(ballRec.Contacts);
        var seen = Assert.Single(groundRec.Contacts);
        Assert.Same(ground, hit.OtherObject);
        Assert.Same(ground.GetComponent<Collider>(), hit.Other);
        Assert.Same(ball, seen.OtherObject);
        // The normal points towards whoever receives the callback, so the two sides of one contact
        // get opposite signs.
        Assert.True(hit.Normal.Y > 0.9f, $"ball is pushed up, got {hit.Normal}");
        Assert.True(seen.Normal.Y < -0.9f, $"ground is pushed down, got {seen.Normal}");
        // Velocities are the ones at impact (a 2.5-unit fall gives about 7 u/s), not after the bounce was solved.
        Assert.InRange(hit.Velocity.Y, -8f, -5f);
        // One impact seen from both sides: the ball's own velocity is the ground's OtherVelocity.
        // The ground has no RigidBody and counts as standing still.
        Assert.Equal(hit.Velocity, seen.OtherVelocity);
        Assert.Equal(Vector3.Zero, hit.OtherVelocity);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void A_body_made_of_several_colliders_reports_one_contact_per_pair()
    {
        var s = new PhysicsScene();
        var groundRec = s.Ground().AddComponent<Recorder>();
        var body = s.World.CreateObject("bench");
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent(new RigidBody { Mass = 2f });
        // The Recorder sits on the object with the RigidBody, while the colliders are on its
        // children. Both legs reach the ground at the same height, yet the pair of body and ground
        // must give one contact, not one per leg.
        var rec = body.AddComponent<Recorder>();
        foreach (float x in new[] { -1f, 1f })
        {
            var leg = s.World.CreateObject("leg", body);
            leg.Transform.LocalPosition = new Vector3(x, 0, 0);
            leg.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        }

        s.StepSeconds(2f);

        Assert.Single(rec.Contacts);
        Assert.Single(groundRec.Contacts);
    }

    [Fact]
    public void Handlers_may_switch_off_and_destroy_objects_while_contacts_are_delivered()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        // Equal heights and radii make both balls land together, so a second contact is still
        // waiting when the first handler removes its ball.
        var a = s.Ball("a", new Vector3(-1, 1, 0));
        var b = s.Ball("b", new Vector3(1, 1, 0));
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // The first to land hides the other and destroys itself, in the same delivery.
        ra.OnContact = _ => { b.SetActive(false); s.World.DestroyImmediate(a); };
        rb.OnContact = _ => { a.SetActive(false); s.World.DestroyImmediate(b); };

        s.StepSeconds(2f);

        Assert.Equal(0, s.World.ExceptionCount);
        // The sum leaves open which ball is served first. It must be 1: the loser is already
        // hidden, so its handler may no longer be called.
        Assert.Equal(1, ra.Contacts.Count + rb.Contacts.Count);
        // The ray passes between the balls at x = 0 and shows that the physics world still answers
        // after objects were destroyed during delivery.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(ground, hit.Object);
    }

    [Fact]
    public void A_trigger_reports_entry_once_to_both_sides_and_does_not_stop_the_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.World.CreateObject("zone");
        zone.Transform.LocalPosition = new Vector3(0, 2, 0);
        // The volume spans y = 0 to 4 and the ball starts above it at 6. The ground only meets the
        // zone's lower face and must not be reported, as the single entry below demands.
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = s.Ball("ball", new Vector3(0, 6, 0), radius: 0.5f);
        var ballRec = ball.AddComponent<Recorder>();

        s.StepSeconds(4f);   // falls in, lands on the ground inside the zone and sleeps there

        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(zoneRec.Triggers));
        Assert.Same(zone.GetComponent<Collider>(), Assert.Single(ballRec.Triggers));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);   // passed through the volume onto the ground
        Assert.DoesNotContain(ballRec.Contacts, c => c.OtherObject == zone);
    }

    [Fact]
    public void A_moving_kinematic_trigger_finds_bodies_that_have_gone_to_sleep()
    {
        var s = new PhysicsScene();
        s.Ground();
        var blocks = new[] { s.Box("a", new Vector3(2, 0.5f, 0)), s.Box("b", new Vector3(4, 0.5f, 0)) };
        var hole = s.World.CreateObject("hole");
        hole.Transform.LocalPosition = new Vector3(-2, 0.5f, 0);
        // At height 0.5 a radius of 0.6 also dips into the ground, which is why the count below
        // leaves the ground out.
        hole.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });
        hole.AddComponent(new RigidBody { IsKinematic = true });
        var rec = hole.AddComponent<Recorder>();
        s.StepSeconds(3f);
        // A precondition: with blocks still awake, the sweep would not test sleeping bodies.
        Assert.All(blocks, b => Assert.True(b.GetComponent<RigidBody>()!.IsSleeping));

        // 120 steps of 0.1 carry the hole from x = -2 to 10, right across the blocks at 2 and 4.
        for (int i = 0; i < 120; i++)
        {
            hole.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Step();
        }

        Assert.Equal(2, rec.Triggers.Count(c => c.Owner != s.World.Find("Ground")));
        Assert.Contains(rec.Triggers, c => c.Owner == blocks[0]);
        Assert.Contains(rec.Triggers, c => c.Owner == blocks[1]);
    }

    [Fact]
    public void Layers_switched_apart_pass_through_each_other_but_still_land()
    {
        const int debris = 31;
        var s = new PhysicsScene();
        s.Ground();
        s.Physics.SetLayerCollision(debris, debris, false);
        var low = s.Box("low", new Vector3(0, 0.5f, 0));
        var high = s.Box("high", new Vector3(0, 2.5f, 0));
        low.Layer = debris;
        high.Layer = debris;

        s.StepSeconds(3f);

        // Had they collided, the upper box would rest on the lower one at y = 1.5.
        Assert.InRange(high.Transform.Position.Y, 0.4f, 0.6f);   // fell into the other one's place
        Assert.InRange(low.Transform.Position.Y, 0.4f, 0.6f);
        Assert.False(s.Physics.GetLayerCollision(debris, debris));
        Assert.True(s.Physics.GetLayerCollision(debris, 0));
    }

    [Fact]
    public void An_exception_in_a_handler_is_counted_and_the_step_goes_on()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 1, 0));
        ball.AddComponent<Recorder>().OnContact = _ => throw new InvalidOperationException("boom");
        s.StepSeconds(2f);
        // The throwing handler is called once, and the ball still comes to rest at its radius of
        // 0.3.
        Assert.Equal(1, s.World.ExceptionCount);
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
    }
}
