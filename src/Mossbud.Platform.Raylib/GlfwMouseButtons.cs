using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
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

/// <summary>
/// Reads named function symbols (their offsets in the library) from an ELF64 file's symbol tables.
/// Only what the look-up needs is read, through small buffers: the file header, the section table,
/// and each symbol table with its string table a piece at a time (the library is megabytes; its
/// tables are a tenth of that).
/// </summary>
static class ElfSymbols
{
    /// <summary>Bytes read at a time from a symbol or string table.</summary>
    internal const int Block = 16 * 1024;

    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        ulong length = (ulong)RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[64];
        // Little-endian ELF64 only.
        if (!ReadAt(file, header, 0) || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        ulong tableSize = (ulong)shentsize * (ulong)shnum;
        if (shentsize < 64 || shoff == 0 || !Within(shoff, tableSize, length)) return null;
        var table = new byte[tableSize];
        if (!ReadAt(file, table, (long)shoff)) return null;
        var sections = table.AsSpan();
        var patterns = new List<(string name, byte[] bytes)>(names.Length);
        foreach (var name in new HashSet<string>(names, StringComparer.Ordinal))
            patterns.Add((name, System.Text.Encoding.ASCII.GetBytes(name + "\0")));
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var block = new byte[Block];
        for (int i = 0; i < shnum; i++)
        {
            var sh = sections.Slice(i * shentsize, shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || !Within(off, size, length)) continue;
            var strSh = sections.Slice((int)link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (!Within(strOff, strSize, length)) continue;
            var wanted = FindNames(file, (long)strOff, (long)strSize, patterns, block);
            if (wanted.Count == 0) continue;
            // Whole entries a block at a time; of each entry only its first 16 bytes are looked at.
            long count = (long)(size / entsize);
            int perBlock = entsize <= Block ? (int)(Block / (int)entsize) : 1;
            int step = (int)Math.Min(entsize, (ulong)Block);
            for (long e = 0; e < count; e += perBlock)
            {
                int n = (int)Math.Min(perBlock, count - e);
                long at = (long)off + e * (long)entsize;
                var chunk = block.AsSpan(0, entsize <= Block ? n * (int)entsize : 16);
                if (!ReadAt(file, chunk, at)) return found;
                for (int k = 0; k < n; k++)
                {
                    var sym = chunk.Slice(k * step);
                    uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    byte info = sym[4];
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if ((info & 0xF) != 2 || value == 0) continue; // STT_FUNC, defined
                    if (wanted.TryGetValue(nameOff, out var name)) found[name] = value;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Where in the string table each wanted name starts (a name ends at a NUL; it may be the tail of
    /// a longer string): the table is read a block at a time, each block overlapping the next by
    /// the longest name, so a name across two blocks is found once.
    /// </summary>
    static Dictionary<uint, string> FindNames(SafeFileHandle file, long offset, long size, List<(string name, byte[] bytes)> patterns, byte[] block)
    {
        var at = new Dictionary<uint, string>();
        int longest = 0;
        foreach (var (_, bytes) in patterns) longest = Math.Max(longest, bytes.Length);
        int stride = Block - longest;
        if (stride <= 0) return at;
        for (long start = 0; start < size; start += stride)
        {
            int n = (int)Math.Min(Block, size - start);
            var text = block.AsSpan(0, n);
            if (!ReadAt(file, text, offset + start)) break;
            // Names from the stride on are the next block's, unless this block is the table's last.
            int limit = start + n >= size ? n : stride;
            foreach (var (name, bytes) in patterns)
                for (int from = 0; from < limit;)
                {
                    int hit = text[from..].IndexOf(bytes);
                    if (hit < 0 || from + hit >= limit) break;
                    at.TryAdd((uint)(start + from + hit), name);
                    from += hit + 1;
                }
            if (start + n >= size) break;
        }
        return at;
    }

    /// <summary>Whether [offset, offset + size) lies inside a file of that length (without overflowing).</summary>
    static bool Within(ulong offset, ulong size, ulong length) => offset <= length && size <= length - offset;

    /// <summary>Fills <paramref name="into"/> from the offset; false when the file ends first.</summary>
    static bool ReadAt(SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(file, into, offset);
            if (n <= 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }
}
