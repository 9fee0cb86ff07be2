namespace Mossbud.App;

/// <summary>An item of a weighted draw: drawn with probability weight / total.</summary>
public interface IWeighted
{
    int Weight { get; }
}
