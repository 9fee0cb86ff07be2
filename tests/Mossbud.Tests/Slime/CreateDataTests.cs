/*
 * Checks the catalogue as a whole: finding elements by typed key, sorting, random unlocks, counts,
 * totals and time locks. The tests build a catalogue through the fixture, mostly the eight-element
 * Small or a special one that isolates a rule, and then read results from return values, Prefs or
 * the log. The harness comes first in tests that build a catalogue, because elements keep their
 * unlock state in Prefs and the tests move its clock. Tests that depend on player level or economy
 * also replace the profile in SlimeServices.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Slime.CatalogueFixture;

namespace Mossbud.Tests.Slime;

public class CreateDataTests
{
    /// <summary>
    /// Eight elements with costs 0, 100, 0, 0, 10, 0, 0 and -1. The name gold is used for both an
    /// iris and an eyelid colour, so lookups that ignore the type would confuse the two.
    /// </summary>
    static CreateData Small() => Build(d =>
    {
        d.protos.Add(Proto("glossy"));
        d.protos.Add(Proto("clear", 100));
        d.protoColors.Add(Colour("mint"));
        d.decos.Add(Deco("stars"));
        d.foodItems.Add(Food("apple", 10));
        d.irisColors.Add(Iris("gold"));
        d.irisColors.Add(Iris("gold", eyelid: true));
        d.petAccessories.Add(Accessory("bow"));
    });

    [Theory]
    [InlineData("proto/glossy", "glossy")]
    [InlineData("eyelidcolor/gold", "gold")]
    [InlineData("proto/nothing", null)]
    [InlineData("proto/glossy/x", null)]  // two separators
    [InlineData("protoglossy", null)]     // none
    public void Key_lookup(string key, string? expected)
    {
        using var h = new GameHarness();
        var data = Small();
        Assert.Equal(expected, data.GetElement(key)?.name);
    }

    [Fact]
    public void Keys_round_trip_and_a_foreign_type_is_an_argument_error()
    {
        using var h = new GameHarness();
        var data = Small();
        Assert.Equal("glossy", data.StringKeyToElement(" \tproto/glossy \n")!.name);
        // Comparing instances rather than names matters for the two golds: a key that lost its
        // type would return the wrong one and still match by name.
        foreach (var e in data.elements) Assert.Same(e, data.GetElement(CreateData.ElementToStringKey(e)));
        Assert.Equal("", CreateData.ElementToStringKey(null));
        // An unknown type word throws, while an unknown name under a known type gives null. The
        // type word is case-sensitive, and a number is refused although an enum parse would
        // normally accept it.
        Assert.Throws<ArgumentException>(() => data.GetElement("Proto/glossy"));
        Assert.Throws<ArgumentException>(() => data.GetElement("0/glossy"));
        Assert.Throws<ArgumentException>(() => data.GetElement(" proto/glossy ")); // spaces: only StringKeyToElement trims
        // The iris and eyelid colours of one name collide in their name table only.
        Assert.Contains(h.Errors, m => m.EndsWith("Duplicate CreateElementIrisColor : gold", StringComparison.Ordinal));
        Assert.Equal(CreateElement.ElemType.iriscolor, data.GetElement(CreateElement.ElemType.iriscolor, "gold")!.type);
        Assert.Equal(8, data.elements.Count);
    }

    /// <summary>
    /// The rows give cost order as free, then rising coin prices, then video. Level -1 outranks
    /// cost, so 500 sorts before 0 in the fourth row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -1, -1)]      // free before video
    [InlineData(0, 50, 0, 30, 1)]      // 30 before 50
    [InlineData(0, -1, 0, 100, 1)]     // coins before video
    [InlineData(-1, 500, 2, 0, -1)]    // no level first
    [InlineData(3, 20, 3, 20, -1)]     // equal costs: by order (a has the smaller order)
    public void Cost_order(int levelA, int costA, int levelB, int costB, int sign)
    {
        var a = Proto("a", costA);
        var b = Proto("b", costB);
        (a.level, a.order, b.level, b.order) = (levelA, 1, levelB, 2);
        Assert.Equal(sign, Math.Sign(CreateElement.CreateElementCompareByCost(a, b)));
        // Swapping the arguments must flip the sign, since a sort gives unreliable results with a
        // comparison that contradicts itself.
        Assert.Equal(-sign, Math.Sign(CreateElement.CreateElementCompareByCost(b, a)));
    }

    [Fact]
    public void Element_keys_sort_alike_on_every_machine_and_are_cached()
    {
        using var h = new GameHarness();
        var data = Build(d =>
        {
            d.protos.Add(Proto("Zed"));
            d.protos.Add(Proto("alpha"));
            d.protos.Add(Proto("Émile"));
            d.protos.Add(Proto("emma"));
            d.protoColors.Add(Colour("b"));
        });
        // Restored in the finally block, so a failed assertion cannot leave later tests on this
        // thread with Swedish sorting.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            var keys = data.GetElementKeys();
            // Ordinal order would put Zed before alpha and Émile after emma. The expected order
            // ignores case and sorts É with e, whatever the current culture is.
            Assert.Equal(new[] { "color/b", "proto/alpha", "proto/Émile", "proto/emma", "proto/Zed" }, keys);
            Assert.Same(keys, data.GetElementKeys());
            // The cached list is handed out again at once, but it has expired after 2.5 seconds
            // and a new one is built.
            h.StepSeconds(2.5f);
            Assert.NotSame(keys, data.GetElementKeys());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Random_unlock_leaves_out_video_priced_elements()
    {
        using var h = new GameHarness();
        var data = Build(d =>
        {
            d.protos.Add(Proto("video", -1));
            d.protos.Add(Proto("coins", 300));
            d.decos.Add(Deco("deco", -1));
        });
        var types = new[] { CreateElement.ElemType.proto };
        // The draw is random, but coins is the one proto in the pool, so the result is certain.
        // The stored 100 marks an element as unlocked and still new.
        Assert.Equal("coins", data.RandomAlbumUnlock(types)!.name);
        Assert.Equal(100, Prefs.GetInt("AlbumUnlock.proto.coins"));
        // Only the video one is left: nothing is drawn and nothing changes.
        var before = h.World.Prefs.Keys.Count();
        Assert.Null(data.RandomAlbumUnlock(types));
        Assert.Null(data.RandomAlbumUnlock(new[] { CreateElement.ElemType.deco }));
        Assert.Equal(before, h.World.Prefs.Keys.Count());
        // Unlocking the video proto directly empties the pool for a second reason: no proto is
        // locked any more, whatever its price.
        data.protos[0].AlbumUnlock();
        Assert.Null(data.RandomAlbumUnlock(types));
        Assert.Contains(h.LogSink.Lines, l => l.message.EndsWith("Nothing to take from.", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_unlock_reaches_every_candidate()
    {
        using var h = new GameHarness();
        var data = Build(d => { for (int i = 0; i < 5; i++) d.protos.Add(Proto("p" + i, i * 100)); });
        var seen = new HashSet<string>();
        // Drawing unlocks the element, which takes it out of the pool. Five draws from five
        // candidates must therefore give five different names, whatever the random order.
        for (int i = 0; i < 5; i++) seen.Add(data.RandomAlbumUnlock(new[] { CreateElement.ElemType.proto })!.name);
        Assert.Equal(5, seen.Count);
        Assert.False(data.AnythingLeftInAlbum());
    }

    [Fact]
    public void New_counts_album_and_totals()
    {
        using var h = new GameHarness();
        SlimeServices.Profile = new TestProfile { CurrentLevel = 2 };
        var data = Small();
        // Putting the elements on the player's level makes the untried ones count as new. With
        // glossy tried, clear is the one new proto, and the total over the dress lists is clear,
        // mint, stars, both golds and bow, which is 6.
        foreach (var e in data.elements) e.level = 2;
        data.GetElement("proto/glossy")!.SetTried(1);
        Assert.Equal(1, data.GetNewCount(false, CreateElement.ElemType.proto));
        Assert.Equal(0, data.GetNewCount(false, CreateElement.ElemType.food));
        // All counts the five dress lists (eye colours with their eyelids), never food.
        Assert.Equal(6, data.GetNewCount(true, CreateElement.ElemType.food));
        // Asking for iris colours counts the eyelid colours too, so both golds are included.
        Assert.Equal(2, data.GetNewCount(false, CreateElement.ElemType.iriscolor));

        // 0 + 100 + 0 + 0 + 10 + 0 + 0 - 1 = 109.
        Assert.Equal(109, data.GetTotalCost()); // the bow's -1 counts as it is
        data.UnlockAll();
        Assert.True(data.AnythingLeftInAlbum()); // the food stays locked
        Assert.True(data.GetElement("eyelidcolor/gold")!.IsNew);
        data.ZeroAllCosts();
        Assert.Equal(0, data.GetTotalCost());
    }

    [Fact]
    public void Items_per_level_is_remembered()
    {
        using var h = new GameHarness();
        Assert.Equal(9, CreateData.ItemsPerLevel);
        // Reading the property has already written the default to Prefs, so later reads find a
        // stored value.
        Assert.Equal(9, Prefs.GetInt("ItemsPerLevel"));
        CreateData.ItemsPerLevel = 4;
        CatalogueRemote.Overrides["ItemsPerLevel"] = "12";
        // The stored 4 wins over a remote value that arrives later.
        Assert.Equal(4, CreateData.ItemsPerLevel);
    }

    [Fact]
    public void Time_locks_store_and_release_in_other_economies()
    {
        using var h = new GameHarness();
        var first = h.World.Clock.UtcNow;
        var data = Build(d =>
        {
            d.protos.Add(new CreateElementProto { name = "soon", isLongLock = true, lockMinutes = 1 });
            d.protos.Add(new CreateElementProto { name = "later", isLongLock = true, lockMinutes = 10 });
            // Has lock minutes but no long lock, so it must stay out of the stored list.
            d.decos.Add(new CreateElementDeco { name = "free", isLongLock = false, lockMinutes = 30 });
        });
        data.StoreUnlockData(); // card-pack economy: nothing
        Assert.False(Prefs.HasKey(CreateData.LOCKED_ELEMENTS_KEY));
        Assert.Null(data.GetRecentUnlocked());

        SlimeServices.Profile = new TestProfile { IsGachaMode = false };
        // The first run is set to the clock reading taken at the start, so the time advanced below
        // counts from the same moment.
        SlimeServices.Host = new TestSlimeHost { FirstRunTime = first };
        data.StoreUnlockData();
        Assert.Equal("later|soon", Prefs.GetString(CreateData.LOCKED_ELEMENTS_KEY));
        Assert.Null(data.GetRecentUnlocked());
        // 61 seconds is past the one-minute lock of soon and well short of the ten minutes of
        // later.
        h.Wall.Advance(61);
        h.Step();
        Assert.Equal("soon", data.GetRecentUnlocked()!.name);
    }

    [Fact]
    public void Stats_list_types_and_costs()
    {
        using var h = new GameHarness();
        var data = Small();
        data.ShowStats();
        // Cuts the log prefix off by slicing six characters after the start of the INFO marker,
        // one more than the marker's own five.
        var lines = h.LogSink.Lines.Select(l => l.message[(l.message.IndexOf("INFO ", StringComparison.Ordinal) + 6)..]).ToList();
        var at = lines.IndexOf("proto:");
        Assert.True(at >= 0);
        // Under a type heading come lines of cost and number of elements: glossy is the one proto
        // at 0 and clear the one at 100. The color heading straight after proves that the proto
        // block ends there.
        Assert.Equal(new[] { "proto:", "  0: 1", "  100: 1", "color:" }, lines.Skip(at).Take(4));
    }
}
