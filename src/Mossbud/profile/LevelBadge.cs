using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>
/// The pet's level badge on the pet screen: the 1-based level inside a ring that fills with the
/// progress in the level. A full ring, while the pet screen is idle, starts the level-up: the
/// badge's "PromoteIn" animation promotes the level, the elements the new level brings are shown
/// as cards (one group a type), the pet gets its first poop at the level where poop begins, and
/// "PromoteOut" closes the view. Two variants live in the scene: the standard badge
/// ("LevelBadge"), whose cards fly into slots around it, and the enhanced one
/// ("LevelBadgeEnhanced"), which also shows a strip of level badges and lets the player tap each
/// card into the tab of the room that holds it. The remote int "LevelUpMode" picks one at start-up.
/// </summary>
public sealed partial class LevelBadge : MustInit.Item, IPointerDownHandler
{
    public const string StandardName = "LevelBadge";
    public const string EnhancedName = "LevelBadgeEnhanced";
    public const string LevelUpMusic = "LevelUpLoop";
    public const string PromoteInTrigger = "PromoteIn";
    public const string PromoteOutTrigger = "PromoteOut";

    /// <summary>A ring at least this full starts the level-up.</summary>
    public const float FULL_FILL = 0.999f;

    public static LevelBadge? Instance => Sole<LevelBadge>.Instance;
    public static LevelBadge? instance => Instance;

    public Text? LevelNumber;
    public UiImage? BadgeFill;
    public UiParticles? Highlight;
    public LevelMap? _levelMap;
    public Animator? animator;
    public GameObject? NewItemsView;
    public NewItemCard? baseCard;
    public readonly List<NewItemCard> allCards = new();
    public GameObject? UnlockedTitle;
    public Transform? CardSrcPos, AnimButtonsPos, CardEnhancedPos;
    public Animator? CardPositions;
    public readonly List<Transform> CardPositionAnchors = new();
    public bool isLevelUpAnimation;
    public bool ready;
    bool initialised;
    int shownLevel = -1;

    // ------------------------------------------------------------------ configuration

    /// <summary>The enhanced badge is chosen at start-up.</summary>
    public static bool IsConfiguredToEnhancedAnimation => FirebaseHelper.GetInt("LevelUpMode", 0) > 0;

    /// <summary>The level-up leaves colours out of its cards.</summary>
    public static bool IsEnhancedHideColors => FirebaseHelper.GetInt("LevelUpMode", 0) > 1;

    public bool IsLevelBadgeEnhanced => gameObject.Name == EnhancedName;

    public bool IsDuringLevelUpAnimation => isLevelUpAnimation;

    /// <summary>Shown in the hierarchy; setting it shows or hides the badge object.</summary>
    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>Chooses the badge "LevelUpMode" asks for (start-up).</summary>
    public static LevelBadge? InitBadgeAnimations() => InitBadgeAnimations(IsConfiguredToEnhancedAnimation);

    /// <summary>
    /// Makes the badge of the variant the instance and hides the other one; the chosen one is
    /// switched off and on so its enable step runs anew. Both must be in the scene: a missing one
    /// is logged as an error and no badge is chosen.
    /// </summary>
    public static LevelBadge? InitBadgeAnimations(bool isEnhanced)
    {
        var chosen = GetLevelBadge(isEnhanced);
        var other = GetLevelBadge(!isEnhanced);
        if (chosen is null || other is null)
        {
            Log.Error($"Missing level badge object \"{(chosen is null ? NameOf(isEnhanced) : NameOf(!isEnhanced))}\" in the scene: no level badge is chosen");
            return null;
        }
        other.gameObject.SetActive(false);
        SetInstance(chosen);
        chosen.gameObject.SetActive(false);
        chosen.gameObject.SetActive(true);
        return chosen;
    }

    static string NameOf(bool isEnhanced) => isEnhanced ? EnhancedName : StandardName;

