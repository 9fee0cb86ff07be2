using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The side panel a HUD's pause button opens: resume, music and sound, quit. Its leaving animation ends in <see cref="Hide"/>.</summary>
public sealed class GamePausePanel : GamePopupBase
{
    public bool inDressup;
    public Action? OnPauseEnd;

    public void Show(bool inDressup)
    {
        gameObject.SetActive(true);
        this.inDressup = inDressup;
        var animator = GetComponent<Animator>();
        animator?.SetBool("Left", inDressup);
        animator?.Play("Enter");
        GetComponentInChildren<AudioMusicToggles>(true)?.Refresh();
        if (GameUtils.DeepChild<Text>(transform, "Title") is { } title)
            title.text = AppManager.CurrentGame is { PanelPausesPlay: false } ? GameText.T("games.menu", "Menu") : GameText.T("games.pause", "Paused");
    }

    /// <summary>The resume button: the panel slides away and hides at the end.</summary>
    public void Disappear() => GetComponent<Animator>()?.SetTrigger("Disappear");

    public void OnQuit()
    {
        Disappear();
        if (!inDressup) AppManager.CurrentGame?.OnCancel();
    }

    public override void Hide()
    {
        base.Hide();
        OnPauseEnd?.Invoke();
    }
}
