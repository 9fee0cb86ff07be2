using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>Points the seams that read or change the profile and the economy at them; called by <see cref="AppWiring.Connect"/>.</summary>
public static class ProfileSeams
{
    public static void Connect()
    {
        CatalogueServices.Profile = new UserDataPetProfile();
        CatalogueServices.IsGachaMode = static () => Economics.EconomicsMode == Economics.Mode.Gacha;
        ElementButtonServices.Messages = new ProfileShopMessages();

        ShellHooks.OnBoardingDone = static () => UserData.OnBoardingDone;
        ShellHooks.GamesPressCount = static () => UserData.GamesPressCount;
        ShellHooks.Credits = static () => Economics.Instance?.Credits ?? Prefs.GetInt(Economics.CREDITS_KEY, 0);

        DevHooks.PromoteLevel = UserData.PromoteLevel;
        DevHooks.RefreshCoins = static () =>
        {
            CoinsPanel.Instance?.Refresh(true);
            Economics.Instance?.SkipCreditAnimation();
        };
        ShellHooks.SetGDPRPersonalizationApproved = GatePanel.SetGDPRPersonalizationApproved;
        ShellHooks.OpenPolicy = static id =>
        {
            if (GatePanel.Instance is { } gate) gate.OpenPolicy(id);
        };
        RatingManager.SlimeMoveTime = static () => Economics.Instance?.slimeMoveTime ?? 0f;
    }
}

/// <summary>The catalogue's view of the profile.</summary>
public sealed class UserDataPetProfile : IPetProfile
{
    public int Coins => UserData.StoredCoins;
    public int CurrentLevel => UserData.CurrentLevel;
    public void AddCoins(int count, string type, bool showAnimation) => UserData.StoredCoins += count;
    public int GetElementInventory(CreateElement element) => Prefs.GetInt(UserData.ElementInventoryKey(element), 0);
    public void AddElementToInventory(CreateElement element) => UserData.AddToInventory(element);

    public int CustomizePressCount
    {
        get => UserData.CustomizePressCount;
        set => UserData.CustomizePressCount = value;
    }
}

/// <summary>The shared bubbles, the message popup, the coin counter and the tutorial finger, as an element button uses them.</summary>
public sealed class ProfileShopMessages : IShopMessages
{
    public void HideNoMoney() => CommonUIManager.NoMoneyMessage?.Hide();
    public void ShowNoMoney(float yPos) => CommonUIManager.NoMoneyMessage?.Show(yPos);
    public void ShowLockedInLevel(float yPos, int level) => CommonUIManager.LockedInLevelMessage?.Show(yPos, level);
    public void ShowInAppMessage(string text) => InAppMessage.Show(text);
    public void RefreshCoins(bool skipAnim) => CoinsPanel.Instance?.Refresh(skipAnim);
    public void HideTutorialFinger() => FingerPanel.Instance?.Hide();
}
