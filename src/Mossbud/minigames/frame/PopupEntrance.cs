using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>Plays a popup's entrance each time it is shown.</summary>
public sealed class PopupEntrance : Component
{
    public string state = "Show";

    protected override void OnEnable() => GetComponent<Animator>()?.Play(state);
}
