using System.Numerics;
using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Gameplay;

namespace Bombard.Tests.Gameplay;

/// <summary>How blocks react to real collisions, and when they count as destroyed.</summary>
public sealed class BlockTests
{
    private static readonly Vector3 Muzzle = new(0, 2f, -8f);

    [Fact]
    public void GlassHitByABallShattersIntoItsPiecesAndIsReportedOnTheNextFrame()
    {
        using var arena = new Arena();
        var (_, group) = arena.Stage("BL1001");
        arena.Step(0.5f);
        // A top pane: a ball at the height of a bottom one would graze the platform's front edge first.
        var glass = group.enemys.MaxBy(e => e.Transform.Position.Y)!;
        var target = glass.Transform.Position;
        // The hidden pieces' bodies were made with the stage and wait parked: the break wakes them, makes none.
        Assert.All(glass.elems.Where(e => !e.startVisible), e => Assert.True(e.body!.Link is { Parked: true }, $"{e.Owner.Name} has no parked body"));
        var pieceStart = glass.elems.Select(e => e.Transform.Position).ToList();

        arena.Fire("HuoPao1_fashe_1", Muzzle with { Y = target.Y }, target);
        Assert.True(arena.StepUntil(() => glass.bBreake, 2f), "the ball never broke the glass");
        long made = arena.Physics.BodiesMade;

        Assert.False(glass.rend!.Enabled);
        Assert.All(glass.elems, e => Assert.True(e.Owner.ActiveSelf));
        Assert.All(glass.elems, e => Assert.False(e.body!.IsKinematic));
        // The death test of the following update reports the vanished pane, once.
        arena.Step(2f / 60f);
        Assert.Single(arena.Deaths, glass.Owner.Name);

        arena.Step(0.5f);
        Assert.Equal(made, arena.Physics.BodiesMade);
        // Woken, they burst out of the pane's place (the pieces of a top pane may come to rest on the one below).
        Assert.All(glass.elems.Select((e, i) => (e, i)), p =>
        {
            float moved = Vector3.Distance(p.e.Transform.Position, pieceStart[p.i]);
            Assert.True(moved > 0.3f, $"{p.e.Owner.Name} moved only {moved:0.00}");
        });

        // Pieces fall away and are removed with the pane three seconds later.
        arena.Step(2.7f);
        Assert.True(glass.Owner.IsDestroyed);
        Assert.All(glass.elems, e => Assert.True(e.Owner.IsDestroyed));
    }

    [Fact]
    public void BombHitByABallBlowsItsNeighboursAwayBreaksGlassAndReportsItself()
    {
        using var arena = new Arena();
        var bomb = arena.Block("bomb", new Vector3(0, 0.5f, 0), ColliderType.Boom);
        bomb.BoomForce = 12f;
        bomb.ForceDictance = 3f;
        var left = arena.Block("left", new Vector3(-1.3f, 0.5f, 0));
        var right = arena.Block("right", new Vector3(1.3f, 0.5f, 0));
        var far = arena.Block("far", new Vector3(4.5f, 0.5f, 0));
        var glass = arena.Block("glass", new Vector3(0, 0.5f, 1.4f), ColliderType.BoLi);
        arena.Step(0.5f);

        arena.Fire("HuoPao1_fashe_1", Muzzle with { Y = 0.5f }, bomb.Transform.Position);
        Assert.True(arena.StepUntil(() => bomb.Owner.IsDestroyed, 2f), "the bomb never blew");

        Assert.Equal("Untagged", bomb.Owner.Tag);
        Assert.Contains("bomb", arena.Deaths);
        Assert.True(left.body!.Velocity.X < -1f, $"left block pushed {left.body.Velocity}");
        Assert.True(right.body!.Velocity.X > 1f, $"right block pushed {right.body.Velocity}");
        Assert.True(far.body!.Velocity.Length() < 0.5f, "a block out of reach was pushed");
        Assert.True(glass.bBreake);
    }

