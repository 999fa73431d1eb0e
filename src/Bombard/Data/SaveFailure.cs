namespace Bombard.Data;

/// <summary>
/// Why a save did not reach the disk, sorted into kinds so that a failure that repeats every second is
/// logged once per kind, and said to the player in a few plain words.
/// </summary>
public sealed record SaveFailure(string Kind, string Reason, string Detail)
{
    /// <summary>The file a reason names (the unreadable or broken saved file), shown with it.</summary>
    public string? Path { get; init; }

    private const int DiskFull = 28;      // ENOSPC
    private const int DiskFullWin = 0x70; // ERROR_DISK_FULL
    private const int ReadOnlyFs = 30;    // EROFS

    public static SaveFailure FolderInTheWay(string path) =>
        new("folder", "a folder is in the way of the saved file", $"'{path}' is a folder");

    public static SaveFailure ReadOnly(string path) =>
        new("read-only", "the saved file is read-only", $"'{path}' is read-only");

    public static SaveFailure From(Exception ex)
    {
        int code = ex.HResult & 0xFFFF;
        if (ex is UnauthorizedAccessException) return new("denied", "the data folder does not allow writing", ex.Message);
        if (ex is IOException && (code is DiskFull or DiskFullWin || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)))
            return new("full", "the disk is full", ex.Message);
        if (ex is IOException && (code == ReadOnlyFs || ex.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)))
            return new("read-only-disk", "the disk is read-only", ex.Message);
        return new(ex.GetType().Name, "the disk refused the write", ex.Message);
    }

    /// <summary>The saved file could not be read: this run goes on with first-run data and saves nothing.</summary>
    public static SaveFailure Unreadable(string path) =>
        new("unreadable", $"the saved file could not be read (left as it is at {path})", $"'{path}' cannot be read") { Path = path };

    /// <summary>The saved file was broken and could not be moved aside: it is left in place and nothing is saved.</summary>
    public static SaveFailure NotKeptAside(string path) =>
        new("not-kept-aside", $"the broken saved file could not be kept aside (left at {path})", $"'{path}' could not be kept aside") { Path = path };

    /// <summary>The record could not be turned into bytes.</summary>
    public static SaveFailure NotConverted(Exception ex) => new("convert", "the progress could not be written out", ex.Message);
}
