/*
 * Turns the JSON text of the element catalogue into typed lists and hands them to a CreateData
 * component. Load checks the file and passes its text to Parse, which runs ReadList once per list
 * with a reader for that kind of entry; the element readers start from Common and add their own
 * fields. ApplyTo must then run before CreateData.InitAllDics, since the name tables are built
 * from these lists. Trouble with the file or the root object is thrown to the caller, while a
 * FormatException inside one entry costs only that entry.
 */
using System.Globalization;
using System.Text.Json;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The catalogue file: a JSON object with one array per list ("protos", "protoColors", "decos",
/// "decoColors", "canisters", "foodItems", "irisColors", "petAccessories", "ingredients") and
/// "petLevels" (each an object with "paidItems", element keys). An entry that does not read is
/// logged and left out; the rest still loads.
/// </summary>
public sealed class CreateDataCatalogue
{
    /// <summary>
    /// 8,388,608 bytes; a file of exactly this size still passes, because only a greater length is
    /// refused.
    /// </summary>
    const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>
    /// The lists start empty and are filled in place by Parse, so a member that is absent from the
    /// file gives an empty list, not null.
    /// </summary>
    public List<CreateElementProto> Protos { get; } = new();
    public List<CreateElementColor> ProtoColors { get; } = new();
    public List<CreateElementDeco> Decos { get; } = new();
    public List<CreateElementDecoColor> DecoColors { get; } = new();
    public List<CreateElementCanister> Canisters { get; } = new();
    public List<CreateElementFood> FoodItems { get; } = new();
    public List<CreateElementIrisColor> IrisColors { get; } = new();
    public List<CreateElementAccessory> PetAccessories { get; } = new();
    public List<CreateIngredient> Ingredients { get; } = new();
    public List<PetLevel> PetLevels { get; } = new();

    /// <summary>Reads a catalogue file; throws on a file that is missing, too large or not JSON.</summary>
    public static CreateDataCatalogue Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("Catalogue file not found", path);
        // Checked on the file's length before ReadAllText, so an oversized file is never read into
        // memory. CreateData.Awake catches this exception type and then keeps the lists it already
        // had.
        if (info.Length > MaxFileBytes) throw new FormatException($"Catalogue file is larger than {MaxFileBytes} bytes");
        return Parse(File.ReadAllText(path));
    }

    public static CreateDataCatalogue Parse(string json)
    {
        // The document is disposed when Parse returns, so the readers must copy out strings,
        // numbers and colours and must not keep a JsonElement.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The catalogue is not a JSON object");
        var c = new CreateDataCatalogue();
        var root = doc.RootElement;
        ReadList(root, "protos", c.Protos, ReadProto);
        ReadList(root, "protoColors", c.ProtoColors, ReadColor);
        ReadList(root, "decos", c.Decos, ReadDeco);
        ReadList(root, "decoColors", c.DecoColors, ReadDecoColor);
        ReadList(root, "canisters", c.Canisters, ReadCanister);
        ReadList(root, "foodItems", c.FoodItems, ReadFood);
        ReadList(root, "irisColors", c.IrisColors, ReadIris);
        // Accessories read no fields beyond the shared ones, so Common does the whole job.
        ReadList(root, "petAccessories", c.PetAccessories, e => Common(new CreateElementAccessory(), e));
        ReadList(root, "ingredients", c.Ingredients, ReadIngredient);
        ReadList(root, "petLevels", c.PetLevels, ReadLevel);
        return c;
    }

    /// <summary>Puts the lists into a catalogue component (before its tables are built).</summary>
    public void ApplyTo(CreateData data)
    {
        // The list objects themselves are handed over, not copies: when CreateData.LateInit sorts
        // its lists, the lists of this catalogue change order too. Each list is replaced outright,
        // so one that is empty here also empties the component's.
        data.protos = Protos;
        data.protoColors = ProtoColors;
        data.decos = Decos;
        data.decoColors = DecoColors;
        data.canisters = Canisters;
        data.foodItems = FoodItems;
        data.irisColors = IrisColors;
        data.petAccessories = PetAccessories;
        data.ingredients = Ingredients;
        data.petLevels = PetLevels;
    }

    /// <summary>The slime files the catalogue's base slimes, decorations and ingredients name.</summary>
    public IEnumerable<string> SlimeFileNames() =>
        Protos.Select(p => p.name).Concat(Decos.Select(d => d.name))
            .Concat(Ingredients.Select(i => i.startSlime)).Where(n => n.Length > 0 && n != "None").Distinct();

    static void ReadList<T>(JsonElement root, string member, List<T> into, Func<JsonElement, T> read)
    {
        if (!root.TryGetProperty(member, out var array)) return;
        if (array.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Catalogue: \"{member}\" is not a list");
            return;
        }
        // Counts refused entries as well, so the number in the log is the 0-based position in the
        // file's array: if entry 1 is refused, the next is still reported as entry 2.
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            try
            {
                if (item.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
                // Add runs only after the reader has returned, so an entry that fails halfway
                // never reaches the list. InvalidOperationException is caught below because
                // JsonElement throws it when a property is asked of something that is not an
                // object.
                into.Add(read(item));
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Catalogue: entry {i} of \"{member}\" left out: {ex.Message}");
            }
            i++;
        }
    }

    // ---- entries ----

    static T Common<T>(T e, JsonElement j) where T : CreateElement
    {
        e.name = Str(j, "name");
        if (e.name.Length == 0) throw new FormatException("no name");
        // Element keys are "type/name", and CreateData.GetElement accepts exactly two parts: a
        // name "a/b" would give "deco/a/b", three parts, and could never be found by key.
        if (e.name.Contains('/')) throw new FormatException($"the name '{e.name}' holds a '/'");
        e.buttonLabel = Str(j, "label", e.name);
        e.buttonImagePath = Str(j, "icon");
        e.cost = Int(j, "cost", 0);
        e.lockMinutes = Int(j, "lockMinutes", 0);
        e.isLongLock = Bool(j, "isLongLock");
        e.questLevelUnlocking = Int(j, "questLevelUnlocking", -1);
        e.isVIP = Bool(j, "isVIP");
        // Sprites are loaded only while a world exists; without one the catalogue still parses and
        // only the path is kept.
        if (e.buttonImagePath.Length > 0 && World.HasCurrent) e.buttonImage = Resources.Load<Sprite>(e.buttonImagePath);
        return e;
    }

    static CreateElementProto ReadProto(JsonElement j)
    {
        var e = Common(new CreateElementProto(), j);
        e.color = Col(j, "color");
        // Steps keep their file order. A step that is not an object throws in Float, which drops
        // the whole slime and not just the step.
        if (j.TryGetProperty("ingredientActions", out var steps) && steps.ValueKind == JsonValueKind.Array)
            foreach (var s in steps.EnumerateArray())
                e.ingredientActions.Add(new IngredientAction { time = Float(s, "time", 1f), ingredient = Str(s, "ingredient"), trigger = Bool(s, "trigger") });
        return e;
    }

    static CreateElementColor ReadColor(JsonElement j)
    {
        var e = Common(new CreateElementColor(), j);
        e.color = Col(j, "color");
        // Falls back to the element's own colour only when the member is absent; one that is
        // present but unreadable throws and the entry is left out.
        e.buttonColor = j.TryGetProperty("buttonColor", out _) ? Col(j, "buttonColor") : e.color;
        e.colorType = EnumOf(j, "colorType", ProtoColorType.Normal);
        return e;
    }

    static CreateElementDeco ReadDeco(JsonElement j)
    {
        var e = Common(new CreateElementDeco(), j);
        e.childAutoColor = Bool(j, "childAutoColor");
        e.childOverrideSound = Bool(j, "childOverrideSound");
        e.childSingleColor = Bool(j, "childSingleColor");
        return e;
    }

    static CreateElementDecoColor ReadDecoColor(JsonElement j)
    {
        var e = Common(new CreateElementDecoColor(), j);
        e.defaultColor = Bool(j, "defaultColor");
        if (j.TryGetProperty("colors", out var cs) && cs.ValueKind == JsonValueKind.Array)
            foreach (var c in cs.EnumerateArray())
                e.colors.Add(ParseColor(c.ValueKind == JsonValueKind.String ? c.GetString() : null));
        // Reached when "colors" is absent, not an array or empty. A single unreadable colour has
        // already thrown above, so a set is never loaded in part.
        if (e.colors.Count == 0) throw new FormatException($"deco colour set '{e.name}' has no colours");
        return e;
    }

    static CreateElementCanister ReadCanister(JsonElement j)
    {
        var e = Common(new CreateElementCanister(), j);
        e.id = Str(j, "id");
        // CreateData finds canisters through an id-to-name table that skips empty ids, so one
        // without an id could not be found that way. Duplicate ids are not checked here but logged
        // when that table is built.
        if (e.id.Length == 0) throw new FormatException($"canister '{e.name}' has no id");
        e.glassColor = Col(j, "glassColor");
        e.lidColor = Col(j, "lidColor");
        return e;
    }

    static CreateElementFood ReadFood(JsonElement j)
    {
        var e = Common(new CreateElementFood(), j);
        e.worth = Float(j, "worth", 0f);
        e.effect = EnumOf(j, "effect", CreateElementFood.FoodEffect.Normal);
        return e;
    }

    static CreateElementIrisColor ReadIris(JsonElement j)
    {
        var e = Common(new CreateElementIrisColor(), j);
        e.color = Col(j, "color");
        var t = Str(j, "type", "iriscolor");
        // The type is half of the key in CreateData.elementsByTypeName, so it has to be settled
        // before the tables are built.
        if (t == "eyelidcolor") e.type = CreateElement.ElemType.eyelidcolor;
        else if (t != "iriscolor") throw new FormatException($"eye colour '{e.name}' has the type '{t}'");
        return e;
    }

    static CreateIngredient ReadIngredient(JsonElement j)
    {
        // Ingredients are not read through Common, so the ban on '/' in names does not apply to
        // them.
        var i = new CreateIngredient
        {
            name = Str(j, "name"),
            action = Str(j, "action"),
            iconPath = Str(j, "icon"),
            particlesName = Str(j, "particles"),
            audioName = Str(j, "audio"),
            overlaySmearEffect = Bool(j, "smear"),
            startSlime = Str(j, "startSlime"),
            color = Col(j, "color"),
        };
        if (i.name.Length == 0) throw new FormatException("no name");
        i.buttonLabel = Str(j, "label", i.name);
        if (i.iconPath.Length > 0 && World.HasCurrent) i.icon = Resources.Load<Sprite>(i.iconPath);
        return i;
    }

    static PetLevel ReadLevel(JsonElement j)
    {
        // An object without "paidItems" still yields a level, which matters because
        // CreateData.LateInit numbers levels by their position in the list. The keys are not
        // checked against the elements here.
        var level = new PetLevel();
        if (j.TryGetProperty("paidItems", out var items) && items.ValueKind == JsonValueKind.Array)
            foreach (var k in items.EnumerateArray())
                if (k.ValueKind == JsonValueKind.String) level.PaidItems.Add(k.GetString()!);
        return level;
    }

    // ---- values ----

    static string Str(JsonElement j, string name, string fallback = "") =>
        j.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    /// <summary>
    /// A wrong kind of value gives the fallback without a log line: a cost of "5" in quotes, 2.5 or
    /// a number beyond the int range all become 0.
    /// </summary>
    static int Int(JsonElement j, string name, int fallback) =>
        j.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>
    /// The finite check turns a number too large for a float, such as 1e39, into the fallback
    /// instead of infinity.
    /// </summary>
    static float Float(JsonElement j, string name, float fallback) =>
        j.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    static bool Bool(JsonElement j, string name) =>
        j.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Only an absent member gives white. Unlike the number and text readers, a present value that
    /// does not parse throws, so the entry is dropped.
    /// </summary>
    static Color Col(JsonElement j, string name) =>
        j.TryGetProperty(name, out var v) ? ParseColor(v.ValueKind == JsonValueKind.String ? v.GetString() : null) : Color.White;

    static Color ParseColor(string? text)
    {
        if (Color.TryParseHex(text, out var c)) return c;
        throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
    }

    static T EnumOf<T>(JsonElement j, string name, T fallback) where T : struct, Enum
    {
        // Str gives "" for a value that is not a string, so a number here quietly takes the
        // fallback, while an unknown name throws. Comparing names exactly also refuses digits in
        // quotes, which Enum.Parse would accept.
        var s = Str(j, name);
        if (s.Length == 0) return fallback;
        foreach (var v in Enum.GetValues<T>())
            if (string.Equals(v.ToString(), s, StringComparison.Ordinal)) return v;
        throw new FormatException($"'{s}' is not a {typeof(T).Name}");
    }
}
