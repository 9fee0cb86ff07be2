using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// A reward card: one new catalogue element or an amount of pet coins; it flies in a straight line
/// and pays its reward when claimed. Used by the chest panel and the level-up sequence.
/// </summary>
public class NewItemCard : Component
{
    public enum FlyType { NONE = 0, LENEAR = 1 }

    public const float DEFAULT_FLY_DURATION = 0.4f;

    public float flyDuration = DEFAULT_FLY_DURATION;
    public UiImage? Icon;
    public RectTransform? IconRT;
    public GameObject? CoinIcon;
    public Text? CoinsLabel;
    public UiImage? ColorOverlay, IrisOverlay;
    /// <summary>The element's label on the card.</summary>
    public Text? Label;
    public Animator? animator;
    public bool ready;
    public FlyType flyType = FlyType.NONE;
    public float timer;
    public int coins = -1;
    public CreateElement? createElement;
    public Vector3 posFrom, PosTo;

    public virtual bool isItemCardEnhanced => false;

    protected override void Awake() => Init();

    // A copy finds its own children.
    protected override void OnCloned(Component source)
    {
        ready = false;
        flyType = FlyType.NONE;
    }

    /// <summary>Finds the card's parts once.</summary>
    public virtual void Init()
    {
        if (ready) return;
        ready = true;
        Icon = GameUtils.DeepChild<UiImage>(transform, "Icon");
        IconRT = Icon?.rectTransform;
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
        CoinsLabel = GameUtils.DeepChild<Text>(transform, "CoinsLabel");
        ColorOverlay = GameUtils.DeepChild<UiImage>(transform, "ColorOverlay");
        IrisOverlay = GameUtils.DeepChild<UiImage>(transform, "IrisOverlay");
        Label = GameUtils.DeepChild<Text>(transform, "Label");
        animator = GetComponent<Animator>();
    }

    /// <summary>Shows an element: a colour as a tinted swatch, anything else by its picture; the type's trigger sets the card's look.</summary>
    public void SetElement(CreateElement element)
    {
        Init();
        createElement = element;
        coins = -1;
        gameObject.SetActive(true);
        switch (element)
        {
            case CreateElementIrisColor iris:
                if (IrisOverlay is not null) IrisOverlay.color = iris.color.WithAlpha(1f);
                break;
            case CreateElementColor color:
                if (ColorOverlay is not null) ColorOverlay.color = color.buttonColor.WithAlpha(1f);
                break;
            default:
                if (Icon is not null) Icon.sprite = element.buttonImage ?? CardPictures.Of(element);
                break;
        }
        if (Label is not null) Label.text = element.buttonLabel.Replace('\n', ' ');
        animator?.SetTrigger(element.type.ToString());
    }

    /// <summary>Shows a coins card: the amount with a group separator and the "coins" look.</summary>
    public void SetCoins(int sum)
    {
        Init();
        coins = sum;
        createElement = null;
        gameObject.SetActive(true);
        if (CoinsLabel is not null) CoinsLabel.text = string.Format(System.Globalization.CultureInfo.GetCultureInfo("en-US"), "{0:n0}", sum);
        animator?.SetTrigger("coins");
    }

    /// <summary>Pays the reward; answers how long the caller waits before its next step.</summary>
    public float OnClaim()
    {
        if (createElement is { } e)
        {
            CustomizeElementButton.ApplyElement(e.type, e, false, false);
            return 0.2f;
        }
        if (coins >= 0)
        {
            Owner.Expect(Mossbud.Profile.UserData.Instance, "AddCoins")?.AddCoins(coins, "other", false);
            if (CoinIcon is not null) Mossbud.Profile.CoinsPanel.Instance?.OneCoinFly(CoinIcon.transform);
        }
        return 1.01f;
    }

    /// <summary>Flies in a straight line, easing out, from one world point to another.</summary>
    public void Fly(Vector3 from, Vector3 to)
    {
        posFrom = from;
        PosTo = to;
        transform.Position = from;
        flyType = FlyType.LENEAR;
        timer = 0f;
        flyDuration = DEFAULT_FLY_DURATION;
        if (!isItemCardEnhanced && AudioManager.Instance is { } audio) GameUtils.DelayedActionInvoke(this, () => audio.PlayOnce("Whip2"), 0.32f);
    }

