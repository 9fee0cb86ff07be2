using Mossbud.Common;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The pet screen's controller: the screen's mode (a room, the dress room or a mini-game), the rooms
/// switched with it, the pet's current looks in the preferences and on the live slime, the pet
/// hidden while a mini-game runs, the snail, the back key, and the needs brought up to date at the
/// end of every frame.
/// </summary>
public sealed class MossbudManager : Component
{
    public enum State
    {
        Play = 0,
        Eat = 1,
        Wash = 2,
        Sleep = 3,
        Dress = 4,
        Game = 5,
        Rhythm = 6,
    }

    // ---- preference keys of the current looks ----

    public const string PROTO_KEY = "current.slime.proto";
    public const string COLOR_KEY = "current.slime.color";
    public const string DECO_KEY = "current.slime.deco";
    public const string DECO2_KEY = "current.slime.deco2";
    public const string IRIS_KEY = "current.slime.iriscolor";
    public const string ACCESSORY_KEY = "current.slime.accessory";

    public const string DefaultProto = "__proto_watery";
    public const string DefaultColor = "OxfordBlue";
    public const string DefaultDeco = "__deco_fruit";
    public const string DefaultIris = "irisblue";
    public const string None = "None";

    /// <summary>The slime colour used when the catalogue lacks the current one.</summary>
    public static readonly Color FallbackColor = new(0.14f, 0.27f, 0.59f);

    /// <summary>The resource folder of the accessories the pet wears.</summary>
    public const string AccessoryPath = "PetAccessories/";

    public static MossbudManager? Instance => Sole<MossbudManager>.Instance;
    public static MossbudManager? instance => Instance;

    public GameObject? PetFaceChildren;
    public GameObject[] Lights = Array.Empty<GameObject>();
    public Camera? mainCamera;
    public Animator? cameraAnimator;
    public ParticleSystem? DressupChangeVFX, DressupBuyVFX;
    public Animator? DressupBuyAnim;
    public PetAccessory? activeAccessory;
    public State state = State.Play;
    public State prevState = State.Play;

    // ------------------------------------------------------------------ current looks

    public static string CurrentProto { get => Prefs.GetString(PROTO_KEY, DefaultProto); set => SetLook(PROTO_KEY, value); }
    public static string CurrentColor { get => Prefs.GetString(COLOR_KEY, DefaultColor); set => SetLook(COLOR_KEY, value); }
    public static string CurrentDeco { get => Prefs.GetString(DECO_KEY, DefaultDeco); set => SetLook(DECO_KEY, value); }
    public static string CurrentDeco2 { get => Prefs.GetString(DECO2_KEY, None); set => SetLook(DECO2_KEY, value); }
    public static string CurrentIrisColor { get => Prefs.GetString(IRIS_KEY, DefaultIris); set => SetLook(IRIS_KEY, value); }
    public static string CurrentPetAccessory { get => Prefs.GetString(ACCESSORY_KEY, None); set => SetLook(ACCESSORY_KEY, value); }

    static void SetLook(string key, string value)
    {
        Prefs.SetString(key, value ?? None);
        UserData.SetDirty();
    }

    // ------------------------------------------------------------------ life cycle

    protected override void Awake()
    {
        Sole<MossbudManager>.Claim(this);
        PetFaceChildren = GameUtils.DeepChild(gameObject, "PetFaceChildren");
        DressupChangeVFX = GameUtils.DeepChild<ParticleSystem>(transform, "DressupChangeVFX");
        DressupBuyVFX = GameUtils.DeepChild<ParticleSystem>(transform, "DressupBuyVFX");
        DressupBuyAnim = DressupBuyVFX?.GetComponent<Animator>();
        if (mainCamera is not null) cameraAnimator = mainCamera.GetComponent<Animator>();
        GameUtils.DeepChild<WashRoom>(transform, "WashRoom")?.Init();
        GameUtils.DeepChild<FlyManager>(transform, "FlyManager")?.Init();
        DressupChangeVFX?.gameObject.SetActive(false);
        DressupBuyVFX?.gameObject.SetActive(false);
        AndroidBackListener.Add(OnAndroidBackButton);
        PetFrameEnd.Ensure(World.Current);
    }

