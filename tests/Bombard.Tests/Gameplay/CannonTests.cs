/*
 * Drives the cannon by tapping at world points in a PlayField, then reads what came of it: fire
 * events, the balls in Gun.bullets, the remaining count and the keys that were sent. Each test
 * begins with Ready, which gives a started stage with three balls to shoot. The game data and
 * GunControl's static flags are shared with the gun, so a test sets them before the tap that is to
 * use them. Stepping the Host between two taps decides whether the second falls inside the shot
 * interval.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Physics;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

public sealed class CannonTests
{
    private static Bombard.Data.GameData Data => PlayField.Data;

    private static PlayField Ready()
    {
        var f = new PlayField();
        f.StartPlaying();
        return f;
    }

    /// <summary>
    /// The two gaps lie on either side of the interval: after 0.15 s the second tap is refused and
    /// two balls remain, after 0.25 s it fires and one remains.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1)]
    [InlineData(0.25f, 2)]
    public void Shots_closer_than_the_interval_are_refused(float gap, int fired)
    {
        var f = Ready();
        var target = f.Blocks[0].Transform.Position;
        f.TapAt(target);
        f.Host.StepSeconds(gap);
        f.TapAt(target);
        Assert.Equal(fired, f.FireEvents);
        Assert.Equal(3 - fired, Data.paodanNum);
    }

    [Fact]
    public void A_tap_into_the_abyss_fires_nothing_and_still_counts_for_the_interval()
    {
        var f = Ready();
        // The ground far below the platform.
        f.TapAt(new Vector3(0, -13f, 40));
        Assert.Equal(0, f.FireEvents);
        f.Host.StepSeconds(0.1f);
        // This tap aims at a block and would fire by itself; it is refused because the missed tap
        // 0.1 s earlier already started the interval.
        f.TapAt(f.Blocks[0].Transform.Position);
        Assert.Equal(0, f.FireEvents);
        Assert.Empty(f.LiveBalls());
        Assert.Equal(3, Data.paodanNum);
    }

    [Fact]
    public void With_no_ball_left_only_the_special_shot_fires_and_leaves_the_count()
    {
        var f = Ready();
        Data.paodanNum = 0;
        f.TapAt(f.Blocks[0].Transform.Position);
        Assert.Equal(0, f.FireEvents);

        // No time is stepped after the refused tap, so that tap must not hold the special shot
        // back.
        GunControl.isFireSpecical = true;
        f.Entry.specialBall = true;
        f.Entry.mSpecialBallNum = 5;
        f.TapAt(f.Blocks[0].Transform.Position, special: true);
        Assert.Equal(1, f.FireEvents);
        Assert.Equal(0, Data.paodanNum);
        // One special shot uses up the whole offer: the flags are cleared, the number drops from 5
        // to 0 and the button is hidden.
        Assert.False(GunControl.isFireSpecical);
        Assert.False(f.Entry.specialBall);
        Assert.Equal(0, f.Entry.mSpecialBallNum);
        Assert.False(f.MainForm.specialBtn!.ActiveSelf);
        Assert.False(f.MainForm.specialBtn.Children[1].ActiveSelf);
    }

    [Fact]
    public void Reward_balls_make_double_shots_until_they_run_out()
    {
        var f = Ready();
        Data.CurAchievement.mRewardNum = 2;
        Data.paodanNum = 5;
        var target = f.Blocks[0].Transform.Position;
        f.TapAt(target);
        Assert.Equal(1, f.FireEvents);
        // A double shot is one fire event with two balls, only one of them the reward ball.
        Assert.Equal(2, f.LiveBalls().Count);
        Assert.Single(f.Gun.bullets, b => b.Name == "11004_paodan_S");

        f.Host.StepSeconds(0.25f);
        f.TapAt(target);
        f.Host.StepSeconds(0.25f);
        f.TapAt(target);
        Assert.Equal(3, f.FireEvents);
        // Three shots with two reward balls: the third goes out single and leaves the reward count
        // at -1, not 0. The ordinary count still falls by one per shot, from 5 to 2.
        Assert.Equal(2, f.Gun.bullets.Count(b => b.Name == "11004_paodan_S"));
        Assert.Equal(-1, Data.CurAchievement.mRewardNum);
        Assert.All(f.Entry.paodanList2, p => Assert.False(p.ActiveSelf));
        Assert.Equal(2, Data.paodanNum);
    }

    [Fact]
    public void A_special_tap_while_shots_are_off_only_reports_the_tap()
    {
        var f = Ready();
        GunControl.CanFire = false;
        GunControl.isFireSpecical = true;
        f.TapAt(f.Blocks[0].Transform.Position, special: true);
        Assert.True(f.Sent("22002"));
        Assert.Equal(0, f.FireEvents);
        Assert.Empty(f.Gun.bullets);
    }

    /// <summary>
    /// Id 99 stands for an unknown bullet: it flies with the same effect as id 1 but sends none of
    /// the four keys. A null effect means that none is checked.
    /// </summary>
    [Theory]
    [InlineData(1, "rocket", "HuoPao_teshu_kaipao", "35701", true)]
    [InlineData(2, "big", "bloomblue", "35702", true)]
    [InlineData(4, "hole", null, "35704", false)]
    [InlineData(99, "11004_huojiandan_01", "HuoPao_teshu_kaipao", null, true)]
    public void Each_special_bullet_is_launched_its_own_way(int id, string bullet, string? effect, string? key, bool flies)
    {
        var f = Ready();
        Data.CurrentSuperFireId = id;
        GunControl.isFireSpecical = true;
        f.TapAt(f.Blocks[1].Transform.Position, special: true);
        var shot = Assert.Single(f.Gun.bullets);
        Assert.Equal(bullet, shot.Name);
        var v = shot.GetComponent<RigidBody>()!.Velocity;
        // The hole is placed without speed; the others must leave at GunForForce, compared to two
        // decimals.
        Assert.Equal(flies ? f.Gun.GunForForce : 0, v.Length(), 2);
        if (effect is not null) Assert.True(ObjectPool.Instance.trans!.Owner.Find(effect)?.ActiveSelf);
        // Checks the keys that must stay unsent as well as the expected one; with a null key all
        // four have to be absent.
        foreach (var k in new[] { "35701", "35702", "35703", "35704" }) Assert.Equal(k == key, f.Sent(k));
        Assert.Equal(1, f.FireEvents);
    }

    [Fact]
    public void Several_bullets_launch_every_child_a_little_faster_or_slower()
    {
        var f = Ready();
        Data.CurrentSuperFireId = 3;
        GunControl.isFireSpecical = true;
        f.TapAt(f.Blocks[1].Transform.Position, special: true);
        var shot = Assert.Single(f.Gun.bullets);
        Assert.Equal(4, shot.Children.Count);
        var forward = shot.Transform.Forward;
        foreach (var child in shot.Children)
        {
            var v = child.GetComponent<RigidBody>()!.Velocity;
            float speed = v.Length();
            // The lower bound is GunForForce itself, so no child may be slower than a normal shot,
            // and none more than half as fast again.
            Assert.InRange(speed, f.Gun.GunForForce * 1f, f.Gun.GunForForce * 1.5f);
            // Only the speeds vary: a dot product above 0.999 keeps each child within about 2.6
            // degrees of the shot's forward direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), forward) > 0.999f);
        }
        Assert.True(f.Sent("35703"));
    }

    [Fact]
    public void A_ray_that_hits_nothing_keeps_the_last_aim()
    {
        var f = Ready();
        f.TapAt(f.Blocks[2].Transform.Position);
        var aimed = f.Gun.Pos1!.Forward;
        f.Host.StepSeconds(0.25f);
        // Points the ray at a spot near the screen's corner where it meets nothing, then calls
        // Fire directly, since TapAt would aim at a world point.
        f.Input.PointerPosition = new Vector2(5, 5);
        f.Gun.Fire();
        Assert.Equal(2, f.FireEvents);
        var v = f.Gun.bullets[1].GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), aimed) > 0.9999f);
    }

    [Fact]
    public void A_shot_recoils_and_settles_back()
    {
        var f = Ready();
        f.Host.StepSeconds(0.5f);
        f.TapAt(f.Blocks[0].Transform.Position);
        f.Host.StepSeconds(0.1f);
        // The gun rests at a local Z of -2.4; it must be pushed back past -2.6 after 0.1 s and be
        // at rest again by 0.4 s.
        Assert.True(f.Gun.Transform.LocalPosition.Z < -2.6f);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(-2.4f, f.Gun.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_skin_change_dresses_the_three_parts_and_is_reported()
    {
        var f = Ready();
        var parts = new[] { f.Gun.dapao!, f.Gun.dapaodizuo!, f.Gun.dapaopaoguan! };
        var wheel = f.Gun.dapao!.Find("wheelL")!.GetComponent<Bombard.Engine.Rendering.MeshRenderer>()!;
        Data.paoSkin = 2;
        f.Entry.gameEvent.SendEvent(GameEventType.ChangePaoSkin, GameEventManager.NoArgs);
        Assert.All(parts, p => Assert.NotNull(p.GetComponent<Bombard.Engine.Rendering.MeshRenderer>()!.Material));
        var skin = parts[0].GetComponent<Bombard.Engine.Rendering.MeshRenderer>()!.Material!;
        // The wheel is a child of one of the dressed parts, and the skin must not spread to it.
        Assert.Null(wheel.Material);

        // A skin the table lacks wears the first cannon's material.
        Data.paoSkin = 99;
        f.Entry.gameEvent.SendEvent(GameEventType.ChangePaoSkin, GameEventManager.NoArgs);
        Assert.NotEqual(skin.Colour, parts[0].GetComponent<Bombard.Engine.Rendering.MeshRenderer>()!.Material!.Colour);
        Assert.True(f.Sent("16002"));
        // The 2 in the label is the skin number set above.
        Assert.Contains(f.Events, e => e.Label == "大炮皮肤2的使用次数)");
        Assert.Equal(0, f.World.ExceptionCount);
    }
}
