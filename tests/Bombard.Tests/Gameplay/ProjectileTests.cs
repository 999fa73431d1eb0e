/*
 * Checks how shots behave once launched, in a small Arena with its own world, templates and record
 * of block deaths. Balls, the rocket and the hole are placed or fired and the clock is stepped
 * until something happens, while the explosion tests call BulletControl.ExplodeAt directly on a
 * bare object. Finished balls and blasts go back to the shared ObjectPool, whereas the rocket and
 * the hole are destroyed. The last tests inspect the templates without flying them. The arena is
 * disposed at the end of a test through its using declaration.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Physics;
using Bombard.Gameplay;

namespace Bombard.Tests.Gameplay;

/// <summary>What the launched things do: plain balls, the rocket, the big ball, the volley and the hole.</summary>
public sealed class ProjectileTests
{
    [Fact]
    public void ABallLandingOnTheGroundIsBackInThePoolOneSecondLaterStoppedAtTheOrigin()
    {
        using var arena = new Arena();
        // Fired straight down at x = 8, so it misses the platform and reaches the ground below.
        var ball = arena.Fire("HuoPao1_fashe_3", new Vector3(8, 2, 0), new Vector3(8, -12, 0), 30f);
        double landed = -1;
        // Passing -10.5 stands for the landing, and the second is timed from there. The ball must
        // still be active 0.9 s later and be gone within a further 0.3 s, which brackets the
        // one-second delay.
        Assert.True(arena.StepUntil(() => ball.Transform.Position.Y < -10.5f, 3f));
        landed = arena.World.Clock.Time;
        arena.Step(0.9f);
        Assert.True(ball.ActiveSelf, "recycled before the second was up");
        Assert.True(arena.StepUntil(() => !ball.ActiveSelf, 0.3f), "never returned to the pool");
        Assert.True(arena.World.Clock.Time - landed < 1.2);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        Assert.Equal(Vector3.Zero, ball.GetComponent<RigidBody>()!.Velocity);
        // The first request returns the ball and the second must not. If repeated ground contacts
        // had filed it more than once, the same ball would come out again.
        Assert.Same(ball, ObjectPool.Instance.GetObject("HuoPao1_fashe_3"));
        // Taken again, it flies straight like a new ball.
        Assert.False(ball.GetComponent<RigidBody>()!.UseGravity);

        // Bounces on the ground must not file it twice.
        Assert.NotSame(ball, ObjectPool.Instance.GetObject("HuoPao1_fashe_3"));
    }

    [Fact]
    public void ABallRollingOnThePlatformStaysOutOfThePool()
    {
        using var arena = new Arena();
        var ball = arena.Fire("HuoPao1_fashe_1", new Vector3(0, 3, 0), new Vector3(0, 0, 0), 5f);
        // Three seconds is well past the one-second return after a ground landing, so touching the
        // platform must not start that timer.
        arena.Step(3f);
        Assert.True(ball.ActiveSelf);
        Assert.True(ball.Transform.Position.Y > -1f);
        Assert.True(ball.GetComponent<RigidBody>()!.UseGravity, "the first contact switches gravity on");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePushWeakensWithDistanceOnlyWhenAskedTo(bool reduce)
    {
        using var arena = new Arena();
        // Seen from the shooter at z = -0.4, the blocks are 1.0 and 2.6 away. Both lie inside the
        // radius of 2.8, so only the weakening can make their speeds differ.
        var near = arena.Block("near", new Vector3(0, 0.5f, 0.6f));
        var edge = arena.Block("edge", new Vector3(0, 0.5f, 2.2f));
        arena.Step(0.5f);
        var shooter = arena.World.CreateObject("shooter");
        shooter.Transform.Position = new Vector3(0, 0.5f, -0.4f);
        var control = (BulletControl)shooter.AddComponent(new BulletControl { explosionRadius = 2.8f, explosionForce = 6f, explosionReduceWithDist = reduce, explosionDy = 0f });
        arena.Step(1f / 60f);

        control.ExplodeAt(shooter.Transform.Position, shooter.Transform);
        // Speeds are read before the world steps again, so friction and gravity have not yet
        // changed what the blast gave.
        float vNear = near.body!.Velocity.Length(), vEdge = edge.body!.Velocity.Length();
        Assert.True(vNear > 1f);
        // With weakening on, the far block must get less than half the near one's speed; with it
        // off, the two agree to within 0.05.
        if (reduce) Assert.True(vEdge < vNear * 0.5f, $"edge {vEdge} near {vNear}");
        else Assert.Equal(vNear, vEdge, 0.05f);
    }

    [Fact]
    public void GlassInReachBreaksEvenWithoutABody()
    {
        using var arena = new Arena();
        // The pane is a static box with no rigid body to push, so the blast has to find it by its
        // collider and break it through EnemyControl. Its centre is 0.8 from the blast point,
        // inside the radius of 1.5.
        var glassObj = arena.StaticBox("pane", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 0.3f), "Cube");
        var glass = (EnemyControl)glassObj.AddComponent(new EnemyControl { colliderType = ColliderType.BoLi });
        arena.Step(0.1f);
        var shooter = arena.World.CreateObject("shooter");
        var control = (BulletControl)shooter.AddComponent(new BulletControl { explosionRadius = 1.5f, explosionForce = 5f });
        arena.Step(1f / 60f);
        control.ExplodeAt(new Vector3(0, 0.5f, -0.8f), shooter.Transform);
        Assert.True(glass.bBreake);
    }

    [Fact]
    public void TheRocketBlowsUpOnItsFirstContactAndLeavesAOneSecondBlast()
    {
        using var arena = new Arena();
        var target = arena.Block("target", new Vector3(0, 0.5f, 0));
        // Standing 1.4 to the side, this block is out of the rocket's path, so any speed it gains
        // comes from the blast and not from a hit.
        var neighbour = arena.Block("neighbour", new Vector3(1.4f, 0.5f, 0));
        arena.Step(0.5f);
        var rocket = arena.Fire("11004_huojiandan_01", new Vector3(0, 0.5f, -8), target.Transform.Position);

        Assert.True(arena.StepUntil(() => rocket.IsDestroyed, 2f), "the rocket never blew");
        // The blast is looked up by name under the pool's object because the rocket, already
        // destroyed, leaves no reference to it.
        var blast = ObjectPool.Instance.trans!.Owner.Children.FirstOrDefault(c => c.Name == "HuoPao_teshu_baozha");
        Assert.NotNull(blast);
        Assert.True(blast!.ActiveInHierarchy);
        Assert.True(neighbour.body!.Velocity.Length() > 0.5f);
        arena.Step(1.05f);
        // Gone after its second, back in the pool for the next blast.
        Assert.False(blast.ActiveSelf);
        Assert.Same(blast, ObjectPool.Instance.GetObject("HuoPao_teshu_baozha"));
    }

    [Fact]
    public void AHoleThatTouchesNothingTravelsFiftyUnitsAndVanishes()
    {
        using var arena = new Arena();
        var hole = arena.Templates.Instantiate(arena.World, "Models/11004_heidong_01", ObjectPool.Instance.trans!.Owner)!;
        // At a height of 20 the path is clear of the platform, so distance alone can end the
        // flight.
        hole.Transform.Position = new Vector3(0, 20, -10);
        arena.Step(4.9f);
        Assert.False(hole.IsDestroyed);
        // Subtracting the start of -10 gives the distance travelled: z = 39 would be 49 units. At
        // 4.9 s the hole is just short of 50, and 0.2 s later it is gone, which puts its speed
        // near 10 units a second.
        Assert.InRange(hole.Transform.Position.Z - -10f, 48.0f, 50.0f);
        arena.Step(0.2f);
        Assert.True(hole.IsDestroyed);
    }

    [Fact]
    public void TheHoleReportsABlockAtContactAndDrawsItIn()
    {
        using var arena = new Arena();
        var block = arena.Block("victim", new Vector3(0, 1.5f, 0));
        // Added before the first step, so the block rests on it at the hole's height instead of
        // falling. It is static and untagged, and must not be caught itself.
        arena.StaticBox("stand", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), "Untagged");
        arena.Step(0.5f);
        var hole = arena.Templates.Instantiate(arena.World, "Models/11004_heidong_01", ObjectPool.Instance.trans!.Owner)!;
        hole.Transform.Position = new Vector3(0, 1.5f, -4);
        var handler = hole.GetComponent<HoleHandler>()!;

        Assert.True(arena.StepUntil(() => handler.objects.Count > 0, 1f), "the hole never caught the block");
        // The death is reported at contact, before the block has shrunk. The check at the end
        // makes sure that being drawn in does not report it again.
        Assert.Single(arena.Deaths, "victim");
        Assert.Same(block.Owner, handler.objects[0]);
        Assert.DoesNotContain(handler.objects, o => o.Name == "stand");
        float before = block.Transform.LocalScale.X;
        float z = block.Transform.Position.Z;
        arena.Step(0.5f);
        // Half a second is enough to shrink the caught block below half its size.
        Assert.True(block.Transform.LocalScale.X < before * 0.5f);
        // Dragged along behind the travelling hole, not left to fall.
        Assert.True(block.Transform.Position.Z > z + 1f, $"block at {block.Transform.Position}, hole at {hole.Transform.Position}");
        Assert.True(block.Transform.Position.Y > 0.5f);
        Assert.Single(arena.Deaths);
    }

    [Fact]
    public void TheVolleyIsFiveBallsEachWithItsOwnBody()
    {
        using var arena = new Arena();
        var volley = arena.Templates.Load("Models/11004_duofadan_01")!;
        // The root has no body of its own. One there would tie the five balls together, while
        // separate bodies let them spread and hit on their own.
        Assert.Null(volley.GetComponent<RigidBody>());
        Assert.Equal(5, volley.Children.Count);
        Assert.All(volley.Children, c =>
        {
            Assert.Equal("Bullet", c.Tag);
            Assert.NotNull(c.GetComponent<RigidBody>());
            Assert.NotNull(c.GetComponent<BulletControl>());
        });
    }

    [Theory]
    [MemberData(nameof(Launched))]
    public void EverythingTheCannonLaunchesIsAShotThatFliesStraight(string name)
    {
        using var arena = new Arena();
        var t = arena.Templates.Load("Models/" + name);
        Assert.NotNull(t);
        Assert.Equal("Bullet", t!.Tag);
        // Bodies are gathered from the whole tree because the volley carries them on its children.
        // Gravity must be off on all of them, but continuous collision is asked only of bodies
        // moved by physics, not of kinematic ones.
        foreach (var body in t.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            Assert.False(body.UseGravity);
            if (!body.IsKinematic) Assert.True(body.Ccd, $"{name}: a fast shot without continuous collision passes through blocks");
        }
    }

    /// <summary>
    /// Yields fifteen template names: ten numbered balls and five special shots. A new kind of shot
    /// has to be added here to be covered by the theory above.
    /// </summary>
    public static TheoryData<string> Launched()
    {
        var d = new TheoryData<string>();
        for (int id = 1; id <= 10; id++) d.Add("HuoPao1_fashe_" + id);
        foreach (var n in new[] { "11004_paodan_S", "11004_huojiandan_01", "11004_dapaodan_01", "11004_duofadan_01", "11004_heidong_01" }) d.Add(n);
        return d;
    }
}
