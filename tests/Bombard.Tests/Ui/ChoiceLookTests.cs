/*
 * Checks that buttons with the same meaning look the same wherever they appear, and that the
 * settings switches present on and off alike. A look is the pair of face sprite and icon sprite
 * names, read from the live scene by LookOf and compared with what ChoiceLook.Of gives for the
 * kind. Forms reachable from the main form are read in place, and the others are instantiated from
 * their templates. The switches are clicked for real, since their two states are separate child
 * objects.
 */
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Tests.Support;
using Bombard.Ui;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Ui;

/// <summary>One look for each kind of choice in every box, and one way for every switch to show its state.</summary>
public sealed class ChoiceLookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test boots its own game and
    /// Dispose ends it. Boxes opened or switches flipped in one test are not carried over on screen
    /// to another.
    /// </summary>
    private readonly GameTestHost _game = Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Expects a Sprite on the button itself and another on a descendant found as "Icon". A button
    /// lacking either fails with a null reference instead of a readable assertion.
    /// </summary>
    private static (string Face, string Icon) LookOf(SceneObject button) =>
        (button.GetComponent<Sprite>()!.SpriteName, button.Find("Icon")!.GetComponent<Sprite>()!.SpriteName);

    /// <summary>
    /// Builds a fresh copy of a form from its template, so its button can be checked without
    /// opening the form through play. A wrong path and a wrong child name throw different messages.
    /// </summary>
    private SceneObject Template(string path, string child)
    {
        var o = _game.World.GetService<TemplateStore>()!.Instantiate(_game.World, path) ?? throw new InvalidOperationException(path);
        return o.Find(child) ?? throw new InvalidOperationException($"{path} has no {child}");
    }

    [Fact]
    public void Every_box_gives_confirm_leave_and_cancel_their_one_look()
    {
        var cases = new (string Where, SceneObject Button, ChoiceKind Kind)[]
        {
            ("pause: home", Main.confirm!.Find("Box/Quit")!, ChoiceKind.Leave),
            ("pause: play on", Main.confirm.Find("Box/Continue")!, ChoiceKind.Confirm),
            ("shop: back", Main.SkinForm!.Find("Back")!, ChoiceKind.Leave),
            ("settings: close", Main.setting!.Owner.Find("Box/Close")!, ChoiceKind.Cancel),
            ("unlock box: close", Main.SkinForm.Find("mainMessageBox/Panel/Close")!, ChoiceKind.Cancel),
            ("purchase: close", Main.SkinForm.Find("WantBuyPanel/Panel/Close")!, ChoiceKind.Cancel),
            ("purchase: buy", Main.SkinForm.Find("WantBuyPanel/Panel/Confirm")!, ChoiceKind.Confirm),
            ("notice: close", Main.StartnoAdsTips!.Owner.Find("Panel/Close")!, ChoiceKind.Cancel),
            ("rank list: close", Template("UI/UIForms/RankForm", "Board/CloseBtn"), ChoiceKind.Cancel),
            ("new item: close", Template("UI/UIForms/Panels/NewGetPanel", "Board/CloseBtn"), ChoiceKind.Cancel),
            ("special bullets: back", Template("UI/UIForms/BulletForm", "Back"), ChoiceKind.Leave),
            ("failure: home", Template("UI/UIForms/BattleForm", "Board/failure/Home"), ChoiceKind.Leave),
        };
        // The place name sits in both tuples and so cannot cause a mismatch. It is there so that a
        // failure prints which box is wrong.
        foreach (var (where, button, kind) in cases) Assert.Equal((where, ChoiceLook.Of(kind)), (where, LookOf(button)));
    }

    [Fact]
    public void The_quit_question_gives_leaving_the_leave_look_and_a_plain_question_the_confirm_look()
    {
        _game.PressKey(Key.Escape);
        var box = GameEntry.uIManager.GetUIByName(MessageManager.FormName)!.Owner;
        Assert.Equal(ChoiceLook.Of(ChoiceKind.Leave), LookOf(box.Find("Box/OK")!));
        Assert.Equal(ChoiceLook.Of(ChoiceKind.Cancel), LookOf(box.Find("Box/Cancel")!));
        Assert.Equal("QUIT", box.Find("Box/OK/Text")!.GetComponent<Label>()!.Text);
        _game.ClickUi("MessageFrom:Box/Cancel");
        Assert.False(_game.World.QuitRequested);

        MessageManager.Instance.ShowMessageBox(null, null, ["You are not connected."]);
        // The form is looked up again because the second message may be shown by another object
        // than the one just cancelled.
        box = GameEntry.uIManager.GetUIByName(MessageManager.FormName)!.Owner;
        Assert.Equal(ChoiceLook.Of(ChoiceKind.Confirm), LookOf(box.Find("Box/OK")!));
        Assert.Equal("YES", box.Find("Box/OK/Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Every_switch_shows_on_and_off_the_same_way()
    {
        _game.ClickUi("MainForm:OpenForm/SettingBtn");
        foreach (var (name, icon) in new[] { ("musicBtn", "sound"), ("zhendongBtn", "vibrate"), ("fullscreenBtn", "fullscreen"), ("motionBtn", "motion") })
        {
            var button = Main.setting!.Owner.Find("Box/" + name)!;
            // Looked at in one state, flipped, looked at in the other, flipped back.
            for (int pass = 0; pass < 2; pass++)
            {
                // The order of the children matters: the first is the on face, the second the off
                // face. With "musicBtn" off, the visible face must hold the sprite "sound_off" and
                // the text "OFF".
                var (on, off) = (button.Children[0], button.Children[1]);
                string shown = off.ActiveSelf ? "off" : "on";
                var face = off.ActiveSelf ? off : on;
                Assert.Equal((name, icon + "_" + shown, shown.ToUpperInvariant()),
                    (name, face.Find("Icon")!.GetComponent<Sprite>()!.SpriteName, face.Find("Text")!.GetComponent<Label>()!.Text));
                _game.ClickUi(button);
                // If "off" was shown before the click, the off face must now be inactive; if "on"
                // was shown, it must be active. Two passes cover both directions and leave the
                // switch as it was found.
                Assert.NotEqual(shown == "off", off.ActiveSelf);
            }
        }
    }
}