    [Fact]
    public void ABombBlowsOnceEvenWhenTouchedTwiceInOneStep()
    {
        using var arena = new Arena();
        var bomb = arena.Block("bomb", new Vector3(0, 0.5f, 0), ColliderType.Boom);
        bomb.BoomForce = 12f;
        bomb.ForceDictance = 3f;
        arena.Step(0.2f);
        bomb.BoomEffect();
        bomb.BoomEffect();
        Assert.Single(arena.Deaths);
    }

    [Fact]
    public void StoneHitByABallIsReportedAtOnceAndShattered()
    {
        using var arena = new Arena();
        var stone = arena.Block("stone", new Vector3(0, 0.5f, 0), ColliderType.Exploder);
        arena.Step(0.3f);
        Assert.Equal("Exploder", stone.Owner.Tag);

        arena.Fire("HuoPao1_fashe_1", Muzzle with { Y = 0.5f }, stone.Transform.Position);
        Assert.True(arena.StepUntil(() => stone.Dead, 2f), "the stone was never shattered");
        Assert.Single(arena.Deaths, "stone");
        Assert.NotNull(arena.World.FindComponent<MeshExploder>());
    }

    [Fact]
    public void ABlockThatSlidesOffDiesOnceFallingPastTheDeadPlaneAndIsGoneThreeSecondsLater()
    {
        using var arena = new Arena();
        var block = arena.Block("slider", new Vector3(7.5f, 0.5f, 0));
        double diedAt = -1;
        arena.Bus.AddHandler((_, _) => diedAt = arena.World.Clock.Time, [GameEventType.EnemyDie]);

        Assert.True(arena.StepUntil(() => block.Dead, 5f));
        // Counted as soon as it falls past the dead plane, long before the fall height.
        Assert.InRange(block.Transform.Position.Y, EnemyControl.FallHeight, EnemyControl.OffPlatformHeight);
        Assert.Equal("Untagged", block.Owner.Tag);
        arena.Step(2.8f);
        Assert.False(block.Owner.IsDestroyed);
        arena.Step(0.4f);
        Assert.True(block.Owner.IsDestroyed);
        Assert.Single(arena.Deaths);
        Assert.True(diedAt > 0);
    }

    [Fact]
    public void TouchingTheDeadPlaneOnlyRemovesTheCubeTag()
    {
        using var arena = new Arena();
        // A ledge below the platform top, inside the dead-plane volume.
        arena.StaticBox("ledge", new Vector3(8.5f, -2.2f, 0), new Vector3(3, 0.6f, 3), "Untagged");
        var block = arena.Block("low", new Vector3(8.5f, -1.2f, 0));
        arena.Step(2f);
        Assert.Equal("Untagged", block.Owner.Tag);
        Assert.False(block.Dead);
        Assert.Empty(arena.Deaths);
    }

    [Fact]
    public void ContactsWithAnythingButAShotNeverBreakExplodeOrShatter()
    {
        using var arena = new Arena();
        var glass = arena.Block("glass", new Vector3(-2, 0.5f, 0), ColliderType.BoLi);
        var bomb = arena.Block("bomb", new Vector3(0, 0.5f, 0), ColliderType.Boom);
        var stone = arena.Block("stone", new Vector3(2, 0.5f, 0), ColliderType.Exploder);
        bomb.ForceDictance = 2f;
        bomb.BoomForce = 10f;
        foreach (var x in new[] { -2f, 0f, 2f }) arena.Block("drop" + x, new Vector3(x, 3f, 0));
        arena.Step(2f);
        Assert.False(glass.bBreake);
        Assert.False(bomb.Owner.IsDestroyed);
        Assert.False(stone.Dead);
        Assert.Empty(arena.Deaths);
    }

    [Theory]
    [InlineData(0f, 101f, 0f)]
    [InlineData(0f, 3f, 101f)]
    public void ABlockThrownOutOfTheArenaIsReportedWhileStillMoving(float x, float y, float z)
    {
        using var arena = new Arena();
        var block = arena.Block("thrown", new Vector3(x, y, z));
        arena.Step(1f / 60f);
        block.body!.Velocity = new Vector3(0, 5, 5);
        arena.Step(2f / 60f);
        Assert.Single(arena.Deaths, "thrown");
        Assert.True(block.body.Velocity.Length() > 1f);
    }

