using Bombard.Analytics;
using Bombard.Ui;

namespace Bombard.Gameplay;

// The hard-level offer (three more balls for a video): a stage the player has lost before in this run
// offers it when it stands again in play, once per stage and run.
public sealed partial class GameControl
{
    private HashSet<string> _lostStages = new(StringComparer.Ordinal);
    private HashSet<string> _offeredStages = new(StringComparer.Ordinal);

    private void ForgetHardLevels()
    {
        _lostStages = new HashSet<string>(StringComparer.Ordinal);
        _offeredStages = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The stage was lost (the failure panel came up for it).</summary>
    private void NoteStageLost(string stage)
    {
        if (stage.Length > 0) _lostStages.Add(stage);
    }

    /// <summary>True when the stage has been lost in this run and has not made its offer yet.</summary>
    public bool IsHardLevel(string? stage) => stage is { Length: > 0 } && _lostStages.Contains(stage) && !_offeredStages.Contains(stage);

    /// <summary>Shows the offer over play when the current stage is a hard level for this player.</summary>
    public void OfferHardLevel()
    {
        var stage = Data.curLevelName;
        if (ShotReplay.Instance is { Playing: true }) return;
        if (!IsHardLevel(stage) || Panel is not { HardLevelOffer: { } tips } panel) return;
        // Only in play, with the stage standing: behind the main screen it waits for the start button.
        if (panel.PlayScreen is { ActiveSelf: false } || enemyGroup is not { enemys.Count: > 0 }) return;
        _offeredStages.Add(stage!);
        tips.SetActive(true);
        UiMotion.PopIn(tips.Find("Box") ?? tips);
        QuorvelLog.Instance.LogCustomEvent("23001", "操作界面，购买额外球的广告出现次数", "1");
        FirstRunTips.Show(FirstRunTips.HardLevel);
    }
}
