using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>A pet-screen control of the gallery that fades out and takes no taps while the creator is open.</summary>
public sealed class HiddenWhileCreating : Component
{
    CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        if (group is null) return;
        bool show = GalleryServices.Creator.IsInactive;
        float alpha = show ? 1f : 0f;
        if (group.alpha != alpha) group.alpha = alpha;
        if (group.blocksRaycasts != show) { group.blocksRaycasts = show; group.interactable = show; }
    }
}