    protected override void Start()
    {
        MossbudMenu.Instance?.InitPanels();
        if (BottomMenu.Instance is { } bar) bar.IsActive = true;
        if (DressRoomMenu.Instance is { } dress) dress.IsActive = false;
        SetAppState(State.Play);
        FoodStore.Instance?.Hide();
        PetNeighbours.Games.HideGamesMenu();
        RefreshSleep();
    }

    public bool InPlayMode => state == State.Play;

    public State GetAppState() => state;

    // ------------------------------------------------------------------ the mode

    /// <summary>Switches the screen's mode, turning the rooms on and off; the previous mode is kept.</summary>
    public void SetAppState(State s)
    {
        prevState = state;
        state = s;
        var bar = BottomMenu.Instance;
        var menu = MossbudMenu.Instance;
        switch (s)
        {
            case State.Play:
            case State.Eat:
            case State.Wash:
            case State.Sleep:
                if (menu is not null) menu.IsActive = true;
                if (bar is not null) bar.IsActive = true;
                Rooms(s == State.Play, s == State.Eat, s == State.Wash, s == State.Sleep, false);
                break;
            case State.Dress:
                if (menu is not null) menu.IsActive = true;
                if (bar is not null) bar.IsActive = false;
                DressRoomMenu.Instance?.SetPrevState(prevState);
                Rooms(false, false, false, false, true);
                FlyManager.Instance?.Hide();
                break;
            case State.Game:
                if (menu is not null) menu.IsActive = false;
                DisableSlimeGraphics();
                mainCamera?.gameObject.SetActive(false);
                FlyManager.Instance?.Hide();
                break;
            case State.Rhythm:
                if (menu is not null) menu.IsActive = true;
                if (bar is not null) bar.IsActive = false;
                Rooms(false, false, false, false, false);
                FlyManager.Instance?.Hide();
                break;
        }

        bar?.Set(s);
        PetNeighbours.Offers.RefreshOffers();
        cameraAnimator?.SetBool("InDress", s is State.Dress or State.Rhythm);
        if (DirtManager.Instance is { } dirt) dirt.ShowDirt = s is State.Play or State.Wash or State.Sleep;
        RefreshTop();
        AppManager.Instance?.UpdateBanner();
    }

    static void Rooms(bool play, bool eat, bool wash, bool sleep, bool dress)
    {
        if (PlayRoomMenu.Instance is { } p) p.IsActive = play;
        if (EatRoomMenu.Instance is { } e) e.IsActive = eat;
        if (WashRoomMenu.Instance is { } w) w.IsActive = wash;
        if (SleepRoomMenu.Instance is { } sl) sl.IsActive = sleep;
        if (DressRoomMenu.Instance is { } d) d.IsActive = dress;
    }

    /// <summary>The face and the sleep room follow the sleeping flag; a sleeping pet is shown in the sleep room.</summary>
    public void RefreshSleep()
    {
        bool sleeping = PetStatus.sleeping;
        PetFace.Instance?.SetSleep(sleeping, false);
        SleepRoomMenu.Instance?.SetSleep(sleeping);
        if (sleeping) SetAppState(State.Sleep);
    }

    /// <summary>The coin counter from the first play on (not in a game); the level badge with it, in the rooms.</summary>
    public void RefreshTop()
    {
        bool coins = UserData.OnboardingState >= (int)PetOnboardingState.FirstPlay && state != State.Game;
        if (CoinsPanel.Instance is { } panel)
        {
            if (coins) { if (!panel.gameObject.ActiveSelf) panel.Show(); }
            else if (panel.gameObject.ActiveSelf) panel.Hide();
        }
        if (!AppManager.Ready) return;
        if (coins && state is State.Play or State.Eat or State.Wash or State.Sleep) PetNeighbours.LevelBadge.Show();
        else PetNeighbours.LevelBadge.Hide();
    }

