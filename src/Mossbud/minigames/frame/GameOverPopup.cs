/*
 * Entering SHOW_RETRY shows this popup by default; it shows one of its three variants,
 * PopupNoBoxes, and passes the player's choice to AppManager.CurrentGame, doing nothing when there
 * is none.
 */
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>The plain game-over popup: retry, quit, or the pause or quit popup over it.</summary>
public sealed class GameOverPopup : GamePopupBase
{
    public GameObject? PopupCanBuy;
    public GameObject? PopupCantAfford;
    public GameObject? PopupNoBoxes;
    bool ready;

    public void Init()
    {
        // Both Awake and Show come here, so whichever runs first does the lookup and later calls
        // return.
        if (ready) return;
        ready = true;
        PopupCanBuy = GameUtils.DeepChild(gameObject, "PopupCanBuy");
        PopupCantAfford = GameUtils.DeepChild(gameObject, "PopupCantAfford");
        PopupNoBoxes = GameUtils.DeepChild(gameObject, "PopupNoBoxes");
    }

    protected override void Awake() => Init();

    public void Show()
    {
        Init();
        ShowInFront();
        PopupCanBuy?.SetActive(false);
        PopupCantAfford?.SetActive(false);
        // Switched off and on, so its entrance plays again.
        PopupNoBoxes?.SetActive(false);
        PopupNoBoxes?.SetActive(true);
    }

    public override void Hide()
    {
        base.Hide();
        CoinsPanel.Instance?.Hide();
    }

    public void OnRetry()
    {
        // Hidden first, since the retry can start a new game before it returns.
        Hide();
        AppManager.CurrentGame?.OnRetry();
    }

    public void OnQuit() => AppManager.CurrentGame?.UserQuit();

    /// <summary>
    /// The popup stays open; in SHOW_RETRY, GameManager's OnCancel picks the quit popup.
    /// </summary>
    public void OnCancel() => AppManager.CurrentGame?.OnCancel();

    public void OpenBox() { }
}
