using Mossbud.Common;
using Kestovar.SDK;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The dress room: the pet's looks in five tabs of element buttons (slime type, colour,
/// decoration, eye colours, accessory) with the price spot of an element still to be bought.
/// Pressing an open element puts it on the pet at once; a buyable one is previewed until it is
/// bought or the back button undoes it.
/// </summary>
public sealed class DressRoomMenu : PetRoom, IDressRoom
{
    public const string SLIME = "slime", COLOR = "color", DECO = "deco", EYES = "eyes", ACCESSORY = "accessory";

    public static DressRoomMenu? Instance => Sole<DressRoomMenu>.Instance;
    public static DressRoomMenu? instance => Instance;

    public ScrollRect? SlimeScroller, ColorScroller, DecoScroller, EyesScroller, AccessoryScroller;
    public GameObject? PhotoMenu;
    public Animator? PhotoButtonAnim;
    public readonly List<ScrollRect> allScrollers = new();
    public GameObject? Categories;
    public DressCategoryButton? SlimeTabButton, ColorTabButton, DecoTabButton, EyesTabButton, AccessoryTabButton;
    public readonly List<DressCategoryButton> allTabs = new();
    public Text? CategoryHeader, AssetHeader;
    public Animator? AssetHeaderAnim;
    public PaySpot? PaySpot;
    public bool paySpotOn;
    public readonly List<CustomizeElementButton> slimeButtons = new(), colorButtons = new(), decoButtons = new(), eyeButtons = new(), accessoryButtons = new();
    public CustomizeElementButton? selectedButton;
    public readonly HashSet<string> scrolledLists = new();
    public bool populated;
    public string currentCategory = COLOR;
    public string startProto = "", startColor = "", startDeco = "", startIris = "", startAccessory = "";

    /// <summary>The pet screen state the room returns to.</summary>
    public MossbudManager.State prevState = MossbudManager.State.Sleep;

    /// <summary>1 enables the accessory tab (also read by the pet screen, the chest and the level badge).</summary>
    public static int PetAccessoryMode => FirebaseHelper.GetInt("PetAccessoryMode", 1);
    public static int PhotoMode => FirebaseHelper.GetInt("PhotoMode", 1);

    /// <summary>The room's widgets as its builder made them; a room built otherwise finds them by name when it starts.</summary>
    public DressRoomParts? parts;

    protected override void OnInit()
    {
        Sole<DressRoomMenu>.Claim(this);
        var p = parts ?? DressRoomParts.Find(gameObject);
        if (p.Scrollers is { } scrollers) allScrollers.AddRange(scrollers.GetComponentsInChildren<ScrollRect>(true));
        SlimeScroller = p.SlimeScroller;
        ColorScroller = p.ColorScroller;
        DecoScroller = p.DecoScroller;
        EyesScroller = p.EyesScroller;
        AccessoryScroller = p.AccessoryScroller;
        PhotoMenu = p.PhotoMenu;
        PhotoButtonAnim = p.PhotoButtonAnim;
        Categories = p.Categories;
        if (Categories is not null) allTabs.AddRange(Categories.GetComponentsInChildren<DressCategoryButton>(true));
        SlimeTabButton = p.SlimeTabButton;
        ColorTabButton = p.ColorTabButton;
        DecoTabButton = p.DecoTabButton;
        EyesTabButton = p.EyesTabButton;
        AccessoryTabButton = p.AccessoryTabButton;
        CategoryHeader = p.CategoryHeader;
        AssetHeader = p.AssetHeader;
        AssetHeaderAnim = AssetHeader?.GetComponent<Animator>();
        PaySpot = p.PaySpot;
        PaySpot?.Init();
    }

    public void SetPrevState(MossbudManager.State s)
    {
        if (s != MossbudManager.State.Dress) prevState = s;
    }

    // ------------------------------------------------------------------ opening and closing

    protected override void OnShown()
    {
        scrolledLists.Clear();
        Populate();
        SetCategory(COLOR);
        AppManager.AnalyticsEvent("OpenCustomization");
        startProto = MossbudManager.CurrentProto;
        startColor = MossbudManager.CurrentColor;
        startDeco = MossbudManager.CurrentDeco;
        startIris = MossbudManager.CurrentIrisColor;
        startAccessory = MossbudManager.CurrentPetAccessory;
        AssetHeader?.gameObject.SetActive(false);
        AccessoryTabButton?.gameObject.SetActive(PetAccessoryMode == 1);
        // The album's button sits where the tabs are; it steps aside while the room is open.
        galleryButton ??= transform.Parent is { } menu ? GameUtils.DeepChild(menu.gameObject, "GalleryButton") : null;
        hidGalleryButton = galleryButton is { ActiveSelf: true };
        if (hidGalleryButton) galleryButton!.SetActive(false);
    }

