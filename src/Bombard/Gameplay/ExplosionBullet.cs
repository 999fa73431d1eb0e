using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>The rocket: it blows up on its first contact with a visible blast and a bang, and is gone.</summary>
public sealed class ExplosionBullet : BulletControl
{
    public string boombMusicPath = "BuildRes/music/zhadan_03";

    // Several contacts can begin in the same step; the rocket explodes on the first only.
    private bool _exploded;

    protected override void AfterClone() => _exploded = false;

    public override void OnContactBegin(in Contact contact)
    {
        if (_exploded) return;
        ExplodeAt(Transform.Position, Transform);
    }

    public override void ExplodeAt(Vector3 explosionPos, Transform parent)
    {
        _exploded = true;
        var fx = PlayFeedback.TakeEffect("HuoPao_teshu_baozha", Transform.Position, Transform.Rotation);
        PlayFeedback.PlayEffect(boombMusicPath, 0.5f);
        base.ExplodeAt(explosionPos, parent);
        PlayFeedback.ReturnEffect(fx, 1f);
        World.Destroy(Owner);
    }
}
