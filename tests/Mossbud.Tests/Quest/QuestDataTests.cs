/*
 * Tests level records at three depths: the pure trimming function, the check of single levels and
 * lists against the catalogue, and the level file as text and as authored. Good supplies a level
 * without faults, Faults pairs one change to it with the message it must cause, and Verify runs
 * the check and returns just the errors that run logged. Checks look names up in CreateData, so a
 * CreateData component has to exist before a level is verified. Option lists are compared in
 * order, because trimming puts the answer first.
 */
using System.Text.Json;
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Quest;

/// <summary>The level record, its trimming copy and start-up check, the level file and the authored levels.</summary>
public class QuestDataTests
{
    /// <summary>
    /// Splitting an empty text would give a list with one empty name, so that case is handled apart
    /// and yields a truly empty list.
    /// </summary>
    static List<string> L(string csv) => csv.Length == 0 ? new List<string>() : csv.Split(',').ToList();

    /// <summary>
    /// With six options and answer d there are five wrong ones. A difficulty of 100 keeps all five,
    /// 50 keeps two (a and b), 0 still keeps one so there is a choice, and 300 acts like 100. An
    /// answer missing from the options is not added: "b,a,b" with c only loses its repeat.
    /// </summary>
    [Theory]
    [InlineData("a,b,c,d,e,f", "d", 100, "d,a,b,c,e,f")]
    [InlineData("a,b,c,d,e,f", "d", 50, "d,a,b")]
    [InlineData("a,b,c,d,e,f", "d", 0, "d,a")]
    [InlineData("a,b,c,d,e,f", "d", 300, "d,a,b,c,e,f")]
    [InlineData("b,a,b", "c", 100, "b,a")]
    [InlineData("d", "d", 100, "d")]
    [InlineData("", "d", 100, "")]
    public void Trimming_puts_the_answer_first_drops_repeats_and_keeps_the_difficulty_share(string options, string answer, int difficulty, string expected)
    {
        Assert.Equal(L(expected), ChallengeData.Trim(L(options), answer, difficulty));
    }

    [Fact]
    public void The_trimming_copy_reads_the_remote_difficulty_and_leaves_the_source_as_it_was()
    {
        using var h = new GameHarness();
        // The file has to be in place before Initialize, and the copy is made only once the remote
        // values are ready; otherwise the difficulty of 50 might not be in use yet.
        File.WriteAllText(Path.Combine(h.DataDir, "remote-config.json"), "{\"QuestDifficulty\": 50}");
        Kestovar.SDK.FirebaseHelper.Instance.Initialize();
        h.StepUntil(() => Kestovar.SDK.FirebaseHelper.IsRemoteConfigReady, 100);
        var src = new ChallengeData { levelName = "L", uuid = "u", protoOptions = L("a,b,c,d,e,f"), protoAnswer = "d", decoOptions2 = L("x,y,x"), decoAnswer2 = "y", canisterID = "ht" };
        var copy = new ChallengeData(src);
        Assert.Equal(L("d,a,b"), copy.protoOptions);
        // The repeated x is dropped, which leaves one wrong option. It survives the 50 percent
        // share, as at least one is kept.
        Assert.Equal(L("y,x"), copy.decoOptions2);
        Assert.Equal(("L", "u", "ht", "d", "y"), (copy.levelName, copy.uuid, copy.canisterID, copy.protoAnswer, copy.decoAnswer2));
        // The source must keep its six options, so that a later copy is trimmed from the full list
        // and not from an already shortened one.
        Assert.Equal(L("a,b,c,d,e,f"), src.protoOptions);
    }

    /// <summary>
    /// Runs the level's own check and returns its error count together with the messages it logged.
    /// The two are separate on purpose, since some messages are logged without being counted.
    /// </summary>
    static (int errors, List<string> lines) Verify(GameHarness h, ChallengeData level)
    {
        if (CreateData.Instance is null) new GameObject("CreateData").AddComponent<CreateData>();
        // Errors from earlier in the same harness are skipped by this count, so two runs in one
        // test do not mix.
        int before = h.Errors.Count();
        int n = level.Verify();
        // Each line is cut to start at "Error in", dropping whatever the log puts before it. A new
        // error without that text makes the slice throw, which fails the test.
        return (n, h.Errors.Skip(before).Select(e => e[(e.IndexOf("Error in", StringComparison.Ordinal))..]).ToList());
    }

