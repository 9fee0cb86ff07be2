using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The live slime lent to a making screen (the creator, colorize, the green screen, the colour
/// guess): while any screen holds it, the slime on show is the one being made, so the pet's own
/// marks on it (its dirt, poop and sickness) stay hidden, on screen and in the pictures taken of it.
/// </summary>
public static class SlimeLoan
{
    static readonly HashSet<object> holders = new();

    static SlimeLoan() => World.Created += _ => { holders.Clear(); Changed = null; };

    /// <summary>True while some screen holds the slime.</summary>
    public static bool IsLent => holders.Count > 0;

    /// <summary>Raised when the slime is first lent and when the last holder gives it back.</summary>
    public static event Action? Changed;

    /// <summary>A screen takes the slime (again: no change).</summary>
    public static void Borrow(object holder)
    {
        bool was = IsLent;
        holders.Add(holder);
        if (!was) Changed?.Invoke();
    }

    /// <summary>A screen gives the slime back (one that held none: no change).</summary>
    public static void Return(object holder)
    {
        if (holders.Remove(holder) && !IsLent) Changed?.Invoke();
    }
}

/// <summary>On a making screen's panel: the screen holds the live slime while the panel shows.</summary>
public sealed class BorrowsSlimeClean : Component
{
    protected override void OnEnable() => SlimeLoan.Borrow(this);
    protected override void OnDisable() => SlimeLoan.Return(this);
}
