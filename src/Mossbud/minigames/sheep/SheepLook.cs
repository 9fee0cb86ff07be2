/*
 * Swaps the image's sprite when the animator's number changes, so SheepItem sets a look without
 * touching the picture.
 */
using Mossbud.Platform;

namespace Mossbud.Minigames.Sheep;

/// <summary>The picture of a sheep: follows its animator's "SheepIndex" (1 to 9).</summary>
public sealed class SheepLook : Component
{
    UiImage? image;
    Animator? animator;
    /// <summary>
    /// No look is -1, so the first LateUpdate sets the sprite.
    /// </summary>
    int shown = -1;

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        animator = GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        int look = animator?.GetInteger("SheepIndex") ?? 1;
        if (look == shown || image is null) return;
        shown = look;
        image.sprite = SheepArt.Look(look);
    }
}
