using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The persisted record of one slime: everything that makes it look, feel and sound the way it
/// does, as plain data. Stored as a .slm file (<see cref="SlimeStorage"/>). The field order is the
/// order the file lists them in; do not reorder.
/// </summary>
public sealed partial class SlimeData
{
    [JsonConverter(typeof(SlimeJson.VersionConverter))]
    public byte[] version = null!;
    public string slimeUUID = null!;
    public SerializableColor ambientLightColor;
    public SpecialEffect specialEffect;
    public bool overrideTextureHue;
    public float textureHue;
    public SerializableColor textureOverrideColor;
    public bool applyInitialForces;
    public float refractionLevel;
    public string reflectionMap = null!;
    public float reflectionIntensity;
    public float velocityDecay;
    public float stretchFactor;
    public float tightnessFactor;
    public float physicsSpeed;
    public float materialStickiness;
    public float pokeEffect;
    public float relativeMovementConstraint;
    public float fingerPressStrength;
    public bool isFixedDuringSwipe = true;
    public FlipProtectionLevel flipProtectionLevel;
    public float fingerRadius = 1f;
    public float fingerStrength = 1f;
    public float shadowEnhancementFactor;
    public float shadowEnhancementThreshold;
    public bool isStickyBubble;
    public float bubbleFrequency;
    public AudioSourceData? audioMove;
    public AudioSourceData? audioStart;
    public AudioSourceData? audioStop;
    public AudioSourceData? audioBubble;
    public VibrationType vibrationStart;
    public VibrationType vibrationMove;
    public VibrationType vibrationEnd;
    public float vibrationMoveDistance = 1f;
    public float movementSoundDecayDuration;
    public bool isStartAudioPlaying;
    public LightData? lightData;
    public LightData? childLightData;
    public bool hasLightData;
    public LightType lightType;
    public float lightIntensity;
    public SerializableColor lightColor;
    public SerializableVector3 lightLocalPos;
    public SerializableQuaternion lightLocalRotation;
    public string? childObject;
    public MaterialData?[]? childMaterials;
    public int childCount;
    public bool allowChild3dRotation;
    public bool allowChildStretch;
    public float childScale;
    public float childHeight;
    public MaterialData? slimeMat1;
    public MaterialData? slimeMat2;
    public List<DecoElementData?>? decoData = new();
    public string canisterID = "";
    public SlimeRecipeData? recipeData;

    /// <summary>A record with the field defaults and the current version.</summary>
    public SlimeData() => version = SlimeStorage.currentVersion;

    /// <summary>A record with every field zero, false or null, as the file reader starts one.</summary>
    internal static SlimeData CreateBlank() => (SlimeData)RuntimeHelpers.GetUninitializedObject(typeof(SlimeData));

    /// <summary>Sum of the decorations' copy counts.</summary>
    [JsonIgnore]
    public int ChildCount
    {
        get
        {
            if (decoData is null) return 0;
            var n = 0;
            foreach (var d in decoData) if (d is not null) n += d.childCount;
            return n;
        }
    }

    /// <summary>True when this record is older than the given version.</summary>
    public bool IsBeforeVersion(byte major, byte minor, byte patch) =>
        SlimeStorage.VerToNum(version) < SlimeStorage.VerToNum(major, minor, patch);

    /// <summary>The slime's materials, then each decoration's first and second sets; nulls skipped.</summary>
    public IEnumerable<MaterialData> GetAllMaterials()
    {
        if (slimeMat1 is not null) yield return slimeMat1;
        if (slimeMat2 is not null) yield return slimeMat2;
        if (decoData is null) yield break;
        foreach (var deco in decoData)
        {
            if (deco is null) continue;
            if (deco.childMaterials is not null)
                foreach (var m in deco.childMaterials) if (m is not null) yield return m;
            if (deco.childMaterials2 is not null)
                foreach (var m in deco.childMaterials2) if (m is not null) yield return m;
        }
    }

