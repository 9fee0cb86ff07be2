/*
 * Checks how SlimeList turns saved user names and the built-in list file into entries, lookups and
 * a display plan, and how a single SlimeUIElement reads its own name. The list tests set up a
 * GalleryFixture first, then call Build, which records rows and headers in a PlanLayout or, given
 * null, only registers entries. The element tests need no list, just a GameHarness with its
 * preferences. The last test works on the real list, catalogue and slime files under the streaming
 * assets folder.
 */
using System.Text.Json;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

public class SlimeListTests
{
    /// <summary>
    /// Base time for the saved names. own1, own2 and own3 lie 3, 2 and 1 seconds after it, and the
    /// plan expects them in that order, newest first.
    /// </summary>
    static readonly DateTime T0 = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Holds one odd case per line: an entry before the first category, a path with extension and
    /// padded fields that must come out as foo, a line of blanks, a cost that is no number, and an
    /// internal name. The raw string strips the indentation of its closing quotes, so the foo line
    /// keeps its two leading blanks.
    /// </summary>
    const string ListFile = """
        # a comment line
        early_one
        !Classics;categoryClassicIcon
        milkshake_pink_flowers
          a/b/foo.slm; 12 ;c3
           
        bad_cost;twelve
        __hidden_part
        !Sweets;categorySweetIcon
        beta
        """;

    /// <summary>The saved names of the fixture, by the labels the plan shows.</summary>
    static Dictionary<string, string> SavedNames() => new()
    {
        ["own1"] = SlimeStorage.CreateUserFname("u1", true, false, "Newest", "dc", "", T0.AddSeconds(3)),
        ["own2"] = SlimeStorage.CreateUserFname("u2", true, false, "Second", "dc", "", T0.AddSeconds(2)),
        ["own3"] = SlimeStorage.CreateUserFname("u3", true, false, "Third", "dc", "", T0.AddSeconds(1)),
        ["plain"] = "__user_plain",
        ["gift"] = SlimeStorage.CreateUserFname("g1", false, false, "From Ann", "c2", "", T0),
        ["giftq"] = SlimeStorage.CreateUserFname("g2", false, true, "Ann's quest", "dc", "", T0),
        ["q1"] = SlimeStorage.CreateUserFname("q1", true, true, "Level One", "dc", "00001=30_", T0),
        ["q2"] = SlimeStorage.CreateUserFname("q2", true, true, "Level Two", "dc", "00002=20_", T0),
        ["old"] = "__user_123$1-9-0$v1$1$0$dc@",
        ["newer"] = "__user_123$3-7-1$v2$1$0$dc@",
    };

    /// <summary>
    /// The caller must dispose the returned fixture. The names are generated once and handed to
    /// both sides, so the saved slimes and the expected values are the same strings. A null list
    /// means ListFile.
    /// </summary>
    static (GalleryFixture f, Dictionary<string, string> names) Fixture(string? list = null)
    {
        var names = SavedNames();
        return (new GalleryFixture(list ?? ListFile, names.Values), names);
    }

