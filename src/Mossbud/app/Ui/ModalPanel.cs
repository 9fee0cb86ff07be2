using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Marks the root of a modal popup. The count follows enabling and disabling, so a popup switched
/// off through its parent or destroyed leaves it right; listeners see the new count.
/// </summary>
public sealed class ModalPanel : Component
{
    public static int panelCount;
    public static Action<string>? OnEnableAction;
    public static Action<string>? OnDisableAction;

    static ModalPanel() => World.Created += _ => { panelCount = 0; OnEnableAction = null; OnDisableAction = null; };

    public static bool IsAnyActive => panelCount > 0;

    protected override void OnEnable()
    {
        panelCount++;
        OnEnableAction?.Invoke(gameObject.Name);
    }

    protected override void OnDisable()
    {
        panelCount = Math.Max(0, panelCount - 1);
        OnDisableAction?.Invoke(gameObject.Name);
    }
}
