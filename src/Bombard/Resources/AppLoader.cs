/*
 * Hands the packaged resconfig text to ResourceManager.
 */
using Bombard.App;

namespace Bombard.Resources;

/// <summary>Loads the resource configuration at start-up.</summary>
public sealed class AppLoader : Singleton<AppLoader>
{
    public void LoadResConfig()
    {
        string? text = Game.IsBooted ? Game.World.Assets.LoadText(AssetUtility.GetResConfigAsset("resconfig")) : null;
        // Runs even when the game is not booted, then with null text.
        ResourceManager.InitResourceConfig(text);
    }
}