    /// <summary>The profile reports a new onboarding state: the tabs, the dirt and the top bar follow.</summary>
    public void SetOnboardingState(int value)
    {
        BottomMenu.Instance?.SetOnboardingState();
        DirtManager.Instance?.ReadStatus();
        RefreshTop();
    }

    /// <summary>
    /// True while that touch holds a wash-room tool or the food: the slime and the eyes leave it
    /// alone (a scrubbing sponge would otherwise tear the body around under it).
    /// </summary>
    public static bool IsTouchingFinger(Finger f) =>
        (Pill.Instance?.IsTouchingFinger(f) ?? false) || (Sponge.Instance?.IsTouchingFinger(f) ?? false)
        || (ToiletPaper.Instance?.IsTouchingFinger(f) ?? false) || (DraggableFood.Instance?.IsTouchingFinger(f) ?? false);

    // ------------------------------------------------------------------ showing and hiding the pet

    /// <summary>Hides the pet while a mini-game runs: body, face, accessory, lights, dirt and snail.</summary>
    public void DisableSlimeGraphics()
    {
        Slimer.Instance?.DisableSlimeGraphics();
        PetFace.Instance?.AnimatorOnDisable();
        PetFaceChildren?.SetActive(false);
        activeAccessory?.Hide();
        foreach (var l in Lights) l.SetActive(false);
        if (DirtManager.Instance is { } dirt) dirt.ShowDirt = false;
        FlyManager.Instance?.Hide();
    }

    /// <summary>Shows the pet again (not while a mini-game runs), asleep or awake at once.</summary>
    public void EnableSlimeGraphics()
    {
        if (state == State.Game) return;
        Slimer.Instance?.EnableSlimeGraphics();
        PetFaceChildren?.SetActive(true);
        activeAccessory?.Show();
        if (PetStatus.sleeping) PetFace.Instance?.SetSleep(true, true);
        else PetFace.Instance?.Appear(true);
        if (DirtManager.Instance is { } dirt && state != State.Dress) dirt.ShowDirt = true;
        foreach (var l in Lights) l.SetActive(true);
    }

    // ------------------------------------------------------------------ looks

    /// <summary>
    /// Puts the current looks on the live slime: the saved base (or a preview base keeping the
    /// decorations shown), tinted with the current colour, then the saved decorations.
    /// </summary>
    public void LoadSavedSlime(string previewProto)
    {
        var s = Slimer.Instance;
        if (s is null) return;
        bool preview = !string.IsNullOrEmpty(previewProto);
        if (!preview && SlimeStartup.RunSlime is { } runSlime)
        {
            // "--slime NAME": this run's pet screen shows that built-in slime as it is.
            try
            {
                s.ChangeSlime(runSlime, default, false);
                SlimeStartup.MarkShown();
                return;
            }
            catch (Exception e)
            {
                AppManager.LogException($"The slime \"{runSlime}\" asked for on the command line cannot be read; showing the pet", e);
                SlimeStartup.RequestedSlime = null;
            }
        }
        var proto = preview ? previewProto : CurrentProto;
        var colors = CreateData.Instance?.allProtoColors;
        var color = colors is not null && colors.TryGetValue(CurrentColor, out var c) ? c.color : FallbackColor;
        try
        {
            s.ChangeSlime(proto, default, preview);
            Recolour(s, color);
        }
        catch (Exception e)
        {
            AppManager.LogException($"The pet's slime \"{proto}\" cannot be read; showing {Slimer.DEFAULT_SLIME_NAME}", e);
            try
            {
                s.ChangeSlime(Slimer.DEFAULT_SLIME_NAME, default, preview);
                Recolour(s, color);
            }
            catch (Exception e2) { AppManager.LogException("The default slime cannot be read either", e2); return; }
        }
        if (preview) return;
        SlimeStartup.MarkShown();

        var deco = CurrentDeco;
        var deco2 = CurrentDeco2;
        if (deco != None) ApplyDecoFile(s, deco, true);
        if (deco2 != None) ApplyDecoFile(s, deco2, deco == None);
        s.CreateAllChildObjects();
    }

