using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>Points the seams that read or change the profile and the economy at them; called by <see cref="AppWiring.Connect"/>.</summary>
public static class ProfileSeams
{
    public static void Connect()
    {
        SlimeServices.Profile = new UserDataPetProfile();
        SlimeServices.Messages = new ProfileShopMessages();
    }
}

/// <summary>The catalogue's view of the profile and the economy.</summary>
public sealed class UserDataPetProfile : IPetProfile
{
    public int Coins => UserData.StoredCoins;
    public int CurrentLevel => UserData.CurrentLevel;
    public void AddCoins(int count, string type, bool showAnimation) => UserData.ChangeCoins(count);
    public int GetElementInventory(CreateElement element) => Prefs.GetInt(UserData.ElementInventoryKey(element), 0);
    public void AddElementToInventory(CreateElement element) => UserData.AddToInventory(element);

    public int CustomizePressCount
    {
        get => UserData.CustomizePressCount;
        set => UserData.CustomizePressCount = value;
    }

    public bool IsGachaMode => Economics.EconomicsMode == Economics.Mode.Gacha;
}

/// <summary>The shared bubbles, the message popup, the coin counter and the tutorial finger, as an element button uses them.</summary>
public sealed class ProfileShopMessages : IShopMessages
{
    public void HideNoMoney() => CommonUIManager.Get<NoMoneyMessage>()?.Hide();
    public void ShowNoMoney(float yPos) => CommonUIManager.Get<NoMoneyMessage>()?.Show(yPos);
    public void ShowLockedInLevel(float yPos, int level) => CommonUIManager.Get<LockedInLevelMessage>()?.Show(yPos, level);
    public void ShowInAppMessage(string text) => InAppMessage.Show(text);
    public void RefreshCoins(bool skipAnim) => CoinsPanel.Instance?.Refresh(skipAnim);
    public void HideTutorialFinger() => FingerPanel.Instance?.Hide();
}
