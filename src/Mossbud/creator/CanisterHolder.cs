using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// A place in a panel that shows one canister, and exchanges it when a slime with another canister
/// kind is shown.
/// </summary>
public sealed class CanisterHolder : Component
{
    public Canister? canister;

    protected override void Awake()
    {
        // A holder shows at most one canister.
        foreach (var c in GetComponentsInChildren<Canister>(true))
            if (c != canister) Destroy(c.gameObject);
    }

    public string CanisterID => canister.IsAlive() ? canister!.CanisterID : CreateElementCanister.DEFAULT_CANISTER;

    public string? label
    {
        set { if (canister.IsAlive()) canister!.label = value; }
    }

    public void SetTrigger(string trigger) { if (canister.IsAlive()) canister!.Play(trigger); }

    public void Play(Canister.AnimType type) { if (canister.IsAlive()) canister!.Play(type); }

    /// <summary>Shows the picture and label in a canister of that kind: the held one when its id matches, else a new one.</summary>
    public Canister? Set(Texture2D? texture, string? label, string? canisterID)
    {
        if (string.IsNullOrEmpty(canisterID)) canisterID = CreateElementCanister.DEFAULT_CANISTER;
        if (!canister.IsAlive() || canister!.CanisterID != canisterID)
        {
            if (canister.IsAlive()) Destroy(canister!.gameObject);
            canister = Canister.CreateCanister(canisterID, transform);
        }
        if (canister is null) return null;
        canister.texture = texture;
        canister.label = label;
        return canister;
    }

    /// <summary>A gallery entry in its canister.</summary>
    public Canister? Set(SlimeUIElement entry) => Set(entry.texture, entry.label, entry.canisterID);

    /// <summary>The live slime in its canister, with its label only when labels are shared.</summary>
    public Canister? Set(Slimer slimer) =>
        Set(slimer.GetSlimeIconTexture(), Kestovar.SDK.FirebaseHelper.GetBool("ShareLabelEnabled", false) ? slimer.displayLabel : "", slimer.canisterID);
}
