using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The mini-game frame's base. Only the type is here so far.</summary>
public abstract class GameManagerBase : Component { }

/// <summary>Popups of the mini-game frame. Only their hide is here so far.</summary>
public abstract class GamePopupBase : Component
{
    public virtual void Hide() => gameObject.SetActive(false);
}

public sealed class GamePausePanel : GamePopupBase { public Action? OnPauseEnd; public override void Hide() { base.Hide(); OnPauseEnd?.Invoke(); } }
public sealed class GameQuitPopup : GamePopupBase { public Action? onCancel; public override void Hide() { base.Hide(); onCancel?.Invoke(); } }
public sealed class GamePausePopup : GamePopupBase { }
public sealed class GameOverPopup : GamePopupBase { }
public sealed class GameSuccessPopup : GamePopupBase { }
public sealed class GameContinuePopup : GamePopupBase
{
    /// <summary>Mini-game sessions started so far (every new game and every retry).</summary>
    public static int GetGameSessionCount() => Prefs.GetInt("GameSessionCount", 0);

    public override void Hide() { StopAllCoroutines(); base.Hide(); }
}
