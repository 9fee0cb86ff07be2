using System.Collections;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// Loads the player's slime when the scene starts (the slime named by "--slime"), and switches
/// among the built-in slimes with the N key once a start slime was shown. The app root takes over
/// the start-up load once it exists: then the pet screen shows the "--slime" one for the run in
/// place of the pet's look (<see cref="RunSlime"/>), and N steps through the built-in slimes from it.
/// </summary>
public sealed class SlimeStartup : Component
{
    /// <summary>The command-line option that names the slime to start with.</summary>
    public const string SlimeOption = "--slime";

    /// <summary>The slime to start with instead of the saved one ("--slime NAME").</summary>
    public static string? RequestedSlime;

    /// <summary>The app root loads the saved slime itself; then this component only keeps the developer key.</summary>
    public static bool LoadOnStart = true;

    /// <summary>True once the start slime was asked for: the developer key waits for it.</summary>
    public static bool StartSlimeRequested { get; private set; }

    static SlimeStartup() => World.Created += _ => { LoadOnStart = true; StartSlimeRequested = false; RequestedSlime = null; };

    public static void RegisterOption() => HostOptions.RegisterOption(SlimeOption, "NAME", "start with a built-in slime");

    /// <summary>
    /// Takes the start slime from the command line of the world just made. The name must be one of
    /// the built-in slimes (in <paramref name="streamingAssets"/>/Slimes): any other is refused as a
    /// bad command line.
    /// </summary>
    public static void ReadOption(HostOptions options, string streamingAssets) => RequestedSlime = CheckOption(options, streamingAssets);

    /// <summary>The start slime the command line names (null: none), or an <see cref="OptionException"/> when it is not built in.</summary>
    public static string? CheckOption(HostOptions options, string streamingAssets)
    {
        var name = options.Extra.GetValueOrDefault(SlimeOption)?.Trim();
        if (string.IsNullOrEmpty(name)) return null;
        var builtIn = BuiltInNames(streamingAssets);
        if (!builtIn.Contains(name, StringComparer.Ordinal))
            throw new OptionException($"{SlimeOption} '{LogText.Escape(name, 60)}' is not a built-in slime; they are {string.Join(", ", builtIn)}");
        return name;
    }

    /// <summary>The built-in slimes a player can start with, sorted (the files whose names begin with "__" are parts, not slimes).</summary>
    public static List<string> BuiltInNames(string streamingAssets)
    {
        var dir = Path.Combine(streamingAssets, "Slimes");
        if (!Directory.Exists(dir)) return new();
        return Directory.EnumerateFiles(dir, "*.slm").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(n => !n.StartsWith("__", StringComparison.Ordinal) && SlimeNames.IsValidSlimeName(n))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The slime the pet screen shows for this run in place of the pet's own look: the one asked
    /// for with "--slime", then the one the N key stepped to. Null: the pet's look.
    /// </summary>
    public static string? RunSlime => string.IsNullOrWhiteSpace(RequestedSlime) ? null : RequestedSlime;

    /// <summary>The pet screen showed the run's slime: the N key may step on from it.</summary>
    public static void MarkShown() => StartSlimeRequested = true;

    int devIndex = -1;

    protected override void Start()
    {
        if (LoadOnStart) LoadStartSlime();
    }

    /// <summary>
    /// Switches the live slime to the one asked for on the command line, else to the saved one. When
    /// another switch is under way, the start slime follows once it has finished.
    /// </summary>
    public static void LoadStartSlime()
    {
        var s = Slimer.Instance;
        if (s is null) return;
        StartSlimeRequested = true;
        if (s.isChangeInProgress && s.StartCoroutine(LoadWhenFree(s)) is not null) return;
        Load(s);
    }

    static IEnumerator LoadWhenFree(Slimer s)
    {
        while (s.isChangeInProgress) yield return null;
        Load(s);
    }

    static void Load(Slimer s)
    {
        try
        {
            if (!string.IsNullOrWhiteSpace(RequestedSlime)) s.OnChangeSlime(RequestedSlime.Trim(), "gallery");
            else s.ChangeToSavedSlime();
        }
        catch (Exception e)
        {
            SlimeServices.Host.LogException("Unable to load the start slime", e);
        }
    }

    protected override void Update()
    {
        var s = Slimer.Instance;
        if (s is null) return;
        // A slime must be there to look at, even when no file could be read.
        if (!s.IsSurfaceBuilt && !s.isChangeInProgress) s.BuildSurface(false);
        if (!StartSlimeRequested || !Input.GetKeyDown(KeyCode.N) || s.isChangeInProgress) return;
        var names = SlimeServices.Gallery.PremadeNames;
        if (names.Count == 0) return;
        if (devIndex < 0) devIndex = Math.Max(0, IndexOf(names, s.slimeName));
        devIndex = (devIndex + 1) % names.Count;
        // The pet screen keeps showing the slime stepped to for the rest of the run.
        if (!LoadOnStart) RequestedSlime = names[devIndex];
        s.OnChangeSlime(names[devIndex], "gallery");
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
