using Bombard.App;

// Stand-ins for the notice and retry operations of the failure panel, which is not built yet. They carry only
// what the ad flows call and go away when the panel lands: its static ReLoadCurLv / Angin / LoadMainMenu
// replace them, and the aliases at the top of RewardAd.cs and InterstitialAd.cs then point at it. The main
// form and the special-bullet menu look their open form up through AdForms too, so tests can put in their own.
namespace Bombard.Ads.Pending;

/// <summary>How the stand-ins find an open form by name (the form manager; tests put in their own forms).</summary>
public static class AdForms
{
    public static readonly Func<string, object?> FromFormManager = static name => GameEntry.uIManager?.GetUIByName(name);

    private static readonly GameState<Func<string, object?>> LookupState = new(static () => FromFormManager);
    public static Func<string, object?> Lookup
    {
        get => LookupState.Value;
        set => LookupState.Value = value;
    }

    /// <summary>Shows the notice on the named form if it is open; nothing otherwise.</summary>
    internal static void Tip(string form, string str1, string str2)
    {
        if (Lookup(form) is IAdTipForm f) f.NoPlayAds(str1, str2);
    }
}

public static class BattleForm
{
    /// <summary>Test hooks for the retry and home operations; unset, the real failure panel's operations run.</summary>
    private static readonly GameState<Action?> AnginActionState = new();
    public static Action? AnginAction
    {
        get => AnginActionState.Value;
        set => AnginActionState.Value = value;
    }
    private static readonly GameState<Action?> LoadMainMenuActionState = new();
    public static Action? LoadMainMenuAction
    {
        get => LoadMainMenuActionState.Value;
        set => LoadMainMenuActionState.Value = value;
    }

    public static void ReLoadCurLv(string str1, string str2) => AdForms.Tip("BattleForm", str1, str2);

    // Without a test hook the real failure panel retries or goes home.
    public static void Angin() => (AnginAction ?? Bombard.Ui.BattleForm.Angin)();
    public static void LoadMainMenu() => (LoadMainMenuAction ?? Bombard.Ui.BattleForm.LoadMainMenu)();
}
