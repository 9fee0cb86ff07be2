using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// What the shared HUD pieces and game popups ask of whichever scene mini-game runs
/// (<c>AppManager.CurrentGame</c>), in slot order.
/// </summary>
public abstract class GameManagerBase : Component
{
    /// <summary>Sends the game's quit event and returns to the pet screen.</summary>
    public abstract void UserQuit();
    /// <summary>The player asked to leave: the pause popup when something is at stake, else the quit popup.</summary>
    public abstract void OnCancel();
    /// <summary>Sends the game's replay event and starts a new game from the first round.</summary>
    public abstract void OnRetry();
    /// <summary>Makes this manager the current game and starts a game.</summary>
    public abstract void StartGameFlow();
    /// <summary>Hides the HUD and opens the game-over popup.</summary>
    public abstract void ShowGameOver();
    public abstract int GetGamePoints();
    public virtual int GetGameCoins() => gameCoins;
    public abstract int GetGameCrowns();
    /// <summary>The game beat a stored high score that was above 0 when it started.</summary>
    public abstract bool IsNewHighScore();
    /// <summary>The stored high score was 0 or less when the game started.</summary>
    public abstract bool IsFirstScore();
    public abstract int GetHighScore();

    /// <summary>Whether the pause panel stops the play; a game whose play goes on under it (Jelly Jump's bars) says no, and the panel does not say "Paused".</summary>
    public virtual bool PanelPausesPlay => true;

    /// <summary>
    /// The running game's coins are credited once: the first of the reward screen and the pause
    /// popup's confirm to ask gets true; a game is unpaid again when it starts anew.
    /// </summary>
    public bool TakeCoinsToCredit()
    {
        if (coinsCredited) return false;
        coinsCredited = true;
        return true;
    }

    protected bool coinsCredited;

    /// <summary>The coins the running game has earned, pending in the profile until they are credited.</summary>
    public int gameCoins;

    /// <summary>The game's coin counter (its HUD), told of every change of <see cref="gameCoins"/>.</summary>
    protected abstract IGameHud? CoinsCounter { get; }

    /// <summary>
    /// The one door of a game's coins: adds <paramref name="coins"/> (never past the largest count),
    /// keeps them pending in the profile ("PendingGameCoins") and moves the counter, with
    /// <paramref name="wait"/> when the flying coin lands.
    /// </summary>
    protected void AddGameCoins(int coins, bool wait = true)
    {
        gameCoins = Balance.Add(gameCoins, coins, UserData.PENDING_GAME_COINS_KEY);
        UserData.PendingGameCoins = gameCoins;
        CoinsCounter?.SetCoins(gameCoins, wait);
    }

    /// <summary>The counter at the game's coins at once.</summary>
    public void ShowCoins() => CoinsCounter?.SetCoins(gameCoins, false);
}
