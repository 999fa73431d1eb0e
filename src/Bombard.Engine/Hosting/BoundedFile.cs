using System.Runtime.InteropServices;
using System.Text;

namespace Bombard.Engine.Hosting;

/// <summary>How reading a file with <see cref="BoundedFile"/> went.</summary>
public enum FileReadResult
{
    Read,
    Missing,
    /// <summary>Something other than a regular file: a folder, a device, a pipe, a socket (links are followed).</summary>
    NotAFile,
    /// <summary>Larger than the cap.</summary>
    TooLarge,
    /// <summary>An input/output or permission error.</summary>
    Unreadable,
}

/// <summary>
/// Reads the files the game takes from disk (saves, settings, window placement, tables, templates, replays)
/// only when they are regular files of at most a given size. A link to /dev/zero would otherwise be read
/// until memory runs out, and a named pipe would block the reader until someone writes to it.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for every data file the game reads: far above any real one.</summary>
    public const long DefaultCap = 16L * 1024 * 1024;

    /// <summary>True when <paramref name="path"/> (its final target, for a link) is a regular file.</summary>
    public static bool IsRegularFile(string path) => Kind(path) == FileReadResult.Read;

    /// <summary>Read, Missing or NotAFile for the path's final target.</summary>
    public static FileReadResult Kind(string path)
    {
        // As the file functions see it: ".." taken away by the name, not by the disk.
        try { path = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return FileReadResult.Missing; }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            if (UnixMode(path) is { } mode)
                return (mode & 0xF000) == 0x8000 ? FileReadResult.Read : FileReadResult.NotAFile;
            return File.Exists(path) || Directory.Exists(path) ? FileReadResult.NotAFile : FileReadResult.Missing;
        }
        if (Directory.Exists(path)) return FileReadResult.NotAFile;
        if (!File.Exists(path)) return FileReadResult.Missing;
        try
        {
            return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileReadResult.NotAFile : FileReadResult.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return FileReadResult.Read; }
    }

    /// <summary>Reads the whole file if it is a regular file of at most <paramref name="cap"/> bytes.</summary>
    public static FileReadResult TryRead(string path, long cap, out byte[]? bytes, out string? problem)
    {
        var result = Read(path, cap, pooled: false, out var buffer, out int length, out problem);
        bytes = buffer is null ? null : length == buffer.Length ? buffer : buffer[..length];
        return result;
    }

    /// <summary>
    /// <see cref="TryRead"/> into a buffer rented from <see cref="System.Buffers.ArrayPool{T}.Shared"/> (the first
    /// <paramref name="length"/> bytes are the file): the caller gives it back. Big files read now and then (stage
    /// templates) then make no large-object garbage.
    /// </summary>
    public static FileReadResult TryReadPooled(string path, long cap, out byte[]? rented, out int length, out string? problem) =>
        Read(path, cap, pooled: true, out rented, out length, out problem);

    private static byte[] NewBuffer(long size, bool pooled) =>
        pooled ? System.Buffers.ArrayPool<byte>.Shared.Rent((int)size) : new byte[size];

    private static void Give(byte[]? buffer, bool pooled)
    {
        if (pooled && buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
    }

    private static FileReadResult Read(string path, long cap, bool pooled, out byte[]? bytes, out int length, out string? problem)
    {
        bytes = null;
        length = 0;
        problem = null;
        var kind = Kind(path);
        if (kind == FileReadResult.Missing) return kind;
        if (kind == FileReadResult.NotAFile)
        {
            problem = "it is not a regular file";
            return kind;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            long size = stream.Length;
            if (size > cap)
            {
                problem = $"it is {size} bytes, more than the {cap} a file may have";
                return FileReadResult.TooLarge;
            }
            // The length is only a hint (the file may grow meanwhile): never read past the cap.
            var buffer = NewBuffer(Math.Min(size, cap) + 1, pooled);
            int total = 0;
            try
            {
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (buffer.Length > cap)
                        {
                            problem = $"it is more than the {cap} bytes a file may have";
                            return FileReadResult.TooLarge;
                        }
                        var larger = NewBuffer(Math.Min(cap + 1, buffer.Length * 2L), pooled);
                        buffer.AsSpan(0, total).CopyTo(larger);
                        Give(buffer, pooled);
                        buffer = larger;
                    }
                    int n = stream.Read(buffer, total, buffer.Length - total);
                    if (n == 0) break;
                    total += n;
                }
                if (total > cap)
                {
                    problem = $"it is more than the {cap} bytes a file may have";
                    return FileReadResult.TooLarge;
                }
                bytes = buffer;
                length = total;
                return FileReadResult.Read;
            }
            finally
            {
                if (bytes is null) Give(buffer, pooled);
            }
        }
        catch (FileNotFoundException) { return FileReadResult.Missing; }
        catch (DirectoryNotFoundException) { return FileReadResult.Missing; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return FileReadResult.Unreadable;
        }
    }

    /// <summary>Reads a UTF-8 text file (a byte order mark dropped) under the same rules.</summary>
    public static FileReadResult TryReadText(string path, long cap, out string? text, out string? problem)
    {
        var result = TryRead(path, cap, out var bytes, out problem);
        text = bytes is null ? null : new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
        return result;
    }

    /// <summary>
    /// Text from a file for a message: control characters escaped, cut to <paramref name="max"/> characters, so a
    /// garbage file never writes raw bytes to the terminal.
    /// </summary>
    public static string Quote(string? text, int max = 60)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    // The runtime's own stat shim (System.Native ships with every .NET on Unix): its status record starts with
    // two 32-bit fields, flags then the mode, whatever the platform's own struct looks like.
    private static unsafe int? UnixMode(string path)
    {
        try
        {
            byte* status = stackalloc byte[512];
            if (SystemNativeStat(path, status) != 0) return null;
            return *(int*)(status + 4);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? 0x8000 : null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern unsafe int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);
}
