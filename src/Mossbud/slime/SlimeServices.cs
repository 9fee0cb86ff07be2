using System.Numerics;
using Kestovar.SDK;
using Mossbud.Gallery;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>What the live slime asks of the app root around it.</summary>
public interface ISlimeHost
{
    /// <summary>The app has finished starting; the slime's step runs only then.</summary>
    bool IsAppReady { get; }
    /// <summary>This is the app's first run.</summary>
    bool IsFirstRun { get; }
    /// <summary>The app's first-run time (UTC).</summary>
    DateTime FirstRunTime { get; }
    /// <summary>Names the analytics screen.</summary>
    void SetAnalyticsScreen(string name);
    /// <summary>Logs a caught exception.</summary>
    void LogException(string message, Exception exception);
    /// <summary>A crash-report breadcrumb.</summary>
    void CrashlyticsLog(string message);
    /// <summary>An analytics event through the app's one entry point.</summary>
    void AnalyticsEvent(string name, Dictionary<string, object> data);
    /// <summary>Lowers the busy blocker over the screen.</summary>
    void BusyPanelHide();
    /// <summary>Raises a haptic pulse (ignored for None, while switched off, or too soon after the last one).</summary>
    void PlayVibration(VibrationType type);
}

/// <summary>The tutorial finger overlay as the live slime sees it.</summary>
public interface ISlimeFingerOverlay
{
    /// <summary>The overlay is playing a gesture.</summary>
    bool IsPlaying { get; }
    /// <summary>World position of the overlay's pointer.</summary>
    Vector3 PointerWorldPosition { get; }
    /// <summary>Told when a real finger lifts off the slime.</summary>
    void Set();
}

/// <summary>The pet screen as the live slime sees it: the pet's face, and the items a touch may hold.</summary>
public interface ISlimePet
{
    /// <summary>Look towards a slime-local point; the highest priority of a frame wins (equal: the later call).</summary>
    void LookAt(Vector3 point, int priority);
    /// <summary>This touch holds a pill or a piece of food, so it never reaches the slime.</summary>
    bool IsTouchingItem(Finger finger);
}

/// <summary>The gallery's reduced list as loading and switching slimes sees it.</summary>
public interface ISlimeGallery
{
    /// <summary>The gallery's entry of a slime name (an unlisted name answers the default slime's entry).</summary>
    SlimeEntry EntryOf(string name);
    /// <summary>Counts a switch of the live slime to the slime of that name.</summary>
    void CountUse(string name);
    /// <summary>Rebuilds the gallery's slime lists (a slime was saved or deleted).</summary>
    void CreateSlimeList();
    /// <summary>How many premade slimes are on sale and how many the player has.</summary>
    int AvailablePremadeSlimeCount { get; }
    int UserSlimeCount { get; }
    /// <summary>The built-in slimes the gallery shows, in list order (the developer key cycles them).</summary>
    IReadOnlyList<string> PremadeNames { get; }
}

/// <summary>What the catalogue and its buttons need of the player profile and the economy.</summary>
public interface IPetProfile
{
    /// <summary>Pet coins.</summary>
    int Coins { get; }
    /// <summary>The 0-based player level.</summary>
    int CurrentLevel { get; }
    void AddCoins(int count, string type, bool showAnimation);
    int GetElementInventory(CreateElement element);
    /// <summary>Marks the element tried and adds one to its owned count.</summary>
    void AddElementToInventory(CreateElement element);
    int CustomizePressCount { get; set; }
    /// <summary>The card-pack economy, the one this game runs in: time and quest locks are off.</summary>
    bool IsGachaMode { get; }
}

/// <summary>Makes the widget view of an element button from its children.</summary>
public interface IElementButtonViews
{
    IElementButtonView Create(CustomizeElementButton button);
}

/// <summary>
/// The slime subsystem's seams: how the live slime, its loading and the element catalogue with its
/// buttons reach the app root, the tutorial overlay, the pet screen, the gallery and the profile.
/// Each starts as its default (a slime on its own: always ready, haptics to the vibration manager,
/// nothing else around it); <c>AppWiring.Connect</c> installs the real ones, or a stand-in where a
/// subsystem has not landed yet. Reset with every new world.
/// </summary>
public static class SlimeServices
{
    static SlimeServices() => World.Created += _ => Reset();

