using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The creation wizard: on the live slime, shown in its round bowl, the player picks a base and stirs
/// its ingredients in, picks a colour and stirs it in, picks up to two decorations (each with a
/// colour set or letters) and stirs each in, and finishes; the new slime is saved and becomes the
/// live slime. One component on the live slime's object. This file holds the state machine, opening,
/// element clicks and undo; the stirs, lists, colour panel and the label and done steps have files of
/// their own.
/// </summary>
public sealed partial class SlimeCreator : Component
{
    public enum State
    {
        Inactive = 0,
        ProtoSelect = 1,
        ProtoStir = 2,
        ColorSelect = 3,
        ColorStir = 4,
        ChildrenSelect = 5,
        ChildrenStir = 6,
        CanisterSelect = 7,
        LabelSelect = 8,
    }

    public const int MAX_DECOS = 2;
    public const float SLIDER_DELAY = 0.8f;
    public const string CREATE_DONE_KEY = "CreateDone";
    public const string CREATE_START_KEY = "CreateStart";
    /// <summary>Would enable the canister choice; off in this game (the slime keeps its canister).</summary>
    public const bool DEBUG_CANISTER_SELECT = false;


    public static SlimeCreator? Instance => Sole<SlimeCreator>.Instance;

    public State state = State.Inactive;
    public Slimer? slimer;
    public bool isUndo;
    public bool isOnboarding;
    public SlimeRecipeData recipeData = new();
    public string recipeDecoName = "", recipeDecoColor = "", recipeDecoColorReal = "", recipeDecoLetters = "";
    public CreateElementDeco? selectedDecoElement;
    public CreateElementDecoColor? selectedDecoColor;
    public string createProto = "", createChild = "";
    public bool createChildOverrideSound;
    public Color protoColor;
    public Color origLightColor;
    public Color createColor;
    public float StirDurationFactor = 0.5f;
    public Vector2 stirPos;
    public float selectionCameraSize;
    public MoveTransform? moveCamera;
    public bool showAdNextTime = true;
    public Transform[] closeButtons = Array.Empty<Transform>();
    public Transform[] undoButtons = Array.Empty<Transform>();

    // ---- scene objects (the main panel is set by the scene; the rest are found under it)

    public GameObject? MainPanel;
    public GameObject? LabelPanel, CanisterPanel, Dialogs, ProtoPanel, ColorPanel, ChildrenPanel, ChildrenColorPanel;
    public GameObject? DonePanel, DoneInterface, LabelOkButton, LabelSkipButton, CancelPanel;
    public Text? DisplayText;
    public InputField? LabelInput;
    public Text? ChildrenTitle;
    public ParticleSystem? colorParticles, eyeShadowColorParticles;

    /// <summary>The onboarding items hidden during the first creation, lower-cased.</summary>
    string OnboardHideItems => FirebaseHelper.GetString("OnboardHideItems", "deco-none,deco-extra").ToLowerInvariant();

    // ------------------------------------------------------------------ state queries

    public bool IsInactive => state == State.Inactive;
    public bool IsActive => state != State.Inactive && !isUndo;
    public bool IsUndo => isUndo && state != State.Inactive;

    /// <summary>Completed creations: the count of sent "CreateDone" events.</summary>
    public static int GetCompletedCreationCount() => AppManager.GetEventCount(CREATE_DONE_KEY);

    /// <summary>Where a quest screen's camera goes for margins: always the origin.</summary>
    public static Vector3 GetTranslatedCameraPos(float marginTop, float marginBottom) => Vector3.Zero;

    // ------------------------------------------------------------------ life cycle

    protected override void Awake()
    {
        Sole<SlimeCreator>.Claim(this);
        slimer = GetComponent<Slimer>();
    }

