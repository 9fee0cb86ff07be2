using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The bubble that says the pet coins do not reach a price; it ends by itself (<see cref="MessageBubble"/>).</summary>
public sealed class NoMoneyMessage : MessageBubble
{
    public void Init()
    {
        animator = GetComponentInChildren<Animator>(true);
        Hide();
    }

    /// <summary>Shows the bubble at a world height, keeping its x and depth.</summary>
    public void Show(float yPos) => ShowAt(yPos);
}
