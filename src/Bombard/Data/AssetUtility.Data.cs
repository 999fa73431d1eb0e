using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;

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

    /// <summary>Opens the temporary file of a write; tests replace it to simulate a full disk.</summary>
    internal static Func<string, Stream> OpenTempFile = static path =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    /// <summary>Reads a whole file; tests replace it to simulate a failing disk.</summary>
    internal static Func<string, byte[]> ReadAllBytes = File.ReadAllBytes;

    public static string GetFullPersitantPath(string subPath) => GetFullPersitantPath(Game.DataDir, subPath);

    public static string GetFullPersitantPath(string dataDir, string subPath) => dataDir + "/" + subPath;

    internal static JsonTypeInfo<T>? SaveTypeInfo<T>() => SaveOptions.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

    /// <summary>
    /// The compiled contract with its own options, which lets the serialiser take its direct path (no
    /// per-call allocation). Texts are escaped by the writer's encoder, so the output equals the one above.
    /// </summary>
    internal static JsonTypeInfo<T>? FastTypeInfo<T>() => SavedDataJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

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
        raw = ReadFile(fullPath, out bool ioError);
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

    internal static byte[]? ReadFile(string path, out bool ioError)
    {
        ioError = false;
        if (!File.Exists(path)) return null;
        try
        {
            return ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ioError = true;
            Debuger.Log("Read file : {0} occur some error. log : {1}", path, ex.ToString());
            return null;
        }
    }

    public static bool WriteFile(string path, byte[] bytes) => WriteFile(path, (ReadOnlySpan<byte>)bytes);

    /// <summary>Writes the bytes atomically: temporary file beside the target, flush to disk, rename.</summary>
    internal static bool WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + TempSuffix;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A file the player made read-only is left alone (a rename would replace it regardless).
            if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
                throw new UnauthorizedAccessException($"'{path}' is read-only");
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debuger.Log("Write file : {0} occur some error. log : {1}", path, ex.ToString());
            TryDelete(temp);
            return false;
        }
    }

    public static void RemoveData(string subPath)
    {
        string path = GetFullPersitantPath(subPath);
        if (File.Exists(path)) TryDelete(path);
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