    protected override void Update()
    {
        if (flyType == FlyType.NONE) return;
        timer += Time.DeltaTime;
        if (timer >= flyDuration)
        {
            transform.Position = PosTo;
            flyType = FlyType.NONE;
            return;
        }
        float k = Easings.Interpolate(timer / flyDuration, EaseFunc.SineEaseOut);
        transform.Position = Vector3.Lerp(posFrom, PosTo, k);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The card is put away and free for the next use.</summary>
    public bool IsSleeping => !gameObject.ActiveSelf;
}

/// <summary>
/// The titled reward card: the plain card (child "NewItemCard") under a title and a name line,
/// flying along a curve once it is pressed. The press animation starts the flight.
/// </summary>
public sealed class NewItemCardEnhanced : NewItemCard
{
    public enum State { NONE = 0, DELAY = 1, FLY = 2 }

    public State state = State.NONE;
    public Animator? enhancedAnimator;
    public float enhancedTimer;
    public Text? CardsTitle, CardsName;

    public override bool isItemCardEnhanced => true;

    public override void Init()
    {
        base.Init();
        animator = GameUtils.DeepChild<Animator>(transform, "NewItemCard");
        enhancedAnimator = GetComponent<Animator>();
        CardsTitle = GameUtils.DeepChild<Text>(transform, "CardsTitle");
        CardsName = GameUtils.DeepChild<Text>(transform, "CardsName");
        state = State.NONE;
        enhancedTimer = 0f;
    }

    public void SetCardTitle(string title)
    {
        if (CardsTitle is null) return;
        CardsTitle.text = title;
        SetCardtitleState(true);
    }

    public void SetCardtitleState(bool shown) => CardsTitle?.gameObject.SetActive(shown);

    /// <summary>The name line reads the other card's label on one line; empty without another card.</summary>
    public void SetCardName(NewItemCardEnhanced? other)
    {
        if (CardsName is null) return;
        CardsName.text = other?.createElement?.buttonLabel.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ') ?? "";
    }

    /// <summary>Waits at <paramref name="from"/> for its press animation to start the flight to <paramref name="to"/>.</summary>
    public void FlyWithCurve(Vector3 from, Vector3 to, float duration)
    {
        SetState(State.DELAY);
        Fly(from, to);
        flyDuration = duration;
        enhancedAnimator?.SetTrigger("Pressed");
    }

    /// <summary>The press animation's event: the flight begins and the title goes.</summary>
    public void StartFly()
    {
        SetState(State.FLY);
        SetCardtitleState(false);
    }

    public void SetFlyState(string trigger) => enhancedAnimator?.SetTrigger(trigger);

    public bool IsDuringFly() => state != State.NONE;

    public void SetState(State s)
    {
        state = s;
        enhancedTimer = 0f;
    }

    protected override void Update()
    {
        enhancedTimer += Time.DeltaTime;
        if (state != State.FLY) return;
        if (enhancedTimer >= flyDuration)
        {
            transform.Position = PosTo;
            state = State.NONE;
            return;
        }
        float t = enhancedTimer / flyDuration;
        transform.Position = new Vector3(
            Mathf.LerpUnclamped(posFrom.X, PosTo.X, Easings.Interpolate(t, EaseFunc.SineEaseOut)),
            Mathf.LerpUnclamped(posFrom.Y, PosTo.Y, Easings.Interpolate(t, EaseFunc.QuadraticEaseInOut)),
            Mathf.LerpUnclamped(posFrom.Z, PosTo.Z, t));
    }
}

/// <summary>Pictures of elements that have no button image: a base's gallery icon, a decoration painted as a slime, else a gift.</summary>
static class CardPictures
{
    static readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);

    static CardPictures() => World.Created += _ => pictures.Clear();

    public static Sprite? Of(CreateElement e)
    {
        var key = e.type + "/" + e.name;
        if (pictures.TryGetValue(key, out var cached)) return cached;
        Sprite? sprite = null;
        try
        {
            Texture2D? tex = e.type switch
            {
                CreateElement.ElemType.proto => SlimeGallery.Images?.GetSlimeImage(e.name) ?? SlimeIcon.Paint(SlimeStorage.GetSlimeData(e.name)),
                CreateElement.ElemType.deco => SlimeIcon.Paint(SlimeStorage.GetSlimeData(e.name)),
                _ => null,
            };
            if (tex is not null) sprite = Sprite.Create(tex, e.name);
        }
        catch (Exception ex) when (ex is IOException or SlimeFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"No card picture for {e}: {ex.Message}");
        }
        sprite ??= UiArt.Get("star");
        pictures[key] = sprite;
        return sprite;
    }
}