    [Fact]
    public void The_display_list_follows_the_plan_of_saved_gifted_quest_and_built_in_slimes()
    {
        var (f, names) = Fixture();
        // A deconstruction cannot carry a using, so the fixture is bound a second time to be
        // disposed when the test ends.
        using var _ = f;
        var list = new SlimeList();
        var layout = new PlanLayout();
        var thumbnails = list.Build(layout);
        // Turns the label map round so that long saved names read as own1 or q2 in the plan; a
        // name outside it, such as foo, stays as it is.
        var byName = names.ToDictionary(kv => kv.Value, kv => kv.Key);
        string Short(string n) => byName.TryGetValue(n, out var s) ? s : n;

        var plan = layout.Plan(Short);
        // Spacers are compared as a set and left out of the ordered plan, so the test pins which
        // kinds occur but not how many or where.
        var spacers = plan.Where(p => p.StartsWith("spacer")).ToHashSet();
        // A row holds two slimes. The row after a button has an empty left place, as in "[,
        // own1]", and a dash fills the right place of an odd last row. early_one stands before any
        // category in the file and so lands after q1 in the quest section.
        Assert.Equal(new[]
        {
            "list User", "header My Slimes (categoryUserIcon)", "create button", "[, own1]", "[own2, own3]", "[plain, —]",
            "footer", "list User", "header Gifts from Friends (categoryGiftIcon)", "[gift, giftq]",
            "footer", "list Quest", "header Va-Zo's Slimes (categoryQuestIcon)", "quest button", "[, q2]", "[q1, early_one]",
            "footer", "list Premade", "header Classics (categoryClassicIcon)", "[milkshake_pink_flowers, foo]", "[bad_cost, —]",
            "footer", "list Premade", "header Sweets (categorySweetIcon)", "[beta, —]", "footer",
        }, plan.Where(p => !p.StartsWith("spacer")));
        Assert.Equal(new HashSet<string> { "spacer User", "spacer Quest", "spacer Premade" }, spacers);
        Assert.Equal(new[] { "own1", "own2", "own3", "plain", "gift", "giftq", "q2", "q1", "early_one", "milkshake_pink_flowers", "foo", "bad_cost", "beta" },
            thumbnails.Select(Short));

        // Skipped with their metadata errors; the rest are listed.
        Assert.Contains(f.Game.Errors, e => e.Contains("Metadata error: " + names["old"] + ", error: Invalid version:1.9.0"));
        // The version is read out of the name itself: the part 3-7-1 after the first dollar sign
        // is reported as 3.7.1.
        Assert.Contains(f.Game.Errors, e => e.Contains("Metadata error: " + names["newer"] + ", error: Invalid version:3.7.1"));
        Assert.False(list.nameToSlimeDict.ContainsKey(names["old"]));
        Assert.True(list.HasLocalUserSlimes);

        var foo = list.nameToSlimeDict["foo"];
        // Two members differ only in case: cost holds the 12 parsed from the line, while Cost
        // reads 0 for the same entry.
        Assert.Equal((12, 0, "c3"), (foo.cost, foo.Cost, foo.canisterID));
        // An unparsable cost leaves 0 and a warning that quotes the line; the entry itself stays
        // listed.
        Assert.Equal(0, list.nameToSlimeDict["bad_cost"].cost);
        Assert.Contains(f.Game.Warnings, w => w.Contains("bad_cost;twelve"));
        Assert.False(list.nameToSlimeDict.ContainsKey(""));   // the blank-only line makes no entry

        // The internal name is registered, never shown.
        Assert.True(list.nameToSlimeDict.ContainsKey("__hidden_part"));
        Assert.DoesNotContain("__hidden_part", thumbnails);

        var plain = list.nameToSlimeDict["__user_plain"];
        // A user name without dollar-separated fields still makes an entry, with these values in
        // place of the missing ones: no uuid, local, no quest, no label.
        Assert.Equal(("", true, false, ""), (plain.uuid, plain.isLocal, plain.isQuest, plain.label));
        Assert.Equal("Newest", list.nameToSlimeDict[names["own1"]].localizedLabel);
        Assert.Equal("", list.nameToSlimeDict["milkshake_pink_flowers"].label);
        Assert.True(list.SlimeUuidExists("g2"));
        Assert.Equal(names["q1"], list.GetSlimeUIFromUuid("q1").name);
        Assert.Throws<KeyNotFoundException>(() => list.GetSlimeUIFromUuid("nope"));
        // Ten names are saved and two are refused for their version: three own, one plain, two
        // gifts and two quests make 8.
        Assert.Equal(8, list.GetUserSlimeCount());
        Assert.Equal((0, 0), (list.GetAvailablePremadeSlimeCount(), list.GetTotalGalleryCost()));
    }

