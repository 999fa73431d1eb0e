/*
 * Gathers unscaled frame time until it passes one second, then adds it to the saved play time,
 * mirrors the new total into GameData and saves; nothing is booked while the controller is null.
 */
using Bombard.Data;
using Bombard.Engine.Scene;

namespace Bombard.App;

/// <summary>Books unscaled play time to the saved record a little more than once a second.</summary>
public sealed class TimesOfPlayController : Component
{
    public GameDataController? gameDataController;
    public float DeltaTime;

    protected override void OnStart()
    {
        if (GameEntry.gameEntry is { gameDataController: { } controller }) gameDataController = controller;
    }

    protected override void OnUpdate()
    {
        DeltaTime += Time.UnscaledDeltaTime;
        if (DeltaTime > 1f && gameDataController is not null)
        {
            var saved = gameDataController.SavedData;
            // Adds the whole sum, 1.016 say, so the overshoot counts too.
            saved.playtimes += DeltaTime;
            GameData.Instance.playtimes = saved.playtimes;
            DeltaTime = 0f;
            gameDataController.SaveData();
        }
    }
}
