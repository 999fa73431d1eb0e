using System.Numerics;
using Bombard.App;
using Bombard.Bot;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

/// <summary>Hit-stop and camera kick on strong impacts, the bodies in slow motion after the clear, both off under reduced motion.</summary>
public sealed class FeelTests
{
    private static readonly Vector3 Muzzle = new(0, 0.5f, -8f);

    /// <summary>A ball on a block at <paramref name="speed"/>; returns the frames the world stood still and how many hit-stops there were.</summary>
    private static (int FrozenFrames, int HitStops, float Dt) Hit(float speed, bool reduced)
    {
        using var arena = new Arena();
        var feel = arena.World.CreateObject("feel").AddComponent<PlayFeel>();
        DesktopSettings.Current.ReducedMotion = reduced;
        var block = arena.Block("block", new Vector3(0, 0.5f, 0));
        arena.Step(0.3f);
        arena.Fire("HuoPao1_fashe_1", Muzzle, block.Transform.Position, speed);
        int frozen = 0;
        for (int i = 0; i < 120; i++)
        {
            arena.Host.Step();
            if (feel.InHitStop)
            {
                Assert.Equal(PlayFeel.HitStopScale, arena.World.Clock.PhysicsTimeScale);
                // The bodies stop, the game's own time goes on.
                Assert.Equal(1f, arena.World.Clock.TimeScale);
                frozen++;
            }
        }
        Assert.Equal(1f, arena.World.Clock.PhysicsTimeScale);
        return (frozen, feel.HitStops, arena.Host.FrameTime);
    }

    [Fact]
    public void A_strong_hit_holds_the_world_still_for_a_moment_a_weak_one_or_reduced_motion_not_at_all()
    {
        var (frozen, stops, dt) = Hit(40f, reduced: false);
        Assert.Equal(1, stops);
        Assert.InRange(frozen * dt, PlayFeel.HitStopSeconds - dt, PlayFeel.HitStopSeconds + dt);

        foreach (var (speed, reduced) in new[] { (8f, false), (40f, true) })
        {
            var r = Hit(speed, reduced);
            Assert.Equal((0, 0), (r.FrozenFrames, r.HitStops));
        }
    }

    /// <summary>Clears a stage block by block (the last one through its own death test) and watches the time scale after the clear.</summary>
    private static (int SlowFrames, float Scale, float Turned, int SlowMotions) ClearAndWatch(bool reduced, int clickAfter = -1)
    {
        using var dir = new TempFolder();
        using var game = BotGame.Boot(dir.Path, seed: 3);
        DesktopSettings.Current.ReducedMotion = reduced;
        game.StartStage("PT1001", 5);
        for (int i = 0; i < 30 && game.Flow?.enemyGroup is null; i++) game.Step();
        var group = game.Flow!.enemyGroup!;
        while (group.enemys.Count > 1) group.enemys[0].DieEnemy();
        game.Step();
        var cam = game.Camera!;
        var look = cam.Transform.Forward;
        var rotation = cam.Transform.Rotation;
        float fov = cam.FieldOfView;
        // The last one is pushed off the side of the platform.
        var last = group.enemys[0];
        last.Transform.Position = new Vector3(6f, -0.5f, 10f);
        last.body!.Velocity = new Vector3(2f, -3f, 0);
        int slow = 0;
        float scale = 1f;
        float turned = 0f;
        var feel = PlayFeel.Instance!;
        for (int i = 0; i < 240; i++)
        {
            if (slow == clickAfter && feel.InSlowMotion) game.Input.Press(new Vector2(360, 300));
            game.Step();
            if (!feel.InSlowMotion) continue;
            slow++;
            scale = game.World.Clock.PhysicsTimeScale;
            // Only the bodies slow down: the flow's own time keeps its pace.
            Assert.Equal(1f, game.World.Clock.TimeScale);
            // Towards the block, off to the right, and the view a little narrower.
            turned = MathF.Max(turned, cam.Transform.Forward.X - look.X);
            Assert.True(cam.FieldOfView <= fov);
        }
        game.StepSeconds(1f);
        Assert.Empty(group.enemys);
        Assert.Equal(1f, game.World.Clock.PhysicsTimeScale);
        // The camera looks exactly as before once it is over.
        Assert.Equal(rotation, cam.Transform.Rotation);
        Assert.Equal(fov, cam.FieldOfView);
        return (slow, scale, turned, feel.SlowMotions);
    }

    [Fact]
    public void The_clearing_block_falls_in_slow_motion_for_about_a_second_with_the_camera_leaning_in()
    {
        var (frames, scale, turned, count) = ClearAndWatch(reduced: false);
        Assert.Equal(1, count);
        Assert.Equal(PlayFeel.SlowScale, scale);
        float dt = 1f / 60f;
        Assert.InRange(frames * dt, PlayFeel.SlowSeconds - 2 * dt, PlayFeel.SlowSeconds + 2 * dt);
        Assert.True(turned > 0.03f, $"the camera turned by {turned}");
    }

    [Fact]
    public void A_click_ends_the_slow_motion_and_reduced_motion_has_none()
    {
        var (frames, _, _, count) = ClearAndWatch(reduced: false, clickAfter: 10);
        Assert.Equal(1, count);
        Assert.InRange(frames, 10, 12);

        var (none, _, turned, zero) = ClearAndWatch(reduced: true);
        Assert.Equal(0, zero);
        Assert.Equal(0, none);
        Assert.Equal(0f, turned);
    }
}
