using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The bubble that says the pet coins do not reach a price; it stays until its caller hides it.</summary>
public sealed class NoMoneyMessage : Component
{
    public Animator? animator;

    public void Init()
    {
        animator = GetComponentInChildren<Animator>(true);
        Hide();
    }

    /// <summary>Shows the bubble at a world height, keeping its x and depth.</summary>
    public void Show(float yPos)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, yPos, p.Z);
        gameObject.SetActive(true);
        animator?.SetTrigger("Show");
    }

    public void Hide() => gameObject.SetActive(false);
}