    GameObject? galleryButton;
    bool hidGalleryButton;

    protected override void OnHidden()
    {
        PaySpot?.Hide();
        paySpotOn = false;
        BottomMenu.Instance?.SetCountNewBadge();
        if (hidGalleryButton && galleryButton.IsAlive()) galleryButton!.SetActive(true);
        hidGalleryButton = false;
    }

    // ------------------------------------------------------------------ the tabs' buttons, once a run

    public void Populate()
    {
        if (populated) return;
        var data = CreateData.Instance;
        if (data is null) return;
        populated = true;
        Fill(SlimeScroller, slimeButtons, data.protos, CreateElement.ElemType.proto, empty: false);
        Fill(ColorScroller, colorButtons, data.protoColors, CreateElement.ElemType.color, empty: false);
        Fill(DecoScroller, decoButtons, data.decos, CreateElement.ElemType.deco, empty: true);
        // One decoration is always owned.
        foreach (var d in data.decos)
            if (d.level >= 0) { d.AlbumUnlock(); break; }
        FillEyes(data);
        Fill(AccessoryScroller, accessoryButtons, data.petAccessories, CreateElement.ElemType.accessory, empty: true);
    }

    /// <summary>The template takes the first entry (or is the empty button), a copy of it each further element with a level.</summary>
    static void Fill<T>(ScrollRect? scroller, List<CustomizeElementButton> into, List<T> elements, CreateElement.ElemType type, bool empty) where T : CreateElement
    {
        var template = scroller?.GetComponentInChildren<CustomizeElementButton>(true);
        if (template is null) return;
        if (empty)
        {
            template.gameObject.SetActive(true);
            template.SetEmpty(type);
            template.View.SetIcon(DressArt.Get("none"));
            into.Add(template);
        }
        foreach (var e in elements)
        {
            if (e.level < 0) continue;
            var b = into.Count == 0 ? template : Copy(template);
            b.gameObject.SetActive(true);
            b.SetElement(e);
            ColorOnly(b);
            into.Add(b);
        }
        if (into.Count == 0) template.gameObject.SetActive(false);
    }

    /// <summary>A colour shows only its colour spot: an icon without a picture would cover it.</summary>
    static void ColorOnly(CustomizeElementButton b)
    {
        // Bases and decorations without a catalogue picture show the creator's painting of their slime.
        if (b.Element is (CreateElementProto or CreateElementDeco) and { buttonImage: null } look && Creator.CreatorArt.ElementIcon(look) is { } painted)
        {
            b.View.SetIcon(painted);
            if (look is CreateElementProto) ShowTypeName(b, look);
            return;
        }
        // Eyelid colours show their colour too (the button paints only iris and slime colours).
        if (b.Element is CreateElementIrisColor { type: CreateElement.ElemType.eyelidcolor } lid) b.View.SetOverlayColor(lid.color);
        if (b.Element?.buttonImage is null && b.Icon is { } icon) icon.SetActive(false);
    }