    protected override void Start()
    {
        Sole<SlimeCreator>.Claim(this);
        slimer ??= GetComponent<Slimer>();
        FindSceneObjects();
        InitStirParts();
        isAtLeastOneCreationCompleted = GetCompletedCreationCount() > 0;
        HideAllIngredients();
        UnlockEmptyChoices();
        CreatorArt.RegisterElementIcons(CreateData.Instance);
        CanisterTemplates.Build(CreateData.Instance);
        // The ingredients' particles, overlays and stirring sounds are made when a creation starts:
        // painting and synthesising them here held up the first sight of the pet screen.
        state = State.Inactive;
        // A little later in start-up: the silent clip and the decoration previews.
        GameUtils.DelayedFrameActionInvoke(this, LateStart, 1);
        IdleWork.Of(World.Current).Add(PrepareStep);
    }

    void LateStart()
    {
        audioSilence = Resources.Load<AudioClip>("Audio/silence");
        if (ChildrenColorPanel is not null) PrepareDecoPreviews(ChildrenColorPanel.transform);
    }

    /// <summary>Gives the ingredients their particles, overlays and stirring sounds, the first time a stir needs them.</summary>
    void BuildIngredients()
    {
        foreach (var _ in BuildIngredientSteps()) { }
    }

    IEnumerable<bool> BuildIngredientSteps()
    {
        if (ingredientsBuilt || IngParticles is null || CreateData.Instance is null) yield break;
        foreach (var ing in CreateData.Instance.ingredients)
        {
            CreatorContent.BuildIngredient(ing, IngParticles.transform);
            yield return true;
        }
        ingredientsBuilt = true;
    }

    bool ingredientsBuilt;

    /// <summary>
    /// What a creation's start makes the first time (the ingredients' particles, overlays and sounds,
    /// the three lists of element buttons), a piece at a time: ahead while the player is idle on the
    /// pet screen, and whatever is left when a creation starts.
    /// </summary>
    IEnumerable<bool> Preparation()
    {
        foreach (var _ in BuildIngredientSteps()) yield return true;
        if (isPopulated || CreateData.Instance is not { } data) yield break;
        foreach (var _ in PopulateButtons(ProtoPanel, "CreateProtoButtonBase", data.protos, CreateElement.ElemType.proto)) yield return true;
        foreach (var _ in PopulateButtons(ColorPanel, "CreateProtoColorButtonBase", data.protoColors, CreateElement.ElemType.color)) yield return true;
        foreach (var _ in PopulateButtons(ChildrenPanel, "CreateDecoButtonBase", data.decos, CreateElement.ElemType.deco)) yield return true;
        isPopulated = true;
        if (MainPanel is not null) IdleWork.PaintAhead(MainPanel);
        if (slimer?.Bowl is { } bowl) IdleWork.PaintAhead(bowl);
    }

    IEnumerator<bool>? preparation;

    /// <summary>One piece of <see cref="Preparation"/>; false once it is all done.</summary>
    bool PrepareStep()
    {
        preparation ??= Preparation().GetEnumerator();
        return preparation.MoveNext();
    }

