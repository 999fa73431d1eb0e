using Bombard.App;

namespace Bombard.Ui;

/// <summary>Opens the two-button message form (or reuses the open one) and hands it the text and the callbacks.</summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    public const string FormName = "MessageFrom";

    public void ShowMessageBox(MessageBoxCallback? boxOk, MessageBoxCallback? boxCancel, object[]? args)
    {
        var ui = GameEntry.uIManager;
        var form = ui.GetUIByName(FormName);
        if (form is null)
        {
            ui.OpenUIForm(FormName, null);
            form = ui.GetUIByName(FormName);
        }
        form?.InitStyle(boxOk, boxCancel, args);
    }
}
