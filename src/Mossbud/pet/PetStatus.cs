namespace Mossbud.Pet;

/// <summary>The pet's needs. Only the sleeping flag is here so far; the needs store comes with pet care.</summary>
public static partial class PetStatus
{
    /// <summary>The pet is asleep.</summary>
    public static bool sleeping;

    /// <summary>Writes the needs (none are kept yet).</summary>
    public static void Save() { }

    /// <summary>Reads the needs back (none are kept yet).</summary>
    public static void Load() { }

    /// <summary>The developer menu's fill: every need full and frozen (none are kept yet).</summary>
    public static void FillAllMeters() { }
}
