/*
 * Implements a command-line tool that dumps, converts, shares and paints slimes. Main keeps
 * standard output for results and turns expected exceptions into exit code 1; Run picks the
 * command and returns 0 on success or 2 with the usage text. The commands that produce a slime
 * file first parse the finished bytes and write only if that succeeds. Dump prints the object
 * graph through Node and Items, which call each other and share one StringBuilder and one set of
 * objects already printed.
 */
using System.Globalization;
using System.Text;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Slime.Nrbf;

namespace Mossbud.Tools.SlimeTool;

/// <summary>
/// Command-line work on slime files with the game's own reader and writer:
/// dump, to-json, from-json, share, unshare.
/// </summary>
public static class Program
{
    const string Usage = """
        usage: slimetool COMMAND ...
          dump FILE.slm                 the file's object graph as readable text
          to-json FILE.slm [OUT.json]   the slime record as JSON (upgraded to the current layout)
          from-json FILE.json OUT.slm   write a slime file from JSON
          icon FILE.json OUT.jpg        paint the gallery icon of a slime (OUT.png for a PNG)
          share FILE.slm                the share string of a file (as a gift link carries it)
          unshare STRING OUT.slm        write the file a share string carries ("-" reads it from standard input)
        """;

    public static int Main(string[] args)
    {
        // Taken before SetOut, because afterwards Console.Out would return the error stream.
        var stdout = Console.Out;
        // the game's log goes to standard error, so that results on standard output stay clean
        Console.SetOut(Console.Error);
        // Only the listed exception types and their subclasses, such as FileNotFoundException,
        // become a one-line message and exit code 1; others propagate.
        try
        {
            return Run(args, stdout);
        }
        catch (Exception e) when (e is SlimeFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("slimetool: " + LogText.Escape(e.Message, 2000));
            return 1;
        }
        finally
        {
            stdout.Flush();
        }
    }

