/*
 * Builds small catalogues in memory and gives tests a player profile they can set directly. The
 * factories return elements that belong to no catalogue yet, and Build hands the new CreateData to
 * a callback that adds them to its lists. TestProfile keeps coins, level and inventory in plain
 * properties, and logs coin changes so that a test can check the amount asked for as well as the
 * balance.
 */
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Tests.Slime;

/// <summary>Small catalogues built in code, for the catalogue and button tests.</summary>
static class CatalogueFixture
{
    public static CreateElementProto Proto(string name, int cost = 0) => new() { name = name, cost = cost };
    public static CreateElementColor Colour(string name, int cost = 0) => new() { name = name, cost = cost };
    public static CreateElementDeco Deco(string name, int cost = 0) => new() { name = name, cost = cost };
    public static CreateElementFood Food(string name, int cost = 0) => new() { name = name, cost = cost };
    public static CreateElementIrisColor Iris(string name, bool eyelid = false) =>
        new() { name = name, type = eyelid ? CreateElement.ElemType.eyelidcolor : CreateElement.ElemType.iriscolor };
    /// <summary>
    /// The default is -1, the video price, where protos, colours, decos and food default to 0, so
    /// an accessory made without a cost lowers a catalogue total by 1.
    /// </summary>
    public static CreateElementAccessory Accessory(string name, int cost = -1) => new() { name = name, cost = cost };

    /// <summary>A catalogue component with the lists the setup fills (no file is read).</summary>
    public static CreateData Build(Action<CreateData> fill)
    {
        return new GameObject("CreateData").AddComponent<CreateData>(d =>
        {
            d.catalogueFile = "";
            fill(d);
        });
    }

    public static PetLevel Level(params string[] keys) => new() { PaidItems = keys.ToList() };
}

/// <summary>A profile whose coins and level the test sets.</summary>
sealed class TestProfile : IPetProfile
{
    public int Coins { get; set; }
    public int CurrentLevel { get; set; }
    public Dictionary<string, int> Inventory { get; } = new();
    public int CustomizePressCount { get; set; }
    public bool IsGachaMode { get; set; } = true;
    public List<(int count, string type)> CoinChanges { get; } = new();

    public void AddCoins(int count, string type, bool showAnimation)
    {
        // The balance stops at 0 but the log keeps the full amount: 100 coins and a change of -120
        // leave 0, with -120 recorded.
        Coins = Math.Max(0, Coins + count);
        CoinChanges.Add((count, type));
    }

    public int GetElementInventory(CreateElement element) => Inventory.GetValueOrDefault(CreateData.ElementToStringKey(element));

    public void AddElementToInventory(CreateElement element)
    {
        element.SetTried(1);
        // A key with no count yet reads as 0, so the first purchase stores 1.
        Inventory[CreateData.ElementToStringKey(element)] = GetElementInventory(element) + 1;
    }
}
