using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Effects;
using Bombard.Engine.Ui;
using Bombard.Ui;

namespace Bombard.Gameplay;

// The reward side's steps that drive the result panels: the victory, new-item and special-bullet panels
// inside the main form, the failure panel, the box celebration and the special-shot gauge.
public sealed partial class GameControl
{
    /// <summary>Animation clip of the box model.</summary>
    public string boxClip = "Take 001";

    // The panels of the open main form; their shared instances are the fallback for a form built without them.
    private static VictoryForm? Victory => Panels?.VictoryPanel?.GetComponent<VictoryForm>() ?? VictoryForm.Instance;
    private static NewGetPanel? NewItem => Panels?.NewItemPanel?.GetComponent<NewGetPanel>() ?? NewGetPanel.Instance;
    private static SuperFirePlane? SuperFire => Panels?.SuperFirePanel?.GetComponent<SuperFirePlane>() ?? SuperFirePlane.Instance;

    private static void OpenVictoryForm(int random) => Victory?.OpenUI(random);

    private static void OpenNewItemPanel(string type, int id)
    {
        Panels?.ShowNewItemPanel(true);
        NewItem?.OpenUI(type, id);
    }

    private static void HideNewItemPanel()
    {
        Panels?.ShowNewItemPanel(false);
    }

    private static void ShowBattleMessage(string first, string second) => BattleForm.ReLoadCurLv(first, second);

    private static void ShowMainMessage(string first, string second)
    {
        if (Panel is IAdTipForm tips) tips.NoPlayAds(first, second);
    }

    // Only while the failure panel waits for its interstitial: a second report of the same interstitial
    // (shown, then closed) must not count a second retry or go home twice.
    private static void BattleFormAngin()
    {
        if (GameEntry.uIManager.IsOpen(BattleForm.FormName)) BattleForm.Angin();
    }

    private static void BattleFormLoadMainMenu()
    {
        if (GameEntry.uIManager.IsOpen(BattleForm.FormName)) BattleForm.LoadMainMenu();
    }

    private static void GrantNewItem() => NewItem?.OnUnlockShell();

    private static void OpenSuperFirePanel() => SuperFire?.OpenUI();

    // The box opens with its clip, a burst of sparkles and the light behind it turning.
    private void PlayBoxAnimation(IRewardPanels panels)
    {
        if (panels.Box is not { } box) return;
        foreach (var animator in box.GetComponentsInChildren<Animator>()) animator.Play(boxClip);
        foreach (var burst in box.GetComponentsInChildren<ParticleBurst>()) burst.Play();
        foreach (var widget in box.GetComponentsInChildren<Widget>()) widget.Depth = Math.Max(widget.Depth, 5000);
        // The lid springs open once the box has landed.
        var chests = box.GetComponentsInChildren<Sprite>().FindAll(static s => s.SpriteName is ClosedBox or OpenedBox);
        foreach (var chest in chests) chest.SpriteName = ClosedBox;
        Invoke(() =>
        {
            foreach (var chest in chests) chest.SpriteName = OpenedBox;
        }, BoxOpensAfter);
    }

    private const string ClosedBox = "box_closed";
    private const string OpenedBox = "box_open";
    private const float BoxOpensAfter = 0.8f;

    /// <summary>The special-shot button, gauge, lock and icon after a charge.</summary>
    private void ShowSpecialCharge(GameEntry ge)
    {
        if (Panel is not { } panel) return;
        var gd = Data;
        var table = GameConfig.Instance.SuperFireInfoDict;
        var info = table.TryGetValue(gd.CurrentSuperFireId, out var current) ? current : table.GetValueOrDefault(1);
        panel.ShowSpecialCharge(ge.mSpecialBallNum, ge.mMaxSpecialBallNum, ge.specialBall, gd.isUnlockSpecial, info?.Icon);
        if (ge.mSpecialBallNum > 0) FirstRunTips.Show(FirstRunTips.SpecialMeter);
        if (panel.SpecialButton is { } btn)
            LocalTween.Scale(this, btn.Transform, new System.Numerics.Vector3(1.2f), 0.3f,
                () => LocalTween.Scale(this, btn.Transform, System.Numerics.Vector3.One, 0.3f));
    }
}
