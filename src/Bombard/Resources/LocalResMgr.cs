using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>
/// Loads one stage model at a time by name, asynchronously: only the latest request completes, on a later
/// frame, and finished loads are cached for the run (a cached name answers at once).
/// </summary>
public sealed class LocalResMgr : Component
{
    /// <summary>A pending load; completed on the main thread when the worker has read the file.</summary>
    public sealed class LoadRequest(string name, string path)
    {
        public string Name { get; } = name;
        public string Path { get; } = path;
        public bool isDone { get; internal set; }
        public SceneObject? asset { get; internal set; }
    }

    public LoadRequest? m_curRequest;
    public ResourceReadyCallback? resourceReadyCallback;
    public Dictionary<string, object?> ObjectResources = [];
    public string resname = "";

    protected override void AfterClone()
    {
        ObjectResources = [];
        m_curRequest = null;
        resourceReadyCallback = null;
    }

    public void GetLocalResource(string name, ResourceReadyCallback? callback)
    {
        resname = name;
        resourceReadyCallback = callback;
        if (ObjectResources.TryGetValue(name, out var cached))
        {
            // A load still pending for another name is dropped: it must never be stored under this name.
            m_curRequest = null;
            callback?.Invoke(resname, cached);
            return;
        }
        var request = new LoadRequest(name, AssetUtility.GetModelAsset(name));
        m_curRequest = request;
        Templates.LoadAsync(request.Path, obj =>
        {
            request.asset = obj;
            request.isDone = true;
        });
    }

    protected override void OnUpdate()
    {
        if (m_curRequest is not { isDone: true } request) return;
        m_curRequest = null;
        ObjectResources[request.Name] = request.asset;
        resourceReadyCallback?.Invoke(request.Name, request.asset);
    }
}
