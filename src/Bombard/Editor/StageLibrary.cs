using System.Text;
using Bombard.App;

namespace Bombard.Editor;

/// <summary>A stage of the player's own, as the list shows it.</summary>
public sealed record SavedStage(string Path, string Title, int ProvenBalls, int Blocks);

/// <summary>
/// The player's stages: files in <c>stages/</c> under the data folder. Saving writes beside the file and
/// renames over it, so a failed save never leaves half a stage; importing checks the file first and writes
/// only what the check read out of it.
/// </summary>
public static class StageLibrary
{
    public const string FolderName = "stages";

    public static string Folder(string dataDir) => System.IO.Path.Combine(dataDir, FolderName);

    /// <summary>A file name from a stage's name: letters and digits kept, the rest as dashes.</summary>
    public static string FileNameFor(string title)
    {
        var sb = new StringBuilder();
        foreach (char c in title.ToLowerInvariant())
            sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        string s = sb.ToString().Trim('-');
        while (s.Contains("--")) s = s.Replace("--", "-");
        if (s.Length == 0) s = "stage";
        return (s.Length > 40 ? s[..40] : s) + ".json";
    }

    /// <summary>Writes the stage; returns the file's path, or null (logged) when it could not be written.</summary>
    public static string? Save(string dataDir, StageDraft draft, string? path = null)
    {
        try
        {
            string folder = Folder(dataDir);
            Directory.CreateDirectory(folder);
            path ??= FreePath(folder, draft.Title);
            WriteAtomically(path, StageFile.Write(draft));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("stage not saved: {0}", ex.Message);
            return null;
        }
    }

    /// <summary>A file in <paramref name="folder"/> for a stage of that name that is no other stage's file.</summary>
    public static string FreePath(string folder, string title)
    {
        string name = FileNameFor(title);
        string path = System.IO.Path.Combine(folder, name);
        for (int n = 2; File.Exists(path) && n < 10_000; n++) path = System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(name) + "-" + n + ".json");
        return path;
    }

    // The saved game's writer: temp file beside the target, flushed, renamed; a stray temp file is cleaned up.
    internal static void WriteAtomically(string path, string text)
    {
        if (!Bombard.Resources.AssetUtility.WriteFile(path, Encoding.UTF8.GetBytes(text), out var failure))
            throw new IOException($"'{path}' could not be written: {failure?.Reason}");
    }

    /// <summary>Files read for the list at most: each is read and checked whenever the list opens.</summary>
    public const int MaxListed = 200;

    /// <summary>Stage files in the folder past the first <see cref="MaxListed"/>, which the list leaves out.</summary>
    public static int NotListed(string dataDir)
    {
        string folder = Folder(dataDir);
        try
        {
            return Directory.Exists(folder) ? Math.Max(0, Directory.EnumerateFiles(folder, "*.json").Count() - MaxListed) : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The stages in the folder that read as stages, by file name (the first <see cref="MaxListed"/> files);
    /// files refused go to <paramref name="refused"/> with the reason.
    /// </summary>
    public static List<SavedStage> List(string dataDir, List<(string File, string Why)>? refused = null)
    {
        var list = new List<SavedStage>();
        string folder = Folder(dataDir);
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).Take(MaxListed))
            if (StageFile.ReadFile(file, out string why) is { } d) list.Add(new SavedStage(file, d.Title, d.ProvenBalls, d.Blocks.Count));
            else refused?.Add((System.IO.Path.GetFileName(file), why));
        return list;
    }

    /// <summary>
    /// Checks a stage file from elsewhere and, when it reads as a stage, keeps its blocks in the folder under a
    /// name that takes no other stage's place. Returns the new file, or null with the reason.
    /// </summary>
    public static string? Import(string dataDir, string source, out string error)
    {
        if (StageFile.ReadFile(source, out error) is not { } draft) return null;
        var saved = Save(dataDir, draft);
        if (saved is null) error = EditorTexts.SaveFailed;
        return saved;
    }

    /// <summary>Writes a stage of the folder to a file elsewhere, to share it.</summary>
    public static bool Export(string stagePath, string target, out string error)
    {
        if (StageFile.ReadFile(stagePath, out error) is not { } draft) return false;
        try
        {
            WriteAtomically(target, StageFile.Write(draft));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = EditorTexts.FileUnreadable;
            return false;
        }
    }
}
