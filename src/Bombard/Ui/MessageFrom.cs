using System.Globalization;
using Bombard.App;
using Bombard.Engine.Ui;

using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>The message form: one text, OK and Cancel. Either button runs its callback (if any) and closes the form.</summary>
public sealed class MessageFrom : UIFormLogic
{
    public MessageBoxCallback? callOK;
    public MessageBoxCallback? callCancel;
    public Label? uILabel;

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
