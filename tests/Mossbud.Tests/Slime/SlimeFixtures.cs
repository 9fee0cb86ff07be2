/*
 * Builds the sample records that the slime tests write, read, mutate and compare. Rich fills a
 * SlimeData with values chosen to reach particular branches of the writer and reader, using
 * Material for its materials, and AssertEqual then compares such a record with what came back.
 * Each call builds new objects, so a test may change its record without affecting another. Tests
 * rely on exact positions, counts and names in Rich, so an edit there also means updating their
 * expected values.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Tests.Slime;

/// <summary>Records that use every kind of member the file format has.</summary>
internal static class SlimeFixtures
{
    /// <summary>
    /// Returns a new object on each call, even for the same name. Two places share a material only
    /// when they are given the same reference, as Rich does with its shared variable. A null png
    /// leaves the record without texture bytes, while the empty and filled texture names cover both
    /// kinds of string.
    /// </summary>
    public static MaterialData Material(string name, string tx = "", byte[]? png = null) => new()
    {
        name = name,
        color = new SerializableColor(0.1f, 0.2f, 0.3f, 0.4f),
        mainTx = tx,
        normalTx = "",
        detailAlbedoTx = "noise",
        metallicTx = "",
        smoothness = 0.5f,
        smoothnessMetallic = 0.25f,
        metallic = 0.125f,
        normalScale = 1.5f,
        txOffset = new SerializableVector3(0.5f, -0.5f, 0f),
        txScale = new SerializableVector3(2f, 2f, 0f),
        isEmission = true,
        isSpecularHighlight = true,
        isReflection = false,
        emissionColor = new SerializableColor(1f, 0.5f, 0f, 1f),
        userTexturePng = png,
    };

    /// <summary>
    /// A rich record: two lights, four sounds, two slime materials, decorations with shared and null
    /// materials, and a decoration list with spare capacity and null runs of 1, 200 and 300.
    /// </summary>
    public static SlimeData Rich()
    {
        // Used in five slots across three decorations. The writer has to store it once and refer
        // back to it, and a reader has to return one object for all five.
        var shared = Material("Bead_Mat");
        // The version is not set here, so the record keeps the current one that a new SlimeData
        // starts with, and no upgrade step runs on it.
        var d = new SlimeData
        {
            slimeUUID = "AbC-_xyz0123456789abcd",
            ambientLightColor = new SerializableColor(0.9f, 0.8f, 0.7f, 1f),
            specialEffect = SpecialEffect.LightPulse,
            overrideTextureHue = true,
            textureOverrideColor = new SerializableColor(1f, 0f, 0.5f, 1f),
            applyInitialForces = true,
            refractionLevel = 0.3f,
            reflectionMap = "cube_sky",
            reflectionIntensity = 0.75f,
            velocityDecay = 0.97f,
            stretchFactor = 1.1f,
            tightnessFactor = 0.4f,
            physicsSpeed = 1.25f,
            materialStickiness = 0.2f,
            pokeEffect = 0.6f,
            relativeMovementConstraint = 0.05f,
            fingerPressStrength = 2f,
            isFixedDuringSwipe = false,
            flipProtectionLevel = FlipProtectionLevel.Med,
            fingerRadius = 1.5f,
            fingerStrength = 0.8f,
            shadowEnhancementFactor = 0.33f,
            shadowEnhancementThreshold = 0.66f,
            isStickyBubble = true,
            bubbleFrequency = 3f,
            audioMove = new AudioSourceData("slime-move", 1f, 0.5f),
            audioStart = new AudioSourceData("slime-start", 1.2f, 0.188f),
            audioStop = new AudioSourceData("slime-stop", 0.9f, 0.15f),
            audioBubble = new AudioSourceData("bubble-start", 0.42f, 0.166f),
            vibrationStart = VibrationType.Light,
            vibrationMove = VibrationType.Medium,
            vibrationEnd = VibrationType.Heavy,
            vibrationMoveDistance = 0.5f,
            movementSoundDecayDuration = 0.8f,
            isStartAudioPlaying = true,
            lightData = new LightData
            {
                isActive = true,
                lightType = LightType.Point,
                lightIntensity = 1.3f,
                lightColor = new SerializableColor(1f, 1f, 0.9f, 1f),
                lightLocalPos = new SerializableVector3(0f, 2f, -3f),
                lightLocalRotation = new SerializableQuaternion(0f, 0.5f, 0f, 0.8660254f),
            },
            childLightData = new LightData { lightType = LightType.Directional, lightIntensity = 0.5f },
            slimeMat1 = Material("Slime_Glossy", "__user", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }),
            slimeMat2 = Material("Slime_Rim"),
            canisterID = "dc",
        };
        // Reserves more slots than the 505 entries added below, so that capacity and count differ
        // and a test can tell whether both survive.
        var decos = new List<DecoElementData?>(520);
        decos.Add(new DecoElementData
        {
            decoName = "__deco_beads",
            childObject = "bead",
            childMaterials = new MaterialData?[] { shared, null, Material("Bead_Red") },
            childMaterials2 = new MaterialData?[] { shared, null, shared },
            letters = "",
            childCount = 42,
            allowChild3dRotation = true,
            childScale = 0.5f,
            childHeight = 0.1f,
        });
        // A lone null between two decorations, which is stored as a single null record and not as
        // a run.
        decos.Add(null);
        decos.Add(new DecoElementData { decoName = "__deco_letters", childObject = "tile", letters = "HELLO", childMaterials = new MaterialData?[] { Material("Tile") } });
        // 200 nulls still fit a run with a one-byte count. They take entries 3 to 202, which puts
        // the next decoration at 203.
        for (var i = 0; i < 200; i++) decos.Add(null);
        decos.Add(new DecoElementData { decoName = "__deco_stars", childObject = "star", childMaterials = new MaterialData?[] { shared } });
        // 300 is above 255 and so forces the run record with a four-byte count. These are entries
        // 204 to 503, and the last decoration lands at 504.
        for (var i = 0; i < 300; i++) decos.Add(null);
        // Copying through a span makes a second string object with the same text as the "HELLO"
        // literal above. Sharing strings by reference writes both, while sharing by value writes
        // one, so the two modes give different streams for this record.
        decos.Add(new DecoElementData { decoName = "__deco_end", childObject = "star", letters = new string("HELLO".AsSpan()), childMaterials = new MaterialData?[] { shared } });
        d.decoData = decos;
        return d;
    }

    /// <summary>Member-by-member comparison of two records, as readable text.</summary>
    public static void AssertEqual(SlimeData expected, SlimeData actual)
    {
        // Compares values only. Two equal copies of a material pass here just as one shared object
        // does, so a test that cares about identity has to use Assert.Same as well.
        Assert.Equal(SlimeJson.ToJson(expected), SlimeJson.ToJson(actual));
        // Capacity gets its own check next to the JSON text. With a null list on both sides the
        // two values are null and equal; with a null list on one side only, the assertion fails.
        Assert.Equal(expected.decoData?.Capacity, actual.decoData?.Capacity);
        Assert.Equal(expected.decoData?.Count, actual.decoData?.Count);
    }
}