    public static ISlimeHost Host { get; set; } = StandaloneSlimeHost.Instance;
    public static ISlimeFingerOverlay FingerOverlay { get; set; } = NoFingerOverlay.Instance;
    public static ISlimePet Pet { get; set; } = NullSlimePet.Instance;
    public static ISlimeGallery Gallery { get; set; } = NoSlimeGallery.Instance;
    public static IPetProfile Profile { get; set; } = NullPetProfile.Instance;

    // The element buttons' neighbours:
    public static IDressRoom DressRoom { get; set; } = NullDressRoom.Instance;
    public static IShopMessages Messages { get; set; } = NullShopMessages.Instance;
    public static IPetDresser Dresser { get; set; } = NullPetDresser.Instance;
    public static IShopEvents Events { get; set; } = NullShopEvents.Instance;
    public static IElementButtonViews Views { get; set; } = UiElementButtonViews.Instance;

    public static void Reset()
    {
        Host = StandaloneSlimeHost.Instance;
        FingerOverlay = NoFingerOverlay.Instance;
        Pet = NullSlimePet.Instance;
        Gallery = NoSlimeGallery.Instance;
        Profile = NullPetProfile.Instance;
        DressRoom = NullDressRoom.Instance;
        Messages = NullShopMessages.Instance;
        Dresser = NullPetDresser.Instance;
        Events = NullShopEvents.Instance;
        Views = UiElementButtonViews.Instance;
    }
}

/// <summary>A slime with no app root around it: ready, reporting and counting through the SDK's host; haptics to the vibration manager.</summary>
public sealed class StandaloneSlimeHost : ISlimeHost
{
    public static readonly StandaloneSlimeHost Instance = new();
    public bool IsAppReady => SdkHost.Current.IsAppReady;
    public bool IsFirstRun => false;
    public DateTime FirstRunTime => Time.UtcNow;
    public void SetAnalyticsScreen(string name) { }
    public void LogException(string message, Exception exception) => SdkHost.Current.LogException(message, exception, null);
    public void CrashlyticsLog(string message) => SdkHost.Current.CrashlyticsLog(message);
    public void AnalyticsEvent(string name, Dictionary<string, object> data) => SdkHost.Current.AnalyticsEvent(name, data);
    public void BusyPanelHide() { }
    public void PlayVibration(VibrationType type) => App.VibrationManager.PlayVibration(type);
}

public sealed class NoFingerOverlay : ISlimeFingerOverlay
{
    public static readonly NoFingerOverlay Instance = new();
    public bool IsPlaying => false;
    public Vector3 PointerWorldPosition => Vector3.Zero;
    public void Set() { }
}

public sealed class NullSlimePet : ISlimePet
{
    public static readonly NullSlimePet Instance = new();
    public void LookAt(Vector3 point, int priority) { }
    public bool IsTouchingItem(Finger finger) => false;
}

/// <summary>No gallery: a name stands for itself, nothing is rebuilt, and no premade is known.</summary>
public sealed class NoSlimeGallery : ISlimeGallery
{
    public static readonly NoSlimeGallery Instance = new();
    public SlimeEntry EntryOf(string name) => SlimeEntry.Of(name);
    public void CountUse(string name) { }
    public void CreateSlimeList() { }
    public int AvailablePremadeSlimeCount => 0;
    public int UserSlimeCount => 0;
    public IReadOnlyList<string> PremadeNames => Array.Empty<string>();
}

/// <summary>No profile: no coins, the first level, nothing owned; changes go nowhere.</summary>
public sealed class NullPetProfile : IPetProfile
{
    public static readonly NullPetProfile Instance = new();
    public int Coins => 0;
    public int CurrentLevel => 0;
    public void AddCoins(int count, string type, bool showAnimation) { }
    public int GetElementInventory(CreateElement element) => 0;
    public void AddElementToInventory(CreateElement element) { }
    public int CustomizePressCount { get => 0; set { } }
    public bool IsGachaMode => true;
}

/// <summary>The element buttons' views over their own widgets, found by name.</summary>
public sealed class UiElementButtonViews : IElementButtonViews
{
    public static readonly UiElementButtonViews Instance = new();
    public IElementButtonView Create(CustomizeElementButton button) => new UiElementButtonView(button.gameObject);
}
