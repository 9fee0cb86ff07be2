using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>What an element button asks of the dress room and its price spot.</summary>
public interface IDressRoom
{
    /// <summary>The button whose price spot is open; null while the spot is closed.</summary>
    CustomizeElementButton? PaySpotButton { get; }
    void ShowPaySpot(CustomizeElementButton button);
    void HidePaySpot();
    void SelectButton(CustomizeElementButton button);
    void ShowAssetName(CreateElement? element);
    /// <summary>Refreshes the new-item counters of the five dress tabs.</summary>
    void SetCounters();
}

/// <summary>The shared popups and overlays an element button uses.</summary>
public interface IShopMessages
{
    void HideNoMoney();
    void ShowNoMoney(float yPos);
    /// <summary>Shows at which (1-based) level an element opens.</summary>
    void ShowLockedInLevel(float yPos, int level);
    void ShowInAppMessage(string text);
    void RefreshCoins(bool skipAnim);
    void HideTutorialFinger();
}

/// <summary>What applying an element does to the pet: its saved look and what it shows.</summary>
public interface IPetDresser
{
    /// <summary>The pet screen exists (the dress-up effect plays only then).</summary>
    bool Exists { get; }
    /// <summary>Saves the name as the pet's current look of that type.</summary>
    void SetCurrentLook(CreateElement.ElemType type, string name);
    void LoadSavedSlime(string previewProto);
    void ChangeSlimeColor(Color color);
    /// <summary>Every eye derives its eyelid colour from the slime colour.</summary>
    void SetEyelidFromSlimeColor(Color color);
    void ApplyDecoFromSlimeFile(string slimeName);
    /// <summary>No decorations; both saved decoration slots become "None".</summary>
    void ResetDeco();
    void SetIrisColor(Color color, bool effect);
    void ApplyAccessory(CreateElementAccessory? accessory, bool effect);
    void ShowDressupVFX(bool bought);
    void PutFoodOnPlate(CreateElementFood food);
}

/// <summary>The analytics entry point and the ad offers, as an element button sees them.</summary>
public interface IShopEvents
{
    void AnalyticsEvent(string name, IReadOnlyDictionary<string, object> values, bool sendCountEvents);
    /// <summary>Shows a rewarded video for the placement and runs the action when it pays; false when none is available.</summary>
    bool TryShowRewarded(int adFlow, Action onRewarded);
}

/// <summary>
/// The neighbours of the element buttons, wired in when the pet screen, the common UI and the app
/// root exist. Until then the stand-ins answer: nothing is shown, no ad is ever available, and the
/// pet's looks are saved to their preference keys.
/// </summary>
public static class ElementButtonServices
{
    static ElementButtonServices() => World.Created += _ => Reset();

    public static IDressRoom DressRoom { get; set; } = NullDressRoom.Instance;
    public static IShopMessages Messages { get; set; } = NullShopMessages.Instance;
    public static IPetDresser Pet { get; set; } = new PrefsPetDresser();
    public static IShopEvents Events { get; set; } = NullShopEvents.Instance;

    /// <summary>Makes the widget view of a button from its children.</summary>
    public static Func<CustomizeElementButton, IElementButtonView> ViewFactory { get; set; } = static b => new UiElementButtonView(b.gameObject);

    public static void Reset()
    {
        DressRoom = NullDressRoom.Instance;
        Messages = NullShopMessages.Instance;
        Pet = new PrefsPetDresser();
        Events = NullShopEvents.Instance;
        ViewFactory = static b => new UiElementButtonView(b.gameObject);
    }
}

public sealed class NullDressRoom : IDressRoom
{
    public static readonly NullDressRoom Instance = new();
    public CustomizeElementButton? PaySpotButton => null;
    public void ShowPaySpot(CustomizeElementButton button) { }
    public void HidePaySpot() { }
    public void SelectButton(CustomizeElementButton button) { }
    public void ShowAssetName(CreateElement? element) { }
    public void SetCounters() { }
}

public sealed class NullShopMessages : IShopMessages
{
    public static readonly NullShopMessages Instance = new();
    public void HideNoMoney() { }
    public void ShowNoMoney(float yPos) { }
    public void ShowLockedInLevel(float yPos, int level) { }
    public void ShowInAppMessage(string text) { }
    public void RefreshCoins(bool skipAnim) { }
    public void HideTutorialFinger() { }
}

public sealed class NullShopEvents : IShopEvents
{
    public static readonly NullShopEvents Instance = new();
    public void AnalyticsEvent(string name, IReadOnlyDictionary<string, object> values, bool sendCountEvents) { }
    public bool TryShowRewarded(int adFlow, Action onRewarded) => false;
}

/// <summary>The pet's looks without a pet screen: saved to the pet screen's preference keys, nothing shown.</summary>
public sealed class PrefsPetDresser : IPetDresser
{
    public bool Exists => false;

    public static string? LookKey(CreateElement.ElemType type) => type switch
    {
        CreateElement.ElemType.proto => "current.slime.proto",
        CreateElement.ElemType.color => "current.slime.color",
        CreateElement.ElemType.deco => "current.slime.deco",
        CreateElement.ElemType.iriscolor => "current.slime.iriscolor",
        CreateElement.ElemType.accessory => "current.slime.accessory",
        _ => null,
    };

    public void SetCurrentLook(CreateElement.ElemType type, string name)
    {
        if (LookKey(type) is { } key) Prefs.SetString(key, name);
    }

    public void ResetDeco()
    {
        Prefs.SetString("current.slime.deco", "None");
        Prefs.SetString("current.slime.deco2", "None");
    }

    public void LoadSavedSlime(string previewProto) { }
    public void ChangeSlimeColor(Color color) { }
    public void SetEyelidFromSlimeColor(Color color) { }
    public void ApplyDecoFromSlimeFile(string slimeName) { }
    public void SetIrisColor(Color color, bool effect) { }
    public void ApplyAccessory(CreateElementAccessory? accessory, bool effect) { }
    public void ShowDressupVFX(bool bought) { }
    public void PutFoodOnPlate(CreateElementFood food) { }
}
