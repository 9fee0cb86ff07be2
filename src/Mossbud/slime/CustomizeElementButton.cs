/*
 * Binds one catalogue element to a set of widgets and turns a press into wearing, previewing or
 * buying it. SetElement or SetEmpty comes first, since it records the type and looks up the child
 * objects that type needs; Refresh then works out the element's state and shows it. OnPress acts
 * on the state Refresh stored, so a change to the element counts only after another Refresh. Coin
 * and video purchases both end in AfterPay, which records the purchase and then stocks the food or
 * applies the dress item. The static ApplyElement makes the changes to the pet and can be called
 * without a button.
 */
using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The button through which the player picks, previews, buys and applies one catalogue element:
/// every item of the dress room's tabs and of the food store. It shows the element's icon or colour,
/// its price and owned count (food), a "new" badge, a selection marker (dress items) and its state.
/// </summary>
public sealed class CustomizeElementButton : Component
{
    /// <summary>The rewarded-video placement that pays for a catalogue element.</summary>
    public const int AdFlowBuyElement = 45;
    public const string AdNotAvailableMessage = "Ad Not Available. Check your internet connection.";
    /// <summary>
    /// Bounds, in seconds, of the random pause between two highlights of the "new" badge.
    /// </summary>
    const float BadgeMinWait = 0.5f, BadgeMaxWait = 2.5f;

    public CreateElement? createElement;
    public CreateElement.ElemType type;
    /// <summary>
    /// The state as of the last Refresh, which OnPress trusts without asking the element again;
    /// AfterPay sets it to Open itself once a dress item is paid for.
    /// </summary>
    public CreateElement.ElemState elemState;
    public GameObject? Selected;
    public GameObject? NewBadge;
    public bool isNew;
    public GameObject? Icon;
    public GameObject? IconBottom;
    public GameObject? ColorOverlay;
    public GameObject? Inventory;
    public GameObject? PriceLabel;
    public GameObject? CountLabel;
    public GameObject? StatusAnimator;
    public bool ready;
    /// <summary>
    /// Set for food. A press in state Pay then buys at once, and the same food can be bought again
    /// because AfterPay doesn't unlock it in the album.
    /// </summary>
    public bool consumable;
    /// <summary>
    /// Set for the types other than food. A press in state Pay then previews the element and shows
    /// the pay spot, leaving the purchase to a separate TryToBuy call.
    /// </summary>
    public bool customization;

    IElementButtonView? view;
    Routine? badgeLoop;

    /// <summary>The widgets of this button (made on first use).</summary>
    public IElementButtonView View
    {
        get
        {
            // The child objects are looked up before the widgets are made, because the factory is
            // handed this button and may read them.
            Init();
            return view ??= SlimeServices.Views.Create(this);
        }
    }

    public CreateElement? Element => createElement;
    public CreateElement.ElemType Type => type;
    public CreateElement.ElemState ElemState => elemState;
    public bool IsNew => isNew;
    /// <summary>
    /// An empty button answers "None", the same name CreateElement.IsNone tests for.
    /// </summary>
    public string GetID() => createElement?.name ?? "None";

    static IPetProfile Profile => SlimeServices.Profile;
    static IDressRoom DressRoom => SlimeServices.DressRoom;
    static IShopMessages Messages => SlimeServices.Messages;

    float YPos => transform.Position.Y;

    protected override void OnCloned(Component source)
    {
        // A clone finds its own children and makes its own widgets.
        ready = false;
        view = null;
        // The routine belongs to the source button. Keeping it would make RefreshNew take the
        // clone's loop as already running, or let StopBadgeLoop act on a routine the clone didn't
        // start.
        badgeLoop = null;
    }

    protected override void OnDisable()
    {
        // Clears the routine as well as stopping it, so the next RefreshNew on an enabled button
        // starts a new loop.
        StopBadgeLoop();
    }

    // ---- binding ----

