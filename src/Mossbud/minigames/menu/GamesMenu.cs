using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Menu;

/// <summary>
/// The games menu of the pet screen: a scrolling grid of game and promotion buttons, ordered and
/// hidden by remote configuration. A game's button shows only once its game is installed in
/// <see cref="GameRegistry"/>. Until the player has played a first game the grid does not scroll
/// and the finger points at the first button.
/// </summary>
public sealed class GamesMenu : Component
{
    public static GamesMenu? Instance => Sole<GamesMenu>.Instance;

    public const string DefaultOrder = "Jumper, Memory, Muncher, Cakeup, Puffers, Tiles";

    public readonly List<GameAreaItem> gameButtons = new();
    public ScrollRect? GamesMenuItems;
    public RectTransform? GamesGrid;
    public SocialLinksBar? SocialLinksBar;
    bool ready;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<GamesMenu>.Claim(this);
        GamesMenuItems = GameUtils.DeepChild<ScrollRect>(transform, "GamesMenuItems");
        GamesGrid = GamesMenuItems is null ? null : GameUtils.DeepChild(GamesMenuItems.transform, "GamesGrid") as RectTransform;
        gameButtons.Clear();
        if (GamesGrid is not null) gameButtons.AddRange(GamesGrid.gameObject.GetComponentsInChildren<GameAreaItem>(true));
        SocialLinksBar = GameUtils.DeepChild<SocialLinksBar>(transform, "SocialLinksBar");
    }

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set
        {
            gameObject.SetActive(value);
            PetMouth.Instance?.RefreshVisibility();
            FlyManager.Instance?.Hide();
        }
    }

    public void Show()
    {
        Init();
        IsActive = true;
        if (Economics.Instance is { } economics)
        {
            var before = economics.HideSecondRow();
            infoPanelBefore ??= before;
        }
        // One press from a game: its art is made ahead.
        StartCoroutine(GamesAhead.MenuGames());
        foreach (var b in gameButtons) b.RefreshLink();
        SetGamesOrder();
        HideGames();
        // A game that is not installed has no button yet.
        foreach (var b in gameButtons)
            if (b.IsGame && GameRegistry.ById(b.GameId) is null) b.gameObject.SetActive(false);
        var finger = FingerPanel.Instance;
        finger?.Hide();
        if (UserData.UserPlayedFirstGame)
        {
            if (GamesMenuItems is not null) GamesMenuItems.vertical = true;
            SocialLinksBar?.Refresh();
            return;
        }
        if (GamesGrid is not null)
            for (int i = 0; i < GamesGrid.ChildCount; i++)
            {
                var child = GamesGrid.GetChild(i).gameObject;
                if (!child.ActiveInHierarchy) continue;
                finger?.Point(child, 0.4f, FingerPanel.PointType.PointUp);
                break;
            }
        if (GamesMenuItems is not null)
        {
            GamesMenuItems.normalizedPosition = new Vector2(1f, 1f);
            GamesMenuItems.vertical = false;
        }
        SocialLinksBar?.Refresh();
    }

    public void Hide()
    {
        IsActive = false;
        FingerPanel.Instance?.Hide();
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }

    // The menu's title lies under the top bar's second row (energy, missions, the album badge), which
    // goes while the menu shows.
    Economics.InfoPanelState? infoPanelBefore;

    /// <summary>The close button.</summary>
    public void UserHide()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        FlowManager.Instance?.SimpleAdShow((int)Kestovar.SDK.Ads.Enums.AdFlow.CloseRoom, () =>
        {
            Hide();
            CommonUIManager.Get<DailyRewardPanel>()?.ShowIfNeeded();
        });
    }

    /// <summary>The pieces of a remote list: split at commas, trimmed, lower case, empty ones left out.</summary>
    static List<string> Pieces(string list)
    {
        var pieces = new List<string>();
        foreach (var p in list.Split(','))
        {
            var t = p.Trim().ToLowerInvariant();
            if (t.Length > 0) pieces.Add(t);
        }
        return pieces;
    }

    /// <summary>The buttons named by "GamesOrder" come first, in its order; the others follow in the order they had.</summary>
    public void SetGamesOrder()
    {
        var pieces = Pieces(FirebaseHelper.GetString("GamesOrder", DefaultOrder));
        for (int i = pieces.Count - 1; i >= 0; i--)
            foreach (var b in gameButtons)
                if (b.Name.ToLowerInvariant().Contains(pieces[i], StringComparison.Ordinal)) b.transform.SetAsFirstSibling();
    }

    /// <summary>The buttons named by "HideGames" go, for as long as the scene lives.</summary>
    public void HideGames()
    {
        foreach (var piece in Pieces(FirebaseHelper.GetString("HideGames", "")))
            foreach (var b in gameButtons)
                if (b.Name.ToLowerInvariant().Contains(piece, StringComparison.Ordinal)) b.gameObject.SetActive(false);
    }
}
