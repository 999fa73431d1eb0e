using System.Globalization;
using Bombard.App;
using Bombard.Engine.Ui;

using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>
/// The message form: one text, OK and Cancel. Either button runs its callback (if any) and closes the form.
/// A second argument <see cref="LeaveStyle"/> gives OK the look of leaving (the quit question), so leaving
/// looks the same here as in every other box.
/// </summary>
public sealed class MessageFrom : UIFormLogic
{
    public const string LeaveStyle = "leave";

    public MessageBoxCallback? callOK;
    public MessageBoxCallback? callCancel;
    public Label? uILabel;
    public Sprite? okFace;
    public Sprite? okIcon;
    public Label? okText;

    private long _shownFrame = -1;

    protected override void AfterClone()
    {
        callOK = callCancel = null;
        _shownFrame = -1;
    }

    public override void InitStyle(MessageBoxCallback? ok, MessageBoxCallback? cancel, object[]? args)
    {
        callOK = ok;
        callCancel = cancel;
        LangText.Show(uILabel, args is { Length: > 0 } ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "");
        bool leave = args is { Length: > 1 } && Equals(args[1], LeaveStyle);
        var (face, icon) = ChoiceLook.Of(leave ? ChoiceKind.Leave : ChoiceKind.Confirm);
        if (okFace is not null) okFace.SpriteName = face;
        if (okIcon is not null) okIcon.SpriteName = icon;
        if (okText is not null) LangText.Set(okText, leave ? "message.quit" : "message.yes");
        _shownFrame = Time.FrameCount;
        UiMotion.PopIn(Owner.Find("Box") ?? Owner);
    }

    public void OnStyleClick_OK()
    {
        callOK?.Invoke([]);
        GameEntry.uIManager.CloseUIForm(MessageManager.FormName, null);
    }

    public void OnClick_Cancel()
    {
        callCancel?.Invoke([]);
        GameEntry.uIManager.CloseUIForm(MessageManager.FormName, null);
    }

    // Esc answers "Cancel", though not in the frame that opened the box (that key press asked the question).
    protected override void OnUpdate()
    {
        if (Time.FrameCount != _shownFrame && BackKey.Take(World)) OnClick_Cancel();
    }
}
