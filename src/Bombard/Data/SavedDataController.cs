using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Scene;
using Bombard.Resources;

namespace Bombard.Data;

/// <summary>
/// Holds one saved record for the whole run: loads it on first use (or builds the first-run record and
/// writes it at once) and writes it back whole on every <see cref="SaveData"/>. A save copies the record
/// into a reused snapshot; a background writer serialises the latest snapshot and writes it atomically.
/// A file that does not convert is kept aside before the first-run record replaces it; a file that
/// cannot be read is never replaced: the run goes on with first-run data and saves nothing.
/// </summary>
public abstract class SavedDataController<T> : Component, ISaveSource<T> where T : class, new()
{
    /// <summary>Raised before every write; a failing listener is logged and the write goes on.</summary>
    public readonly List<Action> onStoredPlayerDataUpdated = [];

    private string dataPath = "saveddata.json";
    private T? savedData;

    private string? _dataDir;
    private string? _fullPath;
    private SaveFileWriter<T>? _writer;
    private Utf8JsonWriter? _json;
    private JsonTypeInfo<T>? _typeInfo;
    private bool _writesBlocked;
    private SaveFailure? _loadFailure;

    /// <summary>Sub-path of the file below the data folder.</summary>
    public string DataPath
    {
        get => dataPath;
        set
        {
            dataPath = value;
            ResetFile();
        }
    }

    /// <summary>The data folder; the game's persistent folder unless set (tests, tools).</summary>
    public string DataDirectory
    {
        get => _dataDir ?? Game.DataDir;
        set
        {
            _dataDir = value;
            ResetFile();
        }
    }

    /// <summary>Write in the background (default) or synchronously on the calling thread; read at the first save.</summary>
    public bool BackgroundWrites { get; set; } = true;

    public string FullPath => _fullPath ??= AssetUtility.GetFullPersitantPath(DataDirectory, dataPath);

    /// <summary>
    /// How the last load went (null before the first get of <see cref="SavedData"/>). Corrupt: the file did not
    /// convert whole and is kept aside; the members that do convert are kept (<see cref="RepairedFields"/> lists
    /// the others), or, when none can be told apart, the first-run record replaces it.
    /// </summary>
    public SaveLoadResult? LoadResult { get; private set; }

    /// <summary>Members of the file that did not fit their fields and read as a first run's (empty when none).</summary>
    public IReadOnlyList<string> RepairedFields { get; private set; } = [];

    /// <summary>True when the existing file could not be read and is protected from being replaced this run.</summary>
    public bool WritesBlocked => _writesBlocked;

    /// <summary>
    /// Why progress is not being saved right now, or null while it is: the file could not be read at start
    /// (nothing is saved this run), or the last write failed (until one succeeds).
    /// </summary>
    public SaveFailure? SaveProblem => _loadFailure ?? _writer?.LastFailure;

    public SaveFileWriter<T>? Writer => _writer;

    public T SavedData
    {
        get => savedData ??= LoadData();
        set => savedData = value;
    }

    /// <summary>True once a record is held (loaded or built).</summary>
    public bool HasData => savedData is not null;

    public void SaveData()
    {
        for (int i = 0; i < onStoredPlayerDataUpdated.Count; i++)
        {
            try
            {
                onStoredPlayerDataUpdated[i]();
            }
            catch (Exception ex)
            {
                LogError($"onStoredPlayerDataUpdated listener failed: {ex}");
            }
        }
        var record = SavedData;
        if (_writesBlocked) return;
        PrepareForWrite(record);
        Writer0().Submit();
    }

    /// <summary>Snapshot of the held record for the writer (called under the writer's lock).</summary>
    void ISaveSource<T>.Fill(T slot) => CopyRecord(SavedData, slot);

