using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// One slime cell of a gallery row: thumbnail, label, gift mark, like button, delete button, and
/// the highlight of a slime just created (hidden when bound, highlighted 15 frames later).
/// </summary>
public sealed class GallerySlimeItem : Component
{
    /// <summary>The like button can be used (remote "GalleryLikeEnabled", read at each list build).</summary>
    public static bool IsLikeEnabled;

    /// <summary>Thumbnail sprites, one per texture, gone with their texture (the list keeps only the recent thumbnails).</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Sprite> Sprites = new();

    static GallerySlimeItem() => World.Created += _ => { IsLikeEnabled = false; Sprites.Clear(); };

    public UiImage? slimeImage;
    public Text? text;
    public CanvasGroup? main, deleteBtn, label, giftIndicator;
    public UiImage? LikeButtonBaseImage, LikeButtonImage;
    public Sprite? LikeTextureOn, LikeTextureOff;
    public SlimeUIElement elem;
    public int highlightDelay;
    Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        main ??= GetComponent<CanvasGroup>();
        slimeImage ??= Child<UiImage>("SlimeImage");
        text ??= Child<Text>("Label");
        label ??= Child<CanvasGroup>("LabelBand");
        deleteBtn ??= Child<CanvasGroup>("DeleteButton");
        giftIndicator ??= Child<CanvasGroup>("GiftIndicator");
        LikeButtonBaseImage ??= Child<UiImage>("LikeButton");
        LikeButtonImage ??= Child<UiImage>("LikeIcon");
        // Bound here rather than on the template: each copy's buttons must call their own cell.
        GetComponent<Button>()?.onClick.AddListener(OnSelect);
        Child<Button>("LikeButton")?.onClick.AddListener(OnToggleLike);
        Child<Button>("DeleteButton")?.onClick.AddListener(OnDelete);
    }

    T? Child<T>(string name) where T : Component => GameUtils.FindDeepChild(gameObject, name)?.GetComponent<T>();

    /// <summary>Shows an entry.</summary>
    public void CopyParams(SlimeUIElement e)
    {
        elem = e;
        highlightDelay = 0;
        if (main is not null) GameUtils.Enable(main, true);
        if (slimeImage is not null)
        {
            var tex = e.texture;
            slimeImage.sprite = tex is null ? null : SpriteOf(tex);
            slimeImage.color = tex is null ? Color.Clear : Color.White;
        }
        if (text is not null) text.text = e.localizedLabel ?? "";
        if (label is not null) GameUtils.Enable(label, !string.IsNullOrEmpty(e.localizedLabel));
        if (deleteBtn is not null) GameUtils.Enable(deleteBtn, e.IsDeleteable);
        if (giftIndicator is not null) GameUtils.Enable(giftIndicator, !e.isLocal);
        ShowLike();
        if (Kestovar.SDK.FirebaseHelper.GetInt("DIYDisplayMode", 1) > 0 && !string.IsNullOrEmpty(e.uuid) && e.uuid == Slimer.NewlyCreatedSlimeID)
        {
            highlightDelay = 15;
            animator?.SetTrigger("Hide");
            Slimer.NewlyCreatedSlimeID = "";
        }
        else animator?.SetTrigger("Show");
        if (LikeButtonBaseImage is not null)
        {
            LikeButtonBaseImage.raycastTarget = IsLikeEnabled;
            LikeButtonBaseImage.color = IsLikeEnabled ? Color.White : Color.Clear;
        }
        if (LikeButtonImage is not null) LikeButtonImage.color = IsLikeEnabled ? Color.White : Color.Clear;
    }

    static Sprite SpriteOf(Texture2D tex)
    {
        return Sprites.GetValue(tex, t => Sprite.Create(t, t.Name));
    }

    void ShowLike()
    {
        if (LikeButtonImage is not null) LikeButtonImage.sprite = elem.IsLiked ? LikeTextureOn : LikeTextureOff;
    }

    protected override void Update()
    {
        if (highlightDelay <= 0) return;
        highlightDelay--;
        if (highlightDelay > 0) return;
        animator?.SetTrigger("Highlight");
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("NewSlime");
    }

    public void Hide()
    {
        if (main is not null) GameUtils.Enable(main, false);
    }

    public void OnSelect() => elem.OnSelect();

    /// <summary>The delete button: asks first, then deletes the saved slime (built-in slimes are never deleted).</summary>
    public void OnDelete()
    {
        elem.OnDelete();
        SlimeDeleter.Ask(elem);
    }

    public void OnToggleLike()
    {
        elem.IsLiked = !elem.IsLiked;
        ShowLike();
    }
}

/// <summary>A gallery row: two cells made from the cell template, bound to a row's entries as it scrolls into view.</summary>
public sealed class GallerySlimeRow : Component, IScrollItem
{
    public GameObject? GallerySlimeItem;
    public List<GallerySlimeItem>? buttons;

    public void Init()
    {
        gameObject.SetActive(true);
        buttons = new List<GallerySlimeItem>(2);
        var holder = GameUtils.FindDeepChild(gameObject, "Cells")?.transform ?? transform;
        for (int i = 0; i < 2; i++)
        {
            var cell = Instantiate(GallerySlimeItem!, holder);
            cell.Name = "Cell" + i;
            cell.SetActive(true);
            buttons.Add(cell.GetComponent<GallerySlimeItem>()!);
        }
    }

    public void SetData(object data)
    {
        if (buttons is null) Init();
        if (GetComponent<CanvasGroup>() is { } g) GameUtils.Enable(g, true);
        var row = (GallerySlimeRowData)data;
        for (int i = 0; i < 2; i++)
        {
            if (i < row.elements.Count && row.elements[i] != SlimeUIElement.EmptyElement) buttons![i].CopyParams(row.elements[i]);
            else buttons![i].Hide();
        }
    }

    public void Hide()
    {
        if (GetComponent<CanvasGroup>() is { } g) GameUtils.Enable(g, false);
    }
}

/// <summary>The tab bar on its own: the tab buttons' "isOn" and the highlight's place.</summary>
public sealed class GalleryBar : Component
{
    public static GalleryBar? Instance => Sole<GalleryBar>.Instance;


    public RectTransform? Highlight;
    public readonly List<Toggle> toggles = new();

    protected override void Awake()
    {
        Sole<GalleryBar>.Claim(this);
        Highlight = GameUtils.FindDeepChild(gameObject, "Highlight")?.transform as RectTransform;
        toggles.AddRange(GameUtils.FindDeepChildren<Toggle>(transform));
    }

    public void ChangeGroup(SlimeGallery.Group group)
    {
        if (!gameObject.ActiveInHierarchy) return;
        foreach (var t in toggles)
            t.GetComponent<Animator>()?.SetBool("isOn", SlimeGallery.GetGroupFromTabButtonName(t.gameObject.Name) == group);
    }

    public void SetHighlightPos(float normalizedPos)
    {
        if (Highlight is null || transform is not RectTransform bar) return;
        Highlight.AnchoredPosition = new System.Numerics.Vector2((bar.rect.Width - Highlight.rect.Width) * normalizedPos, Highlight.AnchoredPosition.Y);
    }
}
