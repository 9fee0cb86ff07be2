using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The quit confirmation of the games (and of the dance game, with its own actions). Its actions
/// are used once: a cancel or confirm clears both, so a later close of every popup never runs an old one.
/// </summary>
public sealed class GameQuitPopup : GamePopupBase
{
    public Action? onConfirm;
    public Action? onCancel;

    public void Show(Action? onConfirm, Action? onCancel)
    {
        this.onConfirm = onConfirm;
        this.onCancel = onCancel;
        ShowInFront();
    }

    public void Show() => Show(null, null);

    public void OnConfirm()
    {
        var confirm = onConfirm;
        onConfirm = null;
        onCancel = null;
        if (confirm is null)
        {
            // Stays up until the games close (the quit hides every game popup).
            AppManager.CurrentGame?.UserQuit();
            return;
        }
        base.Hide();
        confirm();
    }

    /// <summary>The cancel (and the close of every game popup).</summary>
    public override void Hide()
    {
        base.Hide();
        var cancel = onCancel;
        onConfirm = null;
        onCancel = null;
        cancel?.Invoke();
    }
}