    /// <summary>Keeps a resting body pressed into the platform: awake, a speed that is not zero, and no movement.</summary>
    private sealed class PressDown : Component
    {
        public RigidBody? Body;
        protected override void OnFixedUpdate()
        {
            if (Body is not null) Body.Velocity = new Vector3(0, -1e-4f, 0);
        }
    }

    [Fact]
    public void ABodyThatReportsSpeedButStaysInPlaceIsResetOncePerTwoSeconds()
    {
        using var arena = new Arena();
        var block = arena.Block("stuck", new Vector3(0, 0.5f, 0));
        arena.Step(2f);
        Assert.Equal(0, block.StuckResets);
        block.Owner.AddComponent(new PressDown { Body = block.body });
        arena.Step(4.2f);
        int first = block.StuckResets;
        Assert.InRange(first, 1, 2);
        arena.Step(2f);
        Assert.Equal(first + 1, block.StuckResets);
        arena.Step(2f);
        Assert.Equal(first + 2, block.StuckResets);
        Assert.False(block.body!.IsKinematic);
    }

    [Fact]
    public void BlocksAreFrozenUntilTheirFirstFrameAndNamedByTheirIndex()
    {
        using var arena = new Arena();
        var (root, group) = arena.Stage("PT1003");
        Assert.Equal(Enumerable.Range(0, group.enemys.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            group.enemys.Select(e => e.Owner.Name));
        Assert.All(group.enemys, e => Assert.True(e.body!.IsKinematic));
        arena.Step(1f / 60f);
        Assert.All(group.enemys, e => Assert.False(e.body!.IsKinematic));
        Assert.All(group.enemys, e => Assert.Equal("Cube", e.Owner.Tag));
        Assert.NotNull(root.GetComponent<EnemyGroup>());
    }
    /// <summary>Stone cracks only under a fast, straight hit; a slow ball just knocks it.</summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(8f, false)]
    public void StoneShattersOnlyWhenTheBallComesInFastEnough(float speed, bool shatters)
    {
        using var arena = new Arena();
        var stone = arena.Block("stone", new Vector3(0, 0.5f, 0), ColliderType.Exploder);
        arena.Step(0.3f);
        var from = Muzzle with { Y = 0.5f };
        arena.Fire("HuoPao1_fashe_1", from, stone.Transform.Position, speed);
        // Just past the moment the ball arrives: a knocked stone has not had time to slide off.
        arena.Step(Vector3.Distance(from, stone.Transform.Position) / speed + 0.15f);
        Assert.Equal(shatters, stone.Dead);
        Assert.Equal(shatters ? ["stone"] : [], arena.Deaths);
    }

    /// <summary>
    /// A shattering hit goes on into the stones touching the one hit, weaker at each and weakest sideways,
    /// until it is too slow to crack another: a row in the line of the shot goes further than its neighbours.
    /// </summary>
    [Fact]
    public void AShatterSpreadsThroughTouchingStonesUntilTheHitIsSpent()
    {
        using var arena = new Arena();
        var stage = arena.World.CreateObject("stage");
        var row = Enumerable.Range(0, 4).Select(i => arena.Block("row" + i, new Vector3(0, 0.5f, -1.5f + i * 1.01f), ColliderType.Exploder)).ToList();
        var beside = arena.Block("beside", new Vector3(1.01f, 0.5f, -1.5f), ColliderType.Exploder);
        var apart = arena.Block("apart", new Vector3(0, 0.5f, 3f), ColliderType.Exploder);
        foreach (var b in row.Append(beside).Append(apart)) b.Owner.SetParent(stage, worldPositionStays: true);
        arena.Step(0.3f);

        // 40 along the row: 24 reaches the second, 14.4 the third, 8.6 would be too little for the fourth;
        // the stone beside the first gets 9.6.
        row[0].Shatter(Vector3.UnitZ, 40f);
        Assert.Equal([true, true, true, false], row.Select(r => r.Dead));
        Assert.False(beside.Dead);
        Assert.False(apart.Dead);

        // A slower hit stops at the first stone.
        using var again = new Arena();
        var stage2 = again.World.CreateObject("stage");
        var pair = Enumerable.Range(0, 2).Select(i => again.Block("p" + i, new Vector3(0, 0.5f, i * 1.01f), ColliderType.Exploder)).ToList();
        foreach (var b in pair) b.Owner.SetParent(stage2, worldPositionStays: true);
        again.Step(0.3f);
        pair[0].Shatter(Vector3.UnitZ, EnemyControl.ShatterSpeed);
        Assert.Equal([true, false], pair.Select(p => p.Dead));
    }

    /// <summary>A heavy block dropped on a stone cracks it; a light one (as in the test above) does not.</summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(0.5f, false)]
    public void ABlockDroppedOnAStoneCracksItWhenItIsHeavyEnough(float mass, bool cracks)
    {
        using var arena = new Arena();
        var stone = arena.Block("stone", new Vector3(0, 0.5f, 0), ColliderType.Exploder);
        arena.Step(0.3f);
        arena.Block("drop", new Vector3(0, 4f, 0), mass: mass);
        arena.Step(1.5f);
        Assert.Equal(cracks, stone.Dead);
    }

    /// <summary>A block of each kind in the push around a ball and in a bomb's blast: glass breaks in both, a bomb only goes off in a blast.</summary>
    [Theory]
    [InlineData(ColliderType.PuTong, false, false)]
    [InlineData(ColliderType.PuTong, true, false)]
    [InlineData(ColliderType.BoLi, false, true)]
    [InlineData(ColliderType.BoLi, true, true)]
    [InlineData(ColliderType.Boom, false, false)]
    [InlineData(ColliderType.Boom, true, true)]
    [InlineData(ColliderType.Exploder, false, false)]
    [InlineData(ColliderType.Exploder, true, false)]
    public void EachKindAnswersABallsPushAndABombsBlastInItsOwnWay(ColliderType kind, bool blast, bool goes)
    {
        using var arena = new Arena();
        var block = arena.Block("block", new Vector3(1.2f, 0.5f, 0), kind);
        block.ForceDictance = 2f;
        block.BoomForce = 1f;
        var bomb = blast ? arena.Block("bomb", new Vector3(0, 0.5f, 0), ColliderType.Boom) : null;
        if (bomb is not null)
        {
            bomb.ForceDictance = 2f;
            bomb.BoomForce = 1f;
        }
        var shooter = arena.World.CreateObject("shooter");
        var ball = (BulletControl)shooter.AddComponent(new BulletControl { explosionRadius = 2f, explosionForce = 1f });
        arena.Step(0.3f);

        if (bomb is not null) bomb.BoomEffect();
        else ball.ExplodeAt(new Vector3(0, 0.5f, 0), shooter.Transform);
        arena.Step(0.5f);

        // A pane without a mesh of its own is reported by the hole or the fall, not here: its break is what counts.
        Assert.Equal(goes, block.bBreake || arena.Deaths.Contains("block"));
    }

    /// <summary>A bomb in a blast's reach (its box within the radius) goes off a moment later; one out of reach stays.</summary>
    [Fact]
    public void BombsInReachGoOffOneAfterTheOther()
    {
        using var arena = new Arena();
        var bombs = new[] { new Vector3(-2f, 0.5f, 0), new Vector3(0, 0.5f, 0), new Vector3(2f, 0.5f, 0), new Vector3(0, 0.5f, 2.8f) }
            .Select((at, i) => arena.Block("bomb" + i, at, ColliderType.Boom)).ToList();
        foreach (var b in bombs)
        {
            b.ForceDictance = 2.2f;
            b.BoomForce = 4f;
        }
        arena.Step(0.3f);
        bombs[1].BoomEffect();
        arena.Step(0.05f);
        Assert.Equal(["bomb1"], arena.Deaths);
        arena.Step(EnemyControl.ChainDelay);
        Assert.Equal(["bomb1", "bomb0", "bomb2"], arena.Deaths.Take(1).Concat(arena.Deaths.Skip(1).Order()));
        arena.Step(1f);
        Assert.Equal(3, arena.Deaths.Count);
        Assert.False(bombs[3].Owner.IsDestroyed);
    }
}
