using Mossbud.Common;
using System.Globalization;
using System.Text;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The catalogue of every element the player can create, wear or feed, with lookups by name, by
/// type and name and by element key ("type/name"), and the per-level records that unlock and price
/// them. One component of the main scene; its lists come from the catalogue file in the streaming
/// assets (or are set by the scene builder) and are never added to by code.
/// </summary>
public sealed class CreateData : Component
{
    public const string LOCKED_ELEMENTS_KEY = "LOCKED_ELEMENTS_KEY";
    public const string DefaultCatalogueFile = "Catalogue/CreateData.json";
    const float KeyCacheSeconds = 2f;

    public static CreateData? Instance => Sole<CreateData>.Instance;

    static string[]? cachedKeys;
    static float cachedKeysTime;

    static CreateData() => World.Created += _ => { cachedKeys = null; cachedKeysTime = 0f; };

    /// <summary>The catalogue file, relative to the streaming assets; empty to keep the lists as set.</summary>
    public string catalogueFile = DefaultCatalogueFile;

    // ---- lists ----

    public List<CreateElementProto> protos = new();
    public List<CreateElementColor> protoColors = new();
    public List<CreateElementDeco> decos = new();
    public List<CreateElementFood> foodItems = new();
    public List<CreateElementIrisColor> irisColors = new();
    public List<CreateElementAccessory> petAccessories = new();
    public List<PetLevel> petLevels = new();
    // The creator's and the quest's own data, which the tables below are built from.
    public List<CreateElementDecoColor> decoColors = new();
    public List<CreateElementCanister> canisters = new();
    public List<CreateIngredient> ingredients = new();

    // ---- tables ----

    public Dictionary<string, CreateElementProto> allProtos = new();
    public Dictionary<string, CreateElementColor> allProtoColors = new();
    public Dictionary<string, CreateElementDeco> allDecos = new();
    public Dictionary<string, CreateElementFood> allFood = new();
    public Dictionary<string, CreateElementIrisColor> allIrisColors = new();
    public Dictionary<string, CreateElementAccessory> allPetAccessories = new();
    public Dictionary<(CreateElement.ElemType, string), CreateElement> elementsByTypeName = new();
    /// <summary>Every dress, food and album element in list order: protos, colours, decos, food, eyes, accessories.</summary>
    public List<CreateElement> elements = new();
    public Dictionary<string, CreateElementDecoColor> allDecoColors = new();
    public Dictionary<string, CreateElementCanister> allCanisters = new();
    public Dictionary<string, CreateIngredient> allIngredients = new();
    public Dictionary<string, string> canisterIdToName = new();

    protected override void Awake()
    {
        Sole<CreateData>.Claim(this);
        if (!string.IsNullOrEmpty(catalogueFile))
        {
            var path = Path.Combine(Application.StreamingAssetsPath, catalogueFile);
            try
            {
                CreateDataCatalogue.Load(path).ApplyTo(this);
                Log.Info($"Element catalogue read: {protos.Count} slimes, {protoColors.Count} colours, {decos.Count} decorations, {foodItems.Count} foods, {petLevels.Count} levels");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                Log.Error($"Could not read the element catalogue {catalogueFile}: {ex.Message}");
            }
        }
        InitAllDics();
    }

