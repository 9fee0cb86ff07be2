using System.Text.Json.Serialization;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>One material of a slime or of a decoration, by resource name and settings.</summary>
public sealed class MaterialData
{
    public string name = null!;
    public SerializableColor color;
    public string mainTx = null!;
    public string normalTx = null!;
    public string detailAlbedoTx = null!;
    public string metallicTx = null!;
    public float smoothness;
    public float smoothnessMetallic;
    public float metallic;
    public float normalScale;
    public SerializableVector3 txOffset;
    public SerializableVector3 txScale;
    public bool isEmission;
    public bool isSpecularHighlight;
    public bool isReflection;
    public SerializableColor emissionColor;
    public byte[]? userTexturePng;
    [JsonConverter(typeof(SlimeJson.VersionConverter))]
    public byte[] version = null!;

    /// <summary>An empty record (no material) carrying the current version.</summary>
    public MaterialData() => version = SlimeStorage.currentVersion;
}

/// <summary>One light: kind, strength, colour and local placement.</summary>
public sealed class LightData
{
    public bool isActive;
    public LightType lightType;
    public float lightIntensity;
    public SerializableColor lightColor;
    public SerializableVector3 lightLocalPos;
    public SerializableQuaternion lightLocalRotation;
    [JsonConverter(typeof(SlimeJson.VersionConverter))]
    public byte[] version = null!;

    public LightData() => version = SlimeStorage.currentVersion;
}

/// <summary>One sound source: the clip under "Audio/", pitch and volume.</summary>
public sealed class AudioSourceData
{
    public string clipName = null!;
    public float pitch;
    public float volume;
    [JsonConverter(typeof(SlimeJson.VersionConverter))]
    public byte[] version = null!;

    public AudioSourceData() => version = SlimeStorage.currentVersion;

    public AudioSourceData(string clipName, float pitch, float volume) : this()
    {
        this.clipName = clipName;
        this.pitch = pitch;
        this.volume = volume;
    }
}

/// <summary>One decoration: copies of a mesh spread over the surface.</summary>
public sealed class DecoElementData
{
    public string decoName = "";
    public string childObject = null!;
    public MaterialData?[]? childMaterials;
    public MaterialData?[]? childMaterials2;
    public string letters = "";
    public int childCount = 1000;
    public bool allowChild3dRotation;
    public bool allowChildStretch;
    public float childScale = 1f;
    public float childHeight;
}

/// <summary>
/// The recipe of a slime: the names of its base, its colour and its decorations with their colour
/// sets and letters, one entry of each list per decoration. The creator fills one while a slime is
/// made; older releases stored one with the slime (read from old files, never written).
/// </summary>
public sealed partial class SlimeRecipeData
{
    public string? proto = "";
    public string? color = "";
    public List<string?>? decos = new();
    public List<string?>? decoColors = new();
    public List<string?>? decoLetters = new();
    public List<string?>? decoColorsReal = new();
}

/// <summary>
/// A slime names a material, texture, sound clip or mesh that this app does not have. Raised only
/// while a share string is applied; otherwise the problem is a warning.
/// </summary>
public sealed class MissingSlimeElementException : Exception
{
    /// <summary>True only while a share string is being applied.</summary>
    public static bool isEnabled;

    static MissingSlimeElementException() => World.Created += _ => isEnabled = false;

    public MissingSlimeElementException() { }
    public MissingSlimeElementException(string message) : base(message) { }
    public MissingSlimeElementException(string message, Exception inner) : base(message, inner) { }

    public static void throwIfEnabled(string message)
    {
        if (isEnabled) throw new MissingSlimeElementException(message);
        Log.Warning(message);
    }
}