    /// <summary>The textures the record names: its reflection map, then each material's main, normal, detail and metallic maps (empty names included).</summary>
    public IEnumerable<string?> GetAllTextureNames()
    {
        yield return reflectionMap;
        foreach (var m in GetAllMaterials())
        {
            yield return m.mainTx;
            yield return m.normalTx;
            yield return m.detailAlbedoTx;
            yield return m.metallicTx;
        }
    }

    /// <summary>
    /// Brings a record read from an older file up to the current layout. Runs once per record after
    /// the whole file has been read; the version member itself is never changed, and running it
    /// again on its own output changes nothing.
    /// </summary>
    public void OnDeserializingMethod()
    {
        var ver = SlimeStorage.VerToStr(version, '.');
        Log.Info("SlimeData version: " + ver);
        if (IsBeforeVersion(1, 4, 0)) Log.Error("Illegal version: " + ver);
        if (IsBeforeVersion(1, 5, 0)) lightType = LightType.Point;
        if (IsBeforeVersion(1, 6, 0))
        {
            lightData = new LightData
            {
                isActive = true,
                lightType = lightType,
                lightIntensity = lightIntensity,
                lightColor = lightColor,
                lightLocalPos = lightLocalPos,
                lightLocalRotation = lightLocalRotation,
            };
        }
        if (IsBeforeVersion(1, 7, 0)) textureOverrideColor = HsvToRgb(textureHue, 0.5f, 0.5f);
        if (IsBeforeVersion(2, 1, 0))
        {
            if (audioMove is not null) audioMove.volume = 0f;
            if (audioStart is not null) audioStart.volume = 0.188f;
            if (audioStop is not null) audioStop.volume = 0.15f;
        }
        if (IsBeforeVersion(2, 3, 0))
        {
            if (string.IsNullOrEmpty(childObject)) decoData = new List<DecoElementData?>();
            else
            {
                decoData = new List<DecoElementData?>
                {
                    new DecoElementData
                    {
                        childObject = childObject,
                        childMaterials = childMaterials,
                        childCount = childCount,
                        childScale = childScale,
                        childHeight = childHeight,
                        allowChild3dRotation = allowChild3dRotation,
                        allowChildStretch = allowChildStretch,
                    },
                };
            }
        }
        if (IsBeforeVersion(2, 4, 0)) canisterID = SlimeStorage.DEFAULT_CANISTER;
        if (IsBeforeVersion(2, 5, 0) && decoData is not null)
        {
            var kept = new List<DecoElementData?>();
            foreach (var deco in decoData)
            {
                if (deco?.childMaterials is { Length: > 0 }) kept.Add(deco);
                else Log.Warning("Missing childMaterials for deco: " + deco?.decoName);
            }
            decoData = kept;
        }
        if (IsBeforeVersion(2, 6, 0)) recipeData = null;
        if (IsBeforeVersion(3, 0, 0))
        {
            foreach (var m in GetAllMaterials())
            {
                m.isSpecularHighlight = true;
                m.isReflection = false;
            }
        }
        if (IsBeforeVersion(3, 3, 0)) audioBubble = new AudioSourceData("bubble-start", 0.42f, 0.166f);
        if (IsBeforeVersion(3, 4, 0))
        {
            vibrationStart = VibrationType.None;
            vibrationMove = VibrationType.None;
            vibrationEnd = VibrationType.None;
            vibrationMoveDistance = 1f;
        }
        if (IsBeforeVersion(3, 6, 0))
        {
            shadowEnhancementFactor = 0f;
            shadowEnhancementThreshold = 0f;
        }
    }

    /// <summary>HSV (each 0..1) to an opaque colour.</summary>
    internal static SerializableColor HsvToRgb(float h, float s, float v)
    {
        h = h - MathF.Floor(h);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector) % 6;
        var f = sector - MathF.Floor(sector);
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new SerializableColor(r, g, b, 1f);
    }
}
