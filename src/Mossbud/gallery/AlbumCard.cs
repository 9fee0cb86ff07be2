/*
 * Draws an album entry or a credit prize on a reusable card and routes taps on it. Set, SetCoins
 * and Unset fill or empty the card, and each runs Init first, which looks up the child graphics by
 * name a single time. For an element, Refresh paints label, picture, header and tier, then
 * UpdateByLock picks a display state whose colours go over that paint. The field createElement
 * ties it together: while it is null, for a prize or an emptied card, Update and Zoom return
 * without effect. Otherwise Update repaints once the element reports a change since dirtyCode was
 * stored.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// One collectible card: a catalogue element (a slime, a decoration or a slime colour) or a credit
/// prize. Shows the element's label, picture and tier, reflects its lock state, redraws when the
/// element's album state changes (its dirty code), and turns a tap into the right action.
/// </summary>
public sealed class AlbumCard : Component
{
    /// <summary>
    /// Decides where Zoom sends an unlocked card: Create hands the element to the creator, Album
    /// opens the enlarged view.
    /// </summary>
    public enum Mode { Album = 0, Create = 1 }
    /// <summary>
    /// Worked out by UpdateByLock from the element and the player's level; SetCardDisplay turns it
    /// into colours and overlays.
    /// </summary>
    public enum CardDisplayState { Normal = 0, SpecialOffer = 1, Locked = 2, LevelLocked = 3 }

    // Colours and sprites set by the scene.
    public Color protoHeaderColor, decoHeaderColor, colorHeaderColor, coinsHeaderColor;
    public Color GoldenCardColor = new(1f, 0.84f, 0.3f);
    /// <summary>
    /// Palette of the LevelLocked state, applied by SetLockedColors. Of the bottle colour only the
    /// alpha is used.
    /// </summary>
    public Color defualtLevelLockedColor, cardBGLevelLockedColor, TypeTitleOutlineLevelLockedColor, AssetImageLevelLockedColor, AssetNameLevelLockedColor, ColorBottleLevelLockedColor;
    /// <summary>
    /// Palette of the Locked state, with the same alpha-only rule for the bottle.
    /// </summary>
    public Color defualtLockedColor, cardOverlayCardLockedColor, TypeTitleOutlineCardLockedColor, AssetImageCardLockedColor, AssetNameCardLockedColor, ColorBottleCardLockedColor;
    /// <summary>
    /// Parallel lists indexed by tier, lowest first; Init throws unless all three have the same
    /// count.
    /// </summary>
    public List<Sprite?> tierBGIcons = new(), tierIcons = new(), tierDisabledIcons = new();
    /// <summary>
    /// Highest cost, inclusive, of each tier: 0 falls in tier 0, 1 to 1000 in tier 1, 1001 to 3000
    /// in tier 2. A tier with no entry here has no upper limit.
    /// </summary>
    public List<int> tierMaxCost = new() { 0, 1000, 3000 };
    public Sprite? coinIcon;

    // Found at initialisation.
    public Text? AssetName, TypeTitleText;
    public LocalizedText? AssetTypeTitle;
    public UiImage? AssetImage, TierImage, TierImageBG, ColorBottle, CardBG, CardInnerImage, CardOverlayImage;
    public CanvasGroup? ColorBottleCG, canvasGroup, CardOverlay, GetNow, GlowAfterGacha, NewBadge, CardShadow;
    public Animator? CardTransformAnim;
    Button? button;

    public CreateElement? createElement;
    public int coinsCount;
    public Mode mode;
    public bool ready;
    /// <summary>
    /// The element's change code as of the last Refresh; Update hands it to IsDirty to decide on a
    /// repaint.
    /// </summary>
    public int dirtyCode = -1;
    /// <summary>
    /// Guards the child search in Init, so that later calls neither repeat it nor reset the overlay
    /// alphas.
    /// </summary>
    bool found;

    public CreateElement? Element => createElement;
    public int Coins => coinsCount;

    protected override void Awake()
    {
        // Must come before the listener is added, because Init is what finds the button.
        Init();
        // Bound here rather than on a template: each copy's button must call its own card.
        button?.onClick.AddListener(Zoom);
    }

    /// <summary>
    /// Can be called repeatedly and does not rely on Awake having run, so a card may be filled
    /// first. The click listener is left to Awake; added here outside the guard, it would pile up
    /// with each call.
    /// </summary>
    public void Init()
    {
        if (!found)
        {
            found = true;
            AssetName = Child<Text>("AssetName");
            AssetTypeTitle = Child<LocalizedText>("AssetTypeTitle");
            TypeTitleText = Child<Text>("AssetTypeTitle");
            AssetImage = Child<UiImage>("AssetImage");
            TierImage = Child<UiImage>("TierImage");
            TierImageBG = Child<UiImage>("TierImageBG");
            ColorBottle = Child<UiImage>("ColorBottle");
            ColorBottleCG = Child<CanvasGroup>("ColorBottle");
            CardBG = Child<UiImage>("CardBG");
            CardInnerImage = Child<UiImage>("CardInner");
            canvasGroup = GetComponent<CanvasGroup>();
            CardOverlay = Child<CanvasGroup>("CardOverlay");
            CardOverlayImage = Child<UiImage>("CardOverlay");
            GetNow = Child<CanvasGroup>("GetNow");
            GlowAfterGacha = Child<CanvasGroup>("GlowAfterGacha");
            NewBadge = Child<CanvasGroup>("NewBadge");
            CardShadow = Child<CanvasGroup>("CardShadow");
            CardTransformAnim = Child<Animator>("CardTransform");
            button = GetComponent<Button>();
            // The overlay and the offer label are switched on once and from then on shown or
            // hidden through alpha alone, so they may be inactive in the scene.
            if (CardOverlay is not null) { CardOverlay.gameObject.SetActive(true); CardOverlay.alpha = 0f; }
            if (GetNow is not null) { GetNow.gameObject.SetActive(true); GetNow.alpha = 0f; }
            if (GlowAfterGacha is not null) GlowAfterGacha.alpha = 0f;
            SetNewGraphics(false);
            ColorBottleCG?.gameObject.SetActive(true);
        }
        // Checked on every call, not just the first, since the lists are public and can be
        // replaced later. Refresh reads all three with one index, so unequal lengths could run
        // past the end of the shorter one.
        if (tierBGIcons.Count != tierIcons.Count) throw new ArgumentException("tierBGIcons count different than tierIcons count");
        if (tierDisabledIcons.Count != tierIcons.Count) throw new ArgumentException("tierDisabledIcons count different than tierIcons count");
        ready = true;
    }

    /// <summary>
    /// Looks on the card itself when the name is the card's own, otherwise among its descendants. A
    /// child that is not found gives null, which is why the painting code tests each graphic before
    /// use.
    /// </summary>
    T? Child<T>(string name) where T : Component =>
        name == gameObject.Name ? GetComponent<T>() : GameUtils.FindDeepChild(gameObject, name)?.GetComponent<T>();

    /// <summary>
    /// An offered card is still locked in the album but is drawn as available, so it does not count
    /// as locked here.
    /// </summary>
    bool IsLocked(CreateElement e) => !e.IsSpecialOffer && e.IsLockedInAlbum;

    public void Refresh(CreateElement element)
    {
        Init();
        bool locked = IsLocked(element);
        coinsCount = 0;
        createElement = element;
        // Lets the element trigger this card's tap. Zoom reads createElement when it runs, so the
        // call acts on whatever the card shows by then.
        element.ZoomAction = Zoom;
        if (AssetName is not null) AssetName.text = GameUtils.ReplaceNewlinesWithSpaces(element.buttonLabel);
        switch (element.type)
        {
            case CreateElement.ElemType.proto:
            case CreateElement.ElemType.deco:
                if (ColorBottleCG is not null) ColorBottleCG.alpha = 0f;
                if (AssetImage is not null) { AssetImage.sprite = element.buttonImage ?? GalleryArt.CardPicture(element); AssetImage.Enabled = true; }
                SetTitle(element.type == CreateElement.ElemType.proto ? "Slime" : "Decoration");
                SetColor(element.type == CreateElement.ElemType.proto ? protoHeaderColor : decoHeaderColor, false);
                break;
            case CreateElement.ElemType.color:
                if (element is CreateElementColor c)
                {
                    // A colour is drawn in two layers: the container goes to the asset image and
                    // the fill, tinted with the element's colour, to the bottle. With no live
                    // gallery an empty sprite set is used.
                    var sprites = SlimeGallery.Instance.IsAlive() ? SlimeGallery.Instance!.GetColorSprite(c.colorType) : new ColorSprites();
                    if (ColorBottle is not null) { ColorBottle.color = c.buttonColor.WithAlpha(ColorBottle.color.A); ColorBottle.sprite = sprites.fill; }
                    if (ColorBottleCG is not null) ColorBottleCG.alpha = 1f;
                    if (AssetImage is not null) AssetImage.sprite = sprites.container;
                }
                SetTitle("Slime Color");
                SetColor(colorHeaderColor, false);
                break;
        }
        int tiers = tierIcons.Count;
        for (int i = 0; i < tiers; i++)
        {
            // The first tier whose limit covers the cost wins. A cost of 1500 passes over 0 and
            // 1000 and stops at 3000, so i is 2; with three tiers that is the top one, and an
            // unlocked card gets the golden title.
            if (i < tierMaxCost.Count && element.cost > tierMaxCost[i]) continue;
            // A locked card takes the lowest tier's background whatever its cost, while its icon
            // is the disabled version of its real tier.
            if (TierImageBG is not null) TierImageBG.sprite = locked ? tierBGIcons[0] : tierBGIcons[i];
            if (TierImage is not null) TierImage.sprite = locked ? tierDisabledIcons[i] : tierIcons[i];
            if (TypeTitleText is not null) TypeTitleText.color = !locked && i == tiers - 1 ? GoldenCardColor : Color.White;
            break;
        }
        if (CardShadow is not null) CardShadow.alpha = locked ? 0f : 1f;
        if (CardTransformAnim is not null && CardTransformAnim.gameObject.ActiveInHierarchy)
        {
            if (element.IsFirstTimeVisible) CardTransformAnim.SetTrigger(element.IsFirstAppear() ? "Appear" : "Hide");
            else CardTransformAnim.SetTrigger("Init");
            CardTransformAnim.Advance(0f);
        }
        SetNewGraphics(element.IsNew);
        // Has to follow the painting above, as the locked palette overwrites the header, tier and
        // title colours set there. It reads createElement, which is already the new element.
        UpdateByLock(element.type);
        // Taken after painting, so later changes are measured against what the card now shows.
        dirtyCode = element.dirtyCode;
    }

    /// <summary>
    /// For "Slime" this passes the key "Card Label Slime" together with the plain word "Slime".
    /// </summary>
    public void SetTitle(string label) => AssetTypeTitle?.Set("Card Label " + label, label);

    /// <summary>
    /// The card's frame colour. The frame is the button's tinted graphic, so the colour goes to the
    /// button as its base: set on the image alone, the tint would keep the card's first colour for
    /// every element a reused row shows later.
    /// </summary>
    void SetFrameColor(Color color)
    {
        if (CardBG is null) return;
        CardBG.color = color;
        if (button is not null && ReferenceEquals(button.targetGraphic, CardBG)) button.SetBaseColor(color);
    }

    /// <summary>
    /// Colours the frame and tier background alike and derives the title outline as an opaque shade
    /// at 40 percent, so a channel of 0.5 becomes 0.2. The flag affects the outline alone; the full
    /// locked look comes from SetLockedColors.
    /// </summary>
    public void SetColor(Color color, bool isLocked)
    {
        SetFrameColor(color);
        if (TierImageBG is not null) TierImageBG.color = color;
        if (TypeTitleText is not null) TypeTitleText.outlineColor = isLocked ? TypeTitleOutlineCardLockedColor : new Color(color.R * 0.4f, color.G * 0.4f, color.B * 0.4f, 1f);
    }

    /// <summary>
    /// Clearing createElement keeps Update from painting an old element over the prize and makes a
    /// tap do nothing. The amount is written in the invariant culture, so it reads the same in
    /// every device language.
    /// </summary>
    public void SetCoins(int n)
    {
        Init();
        coinsCount = n;
        createElement = null;
        SetTitle("Coins");
        SetColor(coinsHeaderColor, false);
        if (AssetName is not null) AssetName.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetNewGraphics(false);
        if (tierBGIcons.Count > 0 && TierImageBG is not null) TierImageBG.sprite = tierBGIcons[0];
        if (tierIcons.Count > 0 && TierImage is not null) TierImage.sprite = tierIcons[0];
        if (TypeTitleText is not null) TypeTitleText.color = Color.White;
        if (ColorBottleCG is not null) ColorBottleCG.alpha = 0f;
        if (AssetImage is not null) AssetImage.sprite = coinIcon;
        Show();
    }

    /// <summary>
    /// Unlike Refresh alone, this also makes the card visible again, which a row needs after Unset.
    /// </summary>
    public void Set(CreateElement element)
    {
        Init();
        Show();
        Refresh(element);
    }

    /// <summary>
    /// Hides through alpha only, leaving the object active; with createElement null its Update has
    /// nothing to do.
    /// </summary>
    public void Unset()
    {
        Init();
        createElement = null;
        Hide();
    }

    public void Show() { if (canvasGroup is not null) canvasGroup.alpha = 1f; }
    public void Hide() { if (canvasGroup is not null) canvasGroup.alpha = 0f; }

    /// <summary>
    /// Call it after Set, because a Refresh sets the overlay and offer label again from the lock
    /// state. Disabling the button also stops the press animation, since the pointer handlers test
    /// Enabled.
    /// </summary>
    public void SetAsZoomed()
    {
        Init();
        if (CardOverlay is not null) CardOverlay.alpha = 0f;
        if (GetNow is not null) GetNow.alpha = 0f;
        if (button is not null) button.Enabled = false;
    }

    /// <summary>
    /// Deactivates the objects rather than fading them, so SetNewGraphics, which changes only
    /// alpha, cannot bring them back on a later Refresh.
    /// </summary>
    public void DisableGlow()
    {
        GlowAfterGacha?.gameObject.SetActive(false);
        NewBadge?.gameObject.SetActive(false);
    }

    public void SetNewGraphics(bool isNew)
    {
        if (GlowAfterGacha is not null) GlowAfterGacha.alpha = isNew ? 1f : 0f;
        if (NewBadge is not null) NewBadge.alpha = isNew ? 1f : 0f;
    }

    public void UpdateByLock(CreateElement.ElemType type)
    {
        var e = createElement;
        if (e is null) return;
        CardDisplayState state;
        // Tested in order of precedence: an offer beats both locks, and the level lock beats the
        // album lock. In level mode, a player at level 3 sees a level 5 card as LevelLocked; from
        // level 5 on, the album lock decides.
        if (e.IsSpecialOffer) state = CardDisplayState.SpecialOffer;
        else if (LevelPanel.GetLevelMode() > 0 && LevelPanel.UserLevel < e.LevelAssigned) state = CardDisplayState.LevelLocked;
        else state = e.IsLockedInAlbum ? CardDisplayState.Locked : CardDisplayState.Normal;
        SetCardDisplay(state);
    }

    public void SetCardDisplay(CardDisplayState state)
    {
        switch (state)
        {
            case CardDisplayState.Normal:
            case CardDisplayState.SpecialOffer:
                var t = createElement?.type;
                SetColor(t == CreateElement.ElemType.color ? colorHeaderColor : t == CreateElement.ElemType.deco ? decoHeaderColor : protoHeaderColor, false);
                // Cards are reused, so the tints a locked element left on these graphics must be
                // undone here.
                if (CardInnerImage is not null) CardInnerImage.color = Color.White;
                if (AssetImage is not null) AssetImage.color = Color.White;
                if (AssetName is not null) AssetName.color = Color.Black;
                break;
            case CardDisplayState.Locked: SetLockedColors(false); break;
            case CardDisplayState.LevelLocked: SetLockedColors(true); break;
        }
        // The overlay belongs to Locked alone; a level-locked card is told apart by its colours.
        if (CardOverlay is not null) CardOverlay.alpha = state == CardDisplayState.Locked ? 1f : 0f;
        if (GetNow is not null) GetNow.alpha = state == CardDisplayState.SpecialOffer ? 1f : 0f;
    }

    public void SetLockedColors(bool levelLocked)
    {
        var inner = levelLocked ? defualtLevelLockedColor : defualtLockedColor;
        // An album-locked card has frame and inner area in one colour, while a level-locked one
        // has a frame colour of its own.
        SetFrameColor(levelLocked ? cardBGLevelLockedColor : defualtLockedColor);
        if (CardInnerImage is not null) CardInnerImage.color = inner;
        if (TierImageBG is not null) TierImageBG.color = inner;
        if (TierImage is not null) TierImage.color = inner;
        if (TypeTitleText is not null)
        {
            TypeTitleText.color = inner;
            TypeTitleText.outlineColor = levelLocked ? TypeTitleOutlineLevelLockedColor : TypeTitleOutlineCardLockedColor;
        }
        if (CardOverlayImage is not null) CardOverlayImage.color = levelLocked ? defualtLevelLockedColor : cardOverlayCardLockedColor;
        if (AssetImage is not null) AssetImage.color = levelLocked ? AssetImageLevelLockedColor : AssetImageCardLockedColor;
        if (AssetName is not null) AssetName.color = levelLocked ? AssetNameLevelLockedColor : AssetNameCardLockedColor;
        // Replaces only the alpha, so the bottle keeps the hue of the slime colour it stands for.
        if (ColorBottle is not null) ColorBottle.color = ColorBottle.color.WithAlpha((levelLocked ? ColorBottleLevelLockedColor : ColorBottleCardLockedColor).A);
    }

    /// <summary>A tap on the card.</summary>
    public void Zoom()
    {
        var e = createElement;
        if (e is null) return;
        // Must precede the lock test: an offered card is normally still locked in the album and
        // would otherwise get the notice about packs or chests.
        if (e.IsSpecialOffer)
        {
            AlbumCardSpecialOffer.Instance?.Show(e, null);
            return;
        }
        if (e.IsLockedInAlbum)
        {
            if (LevelPanel.GetLevelMode() > 0 && LevelPanel.UserLevel < e.LevelAssigned)
            {
                StageLockedPanel.Show(true);
                return;
            }
            var text = Localization.Table.Translate(GachaManager.GachaDesign == 1 ? "Get new items by opening packs" : "Get new cards by opening chests");
            AppManager.ShowNotification(text, false, GachaInfoPanel.Instance?.GetEnvelopeIcon()?.sprite);
            CardTransformAnim?.SetTrigger("Click");
            // Without an Economics instance the credits count as 0 and the price as the largest
            // int, so the event reports "False". Credits equal to the price report "True".
            var credits = Economics.Instance?.Credits ?? 0;
            var price = Economics.Instance?.GetGachaPrice() ?? int.MaxValue;
            AppManager.AnalyticsEvent("AlbumCardLockedClick", new Dictionary<string, object>
            {
                ["type"] = e.type.ToString(),
                ["name"] = e.name,
                ["canBuyGacha"] = credits >= price ? "True" : "False",
            });
            return;
        }
        // Reached only by cards that are unlocked and not on offer, so tapping a locked card
        // leaves its new mark in place.
        e.SetNotNew();
        if (mode == Mode.Create)
        {
            // Chooses by the element's class, not its type field; a further element class needs a
            // case here or its tap throws.
            switch (e)
            {
                case CreateElementProto: GalleryServices.Creator.OnCreateProto(e); break;
                case CreateElementDeco: GalleryServices.Creator.OnCreateChildren(e); break;
                case CreateElementColor: GalleryServices.Creator.OnCreateColor(e); break;
                default: throw new ArgumentException("Invalid createElement type: " + e.type);
            }
            return;
        }
        AlbumCardZoom.Instance?.ZoomIn(this);
    }

    public void OnPointerDown() { if (button is { Enabled: true }) CardTransformAnim?.SetBool("Down", true); }
    /// <summary>
    /// Sliding off the card releases it too, so it does not stay pressed when the pointer is lifted
    /// elsewhere.
    /// </summary>
    public void OnPointerExit() { if (button is { Enabled: true }) CardTransformAnim?.SetBool("Down", false); }
    public void OnPointerUp() { if (button is { Enabled: true }) CardTransformAnim?.SetBool("Down", false); }

    protected override void Update()
    {
        if (createElement is { } e && e.IsDirty(dirtyCode)) Refresh(e);
    }
}
