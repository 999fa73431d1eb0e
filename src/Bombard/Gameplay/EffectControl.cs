using Bombard.Engine.Effects;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// Sits on a pooled effect (muzzle flash, explosion) and hands it back to the pool after it has played. The
/// pool shows the effect before its taker moves it into place, so the bursts start at the end of that frame,
/// where the effect was put, not where it was last used.
/// </summary>
public sealed class EffectControl : Component
{
    // An effect is shown many times a stage: its play and its return each run in one kept call, and the list
    // its bursts are gathered into is its own.
    private List<ParticleBurst> _bursts = [];
    private Action? _playBursts;
    private Action? _recycle;
    private DelayedCall? _playCall;
    private DelayedCall? _returnCall;

    protected override void AfterClone()
    {
        // Room for the bursts of any of our effects, so its first play adds nothing.
        _bursts = new(4);
        _playBursts = null;
        _recycle = null;
        _playCall = null;
        _returnCall = null;
    }

    protected override void OnEnable() => InvokeAtEndOfFrame(ref _playCall, _playBursts ??= PlayBursts);

    private void PlayBursts()
    {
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
        Invoke(ref _returnCall, _recycle ??= RecycleEffect, time);
    }

    public void RecycleEffect()
    {
        if (Owner.IsDestroyed) return;
        ObjectPool.Instance.RecycleGameBoj(Owner);
    }
}