    public void Init()
    {
        // Runs once per button, so every entry point may call it first; OnCloned clears the flag
        // to make a clone search its own children.
        if (ready) return;
        ready = true;
        Icon = GameUtils.DeepChild(gameObject, "Icon");
        ColorOverlay = GameUtils.DeepChild(gameObject, "ColorOverlay");
        StatusAnimator = GameUtils.DeepChild(gameObject, "Content");
        NewBadge = GameUtils.DeepChild(gameObject, "NewBadge");
    }

    public void SetElement(CreateElement element)
    {
        Init();
        gameObject.Name = "ElementButton-" + element.name;
        createElement = element;
        type = element.type;
        switch (element)
        {
            // The type is tested as well as the class because eyelid colours use the same class;
            // an element of type eyelidcolor falls through to the icon branch.
            case CreateElementIrisColor iris when element.type == CreateElement.ElemType.iriscolor:
                View.SetOverlayColor(iris.color);
                break;
            case CreateElementColor color:
                View.SetOverlayColor(color.buttonColor);
                break;
            default:
                View.SetIcon(element.buttonImage);
                if (element.type == CreateElement.ElemType.food)
                {
                    if (element.buttonImage is { } sprite) View.SetIconPivot(sprite.Pivot);
                    if (IconBottom is null)
                    {
                        IconBottom = GameUtils.DeepChild(gameObject, "IconBottom");
                        View.SetIconBottom(element.buttonImage);
                    }
                }
                break;
        }
        SetButtonType();
    }

    public void SetEmpty(CreateElement.ElemType elemType)
    {
        Init();
        createElement = null;
        // The type is kept although there is no element, so that a press still tells ApplyElement
        // what to take off: decorations for deco, the worn item for accessory.
        type = elemType;
        SetButtonType();
    }

    public void SetButtonType()
    {
        if (type == CreateElement.ElemType.food) SetConsumable();
        else SetCustomization();
    }

    public void SetConsumable()
    {
        consumable = true;
        Inventory = GameUtils.DeepChild(gameObject, "Inventory");
        CountLabel = Inventory is null ? null : GameUtils.DeepChild(Inventory, "CountLabel");
        PriceLabel = GameUtils.DeepChild(gameObject, "PriceLabel");
    }

    public void SetCustomization()
    {
        customization = true;
        Selected = GameUtils.DeepChild(gameObject, "Selected");
    }

    public void SetSelected(bool on)
    {
        Init();
        // An empty button never shows the marker, whatever is asked for, so the early return in
        // OnPress doesn't block it from being pressed again.
        Selected?.SetActive(on && createElement is not null);
    }

    // ---- showing ----

    public void Refresh()
    {
        if (createElement is not null)
        {
            elemState = createElement.GetState();
            // Groups thousands in the invariant culture, so a cost of 1500 reads "1,500" on any
            // system language.
            if (consumable) View.SetPriceText(string.Format(CultureInfo.InvariantCulture, "{0:n0}", createElement.cost));
        }
        else elemState = CreateElement.ElemState.Open;
        RefreshCount();
        RefreshNew();
        View.SetStatusBool("Customization", customization);
        // The trigger is the state's enum name ("Open", "Pay" or "LevelLock"), so renaming an
        // ElemState member also changes what the view receives.
        View.FireStatusTrigger(elemState.ToString());
    }

