namespace Mossbud.Platform;

/// <summary>
/// Marks a mutable static that deliberately outlives a world: a cache of data that is the same for
/// every world, or state of the process itself. Every other mutable static is reset when a new world
/// is made (<see cref="World.Created"/>). The reason says why this one may stay.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}
