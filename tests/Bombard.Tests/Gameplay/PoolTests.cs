/*
 * Checks the object pool that lends out balls and effects by template name and takes them back for
 * reuse. GetObject hands out the oldest idle object of a name or makes a new one, and RecycleObj
 * and RecycleGameBoj switch an object off and file it under its name. The pool is a singleton
 * reached through ObjectPool.Instance, so a PlayField is built before a test touches it. The later
 * tests follow the pool through play: effects that return themselves, stage loads that empty it,
 * and shots that draw on balls made in advance.
 */
using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

public sealed class PoolTests
{
    private static ObjectPool Pool => ObjectPool.Instance;

    [Fact]
    public void New_objects_carry_the_requested_name_and_come_back_oldest_first()
    {
        var f = new PlayField();
        var a = Pool.GetObject("HuoPao2_kaipao")!;
        var b = Pool.GetObject("HuoPao2_kaipao")!;
        Assert.NotSame(a, b);
        Assert.Equal("HuoPao2_kaipao", a.Name);
        // Pooled objects hang under the pool's own scene object, whether new or reused.
        Assert.Same(Pool.trans!.Owner, a.Parent);

        Pool.RecycleGameBoj(a);
        Pool.RecycleGameBoj(b);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, Pool.GetObject("HuoPao2_kaipao"));
        Assert.True(a.ActiveSelf);
        Assert.Same(b, Pool.GetObject("HuoPao2_kaipao"));
        // Both recycled objects are out again by now, so a third request has to make a new one.
        Assert.NotSame(b, Pool.GetObject("HuoPao2_kaipao"));
    }

    [Fact]
    public void An_idle_object_destroyed_elsewhere_is_replaced()
    {
        var f = new PlayField();
        var a = Pool.GetObject("HuoPao2_kaipao")!;
        Pool.RecycleGameBoj(a);
        // The pool is not told of this, so GetObject has to notice the dead entry itself, drop it
        // and build another. The name's list is therefore empty afterwards.
        f.World.DestroyImmediate(a);
        var fresh = Pool.GetObject("HuoPao2_kaipao")!;
        Assert.NotSame(a, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Empty(Pool.pool["HuoPao2_kaipao"]);
    }

    [Fact]
    public void ClearPool_destroys_every_idle_object()
    {
        _ = new PlayField();
        var idle = new[] { Pool.GetObject("HuoPao2_kaipao")!, Pool.GetObject("bloomblue")!, Pool.GetObject("bloomblue")! };
        // Taken before the loop below files anything; later, the pool would hand back one of the
        // idle objects instead of a separate one.
        var busy = Pool.GetObject("bloomblue")!;
        foreach (var o in idle) Pool.RecycleGameBoj(o);
        Pool.ClearPool();
        Assert.All(idle, o => Assert.True(o.IsDestroyed));
        // Clearing reaches only what is filed in the pool, so an object still in use survives it.
        Assert.False(busy.IsDestroyed);
        Assert.Empty(Pool.pool);
        Assert.DoesNotContain(Pool.GetObject("bloomblue"), idle);
    }

    [Fact]
    public void A_recycled_ball_is_stopped_at_the_origin_and_an_effect_keeps_its_place()
    {
        _ = new PlayField();
        var ball = Pool.GetObject("11004_paodan_S")!;
        ball.Transform.LocalPosition = new Vector3(3, 4, 5);
        ball.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 60);
        // RecycleObj puts the ball back at the origin with no turn and no speed, so the old flight
        // does not leak into the next shot. The effect below goes through RecycleGameBoj, which
        // leaves its position alone.
        Pool.RecycleObj(ball);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        Assert.Equal(Vector3.Zero, ball.GetComponent<RigidBody>()!.Velocity);
        Assert.Same(ball, Pool.GetObject("11004_paodan_S"));

        var fx = Pool.GetObject("bloomblue")!;
        fx.Transform.LocalPosition = new Vector3(1, 2, 3);
        Pool.RecycleGameBoj(fx);
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.Position);
    }

    [Fact]
    public void Filing_an_idle_object_twice_hands_it_out_once()
    {
        _ = new PlayField();
        var a = Pool.GetObject("bloomblue")!;
        Pool.RecycleObj(a);
        // The second call must not add a second entry, or two users would be given the same
        // object.
        Pool.RecycleObj(a);
        Assert.Same(a, Pool.GetObject("bloomblue"));
        Assert.NotSame(a, Pool.GetObject("bloomblue"));
    }

    [Fact]
    public void A_name_without_a_template_gives_nothing_and_is_logged()
    {
        var f = new PlayField();
        // An unknown name is answered with null and a log line rather than an exception, so
        // callers have to allow for null.
        Assert.Null(Pool.GetObject("no such model"));
        Assert.Contains(f.World.Log.Recent(), l => l.Contains("no such model", StringComparison.Ordinal));
    }

    [Fact]
    public void An_effect_gives_itself_back_after_its_delay()
    {
        var f = new PlayField();
        var fx = Pool.GetObject("bloomblue")!;
        fx.GetComponent<EffectControl>()!.DestroyEffect(0.5f);
        // The two steps bracket the 0.5 s delay: still active at 0.4 s, back in the pool at 0.6 s.
        f.Host.StepSeconds(0.4f);
        Assert.True(fx.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(fx.ActiveSelf);
        Assert.Same(fx, Pool.GetObject("bloomblue"));
    }

    [Fact]
    public void A_stage_load_gives_back_fired_balls_and_clears_the_pool()
    {
        var f = new PlayField();
        f.StartPlaying();
        f.TapAt(f.Blocks[0].Transform.Position);
        var ball = Assert.Single(f.Gun.bullets);
        f.Flow.LoadLV();
        // The flying ball is given back first and then destroyed with the rest of the pool, so the
        // gun must not keep it in bullets.
        Assert.True(ball.IsDestroyed);
        Assert.Empty(f.Gun.bullets);
        // The pool is searched for dead objects rather than expected to be empty, because a stage
        // load also makes new balls ready.
        Assert.DoesNotContain(Pool.pool.Values.SelectMany(v => v), o => o.IsDestroyed);
    }

    [Fact]
    public void Shots_take_the_balls_made_ready_with_the_stage_and_a_landed_ball_flies_again_like_a_new_one()
    {
        var f = new PlayField();
        f.StartPlaying();
        string name = f.Gun.BulletName + PlayField.Data.paoSkin;
        // ToList keeps the order as it stood before the shot, which takes its ball out of the live
        // list.
        var ready = Pool.pool[name].ToList();
        Assert.Equal(PlayField.Data.paodanNum, ready.Count);
        Assert.All(ready, b => Assert.False(b.ActiveSelf));

        (Vector3 Position, Vector3 Velocity) Flight(SceneObject ball)
        {
            // Both flights are read after the same 0.05 s, so position and velocity can be
            // compared directly.
            f.Host.StepSeconds(0.05f);
            return (ball.Transform.Position, ball.GetComponent<RigidBody>()!.Velocity);
        }

        var target = f.Blocks[0].Transform.Position + new Vector3(0, 3f, 0);
        f.Host.StepSeconds(0.5f);
        f.TapAt(target);
        var first = Assert.Single(f.Gun.bullets);
        Assert.Same(ready[0], first);
        var firstFlight = Flight(first);

        // It lands, spinning, and goes back; with no other ball waiting, the next shot takes it again.
        first.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(3, 1, 2);
        Pool.RecycleObj(first);
        // The recycled ball joins the end of the queue. Without removing the others, the next shot
        // would take ready[1].
        Pool.pool[name].RemoveAll(b => b != first);
        f.Host.StepSeconds(0.5f);
        f.TapAt(target);
        Assert.Same(first, f.Gun.bullets[^1]);
        // Leftover spin would bend the second flight, so it has to be gone by the time the ball is
        // fired.
        Assert.Equal(Vector3.Zero, first.GetComponent<RigidBody>()!.AngularVelocity);
        var again = Flight(first);
        Assert.True(Vector3.Distance(firstFlight.Position, again.Position) < 1e-3f, $"{firstFlight.Position} against {again.Position}");
        Assert.True(Vector3.Distance(firstFlight.Velocity, again.Velocity) < 1e-3f, $"{firstFlight.Velocity} against {again.Velocity}");
    }
}
