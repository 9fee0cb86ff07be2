/*
 * Guards the element catalogue that ships with the game, so a bad edit to the data fails here and
 * not in play. Most tests add a CreateData component, which loads the shipped file and registers
 * itself as Instance; others call CreateDataCatalogue directly to look at file names or to parse
 * hand-written JSON. Loading does not throw on a bad entry but logs it, so h.Errors is what tells
 * a clean load from a partial one.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

/// <summary>The shipped catalogue file.</summary>
public class CatalogueFileTests
{
    /// <summary>
    /// The Same check makes sure the static Instance is the component made here, ready to use
    /// without stepping a frame.
    /// </summary>
    static CreateData LoadShipped(GameHarness h)
    {
        var data = new GameObject("CreateData").AddComponent<CreateData>();
        Assert.Same(data, CreateData.Instance);
        return data;
    }

    [Fact]
    public void Loads_cleanly_and_every_level_key_resolves()
    {
        using var h = new GameHarness();
        var data = LoadShipped(h);
        // Called by hand as no frames are stepped, and before the error check, so that errors it
        // logs are caught too.
        data.LateInit();
        Assert.Empty(h.Errors);
        Assert.True(data.protos.Count >= 12);
        Assert.True(data.protoColors.Count >= 12);
        Assert.True(data.decos.Count >= 12);
        Assert.True(data.foodItems.Count >= 12);
        Assert.True(data.petAccessories.Count >= 10);
        Assert.Contains(data.irisColors, e => e.type == CreateElement.ElemType.eyelidcolor);
        Assert.True(data.petLevels.Count >= 10);
        // PaidItems holds the keys and Elements what they resolved to. A key that matches nothing
        // would leave Elements shorter.
        foreach (var level in data.petLevels)
            Assert.Equal(level.PaidItems.Count, level.Elements.Count);
        // Every type a level may hold has something at level 0, so a new player has choices.
        foreach (var t in new[] { CreateElement.ElemType.proto, CreateElement.ElemType.color, CreateElement.ElemType.deco, CreateElement.ElemType.food })
            Assert.Contains(data.petLevels[0].Elements, e => e.type == t);
    }

    /// <summary>
    /// A name may recur in another type but not within its own. Each element is also turned into
    /// its key and looked up again, and must come back as the same object.
    /// </summary>
    [Fact]
    public void Names_are_unique_per_type_and_keys_parse()
    {
        using var h = new GameHarness();
        var data = LoadShipped(h);
        var all = data.elements.Concat(data.decoColors).Concat(data.canisters).ToList();
        foreach (var group in all.GroupBy(e => e.type))
            Assert.Equal(group.Count(), group.Select(e => e.name).Distinct().Count());
        // Not grouped by type: iris and eyelid colours share this list, so their names must differ
        // across both.
        Assert.Equal(data.irisColors.Count, data.irisColors.Select(e => e.name).Distinct().Count());
        foreach (var e in all)
        {
            Assert.Same(e, data.GetElement(CreateData.ElementToStringKey(e)));
            Assert.False(string.IsNullOrWhiteSpace(e.buttonLabel));
        }
    }

    /// <summary>
    /// What a new slime needs: a default canister that is also first in the list, three colours in
    /// each deco set with exactly one set as the default, and steps whose ingredients exist.
    /// </summary>
    [Fact]
    public void Creator_data_is_there_for_the_first_stir()
    {
        using var h = new GameHarness();
        var data = LoadShipped(h);
        Assert.Equal("dc", data.canisters[0].id);
        Assert.Same(data.canisters[0], data.GetCanisterById(CreateElementCanister.DEFAULT_CANISTER));
        Assert.Null(data.GetCanisterById("nope"));
        Assert.NotEmpty(CreateData.GetIngredientNames());
        Assert.NotEmpty(CreateData.GetDecoColorNames());
        foreach (var set in data.decoColors) Assert.Equal(3, set.colors.Count);
        Assert.Single(data.decoColors, s => s.defaultColor);
        foreach (var proto in data.protos)
        {
            Assert.NotEmpty(proto.ingredientActions);
            foreach (var step in proto.ingredientActions) Assert.NotNull(data.GetIngredient(step.ingredient));
            // The first step starts the stir from an ingredient's start slime.
            Assert.NotEqual("", data.GetIngredient(proto.ingredientActions[0].ingredient)!.startSlime);
        }
    }

    [Fact]
    public void Slime_file_names_follow_the_naming_rules()
    {
        using var h = new GameHarness();
        var path = Path.Combine(Application.StreamingAssetsPath, CreateData.DefaultCatalogueFile);
        var names = CreateDataCatalogue.Load(path).SlimeFileNames().ToList();
        Assert.NotEmpty(names);
        foreach (var n in names)
        {
            Assert.Matches("^[a-z0-9_]+$", n);
            // The pattern above would accept this prefix, so it needs its own check.
            Assert.False(n.StartsWith("__user_", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Goes beyond existence: each file is read and decoded, so a damaged one fails as well.
    /// </summary>
    [Fact]
    public void Every_slime_file_the_catalogue_names_is_built_in_and_reads()
    {
        using var h = new GameHarness();
        var path = Path.Combine(Application.StreamingAssetsPath, CreateData.DefaultCatalogueFile);
        foreach (var name in CreateDataCatalogue.Load(path).SlimeFileNames())
        {
            var file = SlimeStorage.GetAssetFname(name);
            Assert.True(File.Exists(file), $"{name} has no built-in slime file");
            var data = SlimeStorage.CreateSlimeDataFromBytes(File.ReadAllBytes(file), file);
            Assert.NotNull(data);
        }
    }

    /// <summary>
    /// Parsing drops a bad entry and keeps its neighbours.
    /// </summary>
    [Fact]
    public void Bad_entries_are_left_out_and_logged()
    {
        using var h = new GameHarness();
        var c = CreateDataCatalogue.Parse("""
        {
          "protos": [ {"name": "ok"}, {"label": "no name"}, {"name": "a/b"}, 7 ],
          "protoColors": [ {"name": "bad", "color": "#12"} ],
          "irisColors": [ {"name": "lid", "type": "eyelidcolor"}, {"name": "x", "type": "food"} ],
          "foodItems": [ {"name": "f", "effect": "Spicy", "worth": 0.5} ],
          "decos": "not a list"
        }
        """);
        Assert.Equal(new[] { "ok" }, c.Protos.Select(p => p.name));
        Assert.Empty(c.ProtoColors);
        Assert.Equal(CreateElement.ElemType.eyelidcolor, Assert.Single(c.IrisColors).type);
        Assert.Equal(CreateElementFood.FoodEffect.Spicy, c.FoodItems[0].effect);
        // Six errors: the proto without a name, the name with a slash, the bare 7, the short
        // colour, the iris entry of type food, and decos not being a list.
        Assert.Equal(6, h.Errors.Count());
        // Text that is not JSON at all has nothing to salvage, so it throws instead of logging.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => CreateDataCatalogue.Parse("{ nope"));
    }

    [Fact]
    public void A_missing_file_leaves_an_empty_catalogue()
    {
        using var h = new GameHarness();
        // The file name is set in the AddComponent callback, in time for the load, so the error is
        // already logged when the call returns.
        var data = new GameObject("CreateData").AddComponent<CreateData>(d => d.catalogueFile = "Catalogue/none.json");
        Assert.Empty(data.elements);
        Assert.Contains(h.Errors, m => m.Contains("Could not read the element catalogue", StringComparison.Ordinal));
    }
}
