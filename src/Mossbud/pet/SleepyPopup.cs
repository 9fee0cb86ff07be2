using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The popup the mini-game buttons consult before a game; in this game it never opens.</summary>
public sealed class SleepyPopup : Component
{
    public Action? callback;

    /// <summary>Keeps the action and runs it at once.</summary>
    public void ShowIfNeeded(Action? action)
    {
        callback = action;
        action?.Invoke();
    }

    public void Hide() => gameObject.SetActive(false);

    public bool IsActive => gameObject.ActiveInHierarchy;
}
