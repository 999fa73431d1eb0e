/*
 * Follows the platform's second child through one whole level, from the first stage to the
 * victory. It has to be inactive at the start, active once three clears have made the boss stage
 * current, and inactive again when the fourth clear raises the victory panel, while the trim stays
 * active throughout.
 */
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

public sealed class BossDecorationTests
{
    // The big-level victory hides the platform's second child: that is the boss dress, never its trim.
    [Fact]
    public void The_boss_dress_is_up_for_the_boss_stage_and_comes_down_at_the_victory_while_the_trim_stays()
    {
        var f = new PlayField();
        var platform = f.Entry.tuopan!;
        // Ties the name to index 1, because the next line fetches the dress by position.
        Assert.Equal(BossDecoration.ChildName, platform.Children[1].Name);
        var dress = platform.Children[1];
        var trim = platform.Find("trim")!;
        f.StartPlaying();
        f.Host.Step();
        Assert.Equal((false, true), (dress.ActiveSelf, trim.ActiveSelf));
        f.ClearStage();
        f.ClearStage();
        f.ClearStage();
        Assert.Equal(PlayField.Boss, PlayField.Data.curLevelName);
        Assert.Equal((true, true), (dress.ActiveSelf, trim.ActiveSelf));
        f.ClearStage();
        Assert.True(f.MainForm.victoryPanel!.ActiveSelf);
        Assert.Equal((false, true), (dress.ActiveSelf, trim.ActiveSelf));
        Assert.Equal(4, trim.Children.Count(c => c.ActiveSelf));
        Assert.Equal(0, f.World.ExceptionCount);
    }
}
