using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;

namespace Bombard.Resources;

/// <summary>
/// File helpers for saved data under the persistent data folder. Writes are atomic: the bytes go to a
/// temporary file beside the target, are flushed to the disk, and the temporary file is renamed over the
/// target, so a crash or a full disk leaves either the old file or the new one, never a broken one.
/// </summary>
public static partial class AssetUtility
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TempSuffix = ".tmp";

    internal static readonly JavaScriptEncoder SaveEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonSerializerOptions SaveOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = SaveEncoder,
        TypeInfoResolver = SavedDataJsonContext.Default,
    };

    private static readonly GameState<Func<string, Stream>> OpenTempFileState = new(static () => static path =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None));
    /// <summary>Opens the temporary file of a write; tests replace it to simulate a full disk.</summary>
    internal static Func<string, Stream> OpenTempFile
    {
        get => OpenTempFileState.Value;
        set => OpenTempFileState.Value = value;
    }

    private static readonly GameState<Func<string, byte[]>> ReadAllBytesState = new(static () => File.ReadAllBytes);
    /// <summary>Reads a whole file; tests replace it to simulate a failing disk.</summary>
    internal static Func<string, byte[]> ReadAllBytes
    {
        get => ReadAllBytesState.Value;
        set => ReadAllBytesState.Value = value;
    }

    public static string GetFullPersitantPath(string subPath) => GetFullPersitantPath(Game.DataDir, subPath);

    public static string GetFullPersitantPath(string dataDir, string subPath) => dataDir + "/" + subPath;

    internal static JsonTypeInfo<T>? SaveTypeInfo<T>() => SaveOptions.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

    /// <summary>
    /// The compiled contract with its own options, which lets the serialiser take its direct path (no
    /// per-call allocation). Texts are escaped by the writer's encoder, so the output equals the one above.
    /// </summary>
    internal static JsonTypeInfo<T>? FastTypeInfo<T>() => SavedDataJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

    /// <summary>
    /// Writes and reads back a small record of its own, so the save's reader and writer are compiled before
    /// the first screen loads the real file (a window start runs this on a worker). Touches no file and no game.
    /// </summary>
    internal static void WarmUpSaveFormat()
    {
        if (FastTypeInfo<SavedData>() is not { } info) return;
        var record = new SavedData();
        record.RankInfo.Add(new UserRankInfo());
        record.skins.Add(new Skinrate());
        record.cannonVideoDic.Add(new VideoData());
        JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(record, info), info);
    }

    public static bool LoadData<T>(string subPath, out T? obj) where T : class
    {
        string path = GetFullPersitantPath(subPath);
        Debuger.Log(path);
        return TryLoad(path, out obj, out _) == SaveLoadResult.Loaded;
    }

    /// <summary>Reads and converts a saved file, telling a missing file, a broken one and an unreadable one apart.</summary>
    internal static SaveLoadResult TryLoad<T>(string fullPath, out T? obj, out byte[]? raw) where T : class
    {
        obj = null;
        raw = ReadFile(fullPath, out bool ioError, out string? refused);
        if (refused is not null)
        {
            ConfigLog.Error($"saved data {fullPath} is refused: {refused}");
            return SaveLoadResult.Corrupt;
        }
        if (raw is null) return ioError ? SaveLoadResult.IoError : SaveLoadResult.Missing;
        if (TryParse(raw, out obj, out string? error)) return SaveLoadResult.Loaded;
        ConfigLog.Error($"saved data {fullPath} does not convert: {error}");
        return SaveLoadResult.Corrupt;
    }

    /// <summary>Converts saved bytes into a record. Never throws: any failure gives false and its reason.</summary>
    internal static bool TryParse<T>(ReadOnlySpan<byte> bytes, out T? obj, out string? error) where T : class
    {
        obj = null;
        var info = SaveTypeInfo<T>();
        if (info is null)
        {
            error = $"no serialisation contract for {typeof(T).Name}";
            return false;
        }
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            obj = JsonSerializer.Deserialize(bytes, info);
            error = obj is null ? "the file holds null" : null;
            return obj is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a record whose whole does not convert by leaving out each top-level member that does not convert on
    /// its own (a number too large for its field, a text where a list goes): those keep a new record's value.
    /// False when the bytes are not a JSON object at all, or when no single member is at fault.
    /// </summary>
    internal static bool TryParseByField<T>(byte[] bytes, out T? obj, out List<string> dropped) where T : class
    {
        obj = null;
        dropped = [];
        System.Text.Json.Nodes.JsonObject root;
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            if (System.Text.Json.Nodes.JsonNode.Parse(span) is not System.Text.Json.Nodes.JsonObject o) return false;
            root = o;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
        try
        {
            foreach (var (name, value) in root.ToList())
            {
                var single = new System.Text.Json.Nodes.JsonObject { [name] = value?.DeepClone() };
                if (!TryParse<T>(NodeBytes(single), out _, out _))
                {
                    root.Remove(name);
                    dropped.Add(name);
                }
            }
            if (dropped.Count == 0) return false;
            return TryParse(NodeBytes(root), out obj, out _);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private static byte[] NodeBytes(System.Text.Json.Nodes.JsonNode node)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) node.WriteTo(w);
        return buffer.WrittenSpan.ToArray();
    }

    public static void SaveData<T>(string subPath, T obj) where T : class
    {
        string path = GetFullPersitantPath(subPath);
        try
        {
            var info = SaveTypeInfo<T>() ?? throw new NotSupportedException($"no serialisation contract for {typeof(T).Name}");
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(obj, info);
            WriteFile(path, bytes);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            ConfigLog.Error($"saved data {path} could not be converted: {ex.Message}");
        }
    }

    /// <summary>The file's bytes, or null when it does not exist or cannot be read (logged).</summary>
    public static byte[]? ReadFile(string path) => ReadFile(path, out _);

    internal static byte[]? ReadFile(string path, out bool ioError) => ReadFile(path, out ioError, out _);

    /// <summary>
    /// Reads a saved file of at most <see cref="BoundedFile.DefaultCap"/> bytes. <paramref name="refused"/> says
    /// why a file that is there was not read as data (too large, a device or a pipe): the caller treats it as broken.
    /// A folder in its place, or a failing disk, is an input/output error: the caller must leave it alone.
    /// </summary>
    internal static byte[]? ReadFile(string path, out bool ioError, out string? refused)
    {
        ioError = false;
        refused = null;
        if (ReadAllBytes != DefaultReadAllBytes)
        {
            // A test stands in for the disk.
            if (!File.Exists(path)) return null;
            try { return ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ioError = true;
                Debuger.Log("Read file : {0} occur some error. log : {1}", path, ex.Message);
                return null;
            }
        }
        if (Directory.Exists(path))
        {
            ioError = true;
            Debuger.Log("Read file : {0} occur some error. log : {1}", path, "a folder stands where the file should be");
            return null;
        }
        switch (BoundedFile.TryRead(path, BoundedFile.DefaultCap, out var bytes, out var problem))
        {
            case FileReadResult.Read: return bytes;
            case FileReadResult.Missing: return null;
            case FileReadResult.NotAFile or FileReadResult.TooLarge:
                refused = problem;
                return null;
            default:
                ioError = true;
                Debuger.Log("Read file : {0} occur some error. log : {1}", path, problem ?? "");
                return null;
        }
    }

    private static readonly Func<string, byte[]> DefaultReadAllBytes = File.ReadAllBytes;

    public static bool WriteFile(string path, byte[] bytes) => WriteFile(path, (ReadOnlySpan<byte>)bytes);

    internal static bool WriteFile(string path, ReadOnlySpan<byte> bytes) => WriteFile(path, bytes, out _);

    /// <summary>
    /// Writes the bytes atomically: temporary file beside the target, flush to disk, rename. A link is written
    /// through: the temporary file goes beside the link's final target and replaces that, so the link stays.
    /// On failure <paramref name="failure"/> says what went wrong in a player's words.
    /// </summary>
    internal static bool WriteFile(string path, ReadOnlySpan<byte> bytes, out SaveFailure? failure)
    {
        failure = null;
        string target = LinkTarget(path);
        string temp = target + TempSuffix;
        try
        {
            string? dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(target)) throw new SaveBlockedException(SaveFailure.FolderInTheWay(target));
            // A file the player made read-only is left alone (a rename would replace it regardless).
            if (File.Exists(target) && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
                throw new SaveBlockedException(SaveFailure.ReadOnly(target));
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (SaveBlockedException blocked)
        {
            failure = blocked.Failure;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = SaveFailure.From(ex);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The final target of a link (the path itself when it is none, or when the link cannot be followed).</summary>
    internal static string LinkTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return path;
        }
    }

    private sealed class SaveBlockedException(SaveFailure failure) : Exception(failure.Reason)
    {
        public SaveFailure Failure { get; } = failure;
    }

    public static void RemoveData(string subPath)
    {
        string path = GetFullPersitantPath(subPath);
        if (File.Exists(path)) TryDelete(path);
    }

    /// <summary>
    /// Deletes a temporary file left by an interrupted write, unless a writer holds it open: the writer opens it
    /// unshared, so an unshared open here fails while someone is still writing it.
    /// </summary>
    internal static void DeleteStaleTemp(string temp)
    {
        if (!File.Exists(temp)) return;
        try
        {
            // Removed when closed, while still held: nobody can start writing it in between.
            using var held = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConfigLog.Info($"the temporary file {temp} is in use or cannot be removed; it is left alone");
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConfigLog.Warning($"could not delete {path}: {ex.Message}");
        }
    }
}