    public void RefreshCount()
    {
        if (!consumable || createElement is null) return;
        int count = Profile.GetElementInventory(createElement);
        // With none owned the whole inventory marker is hidden instead of showing 0.
        if (count <= 0)
        {
            Inventory?.SetActive(false);
            return;
        }
        Inventory?.SetActive(true);
        View.SetCountText(count.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshNew()
    {
        if (createElement is not null && createElement.IsNewBadge)
        {
            isNew = true;
            // One loop per button, however often the button is refreshed.
            if (badgeLoop is { IsRunning: true }) return;
            // A coroutine is started only on an active, enabled button. Otherwise the field stays
            // null while isNew is true, and a later refresh tries again.
            badgeLoop = gameObject.ActiveInHierarchy && Enabled ? StartCoroutine(BadgeLoop()) : null;
        }
        else
        {
            isNew = false;
            StopBadgeLoop();
            NewBadge?.SetActive(false);
        }
    }

    /// <summary>True while the badge loop of this button runs.</summary>
    public bool IsBadgeLoopRunning => badgeLoop is { IsRunning: true };

    /// <summary>
    /// Ends by itself once the badge is missing or hidden, so hiding the badge is enough to stop
    /// the highlights.
    /// </summary>
    IEnumerator BadgeLoop()
    {
        NewBadge?.SetActive(true);
        while (NewBadge is not null && NewBadge.ActiveInHierarchy)
        {
            yield return new WaitForSeconds(GameRandom.Range(BadgeMinWait, BadgeMaxWait));
            // Tested again because the badge may have been hidden during the wait.
            if (NewBadge.ActiveInHierarchy) View.FireBadgeTrigger("Highlight");
        }
    }

    void StopBadgeLoop()
    {
        if (badgeLoop is { IsRunning: true }) StopCoroutine(badgeLoop);
        badgeLoop = null;
    }

    // ---- pressing and buying ----

    public void OnPress()
    {
        // A dress item already marked as selected ignores the press entirely, so it is neither
        // applied nor counted twice.
        if (customization && Selected is not null && Selected.ActiveSelf) return;
        Messages.HideNoMoney();

        bool paySpotShown = false;
        switch (elemState)
        {
            case CreateElement.ElemState.LevelLock:
                // Levels are shown one higher than they are stored: an element with level 4 is
                // announced as level 5.
                Messages.ShowLockedInLevel(YPos, (createElement?.level ?? 0) + 1);
                return;
            case CreateElement.ElemState.Open:
                Apply(false);
                break;
            case CreateElement.ElemState.Pay when customization:
                // The preview comes before the pay spot is shown, because Apply reads
                // PaySpotButton to decide whether the pet already wears the element. Were this
                // button already there, the visuals would not be loaded.
                Apply(true);
                DressRoom.ShowPaySpot(this);
                paySpotShown = true;
                break;
            case CreateElement.ElemState.Pay:
                TryToBuy();
                break;
        }

        // Selection and the pay spot belong to the dress room, so food stops here.
        if (!customization) return;
        DressRoom.SelectButton(this);
        // Going on would hide the pay spot that was just shown for this button.
        if (paySpotShown) return;
        DressRoom.HidePaySpot();
        DressRoom.ShowAssetName(createElement);
    }

    /// <summary>Buys the bound element with coins, or with a rewarded video when its price is negative.</summary>
    public void TryToBuy()
    {
        if (createElement is null) return;
        int cost = createElement.cost;
        // The sign of the cost picks the currency: -1 asks for a video, while 150 takes 150 coins.
        if (cost < 0)
        {
            if (!SlimeServices.Events.TryShowRewarded(AdFlowBuyElement, AfterPay))
                Messages.ShowInAppMessage(AdNotAvailableMessage);
            return;
        }
        // An exact match is enough: 150 coins buy an item costing 150, and 149 bring up the
        // no-money message with nothing deducted.
        if (Profile.Coins < cost)
        {
            Messages.ShowNoMoney(YPos);
            return;
        }
        Profile.AddCoins(-cost, "other", false);
        Messages.RefreshCoins(true);
        AfterPay();
    }

    public void AfterPay()
    {
        // Reached directly after a coin payment, or as the callback of the rewarded video, so the
        // binding is checked again here.
        if (createElement is null) return;
        var events = SlimeServices.Events;
        if (consumable)
        {
            // Must precede RefreshNew: IsNewBadge is false for a tried element, which is what
            // takes the badge off.
            createElement.SetTried(1);
            Profile.AddElementToInventory(createElement);
            RefreshCount();
            RefreshNew();
            if (createElement is CreateElementFood food) SlimeServices.Dresser.PutFoodOnPlate(food);
            events.AnalyticsEvent("BuyFood", new Dictionary<string, object> { ["food"] = createElement.name }, false);
            return;
        }
        View.FireStatusTrigger("Unlock");
        elemState = CreateElement.ElemState.Open;
        // Stores the unlock, so GetState answers Open from now on, before level or cost is looked
        // at. Without it the next Refresh would ask for payment again.
        createElement.AlbumUnlock();
        // Done before HidePaySpot, while PaySpotButton can still be this button. The look is then
        // saved without loading the previewed visuals a second time.
        Apply(false);
        events.AnalyticsEvent("BuyAsset", new Dictionary<string, object>
        {
            ["name"] = createElement.name,
            ["type"] = createElement.type.ToString(),
        }, false);
        events.AnalyticsEvent("GachaOpen", new Dictionary<string, object>(), true);
        DressRoom.HidePaySpot();
        DressRoom.ShowAssetName(createElement);
    }

    /// <summary>Puts the element on the pet (a preview is shown but not saved).</summary>
    public void Apply(bool preview)
    {
        bool keep = DressRoom.PaySpotButton == this;
        ApplyElement(type, createElement, preview, keep);
        if (createElement is null) return;
        if (!preview)
        {
            // Previews aren't counted; only an element really put on raises the number.
            Profile.CustomizePressCount += 1;
            Messages.HideTutorialFinger();
        }
        DressRoom.SetCounters();
        RefreshCount();
        // ApplyElement has just marked the element as tried, even for a preview, so the badge goes
        // off here.
        RefreshNew();
    }

    /// <summary>
    /// Puts an element on the pet. Preview: shown but not saved as the pet's look. Keep: the pet
    /// already shows it, so the visuals stay as they are (and the purchase effect plays).
    /// </summary>
    public static void ApplyElement(CreateElement.ElemType elemType, CreateElement? element, bool preview, bool keep)
    {
        // In the cases below the two flags work independently. A first preview (preview true, keep
        // false) only changes the visuals; paying for it afterwards (preview false, keep true)
        // only saves the look; a plain press on an open element does both.
        var pet = SlimeServices.Dresser;
        switch (elemType)
        {
            case CreateElement.ElemType.proto when element is not null:
                if (!preview) pet.SetCurrentLook(elemType, element.name);
                if (!keep) pet.LoadSavedSlime(element.name);
                break;
            case CreateElement.ElemType.color when element is CreateElementColor color:
                if (!preview) pet.SetCurrentLook(elemType, element.name);
                if (!keep)
                {
                    pet.ChangeSlimeColor(color.color);
                    pet.SetEyelidFromSlimeColor(color.color);
                }
                break;
            case CreateElement.ElemType.deco:
                if (element is null)
                {
                    pet.ResetDeco();
                    return;
                }
                if (!preview) pet.SetCurrentLook(elemType, element.name);
                if (!keep) pet.ApplyDecoFromSlimeFile(element.name);
                break;
            case CreateElement.ElemType.iriscolor when element is CreateElementIrisColor iris:
                if (!preview) pet.SetCurrentLook(elemType, element.name);
                if (!keep) pet.SetIrisColor(iris.color, true);
                break;
            case CreateElement.ElemType.accessory:
                if (element is null)
                {
                    pet.ApplyAccessory(null, false);
                    // Taking the accessory off is saved as the name "None", since there is no
                    // element to name.
                    pet.SetCurrentLook(elemType, "None");
                    return;
                }
                if (!preview) pet.SetCurrentLook(elemType, element.name);
                if (!keep) pet.ApplyAccessory(element as CreateElementAccessory, false);
                break;
        }
        // The proto, color and iriscolor cases need an element, so an empty button of those types
        // passes the switch unchanged and ends here.
        if (element is null) return;
        element.SetTried(1);
        if (pet.Exists) pet.ShowDressupVFX(keep);
    }
}