    /// <summary>
    /// Builds a new level per call, so a change made by one test cannot reach another. Every slot
    /// has two options with its answer among them, and the second decoration's answer is absent
    /// from the first one's options; each entry in Faults relies on this to break a single rule.
    /// </summary>
    static ChallengeData Good() => new()
    {
        levelName = "T",
        protoOptions = L("glossy,cloud"), protoAnswer = "glossy",
        protoColorOptions = L("pink,mint"), protoColorAnswer = "pink",
        decoOptions = L("__deco_stars,None"), decoAnswer = "__deco_stars",
        decoColorOptions = L("Default,pastel"), decoColorAnswer = "pastel",
        decoOptions2 = L("__deco_hearts,__deco_gems"), decoAnswer2 = "__deco_hearts",
        decoColorOptions2 = L("sunset,neon"), decoColorAnswer2 = "neon",
    };

    /// <summary>
    /// Each entry holds a change, the count it adds and the one message it causes. The changes are
    /// delegates, applied later to the level that the test has built and already found clean.
    /// </summary>
    public static IEnumerable<object[]> Faults()
    {
        object[] Case(Action<ChallengeData> change, int count, string message) => new object[] { change, count, message };
        // Adding a bad option leaves the answer valid, so only the name check speaks up. Changing
        // an answer instead leaves the options valid, so only the membership check does.
        yield return Case(l => l.protoOptions.Add("bogus"), 1, "Error in Level <T> : bogus is invalid proto");
        yield return Case(l => l.protoAnswer = "clay", 1, "Error in Level <T> : answer proto clay is not in options");
        yield return Case(l => l.protoColorOptions.Add("plaid"), 1, "Error in Level <T> : plaid is invalid proto color");
        yield return Case(l => l.protoColorAnswer = "lime", 1, "Error in Level <T> : answer proto color lime is not in options");
        yield return Case(l => l.decoOptions.Add("__deco_letters"), 1, "Error in Level <T> : __deco_letters is invalid deco");
        yield return Case(l => l.decoAnswer = "__deco_gems", 1, "Error in Level <T> : answer deco __deco_gems is not in options");
        // The decoration goes into the options as well as the answer, or the "not in options"
        // message would appear too. The expected count is 0 because this message is logged but not
        // counted.
        yield return Case(l => { l.decoOptions.Add("__deco_candy"); l.decoAnswer = "__deco_candy"; }, 0, "Error in Level <T> : Deco __deco_candy cannot have deco colors (marked as single color).");
        yield return Case(l => l.decoColorOptions.Add("tartan"), 1, "Error in Level <T> : tartan is invalid deco color");
        yield return Case(l => l.decoColorAnswer = "neon", 1, "Error in Level <T> : answer deco color neon is not in options");
        yield return Case(l => l.decoOptions2.Add("bogus"), 1, "Error in Level <T> : bogus is invalid deco (Deco2)");
        yield return Case(l => l.decoAnswer2 = "__deco_leaves", 1, "Error in Level <T> : answer deco (Deco2) __deco_leaves is not in options");
        yield return Case(l => { l.decoOptions2.Add("__deco_donuts"); l.decoAnswer2 = "__deco_donuts"; }, 0, "Error in Level <T> : Deco2 __deco_donuts cannot have deco colors (marked as single color).");
        // __deco_hearts is already the second decoration's answer, so offering it in the first
        // list creates the overlap without any other change.
        yield return Case(l => l.decoOptions.Add("__deco_hearts"), 1, "Error in Level <T> : answer for Deco2 __deco_hearts cannot be in the options of Deco1");
        yield return Case(l => l.decoColorOptions2.Add("argyle"), 1, "Error in Level <T> : argyle is invalid deco color (Deco2)");
        // pastel is right for the first decoration but is not offered for the second; the two
        // colour lists are checked apart.
        yield return Case(l => l.decoColorAnswer2 = "pastel", 1, "Error in Level <T> : answer deco color (Deco2) pastel is not in options");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_check_logs_its_message_and_all_but_the_single_colour_ones_count(Action<ChallengeData> change, int count, string message)
    {
        using var h = new GameHarness();
        var level = Good();
        // A clean first pass proves that the message found afterwards comes from the change.
        var (clean, none) = Verify(h, level);
        Assert.Equal(0, clean);
        Assert.Empty(none);
        change(level);
        var (errors, lines) = Verify(h, level);
        Assert.Equal(count, errors);
        // Comparing with a one-element array also fails when the change sets off a second message.
        Assert.Equal(new[] { message }, lines);
    }

    [Fact]
    public void The_level_check_adds_up_and_changes_nothing()
    {
        using var h = new GameHarness();
        new GameObject("CreateData").AddComponent<CreateData>();
        var data = new GameObject("QuestData").AddComponent<QuestData>();
        var bad = Good();
        bad.protoOptions.Add("bogus");
        bad.protoAnswer = "clay";
        data.levels = new List<ChallengeData> { Good(), bad };
        // The good level adds 0 and the bad one 2: bogus is no known base, and clay is not among
        // the options.
        Assert.Equal(2, data.VerifyLevels());
        Assert.Contains(h.LogSink.Lines, l => l.level == LogLevel.Warning && l.message.EndsWith("Levels verification ended with 2 errors.", StringComparison.Ordinal));
        // Two options plus the added bogus make three, so the check reports a bad entry without
        // removing it.
        Assert.Equal(3, data.levels[1].protoOptions.Count);
    }

    [Fact]
    public void Empty_and_repeated_ids_are_renewed_and_the_first_of_a_repeat_keeps_its_own()
    {
        using var h = new GameHarness();
        var data = new GameObject("QuestData").AddComponent<QuestData>();
        data.levels = new List<ChallengeData> { new() { uuid = "same" }, new() { uuid = "" }, new() { uuid = "same" }, new() { uuid = "own" } };
        data.VerifyUUIDs();
        var ids = data.levels.Select(l => l.uuid).ToList();
        Assert.Equal("same", ids[0]);
        Assert.Equal("own", ids[3]);
        Assert.Equal(4, ids.Distinct().Count());
        // New ids are 22 characters of the URL-safe base64 alphabet, which is the length of 16
        // bytes without padding.
        Assert.All(ids.Skip(1).Take(2), id => Assert.Matches("^[A-Za-z0-9_-]{22}$", id));
    }

    /// <summary>
    /// The rows fail in different ways: broken JSON, a version that is no version number, a missing
    /// challenge list, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\": \"one\", \"challenges\": []}")]
    [InlineData("{\"version\": \"1.0.0\"}")]
    [InlineData("[]")]
    public void A_file_that_cannot_be_read_is_logged_and_keeps_the_levels(string json)
    {
        using var h = new GameHarness();
        var data = new GameObject("QuestData").AddComponent<QuestData>();
        data.levels = new List<ChallengeData> { Good() };
        data.LoadData(json);
        // A failed load must leave the list that was there, here one level, instead of an empty or
        // half-read one.
        Assert.Single(data.levels);
        Assert.Contains(h.Errors, e => e.Contains("Caught Exception in QuestManager.LoadData"));
    }

    [Fact]
    public void A_level_file_round_trips_and_any_valid_version_is_taken()
    {
        using var h = new GameHarness();
        var data = new GameObject("QuestData").AddComponent<QuestData>();
        data.levels = new List<ChallengeData> { Good() };
        var json = data.SaveData();
        Assert.Contains("\"version\": \"1.0.0\"", json);
        // The list is emptied first, so the level compared below can only have come from the file
        // text.
        data.levels = new();
        data.LoadData(json.Replace("1.0.0", "1.2"));
        // System.Text.Json leaves out fields unless told otherwise; without IncludeFields a lost
        // field value would be missing on both sides and the comparison could pass wrongly.
        Assert.Equal(JsonSerializer.Serialize(Good(), new JsonSerializerOptions { IncludeFields = true }),
            JsonSerializer.Serialize(Assert.Single(data.levels), new JsonSerializerOptions { IncludeFields = true }));
    }

    [Fact]
    public void The_answer_line_names_the_answers_by_their_labels()
    {
        using var h = new GameHarness();
        new GameObject("CreateData").AddComponent<CreateData>();
        Assert.Equal("[T]    Glossy  /  Pink  /  Stars  /  pastel  /  Hearts  /  neon", Good().AnswerString());
    }

    // ---------------------------------------------------------------- the authored levels

    [Fact]
    public void The_authored_levels_pass_the_check_with_unique_names_and_ids_and_a_judged_slot_each()
    {
        using var h = new GameHarness();
        new GameObject("CreateData").AddComponent<CreateData>();
        var data = new GameObject("QuestData").AddComponent<QuestData>();
        data.LoadData(File.ReadAllText(QuestObjects.LevelFilePath));
        var levels = data.levels;
        Assert.True(levels.Count >= 31, "30 levels to play and the last entry");
        Assert.Equal(0, data.VerifyLevels());
        // The single-colour message does not count as an error, so a total of 0 does not rule it
        // out and it is looked for separately.
        Assert.DoesNotContain(h.Errors, e => e.Contains("cannot have deco colors"));
        Assert.Equal(levels.Count, levels.Select(l => l.levelName).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.uuid).Distinct().Count());
        Assert.All(levels, l => Assert.Matches("^[A-Za-z0-9_-]{22}$", l.uuid));
        Assert.All(levels, l => Assert.True(l.HasProtoOptions || l.HasProtoColorOptions || l.HasDecoOptions, l.levelName + " judges nothing"));

        // The first level is the tutorial: a base, a colour and one decoration, two or three options each.
        var first = levels[0];
        Assert.True(first.HasProtoOptions && first.HasProtoColorOptions && first.HasDecoOptions && !first.HasDecoOptions2);
        Assert.All(new[] { first.protoOptions, first.protoColorOptions, first.decoOptions }, o => Assert.InRange(o.Count, 2, 3));

        // What the levels between them show.
        var catalogue = CreateData.Instance!;
        // A name the catalogue does not hold, such as the one for no decoration, gives false here
        // instead of an exception.
        bool Single(string d) => catalogue.allDecos.TryGetValue(d, out var e) && e.childSingleColor;
        bool Auto(string d) => catalogue.allDecos.TryGetValue(d, out var e) && e.childAutoColor;
        // The last entry is left out because it stands for the end of the quest and is not played.
        var played = levels.Take(levels.Count - 1).ToList();
        Assert.Contains(played, l => !l.HasProtoOptions);
        // Having nothing as the right answer only works when it is also offered, so both are asked
        // for.
        Assert.Contains(played, l => l.protoColorAnswer == ChallengeData.NONE && l.protoColorOptions.Contains(ChallengeData.NONE));
        Assert.Contains(played, l => l.decoAnswer == ChallengeData.NONE && l.decoOptions.Contains(ChallengeData.NONE));
        Assert.Contains(played, l => Single(l.decoAnswer) && !l.HasDecoColorOptions);
        Assert.Contains(played, l => Auto(l.decoAnswer) || Auto(l.decoAnswer2));
        Assert.Contains(played, l => l.HasDecoOptions2);
        Assert.Contains(played, l => !l.HasDecoOptions);
        // A level without a canister id counts as "dc", so empty ids and a written "dc" are one
        // kind; at least four kinds must appear.
        Assert.True(played.Select(l => string.IsNullOrEmpty(l.canisterID) ? "dc" : l.canisterID).Distinct().Count() > 3);
        // A base without a texture cannot show a colour: such levels have no colour step.
        Assert.All(played.Where(l => l.protoAnswer is "clear" or "jelly_cube"), l => Assert.False(l.HasProtoColorOptions, l.levelName));
    }
}
