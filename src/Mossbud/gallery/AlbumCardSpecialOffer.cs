using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>The album's special offers: locked cards the player can take at once. Not on offer yet: the list is empty.</summary>
public sealed class AlbumCardSpecialOffer : MustInit.Item
{
    public static AlbumCardSpecialOffer? instance;
    static AlbumCardSpecialOffer() => World.Created += _ => instance = null;

    public List<CreateElement?>? offers;

    public override void Init() => instance ??= this;

    /// <summary>The current offers (a new empty list while offers are off).</summary>
    public static List<CreateElement?> GetOffers() => new();

    /// <summary>Whether the given list differs from the current offers.</summary>
    public static bool IsOfferChanged(List<CreateElement?>? list) => list is { Count: > 0 };

    public static void AddOffersOnLevelUp() { }

    /// <summary>Takes one offered card.</summary>
    public void Show(CreateElement element, Action? hideAction) { }
}

/// <summary>A countdown to the next batch of special offers (the compact one of a header, or the album's timer item).</summary>
public sealed class SpecialOfferTimer : Component
{
    static DateTime nextOfferTime;
    static SpecialOfferTimer() => World.Created += _ => nextOfferTime = default;

    public bool isHeaderTimer;
    public LocalizedText? timerTitle;
    public Text? timerText;
    public TimeSpan timeLeft, prevTimeLeft;
    bool active;

    public static DateTime NextOfferTime => nextOfferTime;
    public static void SetNextOfferTime(DateTime t) => nextOfferTime = t;

    protected override void Awake()
    {
        active = SlimeGallery.Instance?.UseNewSpecialOfferTimer ?? true;
        if (!active)
        {
            GameUtils.FindDeepChild(gameObject, "TimerFrame")?.SetActive(false);
            return;
        }
        if (!isHeaderTimer) timerTitle = GameUtils.FindDeepChild(gameObject, "TimerTitle")?.GetComponent<LocalizedText>();
        timerText = GameUtils.FindDeepChild(gameObject, "TimerText")?.GetComponent<Text>();
        timeLeft = TimeSpan.MaxValue;
    }

    protected override void Update()
    {
        if (!active) return;
        var now = Time.Now;
        var nowS = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Kind);
        timeLeft = nextOfferTime - nowS;
        if (timeLeft <= TimeSpan.Zero)
        {
            SlimeGallery.Instance?.UpdateAlbumIfChanged();
            if (isHeaderTimer)
            {
                if (timerText is not null) timerText.text = " 00:00:00";
            }
            else
            {
                timerTitle?.Set("Getting new offers...", "Getting new offers...");
                timerText?.gameObject.SetActive(false);
            }
            return;
        }
        if (timeLeft == prevTimeLeft) return;
        prevTimeLeft = timeLeft;
        if (timerText is not null) timerText.text = string.Format(" {0:D2}:{1:D2}:{2:D2}", timeLeft.Hours, timeLeft.Minutes, timeLeft.Seconds);
    }
}
