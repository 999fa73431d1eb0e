using System.Collections;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Lang;

namespace Bombard.Ui;

// The main form as the level flow's panel: what the flow asks to show in play and on the result panels,
// done with the form's own widgets.
public sealed partial class MainForm : ILevelPanel, IRewardPanels
{
    // ---------------- in play ----------------

    void ILevelPanel.ShowBalls() => SetPaoDanNum();

    void ILevelPanel.ShowScore() => SetScore();

    // The count-down runs on the number's own label, so it ends the moment its panel is hidden.
    void ILevelPanel.ShowCountDown(float seconds)
    {
        countDownTrans?.SetActive(true);
        countDownLB?.StartRoutine(StartCountDown(seconds));
    }

    void ILevelPanel.HideCountDown() => countDownTrans?.SetActive(false);

    void ILevelPanel.SetSpecialButton(bool shown)
    {
        if (specialBtn is not { } btn) return;
        btn.SetActive(shown);
        ArmedMark?.SetActive(false);
    }

    /// <summary>The mark of a special shot armed for the next tap.</summary>
    private SceneObject? ArmedMark => specialBtn?.Find("Armed");

    void ILevelPanel.ShowSpecialCharge(int charge, int max, bool full, bool unlocked, string? icon)
    {
        specialBtn?.SetActive(charge > 0);
        // The video badge belongs to a charged button only: before that a press just says how far it is.
        lockSp?.Find("Video")?.SetActive(full);
        if (ResultText.SpriteOf(rocketSp) is { } gauge) gauge.FillAmount = max > 0 ? (float)charge / max : 0f;
        lockSp?.SetActive(!unlocked);
        if (icon is not null) ResultText.SpriteOf(specialicon)?.SetSprite(icon);
        if (lockSp?.Find("Lock") is { } padlock) ResultText.SpriteOf(padlock)?.SetSprite(full ? "icon_shop" : "icon_lock", nativeSize: true);
        if (specialBtn?.GetComponent<ScalePulse>() is { } pulse) pulse.Enabled = full;
    }

    void ILevelPanel.UnlockSpecial() => lockSp?.SetActive(false);

    void ILevelPanel.ShowMarkers(int stages)
    {
        for (int i = 0; i < stars.Count; i++)
        {
            bool shown = i < stages;
            stars[i].SetActive(shown);
            SetMarkSprite(stars[i], shown ? "Interface_guankashu_2" : "Interface_guankashu_1");
        }
    }

    void ILevelPanel.FlushMarkers(int reached, int total)
    {
        for (int i = 0; i < stars.Count; i++)
            if (stars[i].ActiveSelf) SetMarkSprite(stars[i], i < reached ? "Interface_guankashu_1" : "Interface_guankashu_2");
        RelayoutMarkers(reached, total);
    }

    // A marker is its own sprite, or holds it as "Mark" beside the ring of the current stage.
    private static void SetMarkSprite(SceneObject marker, string name)
    {
        if ((marker.Find("Mark") ?? marker).GetComponent<Sprite>() is { } s) s.SetSprite(name);
    }

    /// <summary>
    /// One marker per stage of the big level, centred under the bar, the current one ringed. A level with
    /// more stages than markers shows its count instead ("5/12").
    /// </summary>
    private void RelayoutMarkers(int reached, int total)
    {
        int current = reached - 1;
        bool counted = total > stars.Count;
        for (int i = 0; i < stars.Count; i++)
        {
            var marker = stars[i];
            if (counted) marker.SetActive(false);
            if (marker.Find("Now") is { } ring) ring.SetActive(i == current && marker.ActiveSelf);
        }
        if (starsProgress is { } count)
        {
            count.Owner.SetActive(counted);
            if (counted) LangText.Set(count, PlayTexts.StageOfKey, Math.Min(reached, total), total);
        }
        if (starsTB is not { } table) return;
        table.Reposition();
        int shown = 0;
        foreach (var s in stars)
            if (s.ActiveSelf) shown++;
        // The table lays its row out from its origin; the row is centred on the bar.
        float cell = 48 + 2 * table.Padding.X;
        var p = table.Owner.Transform.LocalPosition;
        table.Owner.Transform.LocalPosition = p with { X = -shown * cell / 2 };
    }

