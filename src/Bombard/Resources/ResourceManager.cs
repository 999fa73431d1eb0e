using Bombard.App;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Resources;

/// <summary>
/// The resource registry: typed records by asset path, filled once from "resconfig"; a record loads its asset
/// on the first typed lookup and keeps it (also a missing one: it yields null without a second attempt).
/// </summary>
public static class ResourceManager
{
    private static readonly GameState<SortedDictionary<string, SortedDictionary<string, ResourceBase>>> MResourceListState = new(static () => new(StringComparer.Ordinal));
    private static SortedDictionary<string, SortedDictionary<string, ResourceBase>> mResourceList
    {
        get => MResourceListState.Value;
        set => MResourceListState.Value = value;
    }
    private static readonly GameState<SortedDictionary<string, Func<ResourceBase>>> MName2TypeListState = new(static () => new(StringComparer.Ordinal));
    private static SortedDictionary<string, Func<ResourceBase>> mName2TypeList
    {
        get => MName2TypeListState.Value;
        set => MName2TypeListState.Value = value;
    }
    private static readonly GameState<bool> TrackedState = new();
    private static bool _tracked
    {
        get => TrackedState.Value;
        set => TrackedState.Value = value;
    }

    private static void Track()
    {
        if (_tracked) return;
        _tracked = true;
        SingletonRegistry.Track(static () =>
        {
            mResourceList = new(StringComparer.Ordinal);
            mName2TypeList = new(StringComparer.Ordinal);
            _tracked = false;
        });
    }

    /// <summary>Registers the record classes in their fixed order.</summary>
    public static void Init()
    {
        Track();
        ResourceModel.Register();
        ResourceEffect.Register();
        ResourceTexture.Register();
        ResourceForm.Register();
        ResourceMaterial.Register();
    }

    public static void AddResourceType(string TypeName, Type t)
    {
        Track();
        if (mResourceList.ContainsKey(TypeName))
        {
            Debuger.Log("add TypeName {0} failed", TypeName);
            return;
        }
        if (!typeof(ResourceBase).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
        {
            Debuger.LogError("add TypeName {0} failed", TypeName);
            return;
        }
        mResourceList.Add(TypeName, new SortedDictionary<string, ResourceBase>(StringComparer.Ordinal));
        mName2TypeList.Add(TypeName, () => (ResourceBase)Activator.CreateInstance(t)!);
    }

    /// <summary>Parses the resource configuration (header row skipped) and creates one record per row.</summary>
    public static void InitResourceConfig(string? flie)
    {
        if (flie is null)
        {
            Debuger.LogError("resconfig missing");
            return;
        }
        var rows = TableRows(flie);
        for (int i = 1; i < rows.Count; i++) AnalyzeSingleLine(rows[i]);
    }

    /// <summary>The table rules: carriage returns and spaces removed, rows at line feeds (empty ones dropped), fields at tabs.</summary>
    internal static List<string[]> TableRows(string text)
    {
        var clean = text.Replace("\r", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        var rows = new List<string[]>();
        foreach (var line in clean.Split('\n'))
            if (line.Length > 0) rows.Add(line.Split('\t'));
        return rows;
    }

    public static void AnalyzeSingleLine(string[] line)
    {
        // Short rows and bad identifiers are skipped with a note rather than throwing out of start-up.
        if (line.Length < 4)
        {
            Debuger.LogWarning("resconfig row skipped: {0}", string.Join("\\t", line));
            return;
        }
        if (!int.TryParse(line[0], out _))
        {
            Debuger.LogWarning("resconfig row skipped, bad id: {0}", line[0]);
            return;
        }
        string typeName = line[3];
        if (!mResourceList.TryGetValue(typeName, out var paths) || !mName2TypeList.TryGetValue(typeName, out var make))
        {
            Debuger.Log("not TypeName {0}", typeName);
            return;
        }
        var record = make();
        record.isLoaded = false;
        record.ResPath = line[2] + "/" + line[1];
        // The first row for a path wins; a repeat would otherwise silently drop an already loaded asset.
        if (!paths.TryAdd(record.ResPath, record)) Debuger.LogWarning("resconfig repeats {0}", record.ResPath);
    }

    public static ResourceBase? GetResource(string typeName, string resourcePath)
    {
        if (!mResourceList.TryGetValue(typeName, out var paths))
        {
            Debuger.Log("not TypeName {0}", typeName);
            return null;
        }
        if (paths.TryGetValue(resourcePath, out var record)) return record;
        Debuger.Log("resourcePath {0}", resourcePath);
        return null;
    }

    public static bool StartLoadResource(string typeName, string resourcePath)
    {
        if (!mResourceList.TryGetValue(typeName, out var paths))
        {
            Debuger.Log("not TypeName {0}", typeName);
            return false;
        }
        if (!paths.TryGetValue(resourcePath, out var record)) return false;
        record.Load();
        return true;
    }

    public static SceneObject? GetModel(string assetName) =>
        Typed<ResourceModel>(ResourceModel.ResTypeName, AssetUtility.GetModelAsset(assetName))?.model;

    public static Material? GetMaterial(string assetName)
    {
        Debuger.Log(assetName);
        return Typed<ResourceMaterial>(ResourceMaterial.ResTypeName, AssetUtility.GetMaterialAsset(assetName))?.ResMaterial;
    }

    public static SceneObject? GetUIFormObj(string assetName) =>
        Typed<ResourceForm>(ResourceForm.ResTypeName, AssetUtility.GetUIFormAsset(assetName))?.Form;

    /// <summary>
    /// Typed lookup with lazy loading. A name the configuration does not list, but whose asset is packaged at
    /// the conventional path, is registered on the spot, so generated content needs no configuration row.
    /// </summary>
    private static T? Typed<T>(string typeName, string path) where T : ResourceBase
    {
        if (!mResourceList.TryGetValue(typeName, out var paths))
        {
            Debuger.Log("not TypeName {0}", typeName);
            return null;
        }
        if (!paths.TryGetValue(path, out var found))
        {
            if (!Game.IsBooted || !Game.World.Assets.Exists(path) || !mName2TypeList.TryGetValue(typeName, out var make))
            {
                Debuger.Log("resourcePath {0}", path);
                return null;
            }
            found = make();
            found.ResPath = path;
            paths.Add(path, found);
        }
        if (found is not T record) return null;
        if (!record.isLoaded) StartLoadResource(typeName, path);
        return record;
    }

    /// <summary>Records registered under a type (tests and the template lint read it).</summary>
    public static IReadOnlyCollection<string> PathsOf(string typeName) =>
        mResourceList.TryGetValue(typeName, out var paths) ? paths.Keys : [];
}
