using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The slime name lists of the editing tool (absent on devices) and <see cref="ResetDeco"/>, which
/// the element buttons use when a decoration is removed.
/// </summary>
public sealed class SlimeChanger : Component
{
    public static SlimeChanger? Instance => Sole<SlimeChanger>.Instance;
    public string[]? slimeNames, decoNames, colorNames, accessoryNames;
    bool ready;

    /// <summary>True inside the editing tool, where the name lists are filled.</summary>
    public static bool InEditor;

    static SlimeChanger() => World.Created += _ => InEditor = false;

    protected override void Start()
    {
        Sole<SlimeChanger>.Claim(this);
        if (InEditor)
        {
            slimeNames = Sorted(Slime.CreateData.GetProtoNames());
            colorNames = Sorted(Slime.CreateData.GetProtoColorNames());
            decoNames = Sorted(Slime.CreateData.GetDecoNames());
            accessoryNames = Sorted(Slime.CreateData.GetAccessoryNames());
        }
        ready = true;
    }

    static string[] Sorted(string[] a) { Array.Sort(a, StringComparer.Ordinal); return a; }

    public static string[]? SlimeNames => Instance?.slimeNames;
    public static string[]? ColorNames => Instance?.colorNames;
    public static string[]? DecoNames => Instance?.decoNames;
    public static string[]? AccessoryNames => Instance?.accessoryNames;
    public static bool Ready => Instance is { ready: true };

    /// <summary>
    /// No decorations: the live slime's decorations go (not its external children), it gets an empty
    /// list at index 0, and the pet's front and back decoration become "None" (through the pet's dresser).
    /// </summary>
    public static void ResetDeco()
    {
        Slime.Slimer.Instance?.ResetDecorations();
        Slime.SlimeServices.Dresser.ResetDeco();
    }
}
