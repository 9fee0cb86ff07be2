/*
 * Runs each corpus entry down three routes: the SlimeStorage readers, a switch of the live slime,
 * and the slime tool's commands. Each route is measured in bytes allocated and characters logged
 * or printed, and its outcome is compared with the entry's Expect value. The theories receive only
 * a file name, which EntryOf and CorpusPath turn back into the entry and its committed file. The
 * remaining tests cover an odd file, a missing slime and key presses during start-up.
 */
using System.Text;
using Xunit.Abstractions;
using Kestovar.SDK;
using Mossbud.HostileSlimes;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using SlimeToolProgram = Mossbud.Tools.SlimeTool.Program;

namespace Mossbud.Tests.Slime;

/// <summary>
/// The hostile corpus (tests/HostileSlimes): each file is refused, or loads, with bounded memory
/// and a bounded log, through the reader, the guarded switch and the slime tool alike.
/// </summary>
public class HostileCorpusTests(ITestOutputHelper output)
{
    /// <summary>Bytes the reader may allocate for one file (total, so peak stays below it too).</summary>
    const long ReaderLimit = 48L << 20;

    /// <summary>Bytes a switch to one file may allocate, its fall-back to the default slime included.</summary>
    const long SwitchLimit = 128L << 20;

    /// <summary>Characters one file may add to the log.</summary>
    const int LogLimit = 48 * 1024;

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Mossbud.sln. If no folder above
    /// does, d ends as null and the return line throws.
    /// </summary>
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Mossbud.sln"))) d = d.Parent;
        return d!.FullName;
    }

    static string CorpusPath(string file) => Path.Combine(RepoRoot(), "tests", "HostileSlimes", Corpus.FolderName, file);

    /// <summary>
    /// Single throws when a name is absent or listed twice, so file names must be unique within the
    /// corpus.
    /// </summary>
    static Entry EntryOf(string file) => Corpus.Entries.Single(e => e.FileName == file);

    public static TheoryData<string> Files() => new(Corpus.Entries.Select(e => e.FileName));

    /// <summary>
    /// A share string is text for ReadShareString, not a record that can be copied into the slime
    /// folder, so the switch test leaves those entries out.
    /// </summary>
    public static TheoryData<string> SlimeFiles() => new(Corpus.Entries.Where(e => !e.IsShareString).Select(e => e.FileName));

    /// <summary>
    /// Measures by the process-wide running total, which never falls when garbage is collected, so
    /// short-lived buffers count in full. Whatever other threads allocate during the call is
    /// counted too.
    /// </summary>
    static long Allocated(Action a)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        a();
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    /// <summary>
    /// The extra 1 stands for the line break after each message, so a flood of empty lines still
    /// adds up.
    /// </summary>
    static int LogSize(GameHarness h) => h.LogSink.Lines.Sum(l => l.message.Length + 1);

    [Fact]
    public void The_committed_corpus_is_what_its_generator_makes()
    {
        foreach (var e in Corpus.Entries)
        {
            var path = CorpusPath(e.FileName);
            Assert.True(File.Exists(path), path + " is missing: run dotnet run --project tests/HostileSlimes");
            Assert.True(e.Build().AsSpan().SequenceEqual(File.ReadAllBytes(path)), e.FileName + " drifted from its generator: run dotnet run --project tests/HostileSlimes");
        }
        // The loop above finds missing or changed files; this finds the reverse, a file in the
        // folder that no entry makes. Both sides are sorted because a directory listing has no
        // promised order.
        Assert.Equal(Corpus.Entries.Select(e => e.FileName).Order(), Directory.GetFiles(Path.Combine(RepoRoot(), "tests", "HostileSlimes", Corpus.FolderName)).Select(Path.GetFileName).Order());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_reader_refuses_or_reads_each_file_within_bounded_memory(string file)
    {
        var entry = EntryOf(file);
        var bytes = File.ReadAllBytes(CorpusPath(file));
        using var h = new GameHarness();
        Exception? error = null;
        var allocated = Allocated(() =>
        {
            // Caught inside the measured action, so that what a refusal allocates counts as well
            // and the checks below can look at the exception.
            try
            {
                if (entry.IsShareString) SlimeStorage.ReadShareString(Encoding.ASCII.GetString(bytes));
                else SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
            }
            catch (Exception e) { error = e; }
        });
        output.WriteLine($"{file}: reader {allocated / 1024} KB, log {LogSize(h)} characters, {error?.Message ?? "read"}");
        Assert.InRange(allocated, 0, ReaderLimit);
        Assert.InRange(LogSize(h), 0, LogLimit);
        if (entry.Expect == Expect.Refused)
        {
            // Only SlimeFormatException or a subclass counts as a refusal; a null error or another
            // exception type, such as an index error from deep in the reader, fails the case.
            Assert.IsAssignableFrom<SlimeFormatException>(error);
            // one clear error (a share string's refusal is its exception alone: its caller logs it)
            Assert.InRange(h.Errors.Count(), entry.IsShareString ? 0 : 1, 1);
        }
        else Assert.Null(error);
    }

    [Theory]
    [MemberData(nameof(SlimeFiles))]
    public void Switching_to_each_file_stays_bounded_and_a_refusal_leaves_the_default_slime(string file)
    {
        var entry = EntryOf(file);
        using var f = new SlimerFixture();
        SlimeStorage.CreateFolders();
        // Stored under the path that storage derives from the name "hostile", which is how the
        // switch below finds it.
        File.Copy(CorpusPath(file), SlimeStorage.GetPersistentFname("hostile"));
        var allocated = Allocated(() =>
        {
            f.Slime.OnChangeSlime("hostile", "gallery");
            // The switch gets three frames to finish, its fall-back included; the
            // isChangeInProgress check below fails if it needs more.
            f.Game.Step(3);
        });
        output.WriteLine($"{file}: switch {allocated / 1024} KB, log {LogSize(f.Game)} characters, now {f.Slime.slimeName}");
        Assert.False(f.Slime.isChangeInProgress);
        Assert.InRange(allocated, 0, SwitchLimit);
        Assert.InRange(LogSize(f.Game), 0, LogLimit);
        // Loads ends here. Refused and FailsToApply both go on, since either must end with the
        // default slime.
        if (entry.Expect == Expect.Loads)
        {
            Assert.Equal("hostile", f.Slime.slimeName);
            return;
        }
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, f.Slime.slimeName);
        // The stored name must have gone back as well, not just the live one.
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, Prefs.GetString(Slimer.PREF_SLIME_NAME));
        if (entry.Expect == Expect.FailsToApply)
        {
            // the cause is in the log, not only the failed switch
            Assert.Contains(f.Game.Errors, e => e.Contains("Unable to load slime: hostile", StringComparison.Ordinal)
                && (e.Contains("ArgumentException", StringComparison.Ordinal) || e.Contains("SlimeFormatException", StringComparison.Ordinal)));
        }
        // nothing of the hostile record is left: the slime is the default one as a clean load makes it
        var fallback = SlimeJson.ToJson(new SlimeData(f.Slime));
        // The snapshot above is taken before this clean load, so a setting left behind by the
        // hostile record shows up as a difference between the two JSON texts.
        f.Slime.ChangeSlime(Slimer.DEFAULT_SLIME_NAME);
        f.Game.Step(3);
        Assert.Equal(SlimeJson.ToJson(new SlimeData(f.Slime)), fallback);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_slime_tool_obeys_the_same_bounds(string file)
    {
        var entry = EntryOf(file);
        var path = CorpusPath(file);
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A share string has one command to try, unshare, which is also given an output path; a
        // slime file goes through three.
        var commands = entry.IsShareString
            ? new[] { new[] { "unshare", File.ReadAllText(path), Path.Combine(dir, "out.slm") } }
            : new[] { new[] { "dump", path }, new[] { "to-json", path }, new[] { "share", path } };
        foreach (var args in commands)
        {
            var printed = new StringWriter();
            Exception? error = null;
            var allocated = Allocated(() =>
            {
                try { SlimeToolProgram.Run(args, printed); }
                catch (Exception e) { error = e; }
            });
            output.WriteLine($"{file}: {args[0]} {allocated / 1024} KB, {printed.GetStringBuilder().Length} characters out");
            // dump is allowed twice the reader's limit, 96 MiB against 48 MiB for the other
            // commands.
            Assert.InRange(allocated, 0, args[0] == "dump" ? 2 * ReaderLimit : ReaderLimit);
            Assert.InRange(printed.GetStringBuilder().Length, 0, 8 << 20);
            // dump shows any stream the reader takes, and says when it is no usable slime
            var refused = entry.Expect == Expect.Refused && !(args[0] == "dump" && error is null && printed.ToString().Contains("not a usable slime record", StringComparison.Ordinal));
            // A refused file must raise SlimeFormatException, except where dump ended normally and
            // printed that the record is not usable. A dump that ends normally without saying so
            // still counts as refused, and fails here on the null error.
            if (refused) Assert.IsAssignableFrom<SlimeFormatException>(error);
            else Assert.Null(error);
        }
        // A refused share string must not leave an output file behind.
        Assert.False(File.Exists(Path.Combine(dir, "out.slm")) && entry.Expect == Expect.Refused);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public void An_odd_file_in_place_of_a_slime_file_is_refused_unread(string kind)
    {
        using var f = new SlimerFixture();
        SlimeStorage.CreateFolders();
        // Opening a fifo for reading can block until a writer appears, so the kind of file has to
        // be checked before any read, or this test would hang.
        Mossbud.Tests.Platform.DataFolderTests.MakeOdd(SlimeStorage.GetPersistentFname("odd"), kind);
        f.Slime.OnChangeSlime("odd", "gallery");
        f.Game.Step(3);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, f.Slime.slimeName);
        Assert.Contains(f.Game.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slime_with_no_file_is_one_warning_and_the_default_slime_loads()
    {
        using var f = new SlimerFixture();
        f.Slime.OnChangeSlime("no_such_slime", "gallery");
        f.Game.Step(3);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, f.Slime.slimeName);
        // A missing slime counts as a warning, not an error, unlike the odd file above, which must
        // log an error.
        Assert.Empty(f.Game.Errors);
        var w = Assert.Single(f.Game.Warnings, w => w.Contains("no_such_slime", StringComparison.Ordinal));
        Assert.EndsWith("Unable to load slime: no_such_slime (no such slime). Loading default...", w);
        Assert.DoesNotContain(f.Game.LogSink.Lines, l => l.message.Contains("Illegal", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_key_in_the_first_frames_does_not_make_the_start_slime_fail()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, 9999);
        // The pet screen puts the pet's own base on the live slime once the app has started.
        GameUtils.SetPrefsDate("FirstRunTime", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
        Prefs.SetString(Mossbud.Pet.MossbudManager.PROTO_KEY, "galaxy");
        h.World.Scenes.LoadScene(GameScenes.Main);
        // Taps N before every frame until the app reports ready, for 120 frames at most. The wait
        // that follows allows up to 600 more for the start slime to finish loading.
        for (int i = 0; i < 120 && !Mossbud.App.AppManager.Ready; i++)
        {
            h.Tap(KeyCode.N);
            h.Step();
        }
        h.StepUntil(() => Mossbud.App.AppManager.Ready && !Slimer.Instance!.isChangeInProgress, 600);
        Assert.DoesNotContain(h.Errors, e => e.Contains("start slime", StringComparison.Ordinal) || e.Contains("in progress", StringComparison.Ordinal));
        // The name comes from the preference set before the scene was loaded, so the key presses
        // must not have replaced it.
        Assert.Equal("galaxy", Slimer.Instance!.slimeName);
    }
}