    /// <summary>The colour the pet's slime looks (its current colour's button colour in the catalogue; the fallback colour without one).</summary>
    public static Color PetColor()
    {
        var colors = CreateData.Instance?.allProtoColors;
        return colors is not null && colors.TryGetValue(CurrentColor, out var c) ? c.buttonColor : FallbackColor;
    }

    /// <summary>The last resort of a start whose pet slime could not be shown: the default slime in the fallback colour, no decorations.</summary>
    public void LoadDefaultSlime()
    {
        if (Slimer.Instance is not { } s) return;
        s.ChangeSlime(Slimer.DEFAULT_SLIME_NAME, default, false);
        Recolour(s, FallbackColor);
    }

    static void Recolour(Slimer s, Color color)
    {
        s.overrideTextureHue = true;
        s.textureOverrideColor = color;
        s.ChangeTextureHueSaturation(color);
        PetFace.Instance?.SetEyelidFromSlimeColor(color);
    }

    /// <summary>The decorations of a slime file onto the live slime; a file that cannot be read is skipped.</summary>
    static void ApplyDecoFile(Slimer s, string name, bool reset)
    {
        try
        {
            SlimeStorage.GetSlimeData(name).ApplyChildren(s, reset);
        }
        catch (Exception e)
        {
            AppManager.LogException($"The pet's decorations \"{name}\" cannot be read; left off", e);
        }
    }

    /// <summary>The saved iris colour on the eyes, and the saved accessory when accessories are on.</summary>
    public void LoadSavedPet()
    {
        var data = CreateData.Instance;
        if (data is not null && data.allIrisColors.TryGetValue(CurrentIrisColor, out var iris) && iris.type == CreateElement.ElemType.iriscolor)
            PetFace.Instance?.SetIrisColor(iris.color, false);
        if (DressRoomMenu.PetAccessoryMode == 1)
        {
            CreateElementAccessory? acc = null;
            if (data is not null && data.allPetAccessories.TryGetValue(CurrentPetAccessory, out var a)) acc = a;
            ApplyAccessory(acc, false);
        }
        else ApplyAccessory(null, false);
    }

    /// <summary>Takes off the worn accessory and, unless none, puts on the one of that name.</summary>
    public void ApplyAccessory(CreateElementAccessory? accessory, bool effect)
    {
        if (activeAccessory.IsAlive()) Destroy(activeAccessory!.gameObject);
        activeAccessory = null;
        if (accessory is null || accessory.name == None) return;
        var template = Resources.Load<GameObject>(AccessoryPath + accessory.name);
        if (template is null)
        {
            Log.Error($"No accessory resource \"{AccessoryPath}{accessory.name}\"");
            return;
        }
        var go = Instantiate(template, transform);
        go.Name = accessory.name;
        go.SetActive(true);
        activeAccessory = go.GetComponent<PetAccessory>();
    }

    /// <summary>The dress-up sparkle: the purchase burst with the face's reaction, or the change burst and its sound.</summary>
    public void ShowDressupVFX(bool buy)
    {
        if (buy)
        {
            if (DressupBuyVFX is null) return;
            DressupBuyVFX.gameObject.SetActive(true);
            DressupBuyVFX.Clear();
            DressupBuyVFX.Play();
            DressupBuyAnim?.SetTrigger("Play");
            PetFace.Instance?.OnBuyAsset();
        }
        else
        {
            if (DressupChangeVFX is null) return;
            DressupChangeVFX.gameObject.SetActive(true);
            DressupChangeVFX.Clear();
            DressupChangeVFX.Play();
            Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("DressupChange");
        }
    }

