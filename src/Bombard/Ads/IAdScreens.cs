using Bombard.App;

namespace Bombard.Ads;

/// <summary>
/// The screens an ad flow hands the player back to: the open form that shows the "no video" notice, and the
/// failure panel's retry and way home when no interstitial plays. The game runs on <see cref="AdScreens.Game"/>
/// (the form manager and the real failure panel); a world given its own as a service sees these calls instead.
/// </summary>
public interface IAdScreens
{
    /// <summary>The open form of that name, or null.</summary>
    object? GetUIByName(string name);

    /// <summary>The big level again from its first stage.</summary>
    void Angin();

    void LoadMainMenu();
}

public static class AdScreens
{
    /// <summary>The form manager and the failure panel.</summary>
    public static readonly IAdScreens Game = new GameScreens();

    /// <summary>The current world's screens, or the game's own when the world was given none.</summary>
    public static IAdScreens Current =>
        (Bombard.App.Game.IsBooted ? Bombard.App.Game.World.GetService<IAdScreens>() : null) ?? Game;

    /// <summary>Shows the notice on the named form if it is open; nothing otherwise.</summary>
    public static void Tip(string form, string str1, string str2)
    {
        if (Current.GetUIByName(form) is IAdTipForm f) f.NoPlayAds(str1, str2);
    }

    private sealed class GameScreens : IAdScreens
    {
        public object? GetUIByName(string name) => GameEntry.uIManager?.GetUIByName(name);
        public void Angin() => Bombard.Ui.BattleForm.Angin();
        public void LoadMainMenu() => Bombard.Ui.BattleForm.LoadMainMenu();
    }
}
