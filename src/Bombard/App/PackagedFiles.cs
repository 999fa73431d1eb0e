using Bombard.Engine.Assets;

namespace Bombard.App;

/// <summary>
/// The packaged assets a run cannot start without. A release is a folder: when a player copies out only the
/// executable, or unpacks half an archive, the game says which part is missing instead of starting blind.
/// </summary>
public static class PackagedFiles
{
    /// <summary>Files under BuildRes that every start reads (the start scene, the tables' settings, the sprite atlas).</summary>
    public static readonly string[] Required = ["Scenes/Start.json", "Config/settings.json", "UI/atlas.png", "UI/atlas_index.txt"];

    /// <summary>What is missing under <paramref name="root"/>: the folder itself, or the required files that are not there. Empty when all is in place.</summary>
    public static List<string> Missing(string root)
    {
        if (!Directory.Exists(root)) return [root];
        return [.. Required.Where(f => !File.Exists(Path.Combine(root, f)))];
    }

    /// <summary>The message for a start without its assets, or null when they are in place.</summary>
    public static string? Problem(string? root = null)
    {
        root ??= AssetStore.DefaultRoot();
        var missing = Missing(root);
        if (missing.Count == 0) return null;
        if (missing is [var only] && only == root)
            return $"the game's assets are missing: no BuildRes folder beside the executable (looked for {root}).\n" +
                   "Keep the release folder whole: BuildRes must stay next to Bombard.";
        return $"the game's assets are incomplete: {string.Join(", ", missing)} missing in {root}.\n" +
               "Unpack the release again, keeping its folders as they are.";
    }
}
