using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// A layout of the board as authored: layers named "Level N" (or "LevelN"), bottom first, each a
/// list of tile places (the lower-left corner in canvas units from the board's centre). Registered
/// as the template "LevelsArrangements/{name}"; <see cref="Instantiate"/> makes its object tree.
/// </summary>
public sealed class TileLayout
{
    public string name = "";
    public float tileWidth = 120f;
    public float tileHeight = 132f;
    public List<TileLayer> layers = new();

    public sealed class TileLayer
    {
        public string name = "";
        public List<float[]> places = new();
    }

    public const string ResourceFolder = "LevelsArrangements/";

    public int PlaceCount => layers.Sum(l => l.places.Count);

    public static TileLayout Parse(string json) =>
        JsonSerializer.Deserialize<TileLayout>(json, GameContent.Json) ?? throw new JsonException("The layout is empty");

    /// <summary>The layer number in a layer object's name ("Level 3", "Level3"), or -1.</summary>
    public static int GetLevelByName(string name)
    {
        var m = LevelNumber.Match(name);
        return m.Success && int.TryParse(m.Value, out var n) ? n : -1;
    }

    static readonly Regex LevelNumber = new(@"(?<=Level( )?)\d+", RegexOptions.CultureInvariant);

    /// <summary>
    /// What is wrong with this layout, or nothing: every layer names its number, the numbers run
    /// 1, 2, 3... from the bottom, every place has two coordinates, and (with a level) there are
    /// at least 3 × its triples places.
    /// </summary>
    public List<string> Validate(LevelData? level = null)
    {
        var errors = new List<string>();
        if (layers.Count == 0) errors.Add(name + " has no layers");
        for (int k = 0; k < layers.Count; k++)
        {
            int n = GetLevelByName(layers[k].name);
            if (n != k + 1) errors.Add(name + ": layer " + (k + 1) + " is named '" + layers[k].name + "'");
            if (layers[k].places.Any(p => p is null || p.Length != 2)) errors.Add(name + ": a place of '" + layers[k].name + "' is not two numbers");
        }
        if (level is not null && PlaceCount < 3 * level.numOfTriples)
            errors.Add(name + " has " + PlaceCount + " places; a level of " + level.numOfTriples + " triples needs " + 3 * level.numOfTriples);
        return errors;
    }

    /// <summary>The layout's objects under <paramref name="parent"/>: the root, its layers and their places.</summary>
    public GameObject Instantiate(Transform parent)
    {
        var root = new GameObject(name, new RectTransform(), parent);
        var rt = (RectTransform)root.transform;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        foreach (var layer in layers)
        {
            var lo = new GameObject(layer.name, new RectTransform(), root.transform);
            ((RectTransform)lo.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            int i = 0;
            foreach (var p in layer.places)
            {
                var place = new GameObject("Place" + (++i), new RectTransform(), lo.transform);
                var prt = (RectTransform)place.transform;
                prt.Place(new Vector2(0.5f, 0.5f), new Vector2(p[0], p[1]), new Vector2(tileWidth, tileHeight));
                prt.Pivot = Vector2.Zero;
                place.AddComponent<LevelDesignTile>();
            }
        }
        return root;
    }

    /// <summary>Reads every layout file of the folder and registers it as a template; answers the layouts by design.</summary>
    public static Dictionary<LevelDesign, TileLayout> RegisterAll(ResourceRegistry res, string? folder = null)
    {
        var all = ReadAll(folder);
        Register(res, all);
        return all;
    }

    /// <summary>Registers each layout as the template of its design.</summary>
    public static void Register(ResourceRegistry res, Dictionary<LevelDesign, TileLayout> layouts)
    {
        foreach (var (design, layout) in layouts) res.Register(ResourceFolder + design, layout);
    }

    /// <summary>Reads every layout file of the folder (any thread); one that cannot be read is logged and left out.</summary>
    public static Dictionary<LevelDesign, TileLayout> ReadAll(string? folder = null)
    {
        folder ??= SortingGameSettingsSO.Folder;
        var all = new Dictionary<LevelDesign, TileLayout>();
        foreach (var design in Enum.GetValues<LevelDesign>())
        {
            var path = Path.Combine(folder, design + ".json");
            try
            {
                var layout = Parse(File.ReadAllText(path));
                layout.name = design.ToString();
                foreach (var e in layout.Validate()) Log.Error("Tile layout " + e);
                all[design] = layout;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Error("The tile layout " + path + " cannot be read: " + ex.Message);
            }
        }
        return all;
    }
}