    protected override void OnDestroy()
    {
        Sole<CreateData>.Release(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreUnlockData();
    }

    protected override void OnApplicationQuit() => StoreUnlockData();

    // ---- building ----

    /// <summary>Rebuilds <see cref="elements"/> and the name tables from the lists.</summary>
    public void InitAllDics()
    {
        elements = new List<CreateElement>();
        allProtos = new(); allProtoColors = new(); allDecos = new();
        allFood = new(); allIrisColors = new(); allPetAccessories = new();
        Add(protos, allProtos, toElements: true);
        Add(protoColors, allProtoColors, toElements: true);
        Add(decos, allDecos, toElements: true);
        Add(foodItems, allFood, toElements: true);
        Add(irisColors, allIrisColors, toElements: true);
        Add(petAccessories, allPetAccessories, toElements: true);

        // Creator data: looked up by key and name, but not part of the dress and album lists.
        allDecoColors = new(); allCanisters = new(); allIngredients = new(); canisterIdToName = new();
        Add(decoColors, allDecoColors, toElements: false);
        Add(canisters, allCanisters, toElements: false);
        foreach (var c in canisters)
        {
            if (string.IsNullOrEmpty(c.id)) continue;
            if (canisterIdToName.ContainsKey(c.id)) Log.Error($"Duplicate canister id : {c.id}");
            canisterIdToName[c.id] = c.name;
        }
        foreach (var i in ingredients)
        {
            if (allIngredients.ContainsKey(i.name)) Log.Error($"Duplicate {nameof(CreateIngredient)} : {i.name}");
            allIngredients[i.name] = i;
        }
    }

    void Add<T>(List<T> list, Dictionary<string, T> table, bool toElements) where T : CreateElement
    {
        foreach (var e in list)
        {
            if (table.ContainsKey(e.name)) Log.Error($"Duplicate {e.GetType().Name} : {e.name}");
            table[e.name] = e;
            if (toElements) elements.Add(e);
            elementsByTypeName[(e.type, e.name)] = e;
        }
    }

    /// <summary>Gives every level's elements their level, order and price, then sorts the lists by cost.</summary>
    public void LateInit()
    {
        for (int i = 0; i < petLevels.Count; i++) petLevels[i].Init(i);
        Comparison<CreateElement> byCost = CreateElement.CreateElementCompareByCost;
        protos.Sort(byCost);
        protoColors.Sort(byCost);
        decos.Sort(byCost);
        foodItems.Sort(byCost);
        irisColors.Sort(byCost);
        petAccessories.Sort(byCost);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Initialized {0} levels", petLevels.Count));
    }

    // ---- lookups ----

    public CreateElement? GetElement(CreateElement.ElemType type, string name) =>
        elementsByTypeName.TryGetValue((type, name), out var e) ? e : null;

    /// <summary>Looks up by type name; an unknown type name is an argument error.</summary>
    public CreateElement? GetElement(string typeName, string name) => GetElement(ParseType(typeName), name);

    /// <summary>Looks up an element key "type/name"; null unless it has exactly two parts and names an element.</summary>
    public CreateElement? GetElement(string key)
    {
        var parts = key.Split('/');
        if (parts.Length != 2) return null;
        return GetElement(parts[0], parts[1]);
    }

    public CreateElement? StringKeyToElement(string key) => GetElement(key.Trim());

    public static string ElementToStringKey(CreateElement? element) =>
        element is null ? "" : element.type + "/" + element.name;

    /// <summary>Parses an element type member name exactly (no numbers, no other case).</summary>
    public static CreateElement.ElemType ParseType(string typeName)
    {
        if (TryParseType(typeName, out var t)) return t;
        throw new ArgumentException($"Unknown element type '{typeName}'", nameof(typeName));
    }

    public static bool TryParseType(string? typeName, out CreateElement.ElemType type)
    {
        foreach (var t in Enum.GetValues<CreateElement.ElemType>())
            if (string.Equals(t.ToString(), typeName, StringComparison.Ordinal)) { type = t; return true; }
        type = default;
        return false;
    }

    /// <summary>Every element key, sorted in a fixed culture's text order; rebuilt at most every 2 s.</summary>
    public string[] GetElementKeys()
    {
        float now = Time.RealtimeSinceStartup;
        if (cachedKeys is not null && now - cachedKeysTime <= KeyCacheSeconds) return cachedKeys;
        var keys = elements.Select(ElementToStringKey).ToArray();
        Array.Sort(keys, KeyOrder);
        cachedKeys = keys;
        cachedKeysTime = now;
        return keys;
    }

    /// <summary>The text order of element keys: the invariant culture's, the same on every machine.</summary>
    public static readonly StringComparer KeyOrder = StringComparer.Create(CultureInfo.InvariantCulture, ignoreCase: false);

    /// <summary>How many dress elements show the new badge, in one tab or (all) in the five tabs.</summary>
    public int GetNewCount(bool all, CreateElement.ElemType elemType)
    {
        static int Count<T>(List<T> list) where T : CreateElement => list.Count(e => e.IsNewBadge);
        if (all) return Count(protos) + Count(decos) + Count(protoColors) + Count(irisColors) + Count(petAccessories);
        return elemType switch
        {
            CreateElement.ElemType.proto => Count(protos),
            CreateElement.ElemType.deco => Count(decos),
            CreateElement.ElemType.color => Count(protoColors),
            CreateElement.ElemType.iriscolor => Count(irisColors),
            CreateElement.ElemType.accessory => Count(petAccessories),
            _ => 0,
        };
    }

    /// <summary>
    /// Album-unlocks one still-locked element of the given types, cheaper ones likelier. Elements paid
    /// by video (negative weight) are left out; with nothing to draw, nothing changes.
    /// </summary>
    public CreateElement? RandomAlbumUnlock(CreateElement.ElemType[] types)
    {
        var candidates = elements.Where(e => types.Contains(e.type) && e.IsLockedInAlbum).ToList();
        if (candidates.Count == 0)
        {
            Log.Info("Nothing to take from.");
            return null;
        }
        var drawable = candidates.Where(e => e.Weight > 0).ToList();
        if (drawable.Count == 0)
        {
            Log.Info("Nothing to take from.");
            return null;
        }
        var chosen = ChooseByWeight(drawable);
        chosen?.AlbumUnlock();
        return chosen;
    }

    // Only elements with a positive weight reach the draw (see the caller).
    /// <summary>The weighted draw of the random album unlock. Items of weight 0 or below never reach it.</summary>
    static CreateElement? ChooseByWeight(IReadOnlyList<CreateElement> items) =>
        items.Count == 0 ? null : WeightedRandomization.Choose(items);

    public bool AnythingLeftInAlbum() => elements.Any(e => e.IsLockedInAlbum);

    public void UnlockAll()
    {
        foreach (var e in elements)
            if (!e.IsConsumable) e.AlbumUnlock();
        World.Current.Prefs.Flush();
    }

    public int GetTotalCost() => elements.Sum(e => e.cost);

    public void ZeroAllCosts()
    {
        foreach (var e in elements) e.cost = 0;
    }

    public static string[] GetProtoNames() => Instance?.allProtos.Keys.ToArray() ?? [];
    public static string[] GetProtoColorNames() => Instance?.allProtoColors.Keys.ToArray() ?? [];
    public static string[] GetDecoNames() => Instance?.allDecos.Keys.ToArray() ?? [];
    public static string[] GetAccessoryNames() => Instance?.allPetAccessories.Keys.ToArray() ?? [];
    public static string[] GetDecoColorNames() => Instance?.allDecoColors.Keys.ToArray() ?? [];
    public static string[] GetIngredientNames() => Instance?.allIngredients.Keys.ToArray() ?? [];

    public CreateElementCanister? GetCanisterById(string id) =>
        canisterIdToName.TryGetValue(id, out var name) && allCanisters.TryGetValue(name, out var c) ? c : null;

    public CreateIngredient? GetIngredient(string name) => allIngredients.TryGetValue(name, out var i) ? i : null;

    /// <summary>Elements a new player level brings, remembered per player.</summary>
    /// <summary>The preference (and remote key) of the catalogue items a level opens.</summary>
    public const string ITEMS_PER_LEVEL_KEY = "ItemsPerLevel";

    public static int ItemsPerLevel
    {
        get
        {
            if (Prefs.HasKey(ITEMS_PER_LEVEL_KEY)) return Prefs.GetInt(ITEMS_PER_LEVEL_KEY);
            int value = CatalogueRemote.GetInt(ITEMS_PER_LEVEL_KEY, 9);
            Prefs.SetInt(ITEMS_PER_LEVEL_KEY, value);
            return value;
        }
        set => Prefs.SetInt(ITEMS_PER_LEVEL_KEY, value);
    }

    // ---- time locks (off in the card-pack economy) ----

    static int RemainingSeconds(CreateElement e, DateTime firstRun, DateTime now) =>
        (int)(firstRun.AddMinutes(e.lockMinutes) - now).TotalSeconds;

    public void StoreUnlockData()
    {
        if (SlimeServices.Profile.IsGachaMode) return;
        var now = Time.UtcNow;
        var firstRun = SlimeServices.Host.FirstRunTime;
        var names = elements.OrderByDescending(e => e.lockMinutes)
            .Where(e => e.isLongLock && RemainingSeconds(e, firstRun, now) > 0)
            .Select(e => e.name);
        Prefs.SetString(LOCKED_ELEMENTS_KEY, string.Join("|", names));
        World.Current.Prefs.Flush();
    }

    public CreateElement? GetRecentUnlocked()
    {
        if (SlimeServices.Profile.IsGachaMode) return null;
        var now = Time.UtcNow;
        var firstRun = SlimeServices.Host.FirstRunTime;
        foreach (var name in Prefs.GetString(LOCKED_ELEMENTS_KEY, "").Split('|'))
        {
            CreateElement? e = allProtos.TryGetValue(name, out var p) ? p : allDecos.TryGetValue(name, out var d) ? d : null;
            if (e is null) continue;
            if (RemainingSeconds(e, firstRun, now) <= 0) return e;
        }
        return null;
    }

    /// <summary>Logs the count of elements per type and cost (developer tool).</summary>
    public void ShowStats()
    {
        InitAllDics();
        var sb = new StringBuilder();
        foreach (var byType in elements.GroupBy(e => e.type))
        {
            sb.Append(byType.Key).Append(':').Append('\n');
            foreach (var byCost in byType.GroupBy(e => e.cost))
                sb.Append("  ").Append(byCost.Key.ToString(CultureInfo.InvariantCulture)).Append(": ")
                  .Append(byCost.Count().ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        // one log line each: the log escapes line breaks inside a message
        foreach (var line in sb.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Log.Info(line);
    }
}
