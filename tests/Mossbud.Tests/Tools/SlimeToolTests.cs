/*
 * Runs the slime tool's commands in-process on files in a temporary directory and checks exit
 * codes, printed output and which files appear. xUnit builds a new instance for each test case, so
 * the constructor and Dispose bracket every case with its own directory. Run calls the tool's
 * dispatcher directly and lets exceptions through, while Tool.Main is called where an exception
 * has to become an exit code.
 */
using Mossbud.Slime;
using Mossbud.Tests.Slime;
using Tool = Mossbud.Tools.SlimeTool.Program;

namespace Mossbud.Tests.Tools;

public class SlimeToolTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", "slimetool-" + Guid.NewGuid().ToString("N"));

    public SlimeToolTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Clean-up is best effort: a failed delete must not turn a passing test into a failing
        // one.
        try { Directory.Delete(dir, true); } catch { }
    }

    string P(string name) => Path.Combine(dir, name);

    (int rc, string output) Run(params string[] args)
    {
        var sw = new StringWriter();
        return (Tool.Run(args, sw), sw.ToString());
    }

    [Fact]
    public void Json_share_and_dump_round_trip_through_the_game_format()
    {
        File.WriteAllBytes(P("rich.slm"), SlimeStorage.ToFileBytes(SlimeFixtures.Rich()));

        var (rc, json) = Run("to-json", P("rich.slm"));
        Assert.Equal(0, rc);
        Assert.Contains("\"version\": \"3.7.0\"", json);
        Assert.DoesNotContain("ChildCount", json);
        File.WriteAllText(P("rich.json"), json);

        Assert.Equal(0, Run("from-json", P("rich.json"), P("again.slm")).rc);
        var again = SlimeStorage.CreateSlimeDataFromBytes(File.ReadAllBytes(P("again.slm")), "");
        // The command ends its output with a newline that ToJson does not add, hence the Trim.
        Assert.Equal(json.Trim(), SlimeJson.ToJson(again));

        var (_, share) = Run("share", P("again.slm"));
        Assert.Equal(0, Run("unshare", share.Trim(), P("back.slm")).rc);
        // Sharing carries the file's bytes rather than a re-serialised record, so the copy must
        // match byte for byte.
        Assert.Equal(File.ReadAllBytes(P("again.slm")), File.ReadAllBytes(P("back.slm")));

        var (drc, dump) = Run("dump", P("back.slm"));
        Assert.Equal(0, drc);
        Assert.StartsWith("slime file, version 3.7.0", dump);
        Assert.Contains("root = SlimeData [Assembly-Vintrel] #1", dump);
        // The 300 null elements from 204 to 503 are folded into one line.
        Assert.Contains("[204..503] = null", dump);
        Assert.Contains("shown above", dump);
        Assert.EndsWith("valid slime record" + Environment.NewLine, dump);
    }

    [Fact]
    public void Bad_input_is_refused_and_nothing_is_written()
    {
        File.WriteAllText(P("bad.json"), "{\"slimeUUID\": \"../x\"}");
        Assert.Throws<InvalidSlimeNameException>(() => Run("from-json", P("bad.json"), P("out.slm")));
        Assert.Throws<SlimeFormatException>(() => Run("unshare", "not a share string", P("out.slm")));
        Assert.False(File.Exists(P("out.slm")));
        // An unknown command gives 2, while a missing file raises an IOException that Main turns
        // into 1.
        Assert.Equal(2, Run("frobnicate").rc);
        Assert.Equal(1, Tool.Main(new[] { "dump", P("missing.slm") }));
    }

    [Theory]
    [InlineData("3.7.1")]
    [InlineData("4.0.0")]
    [InlineData("0.9.0")]
    public void From_json_refuses_a_version_the_reader_refuses(string version)
    {
        File.WriteAllText(P("v.json"), "{\"slimeUUID\": \"u\", \"version\": \"" + version + "\"}");
        // Assert.Throws accepts no derived type, so this must be exactly ArgumentException, raised
        // before the output is written.
        var e = Assert.Throws<ArgumentException>(() => Run("from-json", P("v.json"), P("out.slm")));
        Assert.Contains(version, e.Message);
        Assert.False(File.Exists(P("out.slm")));
        Assert.Equal(1, Tool.Main(new[] { "from-json", P("v.json"), P("out.slm") }));
    }
}
