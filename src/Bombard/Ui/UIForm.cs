using Bombard.App;
using Bombard.Engine.Scene;

namespace Bombard.Ui;

/// <summary>The generic part of every form instance: remembers its name and forwards the manager's calls to the logic.</summary>
public sealed class UIForm : Component, IUIForm
{
    public string m_UIFormAssetName = "";
    public UIFormLogic? m_UIFormLogic;

    public void OnOpen(object? userData) => m_UIFormLogic?.OnOpen(userData);

    public void OnClose(object? userData)
    {
        if (m_UIFormLogic is not null) m_UIFormLogic.OnClose(userData);
        // A form without logic would otherwise stay on screen after it is closed.
        else Owner.SetActive(false);
    }

    public void OnInit(string uiFormAssetName, object? userData)
    {
        m_UIFormAssetName = uiFormAssetName;
        m_UIFormLogic = Owner.GetComponent<UIFormLogic>();
        if (m_UIFormLogic is null)
        {
            Debuger.LogError("UI form '{0}' can not get UI form logic.", uiFormAssetName);
            return;
        }
        m_UIFormLogic.OnInit(userData);
    }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds) => m_UIFormLogic?.OnUpdate(elapseSeconds, realElapseSeconds);

    public void OnRecycle()
    {
        if (m_UIFormLogic is not null) m_UIFormLogic.OnRecycle();
        // ... and would never be released.
        else Owner.World?.DestroyImmediate(Owner);
    }

    public UIFormLogic? OnGetUILogic() => m_UIFormLogic;
}
