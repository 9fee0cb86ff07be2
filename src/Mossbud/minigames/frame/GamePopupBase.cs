using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>A popup of the mini-game frame under "GamesUI": hidden by deactivating it.</summary>
public abstract class GamePopupBase : Component
{
    public virtual void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// Opens the popup in front of the other game popups: one opened from another (the quit popup
    /// from the game-over popup's close button) must not open behind it.
    /// </summary>
    protected void ShowInFront()
    {
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
    }

    /// <summary>Hides the six popups of the mini-game frame, each through its own hide.</summary>
    public static void CloseAll()
    {
        Close<GamePausePanel>();
        Close<GameQuitPopup>();
        Close<GamePausePopup>();
        Close<GameOverPopup>();
        Close<GameSuccessPopup>();
        Close<GameContinuePopup>();
    }

    static void Close<T>() where T : GamePopupBase
    {
        var popup = CommonUIManager.Get<T>();
        if (popup.IsAlive()) popup!.Hide();
    }
}
