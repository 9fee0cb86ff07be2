using System.Collections;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// Loads the player's slime when the scene starts (the slime named by "--slime" in a development
/// run), and in a development build switches among the built-in slimes with the N key. The app
/// root takes over the start-up load once it exists.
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

    /// <summary>Takes the start slime from the command line of the world just made.</summary>
    public static void ReadOption(HostOptions options) => RequestedSlime = options.Extra.GetValueOrDefault(SlimeOption);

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
        s.OnChangeSlime(names[devIndex], "gallery");
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