    void ISaveSource<T>.Serialize(T slot, IBufferWriter<byte> output)
    {
        // Only the writer's thread gets here, one call at a time.
        if (_json is null) _json = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = AssetUtility.SaveEncoder, SkipValidation = true });
        else _json.Reset(output);
        JsonSerializer.Serialize(_json, slot, TypeInfo);
        _json.Flush();
    }

    /// <summary>
    /// Copies a record into a snapshot. The default goes through the serialiser (allocates); a record
    /// type that is saved often overrides it with a plain field copy that reuses the snapshot's entries.
    /// </summary>
    protected virtual void CopyRecord(T from, T to)
    {
        var copy = JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(from, TypeInfo), TypeInfo)!;
        const System.Reflection.BindingFlags Members = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        foreach (var f in typeof(T).GetFields(Members))
            if (!f.IsInitOnly) f.SetValue(to, f.GetValue(copy));
        foreach (var p in typeof(T).GetProperties(Members))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) p.SetValue(to, p.GetValue(copy));
    }

    public void ResetData()
    {
        savedData = GetInitialData();
        SaveData();
    }

    /// <summary>Waits until the last save is on disk (call before exit; tests read the file after it).</summary>
    public bool Flush() => _writer?.Flush() ?? true;

    private T LoadData()
    {
        string path = FullPath;
        Debuger.Log(path);
        // A write interrupted before its rename leaves the temporary file; the real file is intact. One that
        // another process is still writing is left to it.
        AssetUtility.DeleteStaleTemp(AssetUtility.LinkTarget(path) + AssetUtility.TempSuffix);
        var result = AssetUtility.TryLoad(path, out T? record, out byte[]? raw);
        for (int attempt = 0; result == SaveLoadResult.IoError && attempt < 3; attempt++)
        {
            Thread.Sleep(20);
            result = AssetUtility.TryLoad(path, out record, out raw);
        }
        LoadResult = result;
        if (result == SaveLoadResult.Corrupt && raw is not null && AssetUtility.TryParseByField(raw, out T? mended, out var dropped) && mended is not null)
        {
            // One value that does not fit its field costs that field, not the whole record: it reads as a first
            // run has it. The file as it was is still kept aside, once.
            if (!KeepAside(path, "corrupt", raw, copy: true))
            {
                // Without a copy the mended record must not replace the only one there is.
                _writesBlocked = true;
                _loadFailure = SaveFailure.NotKeptAside(path);
            }
            var firstRun = GetInitialData();
            foreach (var field in dropped)
            {
                LogError($"saved value {field} does not fit its field; it reads as a first run's");
                CopyMember(firstRun, mended, field);
            }
            RepairedFields = dropped;
            AfterLoad(mended);
            savedData = mended;
            SaveData();
            return mended;
        }
        if (result == SaveLoadResult.Loaded && record is not null)
        {
            AfterLoad(record);
            return record;
        }
        if (result == SaveLoadResult.Corrupt && !KeepAside(path, "corrupt", raw))
        {
            LogError($"the broken saved file {path} could not be kept aside; it is left in place and this run is not saved");
            _writesBlocked = true;
            _loadFailure = SaveFailure.NotKeptAside(path);
        }
        if (result == SaveLoadResult.IoError)
        {
            // The file may well be valid (a lock, a flaky disk): leave it for the next start to read.
            LogError($"the saved file {path} cannot be read; it is left untouched and this run is not saved");
            _writesBlocked = true;
            _loadFailure = SaveFailure.Unreadable(path);
        }
        record = GetInitialData();
        savedData = record;
        SaveData();
        return record;
    }

    /// <summary>Renames (or, failing that, copies the bytes read of) a file to name.kind-time so nothing is lost.</summary>
    private bool KeepAside(string path, string kind, byte[]? raw, bool copy = false)
    {
        string aside = $"{path}.{kind}-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
        if (copy)
        {
            bool copied = raw is not null && AssetUtility.WriteFile(aside, raw);
            LogError(copied ? $"the saved file as it was is kept as {aside}" : $"the saved file as it was could not be copied to {aside}");
            return copied;
        }
        try
        {
            File.Move(path, aside);
            LogError($"saved file kept aside as {aside}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (raw is not null && AssetUtility.WriteFile(aside, raw))
            {
                LogError($"saved file copied aside as {aside}");
                return true;
            }
            LogError($"could not keep {path} aside: {ex.Message}");
            return false;
        }
    }

    /// <summary>Copies one member (a public field or property named as in the file) from one record to another.</summary>
    private static void CopyMember(T from, T to, string name)
    {
        const System.Reflection.BindingFlags Members = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        if (typeof(T).GetField(name, Members) is { IsInitOnly: false } f) f.SetValue(to, f.GetValue(from));
        else if (typeof(T).GetProperty(name, Members) is { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0) p.SetValue(to, p.GetValue(from));
    }

    private T GetInitialData()
    {
        var record = new T();
        FillInitialData(record);
        return record;
    }

    protected abstract void FillInitialData(T initialData);

    /// <summary>Mends a loaded record (absent lists, absent entries) before it is used.</summary>
    protected virtual void AfterLoad(T record) { }

    /// <summary>Keeps the record writable (for instance no float that cannot be written).</summary>
    protected virtual void PrepareForWrite(T record) { }

    private JsonTypeInfo<T> TypeInfo => _typeInfo ??= AssetUtility.FastTypeInfo<T>()
        ?? throw new NotSupportedException($"no serialisation contract for {typeof(T).Name}");

    private SaveFileWriter<T> Writer0() => _writer ??= new SaveFileWriter<T>(FullPath, this, new T(), new T(), BackgroundWrites);

    private void ResetFile()
    {
        _writer?.Dispose();
        _writer = null;
        _fullPath = null;
    }

    private void LogError(string message)
    {
        if (Owner?.World is { } w) w.Log.Error(message);
        else ConfigLog.Error(message);
    }

    protected override void OnDestroy()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