    /// <summary>Seconds the stage's name stays, then the seconds it takes to fade.</summary>
    public const float StageNameSeconds = 2.2f, StageNameFade = 0.6f;

    // The title runs on its own label, so a new stage (or leaving play) ends the last one's at once.
    void ILevelPanel.ShowStageName(string stage)
    {
        if (stageName is not { } label) return;
        label.Owner.SetActive(false);
        if (Strings.StageNameKey(stage) is not { } key) return;
        LangText.Set(label, key);
        label.Alpha = 1f;
        label.Owner.SetActive(true);
        label.StartRoutine(FadeStageName(label));
    }

    private static IEnumerator FadeStageName(Label label)
    {
        yield return Wait.Seconds(StageNameSeconds);
        for (float t = 0; t < StageNameFade; t += label.Time.DeltaTime)
        {
            label.Alpha = 1f - t / StageNameFade;
            yield return null;
        }
        label.Owner.SetActive(false);
    }

    bool ILevelPanel.IsPaused => confirm is { ActiveSelf: true };

    void ILevelPanel.HidePauseBox() => confirm?.SetActive(false);

    bool ILevelPanel.ShowBossBanner(bool shown)
    {
        if (bossPanel is not { } panel) return false;
        panel.SetActive(shown);
        return true;
    }

    IEnumerator ILevelPanel.ShowLevelComplete(int level, int score) => LevelCompleteBanner.Show(this, level, score);

    void ILevelPanel.HideHardLevelOffer() => hardLevelTips?.SetActive(false);

    SceneObject? ILevelPanel.PlayScreen => StartForm;
    SceneObject? ILevelPanel.SpecialButton => specialBtn;
    SceneObject? ILevelPanel.GradeBadge => acieveSP;
    SceneObject? ILevelPanel.ShotScore => shotScoreLB;
    SceneObject? ILevelPanel.ScorePop => scroeLB;
    SceneObject? ILevelPanel.BigScorePop => bigScoreLB;
    SceneObject? ILevelPanel.ClickPointer => tipPointer;
    SceneObject? ILevelPanel.HardLevelOffer => hardLevelTips;
    SceneObject? ILevelPanel.ExtraBalls => addpaodan;

    // ---------------- result panels ----------------

    void IRewardPanels.ShowVictoryPanel(bool shown) => victoryPanel?.SetActive(shown);

    void IRewardPanels.ShowDim(bool shown) => mengban?.SetActive(shown);

    // The dim goes up under the offer and comes down after it.
    void IRewardPanels.ShowNewItemPanel(bool shown)
    {
        if (shown)
        {
            mengban?.SetActive(true);
            newGetPanel?.SetActive(true);
            return;
        }
        newGetPanel?.SetActive(false);
        mengban?.SetActive(false);
    }

    void IRewardPanels.SetNewItemTipIcon(string icon)
    {
        if (newGetIcon?.GetComponent<Sprite>() is { } s) s.SetSprite(icon);
    }

    void IRewardPanels.SetDiamondGain(int gain)
    {
        if (addzuanshi?.Find("Text") is { } text) LangText.Set(text, "level.gain", gain);
    }

    SceneObject? IRewardPanels.VictoryPanel => victoryPanel;
    SceneObject? IRewardPanels.NewItemPanel => newGetPanel;
    SceneObject? IRewardPanels.SuperFirePanel => showSuperFire;
    SceneObject? IRewardPanels.NewItemTip => getTipsPanel;
    SceneObject? IRewardPanels.Box => baoxiangAnim;
    SceneObject? IRewardPanels.DiamondFly => addzuanshi;
    SceneObject? IRewardPanels.DiamondCounter => zuanshiObj;
}
