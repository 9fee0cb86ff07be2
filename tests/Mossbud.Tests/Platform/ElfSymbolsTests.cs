using System.Buffers.Binary;
using System.Text;
using Mossbud.Platform.Raylib;

namespace Mossbud.Tests.Platform;

/// <summary>
/// The symbol look-up that finds GLFW's button callback setter in the Raylib library. It reads the
/// file's tables a block at a time; the reference here reads the whole file and walks it directly.
/// </summary>
public class ElfSymbolsTests
{
    static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>Every defined function symbol of every symbol table, the later entry winning, read from the whole file.</summary>
    static Dictionary<string, ulong> AllFunctions(byte[] data)
    {
        var s = data.AsSpan();
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice((int)shoff + i * shentsize, shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strSh = s.Slice((int)shoff + (int)link * shentsize, shentsize);
            var strings = s.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]));
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = s.Slice((int)(off + e), (int)entsize);
                uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((sym[4] & 0xF) != 2 || value == 0 || nameOff >= strings.Length) continue;
                var rest = strings[(int)nameOff..];
                int end = rest.IndexOf((byte)0);
                if (end > 0) found[Encoding.ASCII.GetString(rest[..end])] = value;
            }
        }
        return found;
    }

    [Fact]
    public void Finds_every_function_of_the_library_as_a_whole_file_walk_does()
    {
        Assert.True(File.Exists(Library), Library);
        var all = AllFunctions(File.ReadAllBytes(Library));
        Assert.True(all.Count > 1000, $"{all.Count} functions");
        Assert.Contains("glfwSetMouseButtonCallback", all.Keys);
        // Every name at once: their strings lie all over the string table, many across two blocks.
        var read = ElfSymbols.Read(Library, all.Keys.Append("noSuchFunction").ToArray());
        Assert.NotNull(read);
        Assert.Equal(all.OrderBy(p => p.Key, StringComparer.Ordinal), read!.OrderBy(p => p.Key, StringComparer.Ordinal));
        // The two the mouse buttons need, on their own.
        var two = ElfSymbols.Read(Library, "InitWindow", "glfwSetMouseButtonCallback");
        Assert.Equal(new[] { all["InitWindow"], all["glfwSetMouseButtonCallback"] }, new[] { two!["InitWindow"], two["glfwSetMouseButtonCallback"] });
    }

    [Fact]
    public void A_file_that_is_no_usable_elf_answers_none_or_nothing_found()
    {
        var dir = Directory.CreateTempSubdirectory("elf");
        try
        {
            string Write(string name, byte[] bytes)
            {
                var p = Path.Combine(dir.FullName, name);
                File.WriteAllBytes(p, bytes);
                return p;
            }
            var lib = File.ReadAllBytes(Library);
            Assert.Null(ElfSymbols.Read(Write("empty", Array.Empty<byte>()), "InitWindow"));
            Assert.Null(ElfSymbols.Read(Write("text", Encoding.ASCII.GetBytes(new string('x', 200))), "InitWindow"));
            // Header only: its section table lies past the end.
            Assert.Null(ElfSymbols.Read(Write("header", lib[..64]), "InitWindow"));
            // Cut short: the section table at the end is gone.
            Assert.Null(ElfSymbols.Read(Write("cut", lib[..(lib.Length - 0x1000)]), "InitWindow"));
            // A symbol table said to lie past the end is passed over; the exported table is still read.
            var moved = (byte[])lib.Clone();
            int shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(moved.AsSpan(0x28));
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(moved.AsSpan(0x3A));
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(moved.AsSpan(0x3C));
            for (int i = 0; i < shnum; i++)
                if (BinaryPrimitives.ReadUInt32LittleEndian(moved.AsSpan(shoff + i * shentsize + 4)) == 2)
                    BinaryPrimitives.WriteUInt64LittleEndian(moved.AsSpan(shoff + i * shentsize + 0x18), ulong.MaxValue - 8);
            var found = ElfSymbols.Read(Write("moved", moved), "InitWindow", "glfwSetMouseButtonCallback");
            Assert.Equal(AllFunctions(lib)["InitWindow"], found!["InitWindow"]);
            Assert.False(found.ContainsKey("glfwSetMouseButtonCallback"));
        }
        finally { dir.Delete(true); }
    }
}
