/*
 * Takes effects from the shared ObjectPool, asks for their return through
 * EffectControl.DestroyEffect and steps the arena past the delay. Returning means being
 * deactivated, so ActiveSelf shows whether an effect is out, and asking for the same name again
 * must give back the same object. Each test creates its Arena before it touches the pool.
 */
using System.Numerics;
using Bombard.Engine.Effects;
using Bombard.Gameplay;

namespace Bombard.Tests.Gameplay;

/// <summary>Pooled effects play where they are put and hand themselves back after their delay.</summary>
public sealed class EffectTests
{
    public static TheoryData<string> Effects() => ["HuoPao2_kaipao", "HuoPao_teshu_kaipao", "bloomblue", "HuoPao3_baozha", "HuoPao_teshu_baozha"];

    [Theory]
    [MemberData(nameof(Effects))]
    public void AnEffectReturnsToThePoolAfterItsDelayAndKeepsItsPlace(string name)
    {
        using var arena = new Arena();
        var fx = ObjectPool.Instance.GetObject(name);
        Assert.NotNull(fx);
        Assert.Equal(name, fx!.Name);
        // The burst may sit on the effect itself or on a child.
        Assert.NotNull(fx.GetComponent<ParticleBurst>() ?? fx.GetComponentInChildren<ParticleBurst>());
        var place = new Vector3(1, 2, 3);
        fx.Transform.Position = place;
        fx.GetComponent<EffectControl>()!.DestroyEffect(0.5f);

        // The two steps end at 0.45 s and 0.55 s, either side of the 0.5 s delay.
        arena.Step(0.45f);
        Assert.True(fx.ActiveSelf);
        arena.Step(0.1f);
        Assert.False(fx.ActiveSelf);
        Assert.Equal(place, fx.Transform.Position);
        Assert.Same(fx, ObjectPool.Instance.GetObject(name));
        Assert.True(fx.ActiveSelf);
    }

    /// <summary>The pool shows an effect before its taker moves it: the burst must start where it was put.</summary>
    [Fact]
    public void AReusedEffectBurstsWhereItIsPutNotWhereItWasLast()
    {
        using var arena = new Arena();
        var fx = ObjectPool.Instance.GetObject("HuoPao3_baozha")!;
        fx.GetComponent<EffectControl>()!.DestroyEffect(0.3f);
        arena.Step(0.4f);
        Assert.False(fx.ActiveSelf);

        var again = ObjectPool.Instance.GetObject("HuoPao3_baozha")!;
        Assert.Same(fx, again);
        var burst = again.GetComponent<ParticleBurst>()!;
        // Taking the effect makes it active but must not start the burst yet; it starts in the
        // next step, after the taker has set the position.
        Assert.False(burst.IsPlaying);
        again.Transform.Position = new Vector3(5, 1, 12);
        arena.Step(1f / 60f);
        Assert.True(burst.IsPlaying);
        Assert.Equal(new Vector3(5, 1, 12), again.Transform.Position);
    }

    [Fact]
    public void TwoRequestsRecycleOnceAtTheEarlierTime()
    {
        using var arena = new Arena();
        var fx = ObjectPool.Instance.GetObject("HuoPao2_kaipao")!;
        var control = fx.GetComponent<EffectControl>()!;
        control.DestroyEffect(0.6f);
        control.DestroyEffect(0.2f);
        // Past the 0.2 s request but well before the 0.6 s one, so the shorter delay wins although
        // it was asked for later.
        arena.Step(0.25f);
        Assert.False(fx.ActiveSelf);
        Assert.Same(fx, ObjectPool.Instance.GetObject("HuoPao2_kaipao"));
        // The stale 0.6 s request died with the hiding: the effect, taken again, stays out.
        arena.Step(0.5f);
        Assert.True(fx.ActiveSelf);
    }
}
