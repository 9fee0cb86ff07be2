using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The play area of a tap game (Petjump, Cakeup): a touch that starts on it, whether a tap or the
/// start of a swipe, raises <see cref="OnTapOrSwipe"/> once, as it goes down. On the desktop the
/// space bar does the same while no popup is open.
/// </summary>
public sealed class PlayAreaInput : Component, IPointerDownHandler
{
    public UiEvent OnTapOrSwipe = new();
    public bool spaceBar = true;

    public void OnPointerDown(PointerEventData e) => OnTapOrSwipe.Invoke();

    protected override void Update()
    {
        if (spaceBar && Input.GetKeyDown(KeyCode.Space) && !ModalPanel.IsAnyActive) OnTapOrSwipe.Invoke();
    }
}
