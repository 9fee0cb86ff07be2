using Mossbud.Common;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>
/// The player's profile: pet coins, the pet's level and the progress inside it, the onboarding
/// state, the inventory of food portions, the mini-games' records and a few usage counters. A thin
/// front over the preference store that keeps no copy of any value: every getter reads the store,
/// most setters mark the profile changed, and the changes reach the disk through the store's
/// coalesced save at the end of the frame.
/// </summary>
public sealed class UserData : Component
{
    // ---- preference keys this profile owns ----

    public const string COINS_KEY = "UserCoins";
    public const string PENDING_GAME_COINS_KEY = "PendingGameCoins";
    public const string INIT_USER_COINS_KEY = "InitUserCoins";
    public const string LEVEL_KEY = "user.level.index";
    public const string PROGRESS_KEY = "user.level.progress";
    public const string ONBOARDING_KEY = "onboarding.state";
    public const string INVENTORY_PREFIX = "inventory.";
    public const string HIGH_SCORE_SUFFIX = "HighScore";
    public const string TUTORIAL_DONE_SUFFIX = ".TutorialDone";
    public const string ROUNDS_PLAYED_SUFFIX = "RoundsPlayed";
    public const string GAMES_PRESS_COUNT_KEY = "GamesPressCount";
    public const string CUSTOMIZE_PRESS_COUNT_KEY = "CustomizePressCount";
    public const string PHOTO_TAKEN_COUNT_KEY = "PhotoTakenCount";
    public const string TRY_ACCESSORY_COUNT_KEY = "TryAcceossryCount";
    public const string RHYTHM_COUNT_KEY = "RhythmCount";
    public const string PLAYED_FIRST_GAME_KEY = "UserPlayedFirstGame";
    public const string LAST_GAME_AREA_TIME_KEY = "LastGameAreaTime";
    public const string DRESSUP_TASKS_SINCE_GAMES_KEY = "DressupTasksSinceGames";

    /// <summary>A progress above this is a full bar.</summary>
    public const float FULL_PROGRESS = 0.98f;

    public const string DefaultStatusFillPower = "0.35, 0.35,0.35,0.35,0.35,0.3,0.3,0.3,0.25,0.25,0.25,0.2,0.2";
    public const string DefaultStatusFillCoins = "50,50,50,50,100,100,100,200,200";

    static bool dirty;
    bool ready;

    static UserData() => World.Created += _ => dirty = false;

    public static UserData? Instance => Sole<UserData>.Instance;
    public static UserData? instance => Instance;

    // ------------------------------------------------------------------ life cycle

    protected override void Awake() => Init();

    /// <summary>Becomes the profile of the scene; later calls do nothing.</summary>
    public void Init()
    {
        if (ready) return;
        Sole<UserData>.Claim(this);
        ready = true;
    }

    public bool IsReady => ready;

    public static void SetDirty() => dirty = true;

    /// <summary>Whether a setter ran since the last save of the frame.</summary>
    public static bool IsDirty => dirty;

