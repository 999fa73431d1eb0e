using System.Numerics;
using Bombard.App;
using Bombard.Engine.Scene;
using Bombard.Resources;

namespace Bombard.Ui;

/// <summary>
/// The form manager: at most one open instance per form name under the interface root. A closed form is hidden
/// and unregistered at once and destroyed at the start of the next <see cref="Update"/>, in closing order.
/// </summary>
public sealed class UIManager
{
    private readonly Dictionary<string, IUIForm> m_UIForm = new(StringComparer.Ordinal);
    public Transform? uiRoot;
    private readonly Queue<IUIForm> m_RecycleQueue = new();
    private readonly List<KeyValuePair<string, IUIForm>> _updateBuffer = [];

    public void SetRoot(Transform trans) => uiRoot = trans;

    public void OpenUIForm(string uiFormAssetName, object? userData)
    {
        if (m_UIForm.TryGetValue(uiFormAssetName, out var open))
        {
            open.OnOpen(userData);
            return;
        }
        var template = ResourceManager.GetUIFormObj(uiFormAssetName);
        InternalOpenUIForm(uiFormAssetName, template, userData);
    }

    public void CloseUIForm(string uiFormAssetName, object? userData)
    {
        if (!m_UIForm.TryGetValue(uiFormAssetName, out var form)) return;
        form.OnClose(userData);
        m_RecycleQueue.Enqueue(form);
        m_UIForm.Remove(uiFormAssetName);
    }

    public UIFormLogic? GetUIByName(string uiName) => m_UIForm.TryGetValue(uiName, out var form) ? form.OnGetUILogic() : null;

    /// <summary>True while a form of that name is open (it may still lack logic).</summary>
    public bool IsOpen(string uiName) => m_UIForm.ContainsKey(uiName);

    /// <summary>Forms closed and not yet recycled.</summary>
    public int RecycleCount => m_RecycleQueue.Count;

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (m_RecycleQueue.Count > 0)
        {
            var form = m_RecycleQueue.Dequeue();
            Guard(form, "recycle", static f => f.OnRecycle());
        }
        // Walk a copy: a form that opens or closes another in its update must not break the walk, and a form
        // closed meanwhile gets no further update.
        _updateBuffer.Clear();
        foreach (var pair in m_UIForm) _updateBuffer.Add(pair);
        foreach (var (name, form) in _updateBuffer)
            if (m_UIForm.TryGetValue(name, out var still) && ReferenceEquals(still, form))
            {
                try { form.OnUpdate(elapseSeconds, realElapseSeconds); }
                catch (Exception ex) { Report(form, "update", ex); }
            }
        _updateBuffer.Clear();
    }

    // One faulty form must not stop the other forms, the ad bridge and the shots that follow in the frame.
    private static void Guard(IUIForm form, string what, Action<IUIForm> call)
    {
        try { call(form); }
        catch (Exception ex) { Report(form, what, ex); }
    }

    private static void Report(IUIForm form, string what, Exception ex)
    {
        string name = form is UIForm f ? f.m_UIFormAssetName : form.GetType().Name;
        if (Game.IsBooted) Game.Log.Error($"UI form '{name}' failed in {what}: {ex}");
    }

    private void InternalOpenUIForm(string uiFormAssetName, object? uiFormInstance, object? userData)
    {
        var form = CreateUIForm(uiFormInstance, userData);
        if (form is null) return;
        form.OnInit(uiFormAssetName, userData);
        form.OnOpen(userData);
        m_UIForm[uiFormAssetName] = form;
    }

    public IUIForm? CreateUIForm(object? uiFormInstance, object? userData)
    {
        if (uiFormInstance is not SceneObject template || !Game.IsBooted)
        {
            Debuger.LogError("UI form instance is invalid.");
            return null;
        }
        var world = Game.World;
        var instance = world.Instantiate(template);
        if (uiRoot is { Owner.IsDestroyed: false } root) instance.SetParent(root.Owner, worldPositionStays: true);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.One;
        return ComponentUtility.GetOrAddComponent<UIForm>(instance);
    }

    /// <summary>Completion hook for a template loaded asynchronously: opens it like <see cref="OpenUIForm"/> does.</summary>
    public void LoadAssetCallbacks(string assetName, object? asset, object? userData) => InternalOpenUIForm(assetName, asset, userData);

    public void SetUIRootParent(Transform trans)
    {
        if (uiRoot is not null) trans.SetParent(uiRoot);
    }
}
