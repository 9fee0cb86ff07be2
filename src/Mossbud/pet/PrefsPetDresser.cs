using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// Stands in for the pet screen's dress-up until pet care lands: the looks chosen in the dress room
/// are stored under the pet screen's own keys (the one writer of them), though nothing shows them.
/// Goes when pet care lands.
/// </summary>
public sealed class PrefsPetDresser : IPetDresser
{
    public const string PROTO_KEY = "current.slime.proto";
    public const string COLOR_KEY = "current.slime.color";
    public const string DECO_KEY = "current.slime.deco";
    public const string DECO2_KEY = "current.slime.deco2";
    public const string IRIS_COLOR_KEY = "current.slime.iriscolor";
    public const string ACCESSORY_KEY = "current.slime.accessory";

    public bool Exists => false;

    public static string? LookKey(CreateElement.ElemType type) => type switch
    {
        CreateElement.ElemType.proto => PROTO_KEY,
        CreateElement.ElemType.color => COLOR_KEY,
        CreateElement.ElemType.deco => DECO_KEY,
        CreateElement.ElemType.iriscolor => IRIS_COLOR_KEY,
        CreateElement.ElemType.accessory => ACCESSORY_KEY,
        _ => null,
    };

    public void SetCurrentLook(CreateElement.ElemType type, string name)
    {
        if (LookKey(type) is { } key) Prefs.SetString(key, name);
    }

    /// <summary>No decorations: both saved decoration slots become "None".</summary>
    public void ResetDeco()
    {
        Prefs.SetString(DECO_KEY, "None");
        Prefs.SetString(DECO2_KEY, "None");
    }

    public void LoadSavedSlime(string previewProto) { }
    public void ChangeSlimeColor(Color color) { }
    public void SetEyelidFromSlimeColor(Color color) { }
    public void ApplyDecoFromSlimeFile(string slimeName) { }
    public void SetIrisColor(Color color, bool effect) { }
    public void ApplyAccessory(CreateElementAccessory? accessory, bool effect) { }
    public void ShowDressupVFX(bool bought) { }
    public void PutFoodOnPlate(CreateElementFood food) { }
}