    [Fact]
    public void The_reduced_list_registers_the_same_entries_without_headers_or_costs()
    {
        var (f, names) = Fixture();
        using var _ = f;
        var display = new SlimeList();
        display.Build(new PlanLayout());
        var reduced = new SlimeList();
        // With a null layout Build returns no thumbnails, but it must fill slimeListElems and the
        // dictionary in the same order as the display build.
        Assert.Empty(reduced.Build(null));

        Assert.Equal(display.slimeListElems.Select(e => e.name), reduced.slimeListElems.Select(e => e.name));
        // The line for foo names a cost of 12, which this build leaves at 0, while the canister
        // from the same line is still taken over.
        Assert.Equal(0, reduced.nameToSlimeDict["foo"].cost);
        Assert.Equal("c3", reduced.nameToSlimeDict["foo"].canisterID);
        Assert.Equal("", reduced.nameToSlimeDict["__hidden_part"].localizedLabel);
        Assert.Equal("[ __hidden_part ]", display.nameToSlimeDict["__hidden_part"].localizedLabel);
        // The first name is skipped; the rest keep the file's order across both categories and
        // leave out __hidden_part.
        Assert.Equal(new[] { "milkshake_pink_flowers", "foo", "bad_cost", "beta" }, reduced.premadeNames.Skip(1));

        // A header is no entry: its name falls back to the default slime.
        Assert.Equal("milkshake_pink_flowers", reduced.SlimeNameToElement("!My Slimes").name);
        Assert.Contains(f.Game.Errors, e => e.Contains("Unable to change slime: !My Slimes"));
        Assert.Equal("u2", reduced.SlimeNameToElement(names["own2"]).uuid);
    }

    [Fact]
    public void Without_the_default_slime_an_unlisted_name_raises()
    {
        // The list omits milkshake_pink_flowers, the name an unknown slime falls back to, so the
        // lookup has nothing to return and must raise.
        using var f = new GalleryFixture("!Classics;categoryClassicIcon\nbeta\n");
        var list = new SlimeList();
        list.Build(null);
        var e = Assert.Throws<ArgumentException>(() => list.SlimeNameToElement("nowhere"));
        Assert.Equal("Unable to load default slime: milkshake_pink_flowers", e.Message);
    }

    [Fact]
    public void An_unreadable_list_file_leaves_the_saved_slimes()
    {
        var (f, names) = Fixture();
        using var _ = f;
        // The list must be gone before Build runs. Build then logs the failed read and goes on,
        // which leaves just the 8 saved slimes.
        File.Delete(Path.Combine(f.Assets, SlimeList.LIST_FILE));
        var list = new SlimeList();
        list.Build(new PlanLayout());
        Assert.Contains(f.Game.Errors, e => e.Contains("Unable to read the built-in slime list"));
        Assert.True(list.nameToSlimeDict.ContainsKey(names["own1"]));
        Assert.Equal(8, list.slimeListElems.Count);
    }

    [Fact]
    public void No_gifts_no_gift_header_and_the_quest_header_stands_alone()
    {
        using var f = new GalleryFixture("!Classics\nmilkshake_pink_flowers\n");
        var layout = new PlanLayout();
        new SlimeList().Build(layout);
        var plan = layout.Plan(n => n);
        Assert.DoesNotContain("header Gifts from Friends (categoryGiftIcon)", plan);
        // The header's place anchors the check. If it were missing, IndexOf would give -1 and the
        // comparison would fail on the first items of the plan.
        var q = plan.IndexOf("header Va-Zo's Slimes (categoryQuestIcon)");
        Assert.Equal(new[] { "quest button", "[, —]", "footer" }, plan.Skip(q + 1).Take(3));
    }

    [Fact]
    public void Likes_and_uses_are_kept_per_name()
    {
        using var h = new GameHarness();
        var e = new SlimeUIElement("milkshake_pink_flowers", 0, null, null);
        e.IsLiked = true;
        // The default of -5 tells a stored value from a missing key: after IsLiked is set to false
        // a 0 must really be stored, not the key removed.
        Assert.Equal(1, Prefs.GetInt("SlimeLike-milkshake_pink_flowers", -5));
        e.IsLiked = false;
        Assert.Equal(0, Prefs.GetInt("SlimeLike-milkshake_pink_flowers", -5));
        e.Use();
        // The stored number runs one behind the calls: the first Use writes 0 and the second
        // brings UsageValue to 1.
        Assert.Equal(0, Prefs.GetInt("SlimePurchase-milkshake_pink_flowers", -5));
        e.Use();
        Assert.Equal(1, e.UsageValue);
        Assert.True(SlimeUIElement.EmptyElement == default);
        // An element built with an empty name differs from the default value, so an empty name is
        // no test for EmptyElement.
        Assert.False(SlimeUIElement.EmptyElement == new SlimeUIElement("", 0, null, null));
    }

