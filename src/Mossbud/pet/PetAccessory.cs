using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>A worn accessory that keeps aligned with the face as the body moves.</summary>
public sealed class PetAccessory : Component
{
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}
