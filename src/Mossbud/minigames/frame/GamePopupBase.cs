using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>A popup of the mini-game frame under "GamesUI": hidden by deactivating it.</summary>
public abstract class GamePopupBase : Component
{
    public virtual void Hide() => gameObject.SetActive(false);
}