    /// <summary>First run: the first base, colour and iris of level 0 become the pet's, unlocked in the album, with no decorations and the first food.</summary>
    public void SetFirstAssets()
    {
        var data = CreateData.Instance;
        if (data is null) return;
        if (FirstOfLevel0(data.protos) is { } proto) { proto.AlbumUnlock(); CurrentProto = proto.name; }
        if (FirstOfLevel0(data.protoColors) is { } color) { color.AlbumUnlock(); CurrentColor = color.name; }
        if (FirstOfLevel0(data.irisColors.Where(i => i.type == CreateElement.ElemType.iriscolor)) is { } iris) { iris.AlbumUnlock(); CurrentIrisColor = iris.name; }
        CurrentDeco = None;
        CurrentDeco2 = None;
        if (FirstOfLevel0(data.foodItems) is { } food) UserData.AddToInventory(food);
    }

    static T? FirstOfLevel0<T>(IEnumerable<T> list) where T : CreateElement => list.FirstOrDefault(e => e.level == 0);

    // ------------------------------------------------------------------ games and the back key

    /// <summary>Every mini-game's quit: back to the sleep room if the game started there, else to the play room with the games menu.</summary>
    public void ReturnFromGame()
    {
        var flow = FlowManager.Instance;
        if (flow is null) ReturnStep();
        else flow.SimpleAdShow((int)AdFlow.GameDone, ReturnStep);
    }

    void ReturnStep()
    {
        FlowManager.Instance?.CloseAll(false);
        mainCamera?.gameObject.SetActive(true);
        if (prevState == State.Sleep) SetAppState(State.Sleep);
        else
        {
            SetAppState(State.Play);
            PetNeighbours.Games.ShowGamesMenu();
        }
        EnableSlimeGraphics();
        CoinsPanel.Instance?.Show();
        if (MossbudMenu.Instance is { } menu) menu.IsActive = true;
        MusicManager.Instance?.FadeTo("", 0f, 0.5f, false);
    }

    /// <summary>The pet screen's back key: the quit popup, unless something else is open or a mode owns the key.</summary>
    public void OnAndroidBackButton()
    {
        if (ModalPanel.IsAnyActive || PetNeighbours.Games.IsGamesMenuShown || (FoodStore.Instance?.IsActive ?? false)) return;
        if (state is State.Dress or State.Game or State.Rhythm) return;
        CommonUIManager.AppQuitPopup?.Show();
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update() => TrySnail();

    /// <summary>While there is poop, now and then a snail crawls by.</summary>
    void TrySnail()
    {
        if (state is not (State.Play or State.Wash or State.Sleep)) return;
        if (!UserData.OnBoardingDone || !AppManager.Ready || PetStatus.sleeping || ModalPanel.IsAnyActive) return;
        var dirt = DirtManager.Instance;
        if (dirt is null || !dirt.HasPoop) return;
        if ((FoodStore.Instance?.IsActive ?? false) || PetNeighbours.Games.IsGamesMenuShown || PetNeighbours.Offers.IsFlyingChestShown) return;
        if (PetFaceChildren is null || !PetFaceChildren.ActiveInHierarchy) return;
        if (GameRandom.Value > FirebaseHelper.GetFloat("FlyProb", 0.992f, RemoteRange.Unit)) FlyManager.Instance?.Appear();
    }
}

/// <summary>
/// The pet screen's end of the frame, after every component's late step: the face lets go of
/// the gaze claims of the frame, then the needs are brought up to date, so each change of the frame
/// is saved with a fresh stamp.
/// </summary>
sealed class PetFrameEnd : IWorldSystem
{
    public FramePhase Phase => FramePhase.LateUpdate;

    /// <summary>First among the late systems: before animation and layout.</summary>
    public int Order => -1000;

    public static void Ensure(World w)
    {
        if (w.GetSystem<PetFrameEnd>() is null) w.AddSystem(new PetFrameEnd());
    }

    public void Run(World world)
    {
        var pet = MossbudManager.Instance;
        if (pet is null || !pet.IsActiveAndEnabled) return;
        PetFace.Instance?.EndOfFrame();
        PetStatus.Refresh();
    }
}
