namespace Bombard.Ui;

/// <summary>What the form manager drives on an open form.</summary>
public interface IUIForm
{
    void OnOpen(object? userData);
    void OnInit(string uiFormAssetName, object? userData);
    void OnClose(object? userData);
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
    void OnRecycle();
    UIFormLogic? OnGetUILogic();
}
