using System.Globalization;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The dress room's price spot: the name of the previewed element and its coin price (or, for an
/// element with no price, the video offer). An element otherwise earned by an ad gets a coin price
/// by its level for the rest of the run, so it can be bought with pet coins.
/// </summary>
public sealed class PaySpot : Component
{
    /// <summary>Coin prices by element level for elements without one.</summary>
    static readonly RemoteIntList FallbackPrices = new("FallbackPriceRV", "500,800,1000,1000,1000,1500,2000");

    public Animator? animator;
    public bool ready;
    public CustomizeElementButton? relatedButton;
    public Text? PriceLabel, AssetName;
    public GameObject? CoinsButton, AdButton;

    public CustomizeElementButton? RelatedButton => relatedButton;

    /// <summary>The coin price an element is sold at: its own, or the fallback of its level.</summary>
    public static int PriceFor(CreateElement element) => element.cost < 0 ? FallbackPrices.Get(element.level) : element.cost;

    public static string PriceText(int price) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", price);

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        animator = GetComponent<Animator>();
        AssetName = GameUtils.DeepChild<Text>(transform, "AssetName");
        CoinsButton = GameUtils.DeepChild(gameObject, "CoinsButton");
        AdButton = GameUtils.DeepChild(gameObject, "AdButton");
        PriceLabel = CoinsButton is null ? null : GameUtils.DeepChild<Text>(CoinsButton.transform, "PriceLabel");
    }

    public void Show(CustomizeElementButton button)
    {
        Init();
        relatedButton = button;
        var element = button.Element;
        if (AssetName is not null) AssetName.text = element is null ? "" : GameUtils.ReplaceNewlinesWithSpaces(element.buttonLabel);
        animator?.SetTrigger("Pay");
        if (element is null) return;
        if (element.cost < 0) element.cost = PriceFor(element);
        bool coins = element.cost > 0;
        CoinsButton?.SetActive(coins);
        AdButton?.SetActive(!coins);
        if (coins && PriceLabel is not null) PriceLabel.text = PriceText(element.cost);
    }

    public void Hide()
    {
        Init();
        relatedButton = null;
        if (gameObject.ActiveInHierarchy) animator?.SetTrigger("Hide");
    }

    /// <summary>Both price buttons: the related element button tries to buy its element.</summary>
    public void OnPress() => relatedButton?.TryToBuy();
}