    /// <summary>The badge component of the loaded scenes (active or not) whose object has the variant's name.</summary>
    public static LevelBadge? GetLevelBadge(bool isEnhanced)
    {
        var name = NameOf(isEnhanced);
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var badge in root.GetComponentsInChildren<LevelBadge>(true))
                    if (badge.gameObject.Name == name) return badge;
        return null;
    }

    public static void SetInstance(LevelBadge badge) => Sole<LevelBadge>.Claim(badge);

    protected override void Awake() => Init();

    /// <summary>Once: finds the parts by name, hides the level map, the highlight and the anchors' images.</summary>
    public override void Init()
    {
        if (initialised) return;
        initialised = true;
        var holder = GameUtils.DeepChild(transform, "BadgeHolder");
        if (holder is not null)
        {
            LevelNumber = GameUtils.DeepChild<Text>(holder, "LevelNumber");
            BadgeFill = GameUtils.DeepChild<UiImage>(holder, "BadgeFill");
            Highlight = GameUtils.DeepChild<UiParticles>(holder, "Highlight");
        }
        animator = GetComponent<Animator>();
        NewItemsView = GameUtils.DeepChild(gameObject, "NewItemsView");
        baseCard = NewItemsView?.GetComponentInChildren<NewItemCard>(true);
        UnlockedTitle = NewItemsView is null ? null : GameUtils.DeepChild(NewItemsView, "UnlockedTitle");
        CardSrcPos = GameUtils.DeepChild(transform, "CardSrcPos");
        AnimButtonsPos = GameUtils.DeepChild(transform, "AnimButtonsPos");
        CardEnhancedPos = GameUtils.DeepChild(transform, "CardEnhancedPos");
        if (IsLevelBadgeEnhanced)
        {
            _levelMap = GameUtils.DeepChild<LevelMap>(transform, "LevelMapVer2");
            _levelMap?.Init();
            if (_levelMap is not null) _levelMap.IsActive = false;
        }
        Highlight?.Stop();
        allCards.Clear();
        if (baseCard is not null) allCards.Add(baseCard);
        isLevelUpAnimation = false;
        if (!IsLevelBadgeEnhanced && NewItemsView is not null)
        {
            CardPositions = GameUtils.DeepChild<Animator>(NewItemsView.transform, "CardPositions");
            CardPositionAnchors.Clear();
            if (CardPositions is not null)
                foreach (var anchor in CardPositions.transform.Children)
                {
                    CardPositionAnchors.Add(anchor);
                    if (anchor.gameObject.GetComponent<UiImage>() is { } image) image.Enabled = false;
                }
        }
        ready = true;
    }

    /// <summary>Start-up: the level and the progress at once.</summary>
    public override void LateInit() => Refresh(false);

    // A level-up cut short by the badge being switched off leaves nothing half-done behind.
    protected override void OnDisable()
    {
        if (topBarRowHidden && topBarBeforeView is { } before) Economics.Instance?.InfoPanelShow(before);
        topBarRowHidden = false;
        if (!isLevelUpAnimation) return;
        isLevelUpAnimation = false;
        acceptTapOnCards = tapCards = false;
        foreach (var c in allCards) if (c.IsAlive()) c.Hide();
        if (_levelMap is not null) _levelMap.IsActive = false;
        NewItemsView?.SetActive(false);
        animator?.Play("Idle");
    }

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        if (!AppManager.Ready || Instance != this) return;
        Refresh(true);
        CheckLevelProgress();
        KeepTopBarClearOfView();
    }

    bool topBarRowHidden;
    Economics.InfoPanelState? topBarBeforeView;

    /// <summary>
    /// The level-up's title stands where the top bar's second row (energy, album level, missions) is:
    /// the row goes while the view shows and comes back as it was when the view goes.
    /// </summary>
    void KeepTopBarClearOfView()
    {
        bool shown = NewItemsView is { ActiveInHierarchy: true };
        if (shown == topBarRowHidden || Economics.Instance is not { } economics) return;
        topBarRowHidden = shown;
        if (shown) topBarBeforeView = economics.HideSecondRow();
        else if (topBarBeforeView is { } before) economics.InfoPanelShow(before);
    }

    /// <summary>
    /// The 1-based level in the number and the ring towards the progress in the level: at once, or
    /// with <paramref name="ease"/> 30 % of the remaining gap a call, sparkling while it moves.
    /// </summary>
    public void Refresh(bool ease)
    {
        Init();
        int level = UserData.CurrentLevel + 1;
        if (LevelNumber is not null && level != shownLevel)
        {
            shownLevel = level;
            LevelNumber.text = level.ToString(CultureInfo.InvariantCulture);
        }
        if (BadgeFill is null) return;
        float progress = UserData.ProgressInLevel;
        float fill = BadgeFill.fillAmount;
        if (Highlight is not null)
        {
            if (ease && MathF.Abs(fill - progress) > 0.0001f)
            {
                if (!Highlight.IsPlaying) Highlight.Play();
            }
            else Highlight.Stop();
        }
        BadgeFill.fillAmount = Mathf.Lerp(fill, progress, ease ? 0.3f : 1f);
    }

    /// <summary>
    /// Starts the level-up while the ring is full and the pet screen is idle: a room (not the dress
    /// room or a game), the pet awake, no games menu, food store or popup. Asked every frame, so the
    /// start repeats until the level is promoted.
    /// </summary>
    public void CheckLevelProgress()
    {
        animator?.ResetTrigger(PromoteInTrigger);
        if (!ProfileNeighbours.PetScreen.IsIdleInRoom || ProfileNeighbours.PetScreen.AreRoomPopupsShown || ModalPanel.IsAnyActive) return;
        if (BadgeFill is null || BadgeFill.fillAmount < FULL_FILL) return;
        StartPromoteAnim();
    }

    /// <summary>One frame's request of the level-up; "PromoteIn" starts only from the badge's idle state.</summary>
    public void StartPromoteAnim()
    {
        isLevelUpAnimation = true;
        if (!IsLevelBadgeEnhanced) UnlockedTitle?.SetActive(false);
        ProfileNeighbours.PetScreen.HideSnail();
        if (IsLevelBadgeEnhanced) PrepareEnhancedBadgeAnimation();
        animator?.SetTrigger(PromoteInTrigger);
        foreach (var c in allCards) c.Hide();
    }

    /// <summary>The level map centred on the current level, the pet-coin counter away, the level-up music.</summary>
    public void PrepareEnhancedBadgeAnimation()
    {
        SetLevelMapActive(true);
        _levelMap?.SetCenterLevel(UserData.CurrentLevel + 1);
        CoinsPanel.Instance?.Hide();
        // Asked again every frame until the promotion: once the fade has begun it is left to run.
        if (MusicManager.Instance is { } music && music.TrackId != LevelUpMusic) music.FadeTo(LevelUpMusic, 0f, 0.5f);
    }

    public void SetLevelMapActive(bool active)
    {
        if (_levelMap is not null) _levelMap.IsActive = active;
    }

    // ------------------------------------------------------------------ called by the animations and the button

    /// <summary>The next level, and the ring empties at once (so the per-frame start stops).</summary>
    public void PromoteLevel()
    {
        UserData.PromoteLevel();
        Refresh(false);
    }

    /// <summary>"PromoteIn" has played: the standard badge promotes; then the first poop, the new-item counters and the cards.</summary>
    public void OnAnimPromote()
    {
        if (!IsLevelBadgeEnhanced) PromoteLevel();
        var pet = ProfileNeighbours.PetScreen;
        if (UserData.CurrentLevel + 1 == pet.PoopStartLevel) GameUtils.DelayedActionInvoke(this, pet.ForcePoop, 2.5f);
        pet.RefreshNewItemCounters();
        StartCoroutine(ContinueLevelUp());
    }

    /// <summary>A press on the badge opens the settings (not during a level-up).</summary>
    public void OnPress()
    {
        if (isLevelUpAnimation) return;
        CommonUIManager.SettingsPopup?.GetComponent<SettingsPopup>()?.Show();
    }

    /// <summary>A press on the level-up view is a tap on the cards while they wait for one.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (acceptTapOnCards && !tapCards) tapCards = true;
    }

    // ------------------------------------------------------------------ the sequence after the promotion

    /// <summary>The elements a level brings in the order they are shown: one group a type.</summary>
    public readonly record struct CardGroup(CreateElement.ElemType Type, List<CreateElement> Elements);

    /// <summary>
    /// The elements of pet level <paramref name="level"/> still locked in the album (without colours
    /// when <paramref name="hideColors"/>), cheapest first (equal costs keep the level's order),
    /// grouped by type in the order each type first appears. Accessories go first when
    /// <paramref name="accessoryMode"/> is 1 and are left out otherwise. None past the last level.
    /// </summary>
    public static List<CardGroup> GetLevelUpCards(int level, bool hideColors, int accessoryMode)
    {
        var groups = new List<CardGroup>();
        var levels = CreateData.Instance?.petLevels;
        if (levels is null || level < 0 || level >= levels.Count) return groups;
        var elements = levels[level].elements
            .Where(e => e.IsLockedInAlbum && !(hideColors && e.type == CreateElement.ElemType.color))
            .OrderBy(e => e.cost)
            .ToList();
        var types = elements.Select(e => e.type).Distinct().ToList();
        if (types.Remove(CreateElement.ElemType.accessory) && accessoryMode == 1) types.Insert(0, CreateElement.ElemType.accessory);
        foreach (var type in types) groups.Add(new CardGroup(type, elements.Where(e => e.type == type).ToList()));
        return groups;
    }

    IEnumerator ContinueLevelUp()
    {
        bool enhanced = IsLevelBadgeEnhanced;
        var groups = GetLevelUpCards(UserData.CurrentLevel, IsEnhancedHideColors, ProfileNeighbours.PetScreen.AccessoryMode);
        if (groups.Count == 0) yield return new WaitForSeconds(0.4f);
        else
        {
            if (!enhanced)
            {
                yield return new WaitForSeconds(0.4f);
                UnlockedTitle?.SetActive(true);
                yield return new WaitForSeconds(0.3f);
                CardPositions?.SetInteger("PosCount", groups.Count);
                yield return null;
                yield return null;
            }
            else yield return new WaitForSeconds(0.3f);

            SetListenForTaps(true);
            for (int i = 0; i < groups.Count; i++)
            {
                if (enhanced)
                {
                    if (CardEnhancedPos is not null) yield return MakeAnimationOfCardsEnhanced(groups[i].Elements, CardEnhancedPos);
                    continue;
                }
                var anchor = AnchorFor(i);
                if (anchor is null) continue;
                yield return MakeAnimationOfCards(groups[i].Elements, anchor, FlyToPlace);
                yield return new WaitForSeconds(0.1f);
            }
            SetListenForTaps(false);
            if (!enhanced) yield return new WaitForSeconds(0.5f);
            FingerPanel.Instance?.Hide();
            yield return new WaitForSeconds(0.4f);
        }

        animator?.SetTrigger(PromoteOutTrigger);
        if (enhanced)
        {
            MusicManager.Instance?.FadeTo("", 3f, 0.5f);
            CoinsPanel.Instance?.Show();
        }
        yield return new WaitForSeconds(0.5f);
        isLevelUpAnimation = false;
        ProfileNeighbours.PetScreen.ResetFace();
    }

    /// <summary>The slot of the i-th type; a scene with too few slots puts the rest on its last one (logged).</summary>
    Transform? AnchorFor(int i)
    {
        if (i < CardPositionAnchors.Count) return CardPositionAnchors[i];
        Log.Error($"The level badge has {CardPositionAnchors.Count} card slots for type {i + 1}");
        return CardPositionAnchors.Count > 0 ? CardPositionAnchors[^1] : null;
    }

    void FlyToPlace(int index, NewItemCard card, System.Numerics.Vector3 position) =>
        card.Fly(CardSrcPos?.Position ?? position, position);
}
