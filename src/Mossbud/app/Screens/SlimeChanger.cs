using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The slime name lists of the editing tool (absent on devices) and <see cref="ResetDeco"/>, which
/// the element buttons use when a decoration is removed.
/// </summary>
public sealed class SlimeChanger : Component
{
    static SlimeChanger? instance;
    public string[]? slimeNames, decoNames, colorNames, accessoryNames;
    bool ready;

    /// <summary>True inside the editing tool, where the name lists are filled.</summary>
    public static bool InEditor;

    static SlimeChanger() => World.Created += _ => { instance = null; InEditor = false; };

    protected override void Start()
    {
        instance = this;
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

    public static string[]? SlimeNames => Live?.slimeNames;
    public static string[]? ColorNames => Live?.colorNames;
    public static string[]? DecoNames => Live?.decoNames;
    public static string[]? AccessoryNames => Live?.accessoryNames;
    public static bool Ready => Live is { ready: true };
    static SlimeChanger? Live => instance.IsAlive() ? instance : null;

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
