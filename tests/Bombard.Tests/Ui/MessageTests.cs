/*
 * Boots a game for each test and drives its two kinds of message: the tip box on the main screen,
 * called directly, and the message form, opened through MessageManager or the Escape key and
 * answered by clicks or keys. xUnit creates a new instance for every case, so Boot runs before it
 * and Dispose after it. The form tests look up "MessageFrom" by name, and a null result means that
 * it has closed.
 */
using Bombard.App;
using Bombard.Engine.Input;
using Bombard.Tests.Support;
using Bombard.Ui;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Ui;

public sealed class MessageTests : IDisposable
{
    private readonly GameTestHost _game = Boot();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("1/5", "200/300", true, true)]
    [InlineData("0", "200/300", false, true)]
    [InlineData("6/5", "0", true, false)]
    [InlineData("0", "0", false, false)]
    public void A_tip_box_hides_each_row_whose_text_is_0_and_shows_itself(string tip1, string tip2, bool up, bool down)
    {
        var box = Main.StartnoAdsTips!;
        box.ShowTips(tip1, tip2);
        Assert.True(Shown(box.Owner));
        Assert.Equal(up, Shown(box.up));
        Assert.Equal(down, Shown(box.down));
        Assert.Equal(tip1, box.tips1!.Text);
        Assert.Equal(tip2, box.tips2!.Text);
    }

    [Fact]
    public void A_tip_box_keeps_its_purchase_and_buys_again_on_every_confirmation()
    {
        var box = Main.StartnoAdsTips!;
        // Without a purchase the confirm button only closes the box.
        box.ShowTips("a", "b");
        box.SureTips();
        Assert.False(Shown(box.Owner));

        int bought = 0;
        // The delegate is assigned once and must survive each confirmation: a box that cleared it
        // after the first purchase would leave the count at 1 when i is 2.
        box.buy = () => bought++;
        for (int i = 1; i <= 2; i++)
        {
            box.ShowTips("是 否 购 买？", "300");
            box.SureTips();
            Assert.Equal(i, bought);
            Assert.False(Shown(box.Owner));
        }
        box.ShowTips("x", "y");
        // Hiding is the way out without buying: the delegate is still assigned, yet the count
        // stays at 2.
        box.HideTips();
        Assert.Equal(2, bought);
    }

    [Theory]
    [InlineData("OK", true, false)]
    [InlineData("Cancel", false, true)]
    public void The_message_form_runs_the_callback_of_the_button_pressed_and_closes(string button, bool ok, bool cancel)
    {
        int oks = 0, cancels = 0;
        MessageManager.Instance.ShowMessageBox(_ => oks++, _ => cancels++, ["You are not connected."]);
        _game.Step();
        Assert.Equal("You are not connected.", Text(_game.Ui("MessageFrom:Box/uILabel")));
        _game.ClickUi("MessageFrom:Box/" + button);
        Assert.Equal((ok ? 1 : 0, cancel ? 1 : 0), (oks, cancels));
        Assert.Null(GameEntry.uIManager.GetUIByName("MessageFrom"));
    }

    [Fact]
    public void A_second_message_reuses_the_open_form_and_a_missing_callback_is_skipped()
    {
        int first = 0;
        MessageManager.Instance.ShowMessageBox(_ => first++, null, ["one"]);
        var form = GameEntry.uIManager.GetUIByName("MessageFrom");
        // The reused form has to replace the callbacks along with the text. If the first message's
        // callback stayed behind, pressing OK below would raise the first counter, and calling the
        // null one would fail.
        MessageManager.Instance.ShowMessageBox(null, null, ["two"]);
        Assert.Same(form, GameEntry.uIManager.GetUIByName("MessageFrom"));
        _game.Step();
        Assert.Equal("two", Text(_game.Ui("MessageFrom:Box/uILabel")));
        _game.ClickUi("MessageFrom:Box/OK");
        Assert.Equal(0, first);
        Assert.Null(GameEntry.uIManager.GetUIByName("MessageFrom"));
        Assert.Equal(0, _game.World.ExceptionCount);
    }

    [Fact]
    public void Esc_on_the_main_screen_asks_before_leaving_and_a_second_Esc_answers_no()
    {
        _game.PressKey(Key.Escape);
        Assert.NotNull(GameEntry.uIManager.GetUIByName("MessageFrom"));
        Assert.Equal("Leave the game?", Text(_game.Ui("MessageFrom:Box/uILabel")));
        _game.PressKey(Key.Escape);
        _game.Step();
        Assert.Null(GameEntry.uIManager.GetUIByName("MessageFrom"));
        Assert.False(_game.World.QuitRequested);

        // The question can be asked again after a no, and only the OK click sets the quit request.
        _game.PressKey(Key.Escape);
        _game.ClickUi("MessageFrom:Box/OK");
        Assert.True(_game.World.QuitRequested);
    }
}
