using Mossbud.Common;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>
/// The pet screen's tab bar: five tabs (Play, Eat, Wash, Sleep, Dress) that switch the rooms, four
/// of them with the gauge of their room's need. A gauge that fills to the top pays the fill reward
/// and freezes its need for a while. The bar also points the tutorial finger at the next tab,
/// reveals the tabs step by step during the first-care onboarding and carries the tabs' shakes
/// that other parts of the pet screen ask for.
/// </summary>
public sealed class BottomMenu : ResizerBase
{
    public BottomMenuButton? MenuButtonPlay, MenuButtonEat, MenuButtonWash, MenuButtonSleep, MenuButtonDress;
    public CanvasScaler? canvasScaler;
    public RectTransform? BottomMenuAnchor;
    public GameObject? DebugChangers;
    public Transform? EnergyDrinkPos;
    public bool ready;
    public int mode = 1;

    public static BottomMenu? Instance => Sole<BottomMenu>.Instance;
    public static BottomMenu? instance => Instance;

    public int Mode => mode;

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        Fix();
        ModalPanel.OnDisableAction += OnPopupClose;
    }

    protected override void OnDisable() => ModalPanel.OnDisableAction -= OnPopupClose;

    /// <summary>Once: finds the anchor, the tabs, the drink's place and the developer row.</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<BottomMenu>.Claim(this);
        canvasScaler = gameObject.GetComponentInParent<CanvasScaler>(true);
        BottomMenuAnchor = GameUtils.DeepChild<RectTransform>(transform, "BottomMenuAnchor");
        var anchor = BottomMenuAnchor ?? transform;
        MenuButtonPlay = GameUtils.DeepChild<BottomMenuButton>(anchor, "MenuButtonPlay");
        MenuButtonEat = GameUtils.DeepChild<BottomMenuButton>(anchor, "MenuButtonEat");
        MenuButtonWash = GameUtils.DeepChild<BottomMenuButton>(anchor, "MenuButtonWash");
        MenuButtonSleep = GameUtils.DeepChild<BottomMenuButton>(anchor, "MenuButtonSleep");
        MenuButtonDress = GameUtils.DeepChild<BottomMenuButton>(anchor, "MenuButtonDress");
        EnergyDrinkPos = MenuButtonSleep is null ? null : GameUtils.DeepChild(MenuButtonSleep.transform, "EnergyDrinkPos");
        DebugChangers = GameUtils.DeepChild(gameObject, "DebugChangers");
        DebugChangers?.SetActive(false);
        MenuButtonPlay?.Init();
        MenuButtonEat?.Init();
        MenuButtonWash?.Init();
        MenuButtonSleep?.Init();
        MenuButtonDress?.Init();
    }

    /// <summary>Start-up: reads the bar's mode; mode 0 has no Dress tab (the sleep room opens the dress room).</summary>
    public void InitMode()
    {
        mode = FirebaseHelper.GetInt("BottomMenuMode", 1);
        Fix();
        if (mode == 0 && MenuButtonDress is not null)
        {
            var le = MenuButtonDress.GetComponent<LayoutElement>() ?? MenuButtonDress.gameObject.AddComponent<LayoutElement>();
            le.ignoreLayout = true;
            MenuButtonDress.gameObject.SetActive(false);
        }
    }

    /// <summary>Scales the bar to 0.78 with five tabs (widened to keep the screen's width), 1 with four.</summary>
    public override void Fix()
    {
        Init();
        if (BottomMenuAnchor is null) return;
        float s = mode == 1 ? 0.78f : 1f;
        BottomMenuAnchor.LocalScale = new Vector3(s, s, 1f);
        float reference = canvasScaler?.referenceResolution.X ?? 1080f;
        BottomMenuAnchor.SizeDelta = new Vector2(reference / s, BottomMenuAnchor.SizeDelta.Y);
    }

    /// <summary>Marks the tab of the room shown (the Dress tab never), then the tutorial finger.</summary>
    public void Set(MossbudManager.State state)
    {
        Init();
        MenuButtonPlay?.SetSelected(state == MossbudManager.State.Play);
        MenuButtonEat?.SetSelected(state == MossbudManager.State.Eat);
        MenuButtonWash?.SetSelected(state == MossbudManager.State.Wash);
        MenuButtonSleep?.SetSelected(state == MossbudManager.State.Sleep);
        ShowFinger();
    }

    /// <summary>The tab of a room; none for the game states.</summary>
    public Transform? GetButtonPos(MossbudManager.State state) => ButtonOf(state)?.transform;

    BottomMenuButton? ButtonOf(MossbudManager.State state)
    {
        Init();
        return state switch
        {
            MossbudManager.State.Play => MenuButtonPlay,
            MossbudManager.State.Eat => MenuButtonEat,
            MossbudManager.State.Wash => MenuButtonWash,
            MossbudManager.State.Sleep => MenuButtonSleep,
            MossbudManager.State.Dress => MenuButtonDress,
            _ => null,
        };
    }

    public Transform? GetEnergyDrinkPos() { Init(); return EnergyDrinkPos; }

    public void WashCTA() { Init(); MenuButtonWash?.ShowCTA(); }
    public void SleepCTA() { Init(); MenuButtonSleep?.ShowCTA(); }

    /// <summary>The new-items badge: on the Dress tab, or with no Dress tab on the sleep room's customise button.</summary>
    public void SetCountNewBadge()
    {
        Init();
        if (mode != 0) MenuButtonDress?.SetCountNewBadge();
        else SleepRoomMenu.Instance?.SetCountNewBadge();
    }

    // ------------------------------------------------------------------ tabs

    /// <summary>A tab was pressed with the name of its room (an unknown name is the Play tab).</summary>
    public void OnPressToggle(string stateName)
    {
        var res = Enum.TryParse<MossbudManager.State>(stateName, false, out var parsed) && Enum.IsDefined(parsed) ? parsed : MossbudManager.State.Play;
        var pet = MossbudManager.Instance;
        if (res == MossbudManager.State.Dress)
        {
            if (mode == 1 && PetStatus.sleeping)
            {
                if (pet?.state == MossbudManager.State.Sleep) SleepRoomMenu.Instance?.LampCTA();
                else SleepCTA();
                return;
            }
            if (PetFace.Instance?.IsSick ?? false)
            {
                if (pet?.state == MossbudManager.State.Wash) Pill.Instance?.ShowCTA();
                else WashCTA();
                return;
            }
        }
        if (pet is null || res == pet.state) return;

        var app = AppManager.Instance;
        app?.InitAds();
        if (UserData.OnBoardingDone && !FlowManager.DelayAdsUntilGames
            && !NotifHelper.RequestAllPermissionsForStage(RequestStage.TabChange) && UserData.CustomizePressCount > 0)
        {
            app?.BusyPanelShow();
            // The app's ad policy refuses the placement, so the room changes at once.
            bool shown = AdManager.Instance?.ShowIfAvailable(AdFlow.TabChange) ?? false;
            if (!shown)
            {
                app?.BusyPanelHide();
                if (UserData.ExtraOnboardingDone) RatePopup.Instance?.ShowIfNeeded(null);
            }
        }
        pet.SetAppState(res);
    }

    /// <summary>Shows the tabs the first-care onboarding has reached so far.</summary>
    public void SetOnboardingState()
    {
        Init();
        int o = UserData.OnboardingState;
        bool play, eat, wash, sleep, dress;
        switch (o)
        {
            case 100 or 110 or 120 or 130 or 140 or 200 or 300:
                SetTabs(false, false, false, false, false);
                return;
            case 1000: (play, eat, wash, sleep, dress) = (true, false, false, false, false); break;
            case 1200: (play, eat, wash, sleep, dress) = (true, true, false, false, false); break;
            case 1400: (play, eat, wash, sleep, dress) = (true, true, true, false, false); break;
            case 1600: (play, eat, wash, sleep, dress) = (true, true, true, true, false); break;
            default: (play, eat, wash, sleep, dress) = (true, true, true, true, mode == 1); break;
        }
        SetTabs(play, eat, wash, sleep, dress);
        if (MossbudManager.Instance is { } pet) Set(pet.state);
    }

    void SetTabs(bool play, bool eat, bool wash, bool sleep, bool dress)
    {
        if (MenuButtonPlay is not null) MenuButtonPlay.IsActive = play;
        if (MenuButtonEat is not null) MenuButtonEat.IsActive = eat;
        if (MenuButtonWash is not null) MenuButtonWash.IsActive = wash;
        if (MenuButtonSleep is not null) MenuButtonSleep.IsActive = sleep;
        if (MenuButtonDress is not null) MenuButtonDress.IsActive = dress;
    }

    // ------------------------------------------------------------------ gauges

    protected override void Update()
    {
        if (PetNeighbours.Games.IsGamesMenuShown || (FoodStore.Instance?.IsActive ?? false) || ModalPanel.IsAnyActive) return;
        SetGauges(true);
    }

    /// <summary>Draws the four gauges and pays each full one whose onboarding step allows it.</summary>
    public void SetGauges(bool ease)
    {
        Init();
        int o = UserData.OnboardingState;
        bool done = UserData.OnBoardingDone;

        if (MenuButtonPlay is { } play && play.SetStatus(PetStatus.happiness, ease) && (done || o == 1000))
        {
            if (UserData.OnStatusFill(play, PetStatus.GetHappinessChange(true)))
            {
                PetFace.Instance?.BeHappy();
                PetStatus.FreezeHappiness();
            }
        }
        if (MenuButtonEat is { } eat && eat.SetStatus(PetStatus.fullness, ease) && (done || o == 1200))
        {
            if (UserData.OnStatusFill(eat, PetStatus.GetFullnessChange(true)))
            {
                PetStatus.FreezeFullness();
                PetFace.Instance?.Reset();
            }
        }
        if (MenuButtonWash is { } wash)
        {
            float c = PetStatus.cleanliness;
            if (!done) c = Mathf.Lerp(0.25f, 1f, Mathf.InverseLerp(0.8f, 1f, c));
            if (wash.SetStatus(c, ease) && (done || o == 1400))
            {
                if (UserData.OnStatusFill(wash, PetStatus.GetCleanlinessChange(true)))
                {
                    PetFace.Instance?.BeHappy();
                    PetStatus.FreezeCleanliness();
                }
            }
        }
        if (MenuButtonSleep is { } sleep && sleep.SetStatus(PetStatus.wakefullness, ease))
            SleepRoomMenu.Instance?.ShowFinger();
    }

    /// <summary>After the lamp: an awake pet with a full wakefulness gauge is paid.</summary>
    public void OnLamp()
    {
        Init();
        if (PetStatus.sleeping || PetStatus.wakefullness < 0.9999f) return;
        if (UserData.OnStatusFill(MenuButtonSleep, PetStatus.GetWakefullnessChange(true))) PetStatus.FreezeWakefullness();
    }

    // ------------------------------------------------------------------ hints

    /// <summary>Points the tutorial finger at the tab to use next.</summary>
    public void ShowFinger()
    {
        var pet = MossbudManager.Instance;
        var finger = FingerPanel.Instance;
        if (pet is null || finger is null) return;
        // The bar's hints wait while it is out of sight: under the level-up's view, or under a screen
        // laid over the whole screen (the gallery), they would point at buttons nobody can see.
        if (LevelBadge.Instance?.IsDuringLevelUpAnimation == true || CoversScreen.AnyCovers(Screen.Width, Screen.Height)) return;
        var s = pet.state;
        int o = UserData.OnboardingState;
        if (o == 1400 && s != MossbudManager.State.Wash) Point(finger, MenuButtonWash);
        if (o == 1200 && s != MossbudManager.State.Eat) Point(finger, MenuButtonEat);

        bool pointSleep = o == 1600;
        bool pointDress = false;
        if (UserData.OnBoardingDone && UserData.CustomizePressCount <= 0)
        {
            if (mode == 0) pointSleep = true;
            pointDress = mode != 0;
        }
        if (pointSleep)
        {
            if (s != MossbudManager.State.Sleep) Point(finger, MenuButtonSleep);
        }
        else if (pointDress)
        {
            if (s != MossbudManager.State.Dress) Point(finger, MenuButtonDress);
        }
        else if (UserData.OnBoardingDone && !PetStatus.sleeping && UserData.GamesPressCount <= 0 && s != MossbudManager.State.Play)
            Point(finger, MenuButtonPlay);
    }

    static void Point(FingerPanel finger, BottomMenuButton? tab)
    {
        if (tab is null) return;
        finger.Point(tab.gameObject, 1f, FingerPanel.PointType.PointDown);
    }

    /// <summary>A modal popup closed: once none is open, the finger hints of the bar and the rooms again.</summary>
    public void OnPopupClose(string popupName)
    {
        if (ModalPanel.IsAnyActive) return;
        ShowFinger();
        DraggableFood.Instance?.ShowFinger();
        Sponge.Instance?.ShowFinger();
        SleepRoomMenu.Instance?.ShowFinger();
        PlayRoomMenu.Instance?.ShowFinger();
    }

    // ------------------------------------------------------------------ developer row

    /// <summary>Developer buttons: ±0.1 to the need of the room shown.</summary>
    public void OnDebugChanger(bool plus)
    {
        float d = plus ? 0.1f : -0.1f;
        switch (MossbudManager.Instance?.state)
        {
            case MossbudManager.State.Play: PetStatus.AddHappiness(d); break;
            case MossbudManager.State.Eat: PetStatus.AddFullness(d); break;
            case MossbudManager.State.Wash: PetStatus.AddCleanliness(d); break;
            case MossbudManager.State.Sleep: PetStatus.AddWakefullness(d); break;
        }
    }

    public void ToggleDebugChangers()
    {
        Init();
        DebugChangers?.SetActive(!DebugChangers.ActiveSelf);
    }
}
