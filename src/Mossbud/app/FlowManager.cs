/*
 * Coordinates which overlay or mini-game is open. Each Play method passes its scene name to the
 * games service, while CloseAll clears panels, games and popups, and runs once on waking so the
 * scene starts with nothing open. LaunchFlow is the static way in when the app manager does not
 * exist yet.
 */
using Mossbud.Common;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>Opens and closes the mini-games and runs a flow's next step where an ad break would be.</summary>
public sealed class FlowManager : Component
{
    public const string SCENE_LOADER = AppScenes.Loader;
    public const string SCENE_INTRO = AppScenes.Intro;
    public const string SCENE_MAIN = AppScenes.Main;
    public const string SCENE_PUFFERS = "DS_PuffersGame";
    public const string SCENE_MEMORY = "DS_MemoryGame";
    public const string SCENE_CAKEUP = "DS_CakeupGame";
    public const string SCENE_PETJUMP = "DS_PetjumpGame";
    public const string SCENE_MUNCHER = "DS_MuncherGame";
    public const string SCENE_TILES_GAME = "DS_SortingGame";
    public const string SCENE_SHEEPCOUNT = "DS_SheepCount";

    public static FlowManager? Instance => Sole<FlowManager>.Instance;

    protected override void Awake()
    {
        Sole<FlowManager>.Claim(this);
        CloseAll();
    }

    protected override void Start()
    {
        if (AppManager.Instance is null) CloseAll();
    }

    public void CloseAll(bool cleanup = false)
    {
        GatePanel.Instance?.Hide();
        DebugMenuScreen.Instance?.Hide();
        AppServices.Games.CloseAll();
        Minigames.GamePopupBase.CloseAll();
        // Cleanup is opt-in, so ordinary closing leaves the app manager untouched.
        if (cleanup) AppManager.Instance?.Cleanup();
    }

    public static void LaunchFlow()
    {
        // Passes itself as the callback; once the app manager exists, a further call does nothing,
        // which ends the cycle.
        if (AppManager.Instance is null) AppManager.Init(LaunchFlow);
    }

    /// <summary>No ad is shown: the next step runs at once.</summary>
    public void SimpleAdShow(int flow, Action? callback) => callback?.Invoke();

    /// <summary>
    /// True only while the remote flag is on and the player has not yet pressed for a game.
    /// </summary>
    public static bool DelayAdsUntilGames => FirebaseHelper.GetBool("DelayAdsUntilGames", false) && UserData.GamesPressCount <= 0;

    public void ShowDebugMenu()
    {
        // Must come before Show, because CloseAll also hides the debug menu.
        CloseAll();
        DebugMenuScreen.Instance?.Show();
    }

    void Play(string scene)
    {
        // A scene that cannot be opened only logs a warning, and the player stays where they are.
        if (!AppServices.Games.Open(scene)) Log.Warning("No mini-game is installed for " + scene);
    }

    public void PlayCakeup() => Play(SCENE_CAKEUP);
    public void PlayPuffers() => Play(SCENE_PUFFERS);
    public void PlayTilesGame() => Play(SCENE_TILES_GAME);
    public void PlayPetjump() => Play(SCENE_PETJUMP);
    public void PlayMemory() => Play(SCENE_MEMORY);
    public void PlayMuncher() => Play(SCENE_MUNCHER);
    public void PlaySheep() => Play(SCENE_SHEEPCOUNT);
}
