namespace Bombard.Resources;

/// <summary>
/// Turns short asset names into packaged asset paths. Partial: the saved-data file functions live beside the
/// saved-data store.
/// </summary>
public static partial class AssetUtility
{
    public static string GetResConfigAsset(string assetName) => $"BuildRes/Config/{assetName}";

    public static string GetUIFormAsset(string assetName) => $"BuildRes/UI/UIForms/{assetName}";

    public static string GetModelAsset(string assetName) => $"BuildRes/Models/{assetName}";

    public static string GetMaterialAsset(string assetName) => $"BuildRes/Models/Materials/{assetName}";

    /// <summary>Base of data shipped beside the application. The desktop build packages everything under BuildRes, so there is none.</summary>
    public static string GetStreamingUrl() => "";

    public static string GetFileName(string fullPath) => Path.GetFileName(fullPath.Replace('\\', '/'));

    public static string GetExtension(string fullPath) => Path.GetExtension(fullPath.Replace('\\', '/'));

    public static string GetFileNameWithoutExtension(string fullPath) => Path.GetFileNameWithoutExtension(fullPath.Replace('\\', '/'));
}