    [Fact]
    public void A_deleteable_slime_is_a_user_slime_that_is_not_an_own_quest_slime()
    {
        using var h = new GameHarness();
        // The tuples cover the four combinations of local and quest; of these just the local quest
        // slime may not be deleted.
        foreach (var (local, quest, deleteable) in new[] { (true, false, true), (false, false, true), (false, true, true), (true, true, false) })
        {
            var name = SlimeStorage.CreateUserFname("id", local, quest, "x", "dc", "");
            Assert.Equal(deleteable, new SlimeUIElement(name, 0, null, null).IsDeleteable);
        }
        Assert.False(new SlimeUIElement("milkshake_pink_flowers", 0, null, null).IsDeleteable);
    }

    [Fact]
    public void Right_to_left_labels_are_shown_in_visual_order()
    {
        using var h = new GameHarness();
        var name = SlimeStorage.CreateUserFname("id", true, false, "שלום 12", "dc", "");
        var e = new SlimeUIElement(name, 0, null, null);
        Assert.Equal("שלום 12", e.label);
        // The label keeps its logical order; the shown text reverses the Hebrew letters and puts
        // the word after the number, whose digits stay 12.
        Assert.Equal("12 םולש", e.localizedLabel);
        Assert.Equal("abc", BidiText.ToVisual("abc"));
        Assert.Equal("\uFEDD\uFE8D", BidiText.ToIsolatedForms("\u0644\u0627"));   // lam and alef, each standing alone
    }

    [Fact]
    public void Every_name_the_game_loads_by_name_is_listed_and_has_its_file()
    {
        using var h = new GameHarness();
        var list = new SlimeList();
        list.Build(null);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.StreamingAssetsPath, "Catalogue", "CreateData.json")));
        var names = doc.RootElement.GetProperty("protos").EnumerateArray().Select(p => p.GetProperty("name").GetString()!)
            .Concat(new[] { Slimer.DEFAULT_SLIME_NAME, "__proto_watery" })
            .Concat(doc.RootElement.GetProperty("decos").EnumerateArray().Select(p => p.GetProperty("name").GetString()!))
            // The empty decoration is a choice of the creator, not a slime.
            .Where(n => n != "None")
            .ToList();
        // Guards the loop below, which would pass without checking anything if the catalogue gave
        // no names.
        Assert.True(names.Count > 30);
        foreach (var n in names)
        {
            Assert.True(list.nameToSlimeDict.ContainsKey(n), n + " is not listed");
            Assert.True(File.Exists(SlimeStorage.GetAssetFname(n)), n + " has no file");
        }
        // Every shown premade is a built-in file with an icon; no entry stands before the first category.
        foreach (var n in list.premadeNames)
        {
            Assert.True(File.Exists(SlimeStorage.GetAssetFname(n)), n);
            Assert.True(File.Exists(SlimeStorage.GetAssetIconFname(n)), n + " has no icon");
        }
        // Comment lines and blank lines are dropped, so lines[0] is the first line with content
        // and has to open a category.
        var lines = File.ReadAllLines(Path.Combine(Application.StreamingAssetsPath, SlimeList.LIST_FILE)).Where(l => !l.TrimStart().StartsWith('#') && l.Trim().Length > 0).ToList();
        Assert.StartsWith("!", lines[0]);
        foreach (var header in lines.Where(l => l.StartsWith('!')))
        {
            var parts = header[1..].Split(';');
            // parts[0] is the category name and parts[1] its icon, so a header in this file needs
            // a semicolon, though a fixture list above does without one.
            Assert.DoesNotContain(' ', parts[0].Trim());
            Assert.Contains(parts[1].Trim(), GalleryArt.CategoryIcons);
        }
    }
}