    protected override void OnEnable() => World.Current.Input.FingerUp += OnFingerUp;

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.Input.FingerUp -= OnFingerUp;
    }

    protected override void OnDestroy()
    {
        Sole<SlimeCreator>.Release(this);
    }

    protected override void Update() => moveCamera?.Update();

    void FindSceneObjects()
    {
        MainPanel ??= GameUtils.FindInCanvas("CreatePanel")?.gameObject;
        if (MainPanel is null)
        {
            Log.Error("SlimeCreator: no CreatePanel in the canvas");
            return;
        }
        var p = MainPanel.transform;
        MainPanel.SetActive(false);
        LabelPanel = Find(p, "CreateLabelPanel");
        CanisterPanel = Find(p, "CreateCanisterPanel");
        CanisterPanel?.SetActive(false);
        Dialogs = Find(p, "Dialogs");
        Dialogs?.SetActive(true);
        CancelPanel = Find(p, "CreateCancelPanel");
        ProtoPanel = Find(p, "CreateProtoPanel");
        ColorPanel = Find(p, "CreateColorPanel");
        ChildrenPanel = Find(p, "CreateChildrenPanel");
        ChildrenColorPanel = Find(p, "CreateChildrenColorPanel");
        DonePanel = Find(p, "CreateDonePanel");
        DoneInterface = DonePanel is null ? null : Find(DonePanel.transform, "DoneInterface");
        ChildrenTitle = ChildrenPanel is null ? null : GameUtils.DeepChild<Text>(ChildrenPanel.transform, "Title");
        var label = LabelPanel?.transform ?? p;
        LabelOkButton = GameUtils.FindDeepChild(label, "CreateLabelOkButton", true)!.gameObject;
        LabelSkipButton = GameUtils.FindDeepChild(label, "CreateLabelSkipButton", true)!.gameObject;
        DisplayText = GameUtils.FindDeepChild(label, "DisplayText", true)!.gameObject.GetComponent<Text>();
        LabelInput = GameUtils.DeepChild<InputField>(label, "LabelInput");
        if (LabelInput is not null)
        {
            // The creator enforces the limit itself (on text elements, within the file-name rules).
            if (LabelInput.characterLimit > 0) maxLabelInputCharLimit = LabelInput.characterLimit;
            LabelInput.characterLimit = 0;
        }
        closeButtons = GameUtils.FindDeepChildren(p, "CreateCloseButton").ToArray();
        undoButtons = GameUtils.FindDeepChildren(p, "CreateUndoButton").ToArray();
        colorParticles = GameUtils.DeepChild<ParticleSystem>(transform, "ColorParticles");
        eyeShadowColorParticles = GameUtils.DeepChild<ParticleSystem>(transform, "EyeShadowParticles");
        colorParticles?.gameObject.SetActive(false);
        eyeShadowColorParticles?.gameObject.SetActive(false);
        FindColorPanelObjects();
    }

    static GameObject? Find(Transform under, string name) => GameUtils.FindDeepChild(under, name)?.gameObject;

    /// <summary>The empty colour and decoration are choices, never cards: they are unlocked from the start.</summary>
    static void UnlockEmptyChoices()
    {
        var data = CreateData.Instance;
        if (data is null) return;
        foreach (var e in data.protoColors.Cast<CreateElement>().Concat(data.decos))
            if (e.IsNone) e.AlbumUnlock();
    }

    // ------------------------------------------------------------------ opening

    /// <summary>Opens the creator from the gallery's create button: the start placement (refused in this game), then the wizard.</summary>
    public void Open()
    {
        if (!IsInactive) return;
        // The wizard's opening lowers this blocker two frames after it starts.
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        if (AdManager.Instance is { } ads) ads.TryShowAd(AdFlow.Create, OnCreateAfterAd);
        else OnCreateAfterAd();
    }

    /// <summary>Starts a creation.</summary>
    public void OnCreateAfterAd()
    {
        if (slimer is null || MainPanel is null) return;
        while (PrepareStep()) { }
        // Lists built ahead follow the unlocks made since (a list built just now is in order already).
        SortAsBuiltNow(CreateElement.ElemType.proto);
        SortAsBuiltNow(CreateElement.ElemType.color);
        SortAsBuiltNow(CreateElement.ElemType.deco);
        AppManager.CrashlyticsLog("Starting creation process");
        StirDurationFactor = FirebaseHelper.GetFloat("StirDurationFactorCreate", StirDurationFactor, RemoteRange.Factor);
        recipeData = new SlimeRecipeData();
        MainPanel.SetActive(false);

        infoPanelBefore = Economics.Instance?.CurrentInfoPanel;
        if (Economics.EconomicsMode == Economics.Mode.Active)
            Economics.Instance?.InfoPanelShow(true, false, false, true, false);

        isUndo = false;
        var size = slimer.initialCameraSizeBowl;
        selectionCameraSize = size * (GameUtils.IsDeviceTabletAspectRatio ? 1.15f : 1.06f);

        slimer.displayLabel = "";
        createProto = "";
        createChild = "";
        createColor = new Color(0f, 0f, 0f, 0f);

        if (MainPanel.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        slimer.Bowl?.SetActive(true);
        HideActionPanels();
        slimer.DisableSlimeGraphics();
        Slimer.SetFrameRate(false);

        ProtoPanel?.SetActive(false);
        ColorPanel?.SetActive(false);
        ChildrenPanel?.SetActive(false);
        ChildrenColorPanel?.SetActive(false);
        LabelPanel?.SetActive(false);
        LabelOkButton?.SetActive(false);
        LabelSkipButton?.SetActive(true);
        DonePanel?.SetActive(false);
        if (LabelInput is not null) LabelInput.text = "";
        if (DisplayText is not null) DisplayText.text = "";
        if (Dialogs is not null)
            foreach (var child in Dialogs.transform.Children) child.gameObject.SetActive(false);

        isOnboarding = GetCompletedCreationCount() == 0;
        foreach (var b in closeButtons) b.gameObject.SetActive(!isOnboarding);

        var hide = OnboardHideItems;
        if (GameUtils.FindDeepChild(MainPanel.transform, "CreateProtoColorButton-None") is { } colorNone)
        {
            colorNone.gameObject.SetActive(!isOnboarding);
            colorNone.SetAsFirstSibling();
        }
        if (GameUtils.FindDeepChild(MainPanel.transform, "CreateProtoColorButton-Gray") is { } gray && isOnboarding && hide.Contains("color-gray", StringComparison.Ordinal))
            gray.gameObject.SetActive(false);
        if (GameUtils.FindDeepChild(MainPanel.transform, "CreateDecoButton-None") is { } decoNone)
        {
            if (isOnboarding && hide.Contains("deco-none", StringComparison.Ordinal)) decoNone.gameObject.SetActive(false);
            decoNone.SetAsFirstSibling();
        }

        InitStirPanel(false, "");
        transform.Position = new Vector3(0f, 0f, 40f);
        slimer.SetViewMode(Slimer.SlimeViewMode.CircleBowl);
        if (slimer.MainCamera is { } cam)
        {
            cam.transform.Position = CameraOrigin;
            cam.OrthographicSize = selectionCameraSize;
        }

        AppManager.AnalyticsEvent(CREATE_START_KEY, new Dictionary<string, object> { ["credits"] = Economics.Instance?.Credits ?? 0 }, true);
        StartCoroutine(slimer.DelayedHideBusyPanelCR());
        AppTimer.Instance.Start(TimerSection.createTime);
        AppManager.SetAnalyticsScreen("Create", "Create");

        AdManager.Instance?.ShowIfAvailable(AdFlow.BannerCreate);

        MainPanel.SetActive(true);
        HidePetScreen();
        SetState(State.ProtoSelect);
    }

    /// <summary>The pet screen's menus and the pet's face stay out of the way while a slime is made.</summary>
    static void HidePetScreen() => PetScreenMenus.Hide();

    /// <summary>Back on the pet screen: its menus and the pet's face show again.</summary>
    /// <summary>The top bar as it was when the creation started; it comes back when the creation ends.</summary>
    Economics.InfoPanelState? infoPanelBefore;

    /// <summary>Back to the pet screen, with its top bar as it was before the creation (not the creator's veiled one).</summary>
    void ShowPetScreen()
    {
        PetScreenMenus.Show();
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }

    // ------------------------------------------------------------------ states

    public void SetState(State newState, bool forceChange = false)
    {
        AppManager.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Creation process, setting state: {0}", newState));
        if (!forceChange && state == newState) return;

        bool undoShown = FirebaseHelper.GetInt("CreateUndo", 1) >= 1 && !isOnboarding
            && newState is State.ProtoStir or State.ColorSelect or State.ColorStir or State.ChildrenSelect or State.ChildrenStir;
        foreach (var b in undoButtons) b.gameObject.SetActive(undoShown);
        FingerPanel.Instance?.Hide();

        var s = slimer!;
        switch (newState)
        {
            case State.Inactive:
                showAdNextTime = true;
                isUndo = false;
                HideAllIngredients();
                moveCamera = null;
                stirPos = Vector2.Zero;
                break;
            case State.ProtoSelect:
                s.DisableSlimeGraphics();
                ColorPanel?.SetActive(false);
                UpdateElements(CreateElement.ElemType.proto, null);
                ProtoPanel?.SetActive(true);
                StartCoroutine(ScrollToElement());
                MoveCameraToPos(CameraOrigin, selectionCameraSize);
                stirPos = Vector2.Zero;
                break;
            case State.ProtoStir:
                bool top = ActionModeTransform is not null && ActionModeTransform.Name.EndsWith("Top", StringComparison.Ordinal);
                if (top) MoveCameraToPos(CameraOrigin, s.initialCameraSizeBowl);
                else MoveCameraToPos(s.initialCameraPos, s.initialCameraSizeBowl);
                stirPos = top ? new Vector2(0f, -75f) : Vector2.Zero;
                break;
            case State.ColorSelect:
                if (showAdNextTime && AdManager.Instance is { } ads && ads.ShowIfAvailable(AdFlow.CreateMid, ColorSelectAfterAd)) showAdNextTime = false;
                else ColorSelectAfterAd();
                MoveCameraToPos(CameraOrigin, selectionCameraSize);
                stirPos = Vector2.Zero;
                break;
            case State.ColorStir:
                MoveCameraToPos(s.initialCameraPos, s.initialCameraSizeBowl);
                stirPos = Vector2.Zero;
                break;
            case State.ChildrenSelect:
                selectedDecoElement = null;
                if (ChildrenTitle is not null)
                    ChildrenTitle.text = LocalizationTable.FormatText(GameText.T("create.deco.title", "Decoration {DECO_NUMBER}"), Array.Empty<object?>(),
                        new Dictionary<string, object?> { ["DECO_NUMBER"] = "#" + (s.currentDecoIndex + 1).ToString(CultureInfo.InvariantCulture) });
                LabelPanel?.SetActive(false);
                UpdateElements(CreateElement.ElemType.deco, null);
                ChildrenPanel?.SetActive(true);
                StartCoroutine(ScrollToElement());
                MoveCameraToPos(CameraOrigin, selectionCameraSize);
                stirPos = Vector2.Zero;
                break;
            case State.ChildrenStir:
            case State.LabelSelect:
                MoveCameraToPos(s.initialCameraPos, s.initialCameraSizeBowl);
                stirPos = Vector2.Zero;
                break;
            case State.CanisterSelect:
                MoveCameraToPos(CameraOrigin, selectionCameraSize);
                stirPos = Vector2.Zero;
                break;
        }
        state = newState;
    }

    void ColorSelectAfterAd()
    {
        ChildrenPanel?.SetActive(false);
        ChildrenColorPanel?.SetActive(false);
        UpdateElements(CreateElement.ElemType.color, null);
        ColorPanel?.SetActive(true);
        StartCoroutine(ScrollToElement());
    }

    /// <summary>
    /// The camera's place over the middle of the scene. It keeps its distance from the slime (the
    /// slime's own place is the origin, and a camera there would cut it away at its near plane).
    /// </summary>
    Vector3 CameraOrigin => new(0f, 0f, slimer?.initialCameraPos.Z ?? 0f);

    /// <summary>An eased move of the main camera over 1 s, starting two frames from now; replaces any running move.</summary>
    void MoveCameraToPos(Vector3 position, float size)
    {
        if (slimer?.MainCamera is not { } cam) return;
        moveCamera = new MoveTransform(cam.transform, position, null, size, 1f, 2, EaseFunc.CubicEaseInOut);
    }

    // ------------------------------------------------------------------ element clicks

    /// <summary>A special offer opens the offer instead; anything else is marked seen and goes on.</summary>
    bool HandleElementClick(CreateElementButton button)
    {
        var element = button.createElement;
        if (element is null) return false;
        if (element.IsSpecialOffer)
        {
            AlbumCardSpecialOffer.Instance?.Show(element, () =>
            {
                if (state == State.ProtoSelect) slimer?.DisableSlimeGraphics();
            });
            return false;
        }
        element.SetNotNew();
        return true;
    }

    public void OnCreateProto(CreateElementButton button)
    {
        if (button.Proto is not { } proto || !HandleElementClick(button)) return;
        InitActions();
        SetState(State.ProtoStir);
        recipeData.proto = proto.name;
        protoColor = proto.color;
        StartCoroutine(CreateProtoWithAnimation(proto));
    }

    public void OnCreateColor(CreateElementButton button)
    {
        if (button.Color is not { } color) return;
        recipeData.color = color.name;
        if (!HandleElementClick(button)) return;
        if (color.IsNone)
        {
            StartCoroutine(CreateColorNoneCR());
            return;
        }
        createColor = color.color;
        SetState(State.ColorStir);
        StartCoroutine(CreateColorWithAnimation(color.color, StirDurationFactor * 10f, color.colorType == ProtoColorType.EyeShadow));
    }

    public void OnCreateChildren(CreateElementButton button)
    {
        if (button.Deco is not { } deco) return;
        selectedDecoElement = deco;
        if (!HandleElementClick(button)) return;
        StartCoroutine(ScrollToElement());
        selectedDecoColor = null;
        createChild = deco.buttonLabel == CreateElementButton.NONE_LABEL ? "" : deco.name;
        createChildOverrideSound = deco.childOverrideSound;
        if (createChild.Length > 0)
        {
            SlimeStorage.GetSlimeData(createChild).ApplyChildrenTemp(slimer!);
            if (slimer!.CurDeco?.childMaterials is { Length: > 0 })
            {
                ShowChildColorPanel(deco);
                return;
            }
        }
        OnCreateChildColorDone();
    }

    /// <summary>The album card's creator mode: a click on the button of that element.</summary>
    public void OnCreateProto(CreateElement element) { if (ButtonOf(element) is { } b) OnCreateProto(b); }
    public void OnCreateColor(CreateElement element) { if (ButtonOf(element) is { } b) OnCreateColor(b); }
    public void OnCreateChildren(CreateElement element) { if (ButtonOf(element) is { } b) OnCreateChildren(b); }

    CreateElementButton? ButtonOf(CreateElement element) => elementsToButtons.TryGetValue(element, out var b) ? b : null;

    public void OnCreateProtoNoOverride(string name) => throw new ArgumentException("Unsupported: OnCreateProtoNoOverride");

    /// <summary>The decoration's colours and letters are chosen: stirs it in.</summary>
    public void OnCreateChildColorDone()
    {
        var s = slimer!;
        SetState(State.ChildrenStir);
        var deco = s.CurDeco;
        if (selectedDecoColor is { defaultColor: false } set && deco?.childMaterials is { } mats)
        {
            for (int i = 0; i < Math.Min(3, Math.Min(mats.Length, set.colors.Count)); i++)
                if (mats[i] is { } m)
                {
                    var c = set.colors[i];
                    m.Color = new Color(c.R, c.G, c.B, m.Color.A);
                }
        }
        bool autoColor = selectedDecoColor is { defaultColor: true } && (selectedDecoElement?.childAutoColor ?? false);
        if (InLettersDeco && deco is not null)
        {
            deco.letters = recipeDecoLetters;
            AppManager.AnalyticsEvent("LettersDeco", new Dictionary<string, object>
            {
                ["letters"] = recipeDecoLetters,
                ["decoIndex"] = s.currentDecoIndex.ToString(CultureInfo.InvariantCulture),
            });
        }
        StartCoroutine(CreateChildObjectsWithAnimation(createChild, (int)(StirDurationFactor * 300f), autoColor, createChildOverrideSound));
    }

    /// <summary>The decoration being chosen is the letters decoration.</summary>
    public bool InLettersDeco => createChild == LETTERS_DECO;

    public const string LETTERS_DECO = "__deco_letters";

    /// <summary>What follows a stir's finishing step: the undo, or the next state while the wizard is open.</summary>
    void AfterStir(StirKind kind)
    {
        if (IsUndo)
        {
            Undo();
            return;
        }
        if (!IsActive) return;
        var s = slimer!;
        switch (kind)
        {
            case StirKind.Proto:
                SetState(State.ColorSelect);
                break;
            case StirKind.Color:
                SetState(State.ChildrenSelect);
                break;
            case StirKind.Children:
                bool secondAllowed = !isOnboarding || !OnboardHideItems.Contains("deco-extra", StringComparison.Ordinal);
                if (secondAllowed && s.CurDeco is not null && s.currentDecoIndex == 0)
                {
                    s.currentDecoIndex = 1;
                    SetState(State.ChildrenSelect);
                    if (isOnboarding && MainPanel is not null && GameUtils.FindDeepChild(MainPanel.transform, "CreateDecoButton-None") is { } none)
                        none.gameObject.SetActive(true);
                }
                else ShowLabelSelection();
                break;
        }
    }

    enum StirKind { Proto, Color, Children }

    // ------------------------------------------------------------------ undo

    public void OnUndoClick()
    {
        switch (state)
        {
            case State.Inactive:
                return;
            case State.ProtoStir:
            case State.ColorStir:
            case State.ChildrenStir:
                isUndo = true;
                return;
            default:
                Undo();
                return;
        }
    }

    void Undo()
    {
        isUndo = false;
        var s = slimer!;
        switch (state)
        {
            case State.ProtoStir:
            case State.ColorSelect:
                SetState(State.ProtoSelect);
                break;
            case State.ColorStir:
            case State.ChildrenSelect when s.currentDecoIndex == 0:
                if (s.DirectionalLight is { } light) light.Color = origLightColor;
                s.ChangeSlimeColor(protoColor);
                SetState(State.ColorSelect);
                break;
            case State.ChildrenStir:
            case State.ChildrenSelect:
                if (s.decoData.Count > 0)
                {
                    s.decoData.RemoveAt(s.decoData.Count - 1);
                    s.CreateAllChildObjects();
                    s.currentDecoIndex = s.decoData.Count;
                }
                if (recipeData.decos is { Count: > 0 })
                {
                    RemoveLast(recipeData.decos);
                    RemoveLast(recipeData.decoColors);
                    RemoveLast(recipeData.decoColorsReal);
                    RemoveLast(recipeData.decoLetters);
                }
                if (state == State.ChildrenStir) SetState(State.ChildrenSelect, true);
                else
                {
                    ChildrenPanel?.SetActive(false);
                    StartCoroutine(DelayedUndo());
                }
                break;
            default:
                throw new ArgumentException("Unsupported undo state: " + state);
        }
    }

    static void RemoveLast(List<string?>? list)
    {
        if (list is { Count: > 0 }) list.RemoveAt(list.Count - 1);
    }

    IEnumerator DelayedUndo()
    {
        yield return null;
        SetState(State.ChildrenSelect, true);
    }

    // ------------------------------------------------------------------ the hint finger

    void OnFingerUp(Finger f)
    {
        if (state is not (State.ProtoStir or State.ColorStir or State.ChildrenStir)) return;
        FingerPanel.Instance?.StirSample(isOnboarding ? 0.5f : 4f, stirPos);
    }
}
