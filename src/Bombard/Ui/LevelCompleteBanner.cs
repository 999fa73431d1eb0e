using System.Collections;
using Bombard.Engine.Timing;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// The short moment at the end of a big level that has no boss (and so no victory panel): "Level N complete"
/// with the score over the play field, before the next level starts and the score goes back to 0.
/// </summary>
public static class LevelCompleteBanner
{
    public const float Seconds = 1.5f;

    /// <summary>Shows the banner for <see cref="Seconds"/>, then hides it. Ends at once without a banner.</summary>
    public static IEnumerator Show(MainForm? form, int level, int score)
    {
        if (form?.levelBanner is not { } banner) yield break;
        if (banner.Find("Title")?.GetComponent<Label>() is { } title) LangText.Set(title, PanelTexts.LevelCompleteKey, level);
        if (banner.Find("Score")?.GetComponent<Label>() is { } line) LangText.Set(line, PanelTexts.LevelScoreKey, score);
        banner.SetActive(true);
        UiMotion.PopIn(banner);
        yield return Wait.Seconds(Seconds);
        banner.SetActive(false);
    }
}
