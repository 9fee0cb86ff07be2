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

/// <summary>No pet screen: nothing shows and no look is stored.</summary>
public sealed class NullPetDresser : IPetDresser
{
    public static readonly NullPetDresser Instance = new();
    public bool Exists => false;
    public void SetCurrentLook(CreateElement.ElemType type, string name) { }
    public void LoadSavedSlime(string previewProto) { }
    public void ChangeSlimeColor(Color color) { }
    public void SetEyelidFromSlimeColor(Color color) { }
    public void ApplyDecoFromSlimeFile(string slimeName) { }
    public void ResetDeco() { }
    public void SetIrisColor(Color color, bool effect) { }
    public void ApplyAccessory(CreateElementAccessory? accessory, bool effect) { }
    public void ShowDressupVFX(bool bought) { }
    public void PutFoodOnPlate(CreateElementFood food) { }
}
