using System.Collections;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The in-level panel as the level flow sees it: the flow says what to show, the panel decides how, with its own
/// widgets. A panel without the widget for a call skips it, and the flow goes on.
/// The objects at the end are those the flow moves itself (its tweens and routines run on the flow, so they
/// keep its clock and stop with it); the panel only says which widget it is.
/// </summary>
public interface ILevelPanel
{
    /// <summary>The ball counter after a shot or a change of balls.</summary>
    void ShowBalls();

    void ShowScore();

    /// <summary>The loss count-down from <paramref name="seconds"/>; it ends by itself when its panel is hidden.</summary>
    void ShowCountDown(float seconds);

    void HideCountDown();

    /// <summary>Shows or hides the special-shot button; either way it is not armed.</summary>
    void SetSpecialButton(bool shown);

    /// <summary>The special-shot button, gauge, lock and icon after a charge.</summary>
    void ShowSpecialCharge(int charge, int max, bool full, bool unlocked, string? icon);

    /// <summary>The special shot is unlocked: its lock goes.</summary>
    void UnlockSpecial();

    /// <summary>One marker per stage of the big level, none of them reached.</summary>
    void ShowMarkers(int stages);

    /// <summary>The markers reached so far (<paramref name="reached"/> of <paramref name="total"/>), the current one ringed.</summary>
    void FlushMarkers(int reached, int total);

    /// <summary>The name of <paramref name="stage"/> for a moment as its structure goes up (nothing for a stage without one).</summary>
    void ShowStageName(string stage);

    /// <summary>True while the pause box is up.</summary>
    bool IsPaused { get; }

    void HidePauseBox();

    /// <summary>The boss banner; false when the panel has none.</summary>
    bool ShowBossBanner(bool shown);

    /// <summary>The end of a big level without a boss: the level and its score for a moment (ends at once without a banner).</summary>
    IEnumerator ShowLevelComplete(int level, int score);

    void HideHardLevelOffer();

    /// <summary>The screen of play (null when the panel has none).</summary>
    SceneObject? PlayScreen { get; }

    SceneObject? SpecialButton { get; }

    /// <summary>The grade badge that rises after a clear.</summary>
    SceneObject? GradeBadge { get; }

    /// <summary>The template of a shot's score pop.</summary>
    SceneObject? ShotScore { get; }

    /// <summary>The score pops: the small one for a block, the big one for the bonus; the small one marks where they start.</summary>
    SceneObject? ScorePop { get; }

    SceneObject? BigScorePop { get; }

    /// <summary>The first-run pointer over the structure.</summary>
    SceneObject? ClickPointer { get; }

    /// <summary>The hard-level offer (extra balls for a video).</summary>
    SceneObject? HardLevelOffer { get; }

    /// <summary>The three extra balls that fly in beside the cannon.</summary>
    SceneObject? ExtraBalls { get; }
}
