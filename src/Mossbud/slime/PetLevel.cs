using Mossbud.App;
using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// One player level: the catalogue elements it unlocks for purchase. At start-up each level gives its
/// elements their level, a global order and a coin price from the remote base prices scaled by the
/// level's factor.
/// </summary>
public sealed class PetLevel
{
    /// <summary>Element keys ("type/name") of the elements this level unlocks, in authored order.</summary>
    public List<string> PaidItems = new();
    /// <summary>The resolved elements, filled by <see cref="Init"/>.</summary>
    public List<CreateElement> elements = new();

    /// <summary>Level assignments made over all levels since the app started.</summary>
    public static int totalElements;

    static PetLevel() => World.Created += _ => totalElements = 0;

    public const string DefaultPricesSlime = "100,100,200,200,300,300,500,1000";
    public const string DefaultPricesColor = "50,50,50,100,100,100,150,150,150,300";
    public const string DefaultPricesDeco = "100,200,200,200,300,300,300,400,400,500";
    public const string DefaultPricesFood = "10,20,30,50";
    public const string DefaultPricesIrisEyelid = "50,50,50,100,100,100,150,150,150,300";
    public const string DefaultPricesAccessory = "-1";
    public const string DefaultLevelFactor = "1, 1.2, 1.5, 1.7, 2, 2.5, 3";

    public List<CreateElement> Elements => elements;

    public void Init(int index)
    {
        // Prices as configured at this moment, scaled by this level's factor.
        var slime = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseSlime", DefaultPricesSlime));
        var color = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseColor", DefaultPricesColor));
        var deco = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseDeco", DefaultPricesDeco));
        var food = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseFood", DefaultPricesFood));
        var eyes = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseIrisEyelid", DefaultPricesIrisEyelid));
        var accessory = GameUtils.SplitToInts(CatalogueRemote.GetString("PricesBaseAccessory", DefaultPricesAccessory));
        var factors = GameUtils.SplitToFloats(CatalogueRemote.GetString("PricesLevelFactor", DefaultLevelFactor));
        float factor = factors.Count == 0 ? 0f : factors[Math.Clamp(index, 0, factors.Count - 1)];
        foreach (var list in new[] { slime, color, deco, food, eyes, accessory }) MultiplyByFactor(list, factor);

        int protos = 0, colors = 0, decos = 0, foods = 0, irises = 0, eyelids = 0, accessories = 0;
        foreach (var key in PaidItems)
        {
            CreateElement? element;
            try { element = CreateData.Instance?.GetElement(key); }
            catch (ArgumentException) { element = null; }
            if (element is null)
            {
                Log.Error($"Level {index} lists '{key}', which is not in the catalogue");
                continue;
            }
            SetLevel(element, index);
            elements.Add(element);
            switch (element.type)
            {
                case CreateElement.ElemType.proto: element.cost = Clamped(slime, protos++); break;
                case CreateElement.ElemType.color: element.cost = Clamped(color, colors++); break;
                case CreateElement.ElemType.deco: element.cost = Clamped(deco, decos++); break;
                case CreateElement.ElemType.food: element.cost = Clamped(food, foods++); break;
                case CreateElement.ElemType.iriscolor: element.cost = Clamped(eyes, irises++); break;
                case CreateElement.ElemType.eyelidcolor: element.cost = Clamped(eyes, eyelids++); break;
                case CreateElement.ElemType.accessory: element.cost = Clamped(accessory, accessories++); break;
                default: break; // deco colour sets and canisters keep their authored cost
            }
        }
    }

    /// <summary>Assigns one element to level <paramref name="index"/> and gives it the next global order.</summary>
    public void SetLevel(CreateElement element, int index)
    {
        if (element.level >= 0)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Item {0} appears both in level {1} and level {2}",
                CreateData.ElementToStringKey(element), element.level, index));
        element.level = index;
        element.order = totalElements++;
    }

    /// <summary>Scales positive prices to the factor, rounded to tens (halfway to even); others stay.</summary>
    public static void MultiplyByFactor(List<int> prices, float factor)
    {
        for (int i = 0; i < prices.Count; i++)
        {
            if (prices[i] <= 0) continue;
            float scaled = (float)((float)(prices[i] * factor) * 0.1f);
            prices[i] = 10 * (int)MathF.Round(scaled, MidpointRounding.ToEven);
        }
    }

    static int Clamped(List<int> list, int i) => list.Count == 0 ? 0 : list[Math.Clamp(i, 0, list.Count - 1)];
}
