using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Tests.Support;

/// <summary>
/// A headless world for tests: a temporary data folder, a fake clock, scripted fingers and keys,
/// and frame stepping. Build a scene with <see cref="Scene"/> or load a registered one.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public ManualTimeSource Wall { get; }
    public MemoryLogSink LogSink { get; } = new();
    public World World { get; }
    public string DataDir { get; }
    public float Fps { get; set; }

    public GameHarness(float fps = 30f, DateTime? startUtc = null, string? dataDir = null, TimeZoneInfo? zone = null, int seed = 1,
        string? streamingAssetsDir = null)
    {
        Fps = fps;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        ownsDataDir = dataDir is null;
        Wall = new ManualTimeSource(startUtc ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        World = new World(new WorldSettings
        {
            DataDir = DataDir,
            TimeSource = Wall,
            LocalZone = zone ?? TimeZoneInfo.Utc,
            Seed = seed,
            LogSinks = new ILogSink[] { LogSink },
            StreamingAssetsDir = streamingAssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets"),
        });
        World.App.TargetFrameRate = (int)fps;
        LookupMisses.Missed += OnMiss;
    }

    // ---------------------------------------------------------------- widgets looked up by name

    /// <summary>
    /// The names a lookup may miss in the tests' scenes, each with its reason. Any other widget looked
    /// up by name and not found fails the test when the harness ends: a builder that renamed an object
    /// has turned a feature off.
    /// </summary>
    static readonly (string name, string where, string reason)[] ExpectedMisses =
    {
        // The running game's scenes. "where" is the path searched; a final "*" matches any rest.
        ("LevelPanel", "Canvas>InfoPanel", "the level bar is the top bar's, not the info panel's"),
        ("GalleryButton", "Canvas", "the quest hides the pet screen's objects among the canvas's children; this one sits in MossbudMenu, hidden with it"),
        ("RenamePanel", "Canvas", "as GalleryButton: it sits in MossbudMenu"),
        ("DummySlimeNameInput", "Canvas", "as GalleryButton: it sits in MossbudMenu"),
        ("HiderTop", "*", "no game's frame has a top hider"),
        ("ProgressText", "Canvas>DailyMissionsPanel>*", "the mission rows show no progress count"),
        ("ProgressSlider", "Canvas>DailyMissionsPanel>*", "the mission rows show no progress bar"),
        ("Label", "Canvas>MossbudMenu>LevelBadgeEnhanced>*", "the enhanced badge's new-item cards carry no label"),
        // Fixtures that build a component with only the parts their test needs.
        ("QuestPanel", "Canvas", "quest fixtures without the quest's panels"),
        ("ColorParticles", "QuestManager", "quest fixtures without the slime's colour particles"),
        ("ColorParticles", "Quest", "as on QuestManager"),
        ("DressupBuyVFX", "MossbudManager", "pet fixtures that build the manager without its rooms"),
        ("DressupChangeVFX", "MossbudManager", "as DressupBuyVFX"),
        ("FlyManager", "MossbudManager", "as DressupBuyVFX"),
        ("PetFaceChildren", "MossbudManager", "as DressupBuyVFX"),
        ("WashRoom", "MossbudManager", "as DressupBuyVFX"),
        ("Bowl", "Slimer", "a bare slime with no bowl"),
        ("SlimeChildren", "Slimer", "a bare slime with no decorations' holder"),
        ("MainCamera", "the loaded scenes", "a bare slime with no scene camera"),
        ("PointLight", "the loaded scenes", "a bare slime with no scene lights"),
        ("DirectionalLight", "the loaded scenes", "a bare slime with no scene lights"),
        ("ChildrenDirectionalLight", "the loaded scenes", "a bare slime with no scene lights"),
        ("Label", "Canvas>Card", "a bare new-item card"),
        ("LevelNumber", "LevelMapVer2>*", "a level map of bare badges"),
        ("BadgeFill", "LevelMapVer2>*", "a level map of bare badges"),
        ("LevelHirearchy", "C>*", "tiles levels made in code without their layers"),
        ("Tile", "C>T", "a bare tile"),
        ("imgVal", "C>T", "a bare tile"),
        ("coinImg", "C>T", "a bare tile"),
        ("clockImg", "C>T", "a bare tile"),
        ("Land_VFX", "C>T", "a bare tile"),
        ("Done_VFX", "C>T", "a bare tile"),
        ("SlimeName", "DeleteSlimePopup", "a delete popup without its name line"),
        ("CountLabel", "ElementButton", "a bare element button"),
        ("IconBottom", "ElementButton", "a bare element button"),
        ("NewBadge", "ElementButton", "a bare element button"),
        ("FoodImage", "Plate", "a bare plate"),
        ("Image", "InAppMessage", "a message panel without its picture"),
        ("AnotherButtonHolder", "CommonUI>ChestPanel", "a chest panel without its parts"),
        ("CardsHolder", "CommonUI>ChestPanel", "a chest panel without its parts"),
        ("Chest", "CommonUI>ChestPanel", "a chest panel without its parts"),
        ("ClaimButtonHolder", "CommonUI>ChestPanel", "a chest panel without its parts"),
        ("DarkPanel", "CommonUI>ChestPanel", "a chest panel without its parts"),
        ("OpenButtonHolder", "CommonUI>ChestPanel", "a chest panel without its parts"),
    };

    static bool Expected(string name, string where)
    {
        foreach (var (n, w, _) in ExpectedMisses)
            if (n == name && (w.EndsWith('*') ? where.StartsWith(w[..^1], StringComparison.Ordinal) : where == w)) return true;
        return false;
    }

    readonly Dictionary<string, string> allowedHere = new(StringComparer.Ordinal);
    readonly List<string> misses = new();

    /// <summary>Lets this test's scene lack a widget that is looked up by name; the reason says why it may.</summary>
    public void AllowMiss(string name, string reason) => allowedHere[name] = reason;

    /// <summary>The widgets looked up by name and not found so far that nothing allowed.</summary>
    public IReadOnlyList<string> UnexpectedMisses { get { lock (misses) return misses.ToArray(); } }

    void OnMiss(string name, string where)
    {
        if (Expected(name, where) || allowedHere.ContainsKey(name)) return;
        lock (misses) misses.Add($"\"{name}\" in \"{where}\"");
    }

    readonly bool ownsDataDir;

    /// <summary>Builds objects as a scene of their own (callbacks held until the builder returns).</summary>
    public Scene Scene(string name, Action<Scene> build)
    {
        SceneManagerCore.Register(name, build);
        return World.Scenes.LoadScene(name, LoadSceneMode.Additive);
    }

    /// <summary>Runs frames of 1/<see cref="Fps"/> seconds.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var dt = 1f / Fps;
            Wall.Advance(dt);
            World.Step(dt, Wall.Elapsed);
            ReleaseTappedKeys();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of wall time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds * Fps - 1e-4f)));

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    // ---- scripted input (screen coordinates: origin bottom-left) ----

    public void Press(float x, float y) { World.Input.Raw.PointerPosition = new Vector2(x, y); World.Input.Raw.PrimaryDown = true; }
    public void MoveTo(float x, float y) => World.Input.Raw.PointerPosition = new Vector2(x, y);
    public void Release() { World.Input.Raw.PrimaryDown = false; World.Input.Raw.SecondaryDown = false; }
    public void PressSecond(float x, float y) { World.Input.Raw.PointerPosition = new Vector2(x, y); World.Input.Raw.SecondaryDown = true; }

    readonly List<KeyCode> tapped = new();

    /// <summary>Holds a key for the next frame only.</summary>
    public void Tap(KeyCode key) { World.Input.Raw.KeysHeld.Add(key); tapped.Add(key); }

    void ReleaseTappedKeys()
    {
        foreach (var k in tapped) World.Input.Raw.KeysHeld.Remove(k);
        tapped.Clear();
    }

    public IEnumerable<string> Errors => LogSink.Errors;
    public IEnumerable<string> Warnings => LogSink.Warnings;

    public void Dispose()
    {
        LookupMisses.Missed -= OnMiss;
        World.Dispose();
        if (ownsDataDir)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        var unexpected = UnexpectedMisses;
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("Widgets looked up by name and not found (rename the lookup or the object, or allow the miss with its reason): "
                + string.Join(", ", unexpected));
    }
}
