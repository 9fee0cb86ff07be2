/*
 * Checks how LateInit gives catalogue elements their level, order and cost from the key lists in
 * petLevels. Each pricing test builds a small catalogue, sets any price overrides before LateInit
 * runs, and reads the elements back by key. The expected price is a base price, chosen by the
 * element's place among its kind in the level, times the level's factor and rounded to tens.
 */
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Slime.CatalogueFixture;

namespace Mossbud.Tests.Slime;

public class PetLevelTests
{
    /// <summary>A catalogue of eight base slimes, ten colours and four foods, all listed in one level.</summary>
    static CreateData OneLevelAt(int levelIndex)
    {
        return Build(d =>
        {
            for (int i = 0; i < 8; i++) d.protos.Add(Proto("p" + i));
            for (int i = 0; i < 10; i++) d.protoColors.Add(Colour("c" + i));
            for (int i = 0; i < 4; i++) d.foodItems.Add(Food("f" + i));
            d.petAccessories.Add(Accessory("hat", cost: 0));
            // Empty levels go in first, so the filled one gets index levelIndex and with it that
            // level's price factor.
            for (int i = 0; i < levelIndex; i++) d.petLevels.Add(Level());
            var keys = Enumerable.Range(0, 8).Select(i => "proto/p" + i)
                .Concat(Enumerable.Range(0, 10).Select(i => "color/c" + i))
                .Concat(Enumerable.Range(0, 4).Select(i => "food/f" + i))
                .Append("accessory/hat");
            d.petLevels.Add(Level(keys.ToArray()));
        });
    }

    /// <summary>
    /// Halves go to the even ten, so 75 becomes 80 while 225 becomes 220. The accessory is built
    /// with cost 0 and must come out as -1.
    /// </summary>
    [Theory]
    [InlineData(3, "proto", "p0", 170)]
    [InlineData(3, "proto", "p7", 1700)]
    [InlineData(2, "color", "c0", 80)]    // 7.5 rounds to 8
    [InlineData(2, "color", "c6", 220)]   // 22.5 rounds to 22
    [InlineData(5, "food", "f3", 120)]    // 12.5 rounds to 12
    [InlineData(4, "accessory", "hat", -1)]
    [InlineData(0, "color", "c9", 300)]
    public void Default_prices(int level, string type, string name, int price)
    {
        using var h = new GameHarness();
        var data = OneLevelAt(level);
        data.LateInit();
        var e = data.GetElement(type, name)!;
        Assert.Equal(price, e.cost);
        Assert.Equal(level, e.level);
    }