    /// <summary>
    /// A slime type's button names its type over the picture: the bases are pale jellies whose
    /// finishes look alike at button size, so the name tells them apart.
    /// </summary>
    static void ShowTypeName(CustomizeElementButton b, CreateElement type)
    {
        var content = GameUtils.DeepChild(b.transform, "Content") ?? b.transform;
        var label = GameUtils.ProbeDeepChild<Text>(content, TypeNameLabel);
        if (label is null)
        {
            label = UiKit.Label(content, TypeNameLabel, "", TextStyle.Caption with { Size = 28, Bold = true, Color = Palette.Ink });
            label.rectTransform.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0f, -26f), new System.Numerics.Vector2(196f, 40f));
            label.bestFit = true;
            label.raycastTarget = false;
        }
        label.text = GameUtils.ReplaceNewlinesWithSpaces(type.buttonLabel);
    }

    /// <summary>The label with a slime type's name on its button.</summary>
    public const string TypeNameLabel = "TypeName";

    static CustomizeElementButton Copy(CustomizeElementButton template) => ElementButtonBuilder.Copy(template);

    /// <summary>Iris and eyelid colours in the catalogue's cost order, each from its own template.</summary>
    void FillEyes(CreateData data)
    {
        if (EyesScroller is null) return;
        var iris = GameUtils.DeepChild<CustomizeElementButton>(EyesScroller.transform, "IrisBaseButton");
        var eyelid = GameUtils.DeepChild<CustomizeElementButton>(EyesScroller.transform, "EyelidBaseButton");
        bool irisUsed = false, eyelidUsed = false;
        var sorted = data.irisColors.OrderBy(e => e, Comparer<CreateElement>.Create(CreateElement.CreateElementCompareByCost)).ToList();
        foreach (var e in sorted)
        {
            if (e.level < 0) continue;
            bool isIris = e.type == CreateElement.ElemType.iriscolor;
            var template = isIris ? iris : eyelid;
            if (template is null) continue;
            ref bool used = ref isIris ? ref irisUsed : ref eyelidUsed;
            var b = used ? Copy(template) : template;
            if (!used) template.transform.SetAsLastSibling();
            used = true;
            b.gameObject.SetActive(true);
            b.SetElement(e);
            ColorOnly(b);
            eyeButtons.Add(b);
        }
        if (!irisUsed) iris?.gameObject.SetActive(false);
        if (!eyelidUsed) eyelid?.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ a category

    /// <summary>The tabs' presses: shows that category's list, the current look selected and the locked items last.</summary>
    public void SetCategory(string cat)
    {
        Categories?.SetActive(true);
        CategoryHeader?.gameObject.SetActive(true);
        // The name of the last item put on belongs to its own list, not to the next tab's.
        AssetHeader?.gameObject.SetActive(false);
        if (PhotoMenu is not null)
        {
            PhotoMenu.SetActive(PhotoMode == 1 && UserData.CustomizePressCount > 2
                && UserData.CurrentLevel >= FirebaseHelper.GetInt("PhotoMinLevel", 0) - 1);
            PhotoButtonAnim?.SetBool("CTA", UserData.PhotoTakenCount <= 0);
        }

        currentCategory = cat;
        var (buttons, scroller, tab, header, current) = Row(cat);
        if (CategoryHeader is not null) CategoryHeader.text = header;
        if (cat == ACCESSORY) UserData.TryAcceossryCount += 1;

        foreach (var t in allTabs) t.SetSelected(t == tab);
        foreach (var s in allScrollers) s.gameObject.SetActive(s == scroller);

        selectedButton = null;
        CustomizeElementButton? firstNew = null;
        int k = 0;
        foreach (var b in buttons)
        {
            b.Refresh();
            // Items still to buy show what the price spot will ask.
            if (b.ElemState == CreateElement.ElemState.Pay && b.Element is { } e) b.View.SetPriceText(PaySpot.PriceText(PaySpot.PriceFor(e)));
            bool selected = b.GetID() == current;
            b.SetSelected(selected);
            if (selected) selectedButton = b;
            if (firstNew is null && b.IsNew) firstNew = b;
            if (b.ElemState == CreateElement.ElemState.LevelLock) continue;
            // Open and buyable items first, in list order; level-locked ones keep their order after them.
            if (b.transform.GetSiblingIndex() != k) b.transform.SetSiblingIndex(k);
            k++;
        }

        if (scroller is not null && scrolledLists.Add(cat))
        {
            var target = firstNew ?? (buttons.Count > 0 ? buttons[0] : null);
            if (target is not null) ScrollTo(scroller, target);
        }

        paySpotOn = false;
        SetCounters();
        ShowFinger(cat);
    }

    (List<CustomizeElementButton> buttons, ScrollRect? scroller, DressCategoryButton? tab, string header, string current) Row(string cat) => cat switch
    {
        SLIME => (slimeButtons, SlimeScroller, SlimeTabButton, GameText.T("pet.dress.header.slime", "Choose Slime Type"), MossbudManager.CurrentProto),
        DECO => (decoButtons, DecoScroller, DecoTabButton, GameText.T("pet.dress.header.deco", "Choose Decorations"), MossbudManager.CurrentDeco),
        EYES => (eyeButtons, EyesScroller, EyesTabButton, GameText.T("pet.dress.header.eyes", "Choose Eyes Color"), MossbudManager.CurrentIrisColor),
        ACCESSORY => (accessoryButtons, AccessoryScroller, AccessoryTabButton, GameText.T("pet.dress.header.accessory", "Choose Accessories"), MossbudManager.CurrentPetAccessory),
        _ => (colorButtons, ColorScroller, ColorTabButton, GameText.T("pet.dress.header.color", "Choose Slime Color"), MossbudManager.CurrentColor),
    };

    /// <summary>Never applied anything: the decorations' first item (or their tab); later the accessory tab once the games were opened.</summary>
    void ShowFinger(string cat)
    {
        var finger = FingerPanel.Instance;
        if (finger is null) return;
        if (UserData.CustomizePressCount <= 0)
        {
            if (cat == DECO && decoButtons.Count > 1) finger.Point(decoButtons[1].gameObject, 0.2f, FingerPanel.PointType.PointDown);
            else if (DecoTabButton is not null) finger.Point(DecoTabButton.gameObject, 0.2f, FingerPanel.PointType.PointUp);
            return;
        }
        if (PetAccessoryMode == 1 && UserData.TryAcceossryCount <= 0 && UserData.GamesPressCount > 0 && cat != ACCESSORY && AccessoryTabButton is not null)
        {
            finger.Point(AccessoryTabButton.gameObject, 0.2f, FingerPanel.PointType.PointDown);
            return;
        }
        finger.Hide();
    }

    /// <summary>Centres the button in the view as far as the list allows.</summary>
    public static void ScrollTo(ScrollRect scroller, CustomizeElementButton button)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate();
        if (scroller.content is not { } content || scroller.viewport is not { } viewport) return;
        float vw = viewport.rect.Width, cw = content.rect.Width;
        var at = ((RectTransform)button.transform).AnchoredPosition.X;
        float x = Math.Clamp(vw * 0.5f - at, Math.Min(0f, -(cw - vw)), 0f);
        scroller.StopMovement();
        content.AnchoredPosition = new System.Numerics.Vector2(x, content.AnchoredPosition.Y);
    }

    // ------------------------------------------------------------------ the element buttons' calls

    public CustomizeElementButton? PaySpotButton => paySpotOn ? PaySpot?.RelatedButton : null;

    public void SelectButton(CustomizeElementButton button)
    {
        selectedButton?.SetSelected(false);
        button.SetSelected(true);
        selectedButton = button;
        if (!paySpotOn && button.Element is { } e && AssetHeader is not null) AssetHeader.text = GameUtils.ReplaceNewlinesWithSpaces(e.buttonLabel);
    }

    public void ShowAssetName(CreateElement? element)
    {
        if (element is null || AssetHeader is null) return;
        AssetHeader.text = GameUtils.ReplaceNewlinesWithSpaces(element.buttonLabel);
        if (AssetHeader.gameObject.ActiveSelf) AssetHeaderAnim?.SetTrigger("Reset");
        else AssetHeader.gameObject.SetActive(true);
    }

    public void ShowPaySpot(CustomizeElementButton button)
    {
        PaySpot?.Show(button);
        Categories?.SetActive(false);
        CategoryHeader?.gameObject.SetActive(false);
        FingerPanel.Instance?.Hide();
        PhotoMenu?.SetActive(false);
        paySpotOn = true;
    }

    public void HidePaySpot()
    {
        if (!paySpotOn) return;
        PaySpot?.Hide();
        paySpotOn = false;
        SetCategory(currentCategory);
    }

    public void SetCounters()
    {
        SlimeTabButton?.SetCount(CreateElement.ElemType.proto);
        DecoTabButton?.SetCount(CreateElement.ElemType.deco);
        ColorTabButton?.SetCount(CreateElement.ElemType.color);
        EyesTabButton?.SetCount(CreateElement.ElemType.iriscolor);
        AccessoryTabButton?.SetCount(CreateElement.ElemType.accessory);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>
    /// The back button: with the price spot open it only closes it and undoes the preview; else the
    /// room closes to the state it was opened from, with one event per changed look.
    /// </summary>
    public void OnBack()
    {
        if (paySpotOn)
        {
            ResetChanges();
            HidePaySpot();
            return;
        }
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        FingerPanel.Instance?.Hide();
        void Close()
        {
            MossbudManager.Instance?.SetAppState(prevState);
            CommonUIManager.Get<DailyRewardPanel>()?.ShowIfNeeded();
        }
        if (FlowManager.Instance is { } flow) flow.SimpleAdShow((int)AdFlow.CloseRoom, Close);
        else Close();

        int changed = 0;
        void Changed(string was, string now, string name)
        {
            if (was == now) return;
            changed++;
            AppManager.AnalyticsEvent(name);
        }
        Changed(startProto, MossbudManager.CurrentProto, "DressChangeSlime");
        Changed(startDeco, MossbudManager.CurrentDeco, "DressChangeDeco");
        Changed(startColor, MossbudManager.CurrentColor, "DressChangeColor");
        Changed(startIris, MossbudManager.CurrentIrisColor, "DressChangeIris");
        Changed(startAccessory, MossbudManager.CurrentPetAccessory, "DressChangeAccessory");
        if (changed > 0) AppManager.AnalyticsEvent("DressChange", new Dictionary<string, object> { ["types"] = changed });
    }

    /// <summary>The stored look again, by the type of the previewed element.</summary>
    void ResetChanges()
    {
        var pet = MossbudManager.Instance;
        var element = PaySpot?.RelatedButton?.Element;
        if (pet is null || element is null) return;
        switch (element.type)
        {
            case CreateElement.ElemType.proto or CreateElement.ElemType.color:
                pet.LoadSavedSlime(MossbudManager.CurrentProto);
                break;
            case CreateElement.ElemType.iriscolor or CreateElement.ElemType.eyelidcolor or CreateElement.ElemType.accessory:
                pet.LoadSavedPet();
                break;
            default:
                pet.LoadSavedSlime("");
                break;
        }
    }

    /// <summary>The photo button: a new photo of the pet; its call-to-action until the first photo.</summary>
    public void OnPhoto()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        PetNeighbours.PhotoBooth.StartNewPhoto();
        PhotoButtonAnim?.SetBool("CTA", UserData.PhotoTakenCount <= 0);
    }
}

