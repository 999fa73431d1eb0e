using System.Collections;
using Bombard.Engine.Effects;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;

namespace Bombard.Gameplay;

/// <summary>
/// Sits on a pooled effect (muzzle flash, explosion) and hands it back to the pool after it has played. The
/// pool shows the effect before its taker moves it into place, so the bursts start at the end of that frame,
/// where the effect was put, not where it was last used.
/// </summary>
public sealed class EffectControl : Component
{
    // An effect is shown many times a stage: its bursts are looked up once and the return is one delegate.
    private readonly List<ParticleBurst> _bursts = [];
    private Action? _recycle;

    protected override void OnEnable() => StartRoutine(PlayWhenPlaced());

    private IEnumerator PlayWhenPlaced()
    {
        yield return Wait.EndOfFrame;
        Owner.GetComponentsInChildren(_bursts);
        foreach (var burst in _bursts) burst.Play();
        _bursts.Clear();
    }

    /// <summary>
    /// Returns the effect to the pool after <paramref name="time"/> seconds. Hiding the effect stops any other
    /// pending return, so two requests recycle it once, at the earlier time.
    /// </summary>
    public void DestroyEffect(float time)
    {
        if (Owner.World is null || !Owner.ActiveInHierarchy) return;
        Invoke(_recycle ??= RecycleEffect, time);
    }

    public void RecycleEffect()
    {
        if (Owner.IsDestroyed) return;
        ObjectPool.Instance.RecycleGameBoj(Owner);
    }
}
