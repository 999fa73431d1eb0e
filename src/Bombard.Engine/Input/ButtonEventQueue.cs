using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bombard.Engine.Input;

/// <summary>
/// Every press and release of the primary mouse button, in order, as the window reports them. Raylib keeps
/// only the button's state at the end of each frame's event poll, so a click whose press and release arrive
/// in the same poll (a touchpad tap, a slow frame) never shows as pressed. This hooks the window library's
/// own button callback (chaining to Raylib's) and queues the events. Where the hook cannot be placed the
/// queue stays unused and the per-frame state is all there is. Window thread only.
/// </summary>
internal static unsafe class ButtonEventQueue
{
    public readonly record struct ButtonEvent(bool Down, Vector2 Position);

    private static readonly Queue<ButtonEvent> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>The hook is in place: the queue sees every button event.</summary>
    public static bool Installed { get; private set; }

    public static int Count => Events.Count;

    public static ButtonEvent Dequeue() => Events.Dequeue();

    /// <summary>Places the hook once the window exists; false when this platform's library does not allow it.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var found = new nint[2];
            if (!TryFind(["glfwSetMouseButtonCallback", "glfwGetCurrentContext"], found)) return false;
            nint setCallback = found[0], currentContext = found[1];
            var window = ((delegate* unmanaged[Cdecl]<nint>)currentContext)();
            if (window == 0) return false;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
            _previous = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Raylib's own handler first, so its state (and the position read below) is current.
        if (_previous != null) _previous(window, button, action, mods);
        if (button != 0 || action is not (0 or 1)) return;
        Events.Enqueue(new ButtonEvent(action == 1, Raylib.GetMousePosition()));
    }

    // The window library lives inside Raylib's native library. Where it exports its functions they are taken
    // as they are; on Linux, where they are kept internal, they are found in the library's symbol table.
    // All names in one go: the symbol table is read (a few MB) at most once.
    private static bool TryFind(string[] names, nint[] addresses)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
            && !NativeLibrary.TryLoad("raylib", Assembly.GetExecutingAssembly(), null, out lib))
            return false;
        bool all = true;
        for (int i = 0; i < names.Length; i++)
            if (!NativeLibrary.TryGetExport(lib, names[i], out addresses[i])) all = false;
        if (all) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(lib, "IsMouseButtonDown", out var anchor)) return false;
        if (LoadedPath() is not { } path) return false;
        var symbols = ElfSymbols.Read(path, [.. names, "IsMouseButtonDown"]);
        if (!symbols.TryGetValue("IsMouseButtonDown", out ulong anchorOffset)) return false;
        for (int i = 0; i < names.Length; i++)
        {
            if (addresses[i] != 0) continue;
            if (!symbols.TryGetValue(names[i], out ulong offset)) return false;
            addresses[i] = (nint)((ulong)anchor - anchorOffset + offset);
        }
        return true;
    }

    // The file of the Raylib library this process has mapped.
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF64 little-endian file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (sh + 64 > bytes.Length) break;
            uint type = U32(span, sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            ulong off = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entsize = U64(span, sh + 0x38);
            uint link = U32(span, sh + 0x28);
            int strSh = checked((int)shoff + (int)link * shentsize);
            ulong strOff = U64(span, strSh + 0x18), strSize = U64(span, strSh + 0x20);
            if (entsize == 0 || off + size > (ulong)bytes.Length || strOff + strSize > (ulong)bytes.Length) continue;
            for (ulong e = off; e + entsize <= off + size; e += entsize)
            {
                uint nameOff = U32(span, (int)e);
                if (nameOff >= strSize) continue;
                var str = span[(int)(strOff + nameOff)..(int)(strOff + strSize)];
                int end = str.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(str[..end]);
                if (!names.Contains(name)) continue;
                ulong value = U64(span, (int)e + 8);
                if (value != 0) found[name] = value;
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
