using Bombard.App;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// A first run that teaches: the first time a thing appears, one line says what it is. Each tip shows once
/// (remembered in the desktop settings), goes at the next click (which still does what it does), and all of
/// them are off with the "FirstRunTips" setting.
/// </summary>
public static class FirstRunTips
{
    public const string DoubleShots = "double", SpecialMeter = "special", Grades = "grade", Diamonds = "diamonds", HardLevel = "hard";

    private static readonly GameState<Queue<string>> WaitingState = new(static () => new());
    private static Queue<string> Waiting => WaitingState.Value;

    /// <summary>The tips are on for this player.</summary>
    public static bool On => Game.IsBooted && DesktopSettings.Current.FirstRunTips;

    /// <summary>Shows the tip the first time it is asked for (or after the one on screen).</summary>
    public static void Show(string id)
    {
        if (!On || DesktopSettings.Current.SeenTips.Contains(id) || Waiting.Contains(id)) return;
        // The winning shot shown again is not play: its tips come when the player meets them.
        if (Bombard.Gameplay.ShotReplay.Instance is { Playing: true }) return;
        if (GameEntry.uIManager.GetUIByName(MainForm.FormName) is not MainForm { firstTip: { } banner } mf) return;
        if (banner.ActiveSelf)
        {
            Waiting.Enqueue(id);
            return;
        }
        Present(mf, id);
    }

    private static void Present(MainForm mf, string id)
    {
        var settings = DesktopSettings.Current;
        settings.SeenTips.Add(id);
        settings.Save(Game.DataDir);
        if (mf.firstTip!.Find("Box/Text")?.GetComponent<Label>() is { } text)
        {
            if (PlayTexts.TipKey(id) is { Length: > 0 } key) LangText.Set(text, key);
            else LangText.Plain(text, "");
        }
        mf.firstTip.SetActive(true);
        mf.firstTipShownFrame = mf.World.Clock.FrameCount;
        UiMotion.PopIn(mf.firstTip.Find("Box") ?? mf.firstTip);
    }

    /// <summary>A click after the tip came up: it goes, and the next waiting one (if any) comes.</summary>
    internal static void Dismiss(MainForm mf)
    {
        mf.firstTip?.SetActive(false);
        if (Waiting.Count > 0) Present(mf, Waiting.Dequeue());
    }

    internal static void Forget() => Waiting.Clear();
}