/// <summary>
/// The dress room's widgets: handed over by <see cref="DressRoomBuilder"/> as it makes them, or
/// found by their names (the lists under "Scrollers", the tabs under "Categories", "PhotoMenu" with
/// "PhotoButtonAnim", "CategoryHeader", "AssetHeader" and "PaySpot") in a room built otherwise.
/// </summary>
public sealed record DressRoomParts(
    GameObject? Scrollers, ScrollRect? SlimeScroller, ScrollRect? ColorScroller, ScrollRect? DecoScroller, ScrollRect? EyesScroller, ScrollRect? AccessoryScroller,
    GameObject? PhotoMenu, Animator? PhotoButtonAnim,
    GameObject? Categories, DressCategoryButton? SlimeTabButton, DressCategoryButton? ColorTabButton, DressCategoryButton? DecoTabButton,
    DressCategoryButton? EyesTabButton, DressCategoryButton? AccessoryTabButton,
    Text? CategoryHeader, Text? AssetHeader, PaySpot? PaySpot)
{
    public static DressRoomParts Find(GameObject room)
    {
        var scrollers = GameUtils.DeepChild(room, "Scrollers");
        ScrollRect? List(string name) => scrollers is null ? null : GameUtils.DeepChild<ScrollRect>(scrollers.transform, name);
        var photo = GameUtils.DeepChild(room, "PhotoMenu");
        var categories = GameUtils.DeepChild(room, "Categories");
        DressCategoryButton? Tab(string name) => categories is null ? null : GameUtils.DeepChild<DressCategoryButton>(categories.transform, name);
        return new DressRoomParts(
            scrollers, List("SlimeScroller"), List("ColorScroller"), List("DecoScroller"), List("EyesScroller"), List("AccessoryScroller"),
            photo, photo is null ? null : GameUtils.DeepChild<Animator>(photo.transform, "PhotoButtonAnim"),
            categories, Tab("SlimeTabButton"), Tab("ColorTabButton"), Tab("DecoTabButton"), Tab("EyesTabButton"), Tab("AccessoryTabButton"),
            GameUtils.DeepChild<Text>(room.transform, "CategoryHeader"), GameUtils.DeepChild<Text>(room.transform, "AssetHeader"),
            GameUtils.DeepChild<PaySpot>(room.transform, "PaySpot"));
    }
}
