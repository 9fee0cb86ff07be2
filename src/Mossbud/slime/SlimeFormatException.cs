using System.Runtime.Serialization;

namespace Mossbud.Slime;

/// <summary>
/// A slime file, share string or slime name that cannot be used: damaged, truncated, too large, of
/// an unsupported version, or holding something other than a slime record. Every failure of the
/// slime reader is one of these.
/// </summary>
public class SlimeFormatException : SerializationException
{
    public SlimeFormatException(string message) : base(message) { }
    public SlimeFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A slime name, identifier, canister, label or resource name that may not become part of a path.</summary>
public sealed class InvalidSlimeNameException : SlimeFormatException
{
    public InvalidSlimeNameException(string message) : base(message) { }
}

/// <summary>A slime asked for by name that has no file, saved or built in.</summary>
public sealed class SlimeNotFoundException : SlimeFormatException
{
    public SlimeNotFoundException(string name) : base("No slime file named '" + name + "'") => SlimeName = name;

    public string SlimeName { get; }
}
