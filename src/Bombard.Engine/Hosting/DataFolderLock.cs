namespace Bombard.Engine.Hosting;

/// <summary>
/// One running game per data folder. The lock is an open, exclusively shared file in the folder: .NET takes an
/// advisory lock on it (flock on Linux and macOS, a sharing lock on Windows), which the system drops when the
/// process ends in any way, so a crash leaves a file behind but never a held lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "bombard.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    /// <summary>The folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>The message a second instance prints.</summary>
    public static string InUseMessage(string folder) =>
        $"the data folder {folder} is in use by another running Bombard; close it first, or choose another folder with --data-dir DIR";

    /// <summary>Takes the folder's lock; null when another process (or another lock in this one) holds it.</summary>
    /// <exception cref="IOException">The folder cannot hold a lock file (not a folder, read-only).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot hold a lock file.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        string path = Path.Combine(full, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (File.Exists(path) && !IsReadOnly(path))
        {
            // The file exists and could be opened but for the sharing lock: someone holds it.
            return null;
        }
        try
        {
            // Who holds it, for a person looking at the folder (nobody reads it back: the lock is the open file).
            file.SetLength(0);
            var line = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId} {DateTime.UtcNow:O}\n");
            file.Write(line);
            file.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(file, full);
    }

    private static bool IsReadOnly(string path)
    {
        try { return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
