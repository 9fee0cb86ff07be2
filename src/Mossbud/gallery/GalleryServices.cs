using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The chest panel. Only its switch is here so far.</summary>
public sealed class ChestPanel : Component
{
    public bool IsActive { get => gameObject.ActiveSelf; set => gameObject.SetActive(value); }
}