    /// <summary>
    /// Exceptions leave this method uncaught, so a direct caller sees their types. The argument
    /// count is part of each case: a known command with the wrong count, such as "dump" without a
    /// file, falls to the default and gets the usage text.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0) return Fail(Usage);
        switch (args[0])
        {
            case "dump" when args.Length == 2:
                output.Write(Dump(ReadFile(args[1])));
                return 0;
            case "to-json" when args.Length is 2 or 3:
                {
                    var json = SlimeJson.ToJson(SlimeStorage.CreateSlimeDataFromBytes(ReadFile(args[1]), NameOf(args[1])));
                    if (args.Length == 3) AtomicFile.WriteAllText(args[2], json + "\n");
                    else output.WriteLine(json);
                    return 0;
                }
            case "from-json" when args.Length == 3:
                {
                    var data = SlimeJson.FromJson(DataFile.ReadAllText(args[1], MaxJsonBytes));
                    var bytes = SlimeStorage.ToFileBytes(data);
                    // The result is dropped because only a throw matters here: it skips the write
                    // below, so an existing target stays untouched.
                    SlimeStorage.CreateSlimeDataFromBytes(bytes, ""); // only writes what the game reads
                    AtomicFile.WriteAllBytes(args[2], bytes);
                    return 0;
                }
            case "icon" when args.Length == 3:
                {
                    var data = SlimeJson.FromJson(DataFile.ReadAllText(args[1], MaxJsonBytes));
                    var icon = SlimeIcon.Paint(data);
                    // The extension selects the format regardless of case: "a.PNG" gives a PNG,
                    // and any other or missing extension gives a JPEG at quality 88.
                    AtomicFile.WriteAllBytes(args[2], args[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? icon.EncodeToPNG() : icon.EncodeToJPG(88));
                    return 0;
                }
            case "share" when args.Length == 2:
                {
                    var bytes = ReadFile(args[1]);
                    SlimeStorage.CreateSlimeDataFromBytes(bytes, ""); // only shares what a receiver can read
                    output.WriteLine(SlimeStorage.ToShareString(bytes));
                    return 0;
                }
            case "unshare" when args.Length == 3:
                {
                    // The two extra characters leave room for a trailing CR LF, which Trim
                    // removes. A string given as an argument is used as it stands.
                    var text = args[1] == "-" ? ReadAtMost(Console.In, SlimeStorage.MAX_SHARE_STRING_LENGTH + 2).Trim() : args[1];
                    var bytes = SlimeStorage.FromShareString(text);
                    SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
                    AtomicFile.WriteAllBytes(args[2], bytes);
                    return 0;
                }
            default:
                return Fail(Usage);
        }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>Largest JSON source read (a slime file's JSON, images included, is well under it).</summary>
    const int MaxJsonBytes = 32 * 1024 * 1024;

    static byte[] ReadFile(string path)
    {
        // Checked first so that a missing file gets a message with its path; Main reports it with
        // exit code 1.
        if (DataFile.KindOf(path) == FileKind.Missing) throw new IOException("No such file: " + path);
        return SlimeStorage.ReadSlimeFile(path);
    }

    /// <summary>At most <paramref name="max"/> characters: a longer input is no share string and is not read further.</summary>
    static string ReadAtMost(TextReader reader, int max)
    {
        // One character more than allowed, so that an overlong input shows itself: with max 10 the
        // buffer holds 11, and a filled count of 11 proves the limit was passed.
        var buffer = new char[max + 1];
        // Read may return fewer characters than asked for, so the loop repeats until the buffer is
        // full or the input ends.
        var filled = 0;
        int n;
        while (filled < buffer.Length && (n = reader.Read(buffer, filled, buffer.Length - filled)) > 0) filled += n;
        if (filled > max) throw new SlimeFormatException("Share string is too long");
        return new string(buffer, 0, filled);
    }

    /// <summary>The file code, version and object graph of a slime file, one member per line.</summary>
    public static string Dump(byte[] bytes)
    {
        var sb = new StringBuilder();
        // The header is 11 bytes: the file code in 0 to 7 and the version in 8 to 10. Testing the
        // length first keeps the slices in range; the object graph starts at offset 11.
        if (bytes.Length < 11 || !bytes.AsSpan(0, 8).SequenceEqual(SlimeStorage.slimeFileCode))
            throw new SlimeFormatException("Not a slime file: the file code is missing");
        sb.Append("slime file, version ").Append(SlimeStorage.VerToStr(bytes[8..11], '.')).Append(", ").Append(bytes.Length).AppendLine(" bytes");
        var doc = NrbfReader.Read(bytes, 11, bytes.Length - 11);
        sb.Append(doc.RecordCount).AppendLine(" records");
        // Compares by reference, so two separate objects with equal contents are both printed in
        // full.
        var seen = new HashSet<NrbfObject>(ReferenceEqualityComparer.Instance);
        Node(sb, "root", doc.Root, 0, seen);
        // Runs after the graph is printed, so a file that parses but holds no usable record still
        // gives a full dump. The failure becomes the last line, and the exit code stays 0.
        try
        {
            SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
            sb.AppendLine("valid slime record");
        }
        catch (SlimeFormatException e)
        {
            sb.Append("not a usable slime record: ").AppendLine(e.Message);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Prints one value after its label, indented two spaces per level. Simple values end in the
    /// first switch; whatever is left must be an NrbfObject, or the cast throws.
    /// </summary>
    static void Node(StringBuilder sb, string label, object? value, int depth, HashSet<NrbfObject> seen)
    {
        var pad = new string(' ', depth * 2);
        sb.Append(pad).Append(label).Append(" = ");
        switch (value)
        {
            case null: sb.AppendLine("null"); return;
            case string s: sb.Append('"').Append(Escape(s)).AppendLine("\""); return;
            // Invariant culture keeps the output the same on every machine, for example 0.5 and
            // not 0,5.
            case float f: sb.AppendLine(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.AppendLine(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case bool b: sb.AppendLine(b ? "true" : "false"); return;
            case IFormattable n and not NrbfObject: sb.AppendLine(n.ToString(null, CultureInfo.InvariantCulture)); return;
        }
        var obj = (NrbfObject)value;
        // The object is marked before its children are visited, so a cycle ends: if A holds B and
        // B holds A, the second A is printed as a reference to its id.
        if (!seen.Add(obj))
        {
            sb.Append("(#").Append(obj.Id).AppendLine(", shown above)");
            return;
        }
        // Bounds the recursion: an object at depth 40 is still expanded, one at 41 is not. Simple
        // values at that depth have already been printed above.
        if (depth > 40)
        {
            sb.AppendLine("(nested too deeply)");
            return;
        }
        switch (obj)
        {
            case NrbfClass c:
                sb.Append(c.TypeName);
                if (c.Library is not null) sb.Append(" [").Append(NrbfNames.SimpleLibraryName(c.Library)).Append(']');
                sb.Append(" #").Append(c.Id).AppendLine();
                foreach (var m in c.Members) Node(sb, m.Name + " (" + m.Type + ")", m.Value, depth + 1, seen);
                break;
            case NrbfPrimitiveArray pa:
                sb.Append(pa.ElementType).Append('[').Append(pa.Length).Append("] #").Append(pa.Id);
                // Only byte arrays show content, at most 32 bytes as 64 hex digits; other
                // primitive arrays show just type and length.
                if (pa.ElementType == PrimitiveType.Byte)
                {
                    sb.Append(' ').Append(Convert.ToHexString(pa.Raw.AsSpan(0, Math.Min(pa.Raw.Length, 32))));
                    if (pa.Raw.Length > 32) sb.Append("...");
                }
                sb.AppendLine();
                break;
            case NrbfStringArray sa:
                sb.Append("String[").Append(sa.Items.Length).Append("] #").Append(sa.Id).AppendLine();
                Items(sb, sa.Items, depth, seen);
                break;
            case NrbfClassArray ca:
                sb.Append(ca.ElementClass).Append('[').Append(ca.Items.Length).Append("] #").Append(ca.Id).AppendLine();
                Items(sb, ca.Items, depth, seen);
                break;
        }
    }

    static void Items(StringBuilder sb, IReadOnlyList<object?> items, int depth, HashSet<NrbfObject> seen)
    {
        var i = 0;
        while (i < items.Count)
        {
            if (items[i] is null)
            {
                // Folds a run of nulls into one line: nulls at 2, 3 and 4 leave i at 5 and print
                // [2..4], while a single null at 2 prints [2]. The index is already past the run,
                // so the loop continues without another increment.
                var start = i;
                while (i < items.Count && items[i] is null) i++;
                sb.Append(new string(' ', (depth + 1) * 2)).Append(start == i - 1 ? $"[{start}]" : $"[{start}..{i - 1}]").AppendLine(" = null");
                continue;
            }
            Node(sb, "[" + i + "]", items[i], depth + 1, seen);
            i++;
        }
    }

    static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c == '"' ? "\\\"" : c.ToString());
        return sb.ToString();
    }
}
