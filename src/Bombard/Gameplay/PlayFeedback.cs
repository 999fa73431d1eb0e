using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using Bombard.Resources;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The few outside services the pieces of play use: the event bus, sound effects, vibration and the pool.
/// Each call tolerates a missing manager (logged once) so a block or ball never fails because of it.
/// </summary>
public static class PlayFeedback
{
    private static readonly GameState<bool> WarnedBusState = new();
    private static bool _warnedBus
    {
        get => WarnedBusState.Value;
        set => WarnedBusState.Value = value;
    }

    /// <summary>Reports a block's death on the event bus.</summary>
    public static void SendEnemyDie(World world, string name)
    {
        var bus = GameEntry.gameEntry?.gameEvent;
        if (bus is null)
        {
            if (!_warnedBus) world.Log.Warning("EnemyDie not sent: the event bus is not up");
            _warnedBus = true;
            return;
        }
        bus.SendEvent(GameEventType.EnemyDie, [name]);
    }

    public static void PlayEffect(string path) => MusicManager.Instance.PlayEffectBase(path, false);

    public static void PlayEffect(string path, float volume) => MusicManager.Instance.PlayEffectBase(path, volume, false);

    /// <summary>The short buzz of a hit or blast, when the player has vibration on.</summary>
    public static void Vibrate(int milliseconds, int amplitude)
    {
        if (GameData.Instance.isZhendong) XFlurryAgent.OnSetVibrator(milliseconds, amplitude);
    }

    /// <summary>A small burst of sparks where a shot touches a block.</summary>
    public static void Spark(System.Numerics.Vector3 at)
    {
        ReturnEffect(TakeEffect("hit_spark", at, System.Numerics.Quaternion.Identity), 0.5f);
    }

    /// <summary>
    /// Hands a pooled effect back to its pool after <paramref name="seconds"/>, to be shown again by a later hit;
    /// one without an <see cref="EffectControl"/> is destroyed then.
    /// </summary>
    public static void ReturnEffect(SceneObject? fx, float seconds)
    {
        if (fx is null) return;
        if (fx.GetComponent<EffectControl>() is { } control) control.DestroyEffect(seconds);
        else fx.World?.Destroy(fx, seconds);
    }

    /// <summary>Takes a pooled object and places it; null (logged by the pool) when its template is missing.</summary>
    public static SceneObject? TakeEffect(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var fx = ObjectPool.Instance.GetObject(name);
        if (fx is null) return null;
        fx.Transform.SetWorldPose(position, rotation);
        return fx;
    }
}
