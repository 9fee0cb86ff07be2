using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// Mouse button events as the windowing layer delivers them. Raylib keeps only the state a button is
/// in when the frame polls, so a click that starts and ends between two polls (a touchpad tap, a
/// quick click) never shows. Raylib's copy of GLFW does deliver both events, so this installs a
/// button callback in front of Raylib's: it records each press and release, then passes the event on.
/// GLFW's functions are not exported from the Raylib library; the callback setter is found by its
/// symbol in the library file (Linux, ELF). Where that fails, <see cref="Installed"/> stays false and
/// the host polls the button state as before.
/// </summary>
static unsafe class GlfwMouseButtons
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static readonly Queue<(int button, bool down)> events = new(16);
    static readonly object gate = new();

    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on Raylib's window; returns why not when it cannot.</summary>
    public static string? TryInstall()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "button events are read this way on Linux only";
        try
        {
            var window = (nint)R.GetWindowHandle();
            if (window == 0) return "no window";
            var library = NativeLibrary.Load("raylib", typeof(R).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, "InitWindow");
            if (!TryGetPath(initWindow, out var path)) return "the Raylib library file was not found";
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols is null || symbols.Count < 2) return "the Raylib library has no GLFW symbols";
            var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(initWindow - (nint)symbols["InitWindow"] + (nint)symbols["glfwSetMouseButtonCallback"]);
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Installed = true;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return ex.Message;
        }
    }

    /// <summary>Takes the events recorded since the last call, oldest first.</summary>
    public static void Drain(Action<int, bool> each)
    {
        lock (gate)
            while (events.Count > 0)
            {
                var (b, d) = events.Dequeue();
                each(b, d);
            }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release.
        lock (gate)
        {
            if (events.Count < 64) events.Enqueue((button, action != 0));
        }
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(nint address, out DlInfo info);

    static bool TryGetPath(nint address, out string path)
    {
        path = "";
        if (DlAddr(address, out var info) == 0 || info.FileName == 0) return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        return path.Length > 0 && File.Exists(path);
    }
}

/// <summary>Reads named function symbols (their offsets in the library) from an ELF64 file's symbol table.</summary>
static class ElfSymbols
{
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var s = data.AsSpan();
        // Little-endian ELF64 only.
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)s.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice((int)shoff + i * shentsize, shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)s.Length) continue;
            var strSh = s.Slice((int)shoff + (int)link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)s.Length) continue;
            var strings = s.Slice((int)strOff, (int)strSize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = s.Slice((int)(off + e), (int)entsize);
                uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                byte info = sym[4];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((info & 0xF) != 2 || value == 0 || nameOff >= strings.Length) continue; // STT_FUNC, defined
                var rest = strings[(int)nameOff..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