    // Runs after every other per-frame update of the frame: the changes go to the coalesced save.
    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
    }

    /// <summary>Start-up, once remote configuration is in: the first-run coins, then the rewind of an unfinished onboarding.</summary>
    public void LateInit()
    {
        InitCoins();
        var s = OnboardingState;
        OnboardingState = s switch
        {
            >= (int)PetOnboardingState.Start and <= (int)PetOnboardingState.IntroSlimeAppear => (int)PetOnboardingState.Start,
            (int)PetOnboardingState.TouchForEyes or (int)PetOnboardingState.TouchForMouth => (int)PetOnboardingState.TouchForEyes,
            (int)PetOnboardingState.FirstDress => (int)PetOnboardingState.Done,
            _ => s,
        };
    }

    // ------------------------------------------------------------------ pet coins

    /// <summary>The player's pet coins, never below 0.</summary>
    public int Coins
    {
        get => StoredCoins;
        set => StoredCoins = value;
    }

    /// <summary>The stored balance (the static front other subsystems read).</summary>
    public static int StoredCoins
    {
        get => Prefs.GetInt(COINS_KEY, 0);
        set { Prefs.SetInt(COINS_KEY, Math.Max(0, value)); SetDirty(); }
    }

    /// <summary>Adds pet coins (a negative count spends). The type and the animation flag are the caller's; the counter is animated by the caller.</summary>
    public void AddCoins(int count, string type, bool showAnimation) => ChangeCoins(count);

    /// <summary>
    /// The one door every change of the pet coins passes: adds <paramref name="count"/> (a negative
    /// count spends), the balance kept between 0 and the largest count. The coin counter moves when its
    /// caller says, since a coin often flies to it first.
    /// </summary>
    public static void ChangeCoins(int count) => StoredCoins = Balance.Add(StoredCoins, count, COINS_KEY);

    /// <summary>Coins a mini-game earned that are credited at the next start.</summary>
    public static int PendingGameCoins
    {
        get => Prefs.GetInt(PENDING_GAME_COINS_KEY, 0);
        set { Prefs.SetInt(PENDING_GAME_COINS_KEY, value); SetDirty(); }
    }

    /// <summary>The first run's starting coins, once; on later starts the pending game coins.</summary>
    public void InitCoins()
    {
        if (Prefs.GetInt(INIT_USER_COINS_KEY, 0) <= 0)
        {
            ChangeCoins(Balance.Amount(FirebaseHelper.GetInt("StartingCoins", 100), 100, "StartingCoins"));
            Prefs.SetInt(INIT_USER_COINS_KEY, 1);
            return;
        }
        var pending = PendingGameCoins;
        if (pending > 0)
        {
            ChangeCoins(pending);
            PendingGameCoins = 0;
        }
    }

    // ------------------------------------------------------------------ level and XP

    /// <summary>The number of pet levels of the catalogue; a level index equal to it is past the last level.</summary>
    public static int LevelCount => CreateData.Instance?.petLevels.Count ?? 0;

    /// <summary>The 0-based level index, never below 0; written clamped to 0..<see cref="LevelCount"/>.</summary>
    public static int CurrentLevel
    {
        get => Math.Max(0, Prefs.GetInt(LEVEL_KEY, 0));
        set { Prefs.SetInt(LEVEL_KEY, Math.Clamp(value, 0, LevelCount)); SetDirty(); }
    }

    /// <summary>The progress inside the level, 0..1; a value above 0.98 is stored as a full bar.</summary>
    public static float ProgressInLevel
    {
        get => Math.Clamp(Prefs.GetFloat(PROGRESS_KEY, 0f), 0f, 1f);
        set
        {
            var v = value > FULL_PROGRESS ? 1f : value;
            Prefs.SetFloat(PROGRESS_KEY, float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f));
            SetDirty();
        }
    }

    /// <summary>The next level: progress empties, the new level's first food is handed out, "LevelUp" is sent.</summary>
    public static void PromoteLevel()
    {
        CurrentLevel += 1;
        ProgressInLevel = 0f;
        var level = CurrentLevel;
        if (AppManager.Ready && level < LevelCount)
        {
            var food = CreateData.Instance!.petLevels[level].elements.OfType<CreateElementFood>().FirstOrDefault();
            if (food is not null)
            {
                AddToInventory(food);
                ProfileNeighbours.PetScreen.HandFood(food);
            }
        }
        AppManager.AnalyticsEvent("LevelUp", new Dictionary<string, object> { ["level"] = level }, true);
    }

    /// <summary>
    /// The reward for filling a need gauge to the top by <paramref name="accumulatedChange"/>: XP
    /// always, and coins with the first-care onboarding step when the level's table pays any.
    /// </summary>
    public static bool OnStatusFill(IFillGauge? button, float accumulatedChange)
    {
        if (accumulatedChange <= 0.00001f) return false;

        int level = CurrentLevel;
        float xp;
        int coins;
        if (level == 0)
        {
            xp = 0.26f;
            coins = 50;
        }
        else
        {
            var power = fillPower.Get(level);
            xp = MathF.Max(power * accumulatedChange, 0f);
            var baseCoins = fillCoins.Get(level);
            coins = (int)MathF.Round(baseCoins * accumulatedChange, MidpointRounding.ToEven) / 10 * 10;
        }

        ProgressInLevel += xp;
        if (coins <= 0) return false;

        ChangeCoins(coins);
        if (button is not null)
        {
            CoinsPanel.Instance?.PlusCoinsFly(button.GetBonusPos(), coins);
            button.ShowFillEffect();
        }

        OnboardingState = OnboardingState switch
        {
            (int)PetOnboardingState.FirstPlay => (int)PetOnboardingState.FirstFeed,
            (int)PetOnboardingState.FirstFeed => (int)PetOnboardingState.FirstWash,
            (int)PetOnboardingState.FirstWash => (int)PetOnboardingState.FirstSleep,
            (int)PetOnboardingState.FirstSleep => (int)PetOnboardingState.Done,
            var s => s,
        };
        AppManager.AnalyticsEvent("CreateDone", null, true);
        return true;
    }

    // A full gauge is paid every frame it stays full: the two tables are parsed again only when the
    // remote value changes.
    [ProcessWide("a parse cache of the remote text, the same for every world")]
    static readonly RemoteFloatList fillPower = new("StatusFillPowerPerLevel", DefaultStatusFillPower);
    [ProcessWide("a parse cache of the remote text, the same for every world")]
    static readonly RemoteIntList fillCoins = new("StatusFillCoinsPerLevel", DefaultStatusFillCoins);

    // ------------------------------------------------------------------ onboarding and counters

    /// <summary>The stored onboarding state; a write tells the pet screen and reports the state.</summary>
    public static int OnboardingState
    {
        get => Prefs.GetInt(ONBOARDING_KEY, (int)PetOnboardingState.Start);
        set
        {
            Prefs.SetInt(ONBOARDING_KEY, value);
            ProfileNeighbours.PetScreen.SetOnboardingState(value);
            AppManager.AnalyticsEvent("Onboarding" + OnboardingName(value));
            SetDirty();
        }
    }

    /// <summary>The member name of a state, or its decimal digits when it is none.</summary>
    public static string OnboardingName(int value) =>
        Enum.IsDefined(typeof(PetOnboardingState), value) ? ((PetOnboardingState)value).ToString() : value.ToString(CultureInfo.InvariantCulture);

    public static bool OnBoardingDone => OnboardingState > 9998;

    public static bool ExtraOnboardingDone => GamesPressCount > 0 && CustomizePressCount > 0;

    public static int GamesPressCount
    {
        get => Prefs.GetInt(GAMES_PRESS_COUNT_KEY, VersionManager.IsFirstVersionBefore("1.15") ? 1 : 0);
        set => SetCounter(GAMES_PRESS_COUNT_KEY, value);
    }

    public static int CustomizePressCount
    {
        get => Prefs.GetInt(CUSTOMIZE_PRESS_COUNT_KEY, VersionManager.IsFirstVersionBefore("1.15") ? 1 : 0);
        set => SetCounter(CUSTOMIZE_PRESS_COUNT_KEY, value);
    }

    public static int PhotoTakenCount
    {
        get => Prefs.GetInt(PHOTO_TAKEN_COUNT_KEY, VersionManager.IsFirstVersionBefore("2.05") ? 1 : 0);
        set => SetCounter(PHOTO_TAKEN_COUNT_KEY, value);
    }

    public static int TryAcceossryCount
    {
        get => Prefs.GetInt(TRY_ACCESSORY_COUNT_KEY, 0);
        set => SetCounter(TRY_ACCESSORY_COUNT_KEY, value);
    }

    public static int RhythmCount
    {
        get => Prefs.GetInt(RHYTHM_COUNT_KEY, 0);
        set => SetCounter(RHYTHM_COUNT_KEY, value);
    }

    /// <summary>Whether a first mini-game was played; the flag is only ever set, whatever is written.</summary>
    public static bool UserPlayedFirstGame
    {
        get => Prefs.GetInt(PLAYED_FIRST_GAME_KEY, VersionManager.IsFirstVersionBefore("1.45") ? 1 : 0) > 0;
        set => SetCounter(PLAYED_FIRST_GAME_KEY, 1);
    }

    /// <summary>Kept in the profile; nothing reads it.</summary>
    public static DateTime LastGameAreaTime
    {
        get => GameUtils.TryGetPrefsDate(LAST_GAME_AREA_TIME_KEY, Time.UtcNow.AddDays(-999));
        set { GameUtils.SetPrefsDate(LAST_GAME_AREA_TIME_KEY, value); SetDirty(); }
    }

    /// <summary>Moves <see cref="LastGameAreaTime"/> back by the hours.</summary>
    public static void PromoteUserTime(float hours) => LastGameAreaTime = LastGameAreaTime.AddHours(-hours);

    public static int DressupTasksSinceGames
    {
        get => Prefs.GetInt(DRESSUP_TASKS_SINCE_GAMES_KEY, 0);
        set => SetCounter(DRESSUP_TASKS_SINCE_GAMES_KEY, value);
    }

    static void SetCounter(string key, int value)
    {
        Prefs.SetInt(key, value);
        SetDirty();
    }

    // ------------------------------------------------------------------ inventory

    public static string ElementInventoryKey(CreateElement element) => INVENTORY_PREFIX + element.type + "." + element.name;

    public int GetElementInventory(CreateElement element) => Prefs.GetInt(ElementInventoryKey(element), 0);

    /// <summary>One more portion of the element, which counts as tried.</summary>
    public void AddElementToInventory(CreateElement element) => AddToInventory(element);

    internal static void AddToInventory(CreateElement element)
    {
        element.SetTried(1);
        var key = ElementInventoryKey(element);
        Prefs.SetInt(key, Balance.Add(Prefs.GetInt(key, 0), 1, key));
        SetDirty();
    }

    public void RemoveElementFromInventory(CreateElement element)
    {
        var key = ElementInventoryKey(element);
        Prefs.SetInt(key, Math.Max(Prefs.GetInt(key, 0) - 1, 0));
        SetDirty();
    }

    // ------------------------------------------------------------------ mini-games

    public static int GetHighScore(string game) => Prefs.GetInt(game + HIGH_SCORE_SUFFIX, 0);

    public static void SetHighScore(string game, int score) => Prefs.SetInt(game + HIGH_SCORE_SUFFIX, score);

    public static bool GetTutorialDone(string game) => Prefs.GetInt(game + TUTORIAL_DONE_SUFFIX, 0) > 0;

    public static void SetTutorialDone(string game)
    {
        Prefs.SetInt(game + TUTORIAL_DONE_SUFFIX, 1);
        UserPlayedFirstGame = true;
    }

    /// <summary>Counts a finished round; whether enough rounds were played for an ad placement.</summary>
    public bool GameRoundEnded(string game)
    {
        var key = game + ROUNDS_PLAYED_SUFFIX;
        var n = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, n);
        var min = ProfileNeighbours.Games.GetGameSessionCount() > 1
            ? FirebaseHelper.GetInt("MinGameRoundsForAdAfterFirst", 2)
            : FirebaseHelper.GetInt("MinGameRoundsForAd", 2);
        return n >= min;
    }

    /// <summary>Called by the mini-games at the end of every round; nothing to do.</summary>
    public void UserEndedGameRound() { }
}
