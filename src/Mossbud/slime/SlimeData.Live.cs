/*
 * Copies a live Slimer into a SlimeData record and writes such a record back onto a Slimer. The
 * capturing constructor and Apply mirror each other over the plain fields, while SlimeMaterials
 * translates materials, lights, sound sources and decorations in both directions. Apply sets
 * fields, sounds and lights first, then materials and decorations, and calls Init last so that it
 * runs on the finished state. One SlimeImages serves the materials and decorations of a single
 * Apply. Textures, sounds and base materials are stored by name and looked up again through
 * World.Current, except user textures, whose PNG bytes travel in the record.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

// Capturing a record from the live slime and applying one back onto it.
public sealed partial class SlimeData
{
    /// <summary>A record of the live slime.</summary>
    public SlimeData(Slimer s) : this()
    {
        // This list and the one in Apply have to stay in step: a field copied in only one of them
        // is lost on a round trip.
        slimeUUID = s.slimeUUID;
        ambientLightColor = s.ambientLightColor;
        specialEffect = s.specialEffect;
        overrideTextureHue = s.overrideTextureHue;
        textureOverrideColor = s.textureOverrideColor;
        applyInitialForces = s.applyInitialForces;
        refractionLevel = s.refractionLevel;
        reflectionMap = s.reflectionMap?.Name ?? "";
        reflectionIntensity = s.reflectionIntensity;
        velocityDecay = s.velocityDecay;
        stretchFactor = s.stretchFactor;
        tightnessFactor = s.tightnessFactor;
        physicsSpeed = s.physicsSpeed;
        materialStickiness = s.materialStickiness;
        pokeEffect = s.pokeEffect;
        relativeMovementConstraint = s.relativeMovementConstraint;
        isFixedDuringSwipe = s.isFixedDuringSwipe;
        flipProtectionLevel = s.flipProtectionLevel;
        fingerPressStrength = s.fingerPressStrength;
        fingerRadius = s.fingerRadius;
        fingerStrength = s.fingerStrength;
        shadowEnhancementFactor = s.shadowEnhancementFactor;
        shadowEnhancementThreshold = s.shadowEnhancementThreshold;
        isStickyBubble = s.isStickyBubble;
        bubbleFrequency = s.bubbleFrequency;
        canisterID = s.canisterID;
        audioMove = SlimeMaterials.Capture(s.audioSlimeMove);
        audioStart = SlimeMaterials.Capture(s.audioSlimeStart);
        audioStop = SlimeMaterials.Capture(s.audioSlimeStop);
        audioBubble = SlimeMaterials.Capture(s.audioBubble);
        vibrationStart = s.vibrationStart;
        vibrationMove = s.vibrationMove;
        vibrationEnd = s.vibrationEnd;
        vibrationMoveDistance = s.vibrationMoveDistance;
        movementSoundDecayDuration = s.movementSoundDecayDuration;
        isStartAudioPlaying = s.isStartAudioPlaying;
        lightData = s.slimelight is null ? null : SlimeMaterials.Capture(s.slimelight);
        childLightData = s.ChildLight is null ? null : SlimeMaterials.Capture(s.ChildLight);
        // A missing renderer reads as an empty material list. slimeMat1 is then still a
        // MaterialData, because Capture never returns null for a material, while slimeMat2 stays
        // null unless a second slot exists. Slots after the second are not recorded.
        var mats = s.myRenderer?.SharedMaterials ?? Array.Empty<Material?>();
        slimeMat1 = SlimeMaterials.Capture(mats.Length > 0 ? mats[0] : null);
        slimeMat2 = mats.Length >= 2 ? SlimeMaterials.Capture(mats[1]) : null;
        if (s.decoData is not null)
        {
            decoData = new List<DecoElementData?>(s.decoData.Count);
            foreach (var d in s.decoData)
            {
                // A decoration without materials is logged and left out, so positions can shift:
                // from A, B, C with B bare, the record holds A and C.
                if (d.childMaterials is null || d.childMaterials.Length == 0)
                {
                    Log.Error("DecoElement must contain at least one Material object");
                    continue;
                }
                decoData.Add(SlimeMaterials.Capture(d));
            }
        }
    }

    /// <summary>Makes the live slime look and behave like this record, then rebuilds it.</summary>
    public void Apply(Slimer s, SlimeInitOverrides loadData, bool keepDecos)
    {
        s.slimeUUID = slimeUUID;
        s.ambientLightColor = ambientLightColor;
        s.specialEffect = specialEffect;
        s.overrideTextureHue = overrideTextureHue;
        s.textureOverrideColor = textureOverrideColor;
        s.applyInitialForces = applyInitialForces;
        s.refractionLevel = refractionLevel;
        // Loads from the full-size path directly instead of through LoadTexture, so render quality
        // has no say in which reflection map is used.
        s.reflectionMap = string.IsNullOrEmpty(reflectionMap) ? null : World.Current.Resources.Load<Texture>(SlimeStorage.TEXTURE_PATH + reflectionMap);
        s.reflectionIntensity = reflectionIntensity;
        s.velocityDecay = velocityDecay;
        s.stretchFactor = stretchFactor;
        s.tightnessFactor = tightnessFactor;
        s.physicsSpeed = physicsSpeed;
        s.materialStickiness = materialStickiness;
        s.pokeEffect = pokeEffect;
        s.relativeMovementConstraint = relativeMovementConstraint;
        s.isFixedDuringSwipe = isFixedDuringSwipe;
        s.flipProtectionLevel = flipProtectionLevel;
        s.fingerPressStrength = fingerPressStrength;
        s.fingerRadius = fingerRadius;
        s.fingerStrength = fingerStrength;
        s.shadowEnhancementFactor = shadowEnhancementFactor;
        s.shadowEnhancementThreshold = shadowEnhancementThreshold;
        s.isStickyBubble = isStickyBubble;
        s.bubbleFrequency = bubbleFrequency;
        s.canisterID = canisterID;
        ApplyFingerAudio(s);
        SlimeMaterials.Apply(audioBubble, s.audioBubble);
        s.vibrationStart = vibrationStart;
        s.vibrationMove = vibrationMove;
        s.vibrationEnd = vibrationEnd;
        s.vibrationMoveDistance = vibrationMoveDistance;
        // A recorded 0 counts as no value and becomes 0.8; other numbers pass unchanged, so 0.3
        // stays 0.3.
        s.movementSoundDecayDuration = movementSoundDecayDuration == 0f ? 0.8f : movementSoundDecayDuration;
        s.isStartAudioPlaying = isStartAudioPlaying;
        if (childLightData is not null) SlimeMaterials.Apply(childLightData, s.ChildLight);
        // One record feeds both the point and the directional light; SlimeMaterials.Apply converts
        // the intensity for a light whose type differs from the recorded one. The child light
        // falls back to this record only when it has none of its own.
        if (lightData is not null)
        {
            SlimeMaterials.Apply(lightData, s.PointLight);
            SlimeMaterials.Apply(lightData, s.DirectionalLight);
            if (childLightData is null) SlimeMaterials.Apply(lightData, s.ChildLight);
        }
        // every image the record carries is decoded once, however often it is referred to
        var images = new SlimeImages();
        if (s.myRenderer is not null)
        {
            // The array gets a second slot only when the record has a second material, because
            // capturing judges by array length: an empty second slot would come back as a record.
            // A slot is null when its material is missing.
            var mats = new Material?[slimeMat2 is not null ? 2 : 1];
            mats[0] = slimeMat1 is null ? null : SlimeMaterials.GetMaterial(slimeMat1, images);
            if (slimeMat2 is not null) mats[1] = SlimeMaterials.GetMaterial(slimeMat2, images);
            s.myRenderer.SharedMaterials = mats;
        }
        // Runs before Init so that the rebuild sees the new decorations. With keepDecos the live
        // list is left alone, and Init is told so by the same flag.
        if (!keepDecos) ApplyChildren(s, true, images);
        s.Init(loadData, keepDecos);
    }

    /// <summary>
    /// Sets only the move, start and stop sounds, so a caller can change them without touching the
    /// bubble sound or rebuilding the slime.
    /// </summary>
    public void ApplyFingerAudio(Slimer s)
    {
        SlimeMaterials.Apply(audioMove, s.audioSlimeMove);
        SlimeMaterials.Apply(audioStart, s.audioSlimeStart);
        SlimeMaterials.Apply(audioStop, s.audioSlimeStop);
    }

    /// <summary>
    /// Starts with an empty image cache, so nothing decoded by an earlier call is reused.
    /// </summary>
    public void ApplyChildren(Slimer s, bool reset) => ApplyChildren(s, reset, new SlimeImages());

    void ApplyChildren(Slimer s, bool reset, SlimeImages images)
    {
        // The index goes back to 0 with the new list, so it cannot point past the end of the old
        // one. Without reset the decorations are appended, and s.decoData must already exist.
        if (reset)
        {
            s.decoData = new List<DecoElement>();
            s.currentDecoIndex = 0;
        }
        // Comes after the reset, so a record without decorations still clears the slime's own.
        if (decoData is null) return;
        foreach (var d in decoData)
            if (d is not null) s.decoData.Add(new DecoElement(d, images));
    }

    /// <summary>
    /// Puts the record's first decoration at the end of the slime's list. With currentDecoIndex 2
    /// and two decorations it is appended as the third; the next call finds three and replaces the
    /// last, so repeated calls do not pile up. The record must hold a first decoration: a null or
    /// empty list throws.
    /// </summary>
    public void ApplyChildrenTemp(Slimer s)
    {
        var deco = new DecoElement(decoData![0]!);
        if (s.decoData.Count < s.currentDecoIndex + 1) s.decoData.Add(deco);
        else s.decoData[^1] = deco;
    }
}

/// <summary>
/// The images one record carries, decoded once each while the record is applied: a record may refer
/// to one image, or carry the same image, many times over. Materials share the decoded texture; the
/// slime recolours a copy of its own, never the shared one.
/// </summary>
public sealed class SlimeImages
{
    /// <summary>
    /// A plain dictionary without a lock, so one instance must not be used by two threads at once.
    /// </summary>
    readonly Dictionary<string, Texture2D> decoded = new(StringComparer.Ordinal);

    /// <summary>How many images were decoded.</summary>
    public int DecodeCount { get; private set; }

    public Texture2D Decode(byte[] png, string name)
    {
        // The name is part of the key because it is set on the texture and read back by Capture.
        // The same bytes asked for twice as "a" are decoded once; asked for as "a" and "b" they
        // give two textures.
        var key = SlimeLimits.ContentKey(png) + "|" + name;
        if (decoded.TryGetValue(key, out var done)) return done;
        // Checked before a texture is made, so if this throws, nothing is cached or counted. A
        // cache hit skips the check, since those bytes have passed it already.
        SlimeStorage.CheckUserTexturePng(png);
        var t = new Texture2D(2, 2) { Name = name };
        t.LoadImage(png);
        t.Apply();
        DecodeCount++;
        return decoded[key] = t;
    }
}

/// <summary>Records of materials, lights, sound sources and decorations, and how they go back onto live objects.</summary>
public static class SlimeMaterials
{
    public const string DetailAlbedoMap = "_DetailAlbedoMap";
    public const string MetallicGlossMap = "_MetallicGlossMap";
    /// <summary>The record's metallic smoothness, kept exactly; the shader's exponent is derived from it.</summary>
    public const string SmoothnessMetallic = "_SmoothnessMetallic";
    const string ParticleShader = "Mobile/Particles/VertexLit Blended";

    /// <summary>
    /// A null material gives a fresh MaterialData instead of null, so callers need no null check on
    /// the result.
    /// </summary>
    public static MaterialData Capture(Material? m)
    {
        var d = new MaterialData();
        if (m is null) return d;
        // GetMaterial later uses this name as a resource key, so it must match the name the base
        // material is registered under.
        d.name = GameUtils.CleanObjName(m.Name);
        // The particle shader's colour is read from "_EmisColor". Apply writes the recorded colour
        // to both places, so the record need not say which one it came from.
        d.color = m.Shader.Name == ParticleShader ? m.GetColor("_EmisColor") : m.Color;
        d.mainTx = m.MainTexture?.Name ?? "";
        // Pixels are stored only for a texture bearing the user texture name; the other maps go in
        // as names alone.
        if (d.mainTx == SlimeStorage.USER_TEXTURE && m.MainTexture is Texture2D t) d.userTexturePng = t.EncodeToPNG();
        d.normalTx = m.GetTexture(ShaderProperties.BumpMap)?.Name ?? "";
        d.detailAlbedoTx = m.GetTexture(DetailAlbedoMap)?.Name ?? "";
        d.metallicTx = m.GetTexture(MetallicGlossMap)?.Name ?? "";
        d.metallic = m.GetFloat("_Metallic");
        // Read from "_GlossMapScale"; Apply writes the value there and to "_Smoothness", so a
        // material it has written reads back the same number.
        d.smoothness = m.GetFloat("_GlossMapScale");
        d.smoothnessMetallic = m.GetFloat(SmoothnessMetallic);
        d.normalScale = m.GetFloat("_BumpScale");
        d.txOffset = new SerializableVector3(m.MainTextureOffset);
        d.txScale = new SerializableVector3(m.MainTextureScale);
        d.isEmission = m.IsKeywordEnabled("_EMISSION");
        d.emissionColor = m.GetColor(ShaderProperties.EmissionColor);
        // These keywords switch a feature off, hence the negation: a material without them counts
        // as having highlights and reflections.
        d.isSpecularHighlight = !m.IsKeywordEnabled("_SPECULARHIGHLIGHTS_OFF");
        d.isReflection = !m.IsKeywordEnabled("_GLOSSYREFLECTIONS_OFF");
        return d;
    }

    /// <summary>A new material for the record: a copy of the named material with the record written onto it; none when it is missing.</summary>
    public static Material? GetMaterial(MaterialData d) => GetMaterial(d, new SlimeImages());

    /// <summary>As <see cref="GetMaterial(MaterialData)"/>, taking carried images from <paramref name="images"/>.</summary>
    public static Material? GetMaterial(MaterialData d, SlimeImages images)
    {
        if (string.IsNullOrEmpty(d.name)) return null;
        var path = SlimeStorage.MATERIAL_PATH;
        var found = World.Current.Resources.Load<Material>(path + d.name);
        // Depending on throwIfEnabled, a missing material either throws or is logged and returned
        // as null, so callers must cope with null.
        if (found is null)
        {
            MissingSlimeElementException.throwIfEnabled("Missing Material: " + d.name);
            Log.Warning("Unable to load material: " + path + d.name);
            return null;
        }
        // Writing the record onto the loaded material itself would change the resource for its
        // other users, so a copy is made. Keeping the name lets a later Capture point to the same
        // base material.
        var m = new Material(found) { Name = found.Name };
        Apply(d, m, images);
        return m;
    }

    /// <summary>
    /// Overwrites m in place, so m must be a material the caller owns, as the copy made in
    /// GetMaterial is.
    /// </summary>
    public static void Apply(MaterialData d, Material m, SlimeImages images)
    {
        m.Color = d.color;
        m.SetColor("_EmisColor", d.color);
        // Carried bytes win over the name, which then only labels the decoded texture; without
        // bytes the name is looked up as a resource.
        if (d.userTexturePng is { } png) m.MainTexture = images.Decode(png, d.mainTx ?? "");
        else m.MainTexture = string.IsNullOrEmpty(d.mainTx) ? null : LoadTexture(d.mainTx);
        m.SetTexture(ShaderProperties.BumpMap, LoadTexture(d.normalTx));
        var detail = LoadTexture(d.detailAlbedoTx);
        m.SetTexture(DetailAlbedoMap, detail);
        // Follows the texture actually found, not the name in the record, so a detail map that
        // fails to load leaves the keyword off. The metallic map below works the same way.
        SetKeyword(m, "_DETAIL_MULX2", detail is not null);
        var metal = LoadTexture(d.metallicTx);
        m.SetTexture(MetallicGlossMap, metal);
        SetKeyword(m, "_METALLICGLOSSMAP", metal is not null);
        m.SetFloat("_Metallic", d.metallic);
        m.SetFloat("_Smoothness", d.smoothness);
        m.SetFloat("_GlossMapScale", d.smoothness);
        m.SetFloat(SmoothnessMetallic, d.smoothnessMetallic);
        m.SetFloat("_BumpScale", d.normalScale);
        // The engine's shaders take a specular exponent: a smoother surface gives a tighter, wetter highlight.
        float smooth = Math.Clamp(MathF.Max(d.smoothness, d.smoothnessMetallic), 0f, 1f);
        // Uses the larger of the two smoothness values, clamped to 0..1. Squaring keeps the low
        // end soft: 0 gives 8, 0.5 gives 58 and 1 gives 208.
        m.SetFloat(ShaderProperties.Glossiness, 8f + 200f * smooth * smooth);
        m.MainTextureOffset = d.txOffset.ToVector2();
        m.MainTextureScale = d.txScale.ToVector2();
        if (d.isEmission) m.EnableKeyword("_EMISSION"); else m.DisableKeyword("_EMISSION");
        m.SetColor(ShaderProperties.EmissionColor, d.emissionColor);
        // Switching highlights off also blackens the specular colour. The on branch does not set
        // that colour, so it relies on the one copied from the base material.
        if (d.isSpecularHighlight) { m.DisableKeyword("_SPECULARHIGHLIGHTS_OFF"); m.SetFloat("_SpecularHighlights", 1f); }
        else { m.EnableKeyword("_SPECULARHIGHLIGHTS_OFF"); m.SetFloat("_SpecularHighlights", 0f); m.SetColor(ShaderProperties.SpecColor, new Color(0f, 0f, 0f, 1f)); }
        if (d.isReflection) { m.DisableKeyword("_GLOSSYREFLECTIONS_OFF"); m.SetFloat("_GlossyReflections", 1f); }
        else { m.EnableKeyword("_GLOSSYREFLECTIONS_OFF"); m.SetFloat("_GlossyReflections", 0f); }
    }

    /// <summary>A texture resource by name: the low-quality one first when the slime renders at low quality.</summary>
    public static Texture? LoadTexture(string? name)
    {
        // No name means no texture was wanted, so this returns before the missing-texture report.
        if (string.IsNullOrEmpty(name)) return null;
        var res = World.Current.Resources;
        Texture? t = null;
        // A miss here is not reported, as the full-size texture is tried next; only a miss in both
        // places reaches throwIfEnabled.
        if (Slimer.renderQuality != RenderQuality.High) t = res.Load<Texture>(SlimeStorage.TEXTURE_LOW_PATH + name);
        t ??= res.Load<Texture>(SlimeStorage.TEXTURE_PATH + name);
        if (t is null) MissingSlimeElementException.throwIfEnabled("Missing Texture: " + name);
        return t;
    }

    /// <summary>
    /// Warns whenever the call changes the keyword's state, in either direction, and then makes the
    /// change anyway.
    /// </summary>
    public static void SetKeyword(Material m, string keyword, bool isEnabled)
    {
        if (m.IsKeywordEnabled(keyword) != isEnabled) Log.Warning("Keyword was not previously enabled. This will probably not work on a mobile device");
        if (isEnabled) m.EnableKeyword(keyword); else m.DisableKeyword(keyword);
    }

    /// <summary>
    /// The type is kept beside the intensity because Apply needs it to convert for a light of
    /// another type. Position and rotation are relative to the parent.
    /// </summary>
    public static LightData Capture(Light l) => new()
    {
        isActive = l.gameObject.ActiveSelf,
        lightType = l.Type,
        lightIntensity = l.Intensity,
        lightColor = l.Color,
        lightLocalPos = new SerializableVector3(l.transform.LocalPosition),
        lightLocalRotation = l.transform.LocalRotation,
    };

    public static void Apply(LightData d, Light? l)
    {
        if (l is null) return;
        l.Color = d.lightColor;
        // Set before the branches below, because they take the light's distance from its world
        // position.
        l.transform.LocalPosition = d.lightLocalPos;
        l.transform.LocalRotation = d.lightLocalRotation;
        if (d.lightType == l.Type) l.Intensity = d.lightIntensity;
        else if (d.lightType == LightType.Point && l.Type == LightType.Directional)
        {
            // Rotation means nothing to a point light, so identity is read as no direction given
            // and replaced by a fixed tilt; another recorded rotation is kept.
            if (d.lightLocalRotation.ToQuaternion() == Quaternion.Identity) l.transform.LocalRotation = Rotations.Euler(10f, -8f, 0f);
            float dist = l.transform.Position.Length();
            // The distance is measured from the world origin, and its floor of 0.1 prevents
            // division by zero. Intensity 2 at distance 5 gives 1.6; at distance 2 it would be 4
            // and is cut to 1.7.
            l.Intensity = Math.Clamp(d.lightIntensity * 4f / MathF.Max(dist, 0.1f), 0.5f, 1.7f);
        }
        else if (d.lightType == LightType.Directional && l.Type == LightType.Point)
        {
            float dist = l.transform.Position.Length();
            // Inverse of the conversion above within its limits: 1.6 at distance 5 gives 2 again.
            // There is a lower bound of 0.5 but no upper one.
            l.Intensity = MathF.Max(0.5f, d.lightIntensity * MathF.Max(dist, 0.1f) * 0.25f);
        }
        else
        {
            Log.Error("Unsupported light types: (lightType=" + d.lightType + ", l.type=" + l.Type);
            l.Intensity = d.lightIntensity;
        }
    }

    /// <summary>
    /// A null source gives a null record, which Apply skips; a source without a clip gives an empty
    /// name, which makes Apply clear the clip.
    /// </summary>
    public static AudioSourceData? Capture(AudioSource? s) =>
        s is null ? null : new AudioSourceData(s.Clip?.Name ?? "", s.Pitch, s.Volume);

    public static void Apply(AudioSourceData? d, AudioSource? s)
    {
        if (d is null || s is null) return;
        var clip = string.IsNullOrEmpty(d.clipName) ? null : World.Current.Resources.Load<AudioClip>(SlimeStorage.AUDIO_PATH + d.clipName);
        if (clip is null) MissingSlimeElementException.throwIfEnabled("Missing AudioClip: " + d.clipName);
        // A clip that was not found still replaces the old one with null, unless throwIfEnabled
        // has thrown, and pitch and volume are set regardless.
        s.Clip = clip;
        // Pitch is held to 0.3..3, so a recorded 0 plays at 0.3; volume is taken as recorded.
        s.Pitch = Math.Clamp(d.pitch, 0.3f, 3f);
        s.Volume = d.volume;
    }

    /// <summary>
    /// The object is reduced to its cleaned name and the materials to records. An empty material
    /// array is stored as null, so readers have one form of "none" to check.
    /// </summary>
    public static DecoElementData Capture(DecoElement d)
    {
        var r = new DecoElementData
        {
            childObject = d.childObject is null ? "" : GameUtils.CleanObjName(d.childObject.Name),
            childMaterials = d.childMaterials is { Length: > 0 } ? d.childMaterials.Select(m => (MaterialData?)Capture(m)).ToArray() : null,
        };
        if (d.childMaterials2 is { Length: > 0 } second)
        {
            int len = d.childMaterials?.Length ?? 0;
            // The second set must have as many materials as the first, counting a missing first
            // set as 0. A mismatch throws, which also ends the capture of the whole slime when
            // called from the SlimeData constructor.
            if (second.Length != len) throw new ArgumentException("childMaterial2 Length differ: " + len + " != " + second.Length);
            r.childMaterials2 = second.Select(m => (MaterialData?)Capture(m)).ToArray();
        }
        r.letters = d.letters;
        r.decoName = d.decoName;
        r.childCount = d.childCount;
        r.allowChild3dRotation = d.allowChild3dRotation;
        r.allowChildStretch = d.allowChildStretch;
        r.childScale = d.childScale;
        r.childHeight = d.childHeight;
        return r;
    }
}
