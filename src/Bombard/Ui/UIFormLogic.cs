using Bombard.Engine.Scene;

namespace Bombard.Ui;

/// <summary>Base of every form's own logic: shown on open, hidden on close, destroyed on recycle.</summary>
public class UIFormLogic : Component
{
    public UIForm? UIForm => Owner.GetComponent<UIForm>();

    public virtual void OnOpen(object? userData) => Owner.SetActive(true);

    public virtual void OnClose(object? userData) => Owner.SetActive(false);

    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    public virtual void OnInit(object? userData) { }

    public virtual void OnRecycle() => Owner.World?.DestroyImmediate(Owner);

    public virtual void InitStyle(MessageBoxCallback? ok, MessageBoxCallback? cancel, object[]? args) { }
}
