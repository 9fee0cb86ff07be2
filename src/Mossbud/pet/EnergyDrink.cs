using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The sleep room's energy drink: while it fills, wakefulness rises 0.5 a second.</summary>
public sealed class EnergyDrink : Component
{
    public static bool filling;
    static EnergyDrink() => World.Created += _ => filling = false;

    /// <summary>A drink is being taken.</summary>
    public static bool Filling => filling;
}
