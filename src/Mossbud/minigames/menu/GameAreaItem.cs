using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Menu;

/// <summary>
/// One button of the games menu: a mini-game (locked below its level, marked new until its tutorial
/// is done) or a promotion of another of the maker's apps (shown only with a link, to players who
/// opened the menu often enough). Its "IconHolder" animator shows "Normal", "New", "Locked" or "Cross".
/// </summary>
public sealed class GameAreaItem : Component
{
    public enum GameAreaAction
    {
        Puffers = 100,
        Memory = 200,
        Cakeup = 300,
        Tiles = 320,
        Petjump = 350,
        Muncher = 370,
        Wobblecraft = 400,
        Fudgel = 500,
        Tolvane = 600,
        Zandry = 800,
    }

    public GameAreaAction action;
    public int minLevel;
    public bool isNew;
    public string link = "";

    Animator? iconHolder;
    Text? minLevelLabel;
    bool ready;

    /// <summary>How many presses of the play room's games button come before the promotions show.</summary>
    public static int CrossProInGamesDelay => FirebaseHelper.GetInt("CrossProInGamesDelay", 2);

    public bool IsCrossPro => link.Length > 0;
    public bool IsGame => action < GameAreaAction.Wobblecraft;

    /// <summary>The game's id (the frame's and the tutorial flag's name for it).</summary>
    public string GameId => action.ToString();

    void Init()
    {
        if (ready) return;
        ready = true;
        iconHolder = GameUtils.DeepChild<Animator>(transform, "IconHolder");
        minLevelLabel = GameUtils.DeepChild<Text>(transform, "MinLevelLabel");
    }

    protected override void Awake() => Init();

    /// <summary>Reads the button's look from the remote configuration and the profile.</summary>
    public void RefreshLink()
    {
        Init();
        if (!IsGame)
        {
            var campaign = Campaign;
            link = CrossPromoCampaigns.Instance.GetLink(campaign);
            if (action == GameAreaAction.Tolvane && FirebaseHelper.GetBool("TolvaneMtrOnly", false) && !GatePanel.IsSenior) link = "";
            if (CrossProInGamesDelay >= UserData.GamesPressCount) link = "";
            gameObject.SetActive(link.Length > 0);
            if (link.Length > 0) iconHolder?.SetTrigger("Cross");
            return;
        }

        minLevel = FirebaseHelper.GetInt(GameId + "MinLevel", 0);
        isNew = minLevel > 0 && !UserData.GetTutorialDone(GameId);
        if (UserData.CurrentLevel >= minLevel - 1) iconHolder?.SetTrigger(isNew ? "New" : "Normal");
        else
        {
            iconHolder?.SetTrigger("Locked");
            if (minLevelLabel is not null) minLevelLabel.text = minLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OnPress()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        FingerPanel.Instance?.Hide();
        if (UserData.CurrentLevel < minLevel - 1)
        {
            CommonUIManager.Get<LockedInLevelMessage>()?.Show(transform.Position.Y, minLevel);
            return;
        }
        if (link.Length == 0) UserData.UserPlayedFirstGame = true;
        if (IsGame)
        {
            if (GameRegistry.ById(GameId) is not { } game) return;
            var play = playAction ??= () => GameRegistry.Play(game.Scene);
            if (CommonUIManager.Get<SleepyPopup>() is { } sleepy) sleepy.ShowIfNeeded(play);
            else play();
            return;
        }
        var campaign = Campaign;
        CrossPromoCampaigns.Instance.OpenCrossLink(campaign, "fun", "", "", "");
    }

    /// <summary>The button's one play action, shared by every press (the sleepy check keeps the last one).</summary>
    Action? playAction;

    /// <summary>The sibling app an app tile stands for.</summary>
    CrossCampaign Campaign => action switch
    {
        GameAreaAction.Wobblecraft => CrossCampaign.Wobblecraft,
        GameAreaAction.Fudgel => CrossCampaign.Fudgel,
        GameAreaAction.Tolvane => CrossCampaign.Tolvane,
        _ => CrossCampaign.Zandry,
    };
}