    [Fact]
    public void Order_runs_over_levels_and_the_later_listing_wins()
    {
        using var h = new GameHarness();
        var data = Build(d =>
        {
            d.protos.Add(Proto("a"));
            d.protos.Add(Proto("b"));
            d.decos.Add(Deco("x"));
            // The two keys that match nothing take no order number: proto/a gets 0, deco/x 1, then
            // in the next level proto/b gets 2 and proto/a moves to 3.
            d.petLevels.Add(Level("proto/a", "deco/x", "proto/missing", "nope/a"));
            d.petLevels.Add(Level("proto/b", "proto/a"));
        });
        data.LateInit();
        var a = data.GetElement("proto/a")!;
        Assert.Equal((1, 3), (a.level, a.order));
        Assert.Equal((0, 1), (data.GetElement("deco/x")!.level, data.GetElement("deco/x")!.order));
        Assert.Equal(120, a.cost); // second slime of level 1 (factor 1.2)
        Assert.Contains(h.Errors, m => m.EndsWith("Item proto/a appears both in level 0 and level 1", StringComparison.Ordinal));
        Assert.Contains(h.Errors, m => m.Contains("proto/missing"));
        Assert.Contains(h.Errors, m => m.Contains("nope/a"));
        // The later listing decides level, order and cost, yet the element stays in the lists of
        // both levels.
        Assert.Contains(a, data.petLevels[0].Elements);
        Assert.Contains(a, data.petLevels[1].Elements);
        Assert.Contains(h.LogSink.Lines, l => l.message.EndsWith("Initialized 2 levels", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_lists_clamp_to_their_last_entry_and_eyelids_count_apart()
    {
        using var h = new GameHarness();
        CatalogueRemote.Overrides["PricesLevelFactor"] = "1,2,3";
        CatalogueRemote.Overrides["PricesBaseSlime"] = "0,x,40";
        CatalogueRemote.Overrides["PricesBaseIrisEyelid"] = "10,20,30";
        var data = Build(d =>
        {
            for (int i = 0; i < 12; i++) d.decos.Add(Deco("d" + i));
            d.protos.Add(Proto("free"));
            d.protos.Add(Proto("paid"));
            d.irisColors.Add(Iris("i0"));
            d.irisColors.Add(Iris("i1"));
            d.irisColors.Add(Iris("i2"));
            d.irisColors.Add(Iris("l0", eyelid: true));
            for (int i = 0; i < 4; i++) d.petLevels.Add(Level());
            // The eyelid colour is listed between the second and third iris on purpose: if the two
            // kinds shared a counter, l0 would cost 90 instead of 30.
            d.petLevels.Add(Level(Enumerable.Range(0, 12).Select(i => "deco/d" + i)
                .Concat(new[] { "proto/free", "proto/paid", "iriscolor/i0", "iriscolor/i1", "eyelidcolor/l0", "iriscolor/i2" }).ToArray()));
        });
        data.LateInit();
        // Level 4 uses the third factor, 3.
        Assert.Equal(1500, data.GetElement("deco/d9")!.cost);
        // The last base price, 500 before the factor of 3, serves the tenth deco and those after
        // it.
        Assert.Equal(1500, data.GetElement("deco/d11")!.cost);
        Assert.Equal(0, data.GetElement("proto/free")!.cost);   // base price 0 stays free
        Assert.Equal(120, data.GetElement("proto/paid")!.cost); // "x" skipped, 40 x 3
        Assert.Equal(60, data.GetElement("iriscolor/i1")!.cost);
        Assert.Equal(30, data.GetElement("eyelidcolor/l0")!.cost); // its own counter: entry 0
        Assert.Equal(90, data.GetElement("iriscolor/i2")!.cost);
        // The profile's level equals the elements' level, so the price alone decides between Open
        // and Pay.
        SlimeServices.Profile = new TestProfile { CurrentLevel = 4 };
        Assert.Equal(CreateElement.ElemState.Open, data.GetElement("proto/free")!.GetState());
        Assert.Equal(CreateElement.ElemState.Pay, data.GetElement("proto/paid")!.GetState());
    }

    [Fact]
    public void Empty_lists_give_free_elements_and_an_empty_factor_list_zero()
    {
        var prices = new List<int> { 100, 0, -1, 55 };
        // Changes the list in place. 0 and -1 come through unchanged, while 55 is rounded even at
        // factor 1.
        PetLevel.MultiplyByFactor(prices, 1f);
        Assert.Equal(new[] { 100, 0, -1, 60 }, prices); // 5.5 rounds to 6
        using var h = new GameHarness();
        CatalogueRemote.Overrides["PricesBaseFood"] = "";
        CatalogueRemote.Overrides["PricesLevelFactor"] = "";
        var data = Build(d =>
        {
            // The starting cost of 33 shows that LateInit overwrites what the element was built
            // with.
            d.foodItems.Add(Food("f", 33));
            d.protos.Add(Proto("p", 33));
            d.petLevels.Add(Level("food/f", "proto/p"));
        });
        data.LateInit();
        Assert.Equal(0, data.GetElement("food/f")!.cost);
        Assert.Equal(0, data.GetElement("proto/p")!.cost);
    }

    [Fact]
    public void An_empty_level_list_assigns_nothing()
    {
        using var h = new GameHarness();
        var data = Build(d => d.protos.Add(Proto("p", 7)));
        data.LateInit();
        // With no levels the element keeps the cost it was built with, and -1 for level and order
        // marks it as unlisted.
        Assert.Equal((-1, -1, 7), (data.protos[0].level, data.protos[0].order, data.protos[0].cost));
        Assert.Contains(h.LogSink.Lines, l => l.message.EndsWith("Initialized 0 levels", StringComparison.Ordinal));
    }
}
