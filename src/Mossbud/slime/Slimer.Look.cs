using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>One texel in hue, saturation and value, each 0..1.</summary>
public struct HSV
{
    public float h, s, v;
    public HSV(float h, float s, float v) { this.h = h; this.s = s; this.v = v; }
}

/// <summary>The scene's reflection settings: custom (a map of the slime) or the sky box.</summary>
public static class SlimeReflection
{
    public enum Mode { Skybox = 0, Custom = 1 }

    public static Mode DefaultReflectionMode = Mode.Skybox;
    public static Texture? CustomReflection;
    public static float ReflectionIntensity = 1f;

    static SlimeReflection() => World.Created += _ => { DefaultReflectionMode = Mode.Skybox; CustomReflection = null; ReflectionIntensity = 1f; };
}

// The look of the live slime: animated lights, refraction of the texture, reflection, recolouring
// of the texture by hue, the icon, hiding and showing.
public sealed partial class Slimer
{
    public float lightPulseStrength;
    public bool isRefractionChanged;
    public Color32[] reusablePixels = Array.Empty<Color32>();
    public HSV[] defaultHSVs = Array.Empty<HSV>();
    public float defaultTextureHue;
    public float currentTextureHue;
    public bool lastOverrideTextureHue;
    public Color lastTextureOverrideColor;

    /// <summary>The rim strength of the jelly material as loaded; the reflection adds to it.</summary>
    float baseFresnel = -1f;

    partial void ApplySpecialEffects()
    {
        float t = Time.TimeSinceStart;
        switch (specialEffect)
        {
            case SpecialEffect.LightRotate:
            {
                float a = (t % 4f) * 0.25f * 2f * MathF.PI;
                if (slimelight is not null) slimelight.transform.LocalRotation = LookAlong(new Vector3(MathF.Cos(a), MathF.Sin(a), -0.05f));
                if (ChildLight is not null) ChildLight.transform.LocalRotation = LookAlong(new Vector3(MathF.Cos(a), MathF.Sin(a), 0.25f));
                break;
            }
            case SpecialEffect.LightPulse:
            case SpecialEffect.LightFastPulse:
            {
                float a = (t % 2f) * 0.5f * 2f * MathF.PI;
                float w = (MathF.Sin(a) + 1f) / 2f;
                float target = isFingerTouching ? 0.7f * w + 1.4f : 0.8f * w + 0.5f;
                float rate = isFingerTouching || specialEffect == SpecialEffect.LightFastPulse ? 0.15f : 0.03f;
                lightPulseStrength = Mathf.Lerp(lightPulseStrength, target, rate);
                var rot = LookAlong(new Vector3(MathF.Cos(a), MathF.Sin(a), 14f));
                if (slimelight is not null)
                {
                    slimelight.Intensity = lightPulseStrength;
                    slimelight.transform.LocalRotation = rot;
                }
                if (ChildLight is not null)
                {
                    ChildLight.Intensity = 0.2f * lightPulseStrength + 0.8f;
                    ChildLight.transform.LocalRotation = rot;
                }
                break;
            }
        }
    }

    /// <summary>A rotation whose +z looks along <paramref name="forward"/>, with +y kept up.</summary>
    public static Quaternion LookAlong(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    partial void CalculateRefractions()
    {
        bool active = MathF.Abs(refractionLevel) > 0.01f;
        if (!active && !isRefractionChanged) return;
        var p = newPos;
        float rl = refractionLevel;
        int xm = xmax, ym = ymax;
        for (int i = 0; i < ym; i++)
            for (int j = 0; j < xm; j++)
            {
                int e = j + i * xm;
                float z = p[e].Z;
                float a = j > 0 ? (z - p[e - 1].Z) * rl : 0f;
                float c = j < xm - 1 ? (p[e + 1].Z - z) * rl : 0f;
                float b = i > 0 ? (z - p[e - xm].Z) * rl : 0f;
                float d = i < ym - 1 ? (p[e + xm].Z - z) * rl : 0f;
                uvs[e] = new Vector2((p[e].X + xSize / 2f) / xSize - 0.5f * (a + c), (p[e].Y + ySize / 2f) / ySize - 0.5f * (b + d));
            }
        isRefractionChanged = active;
        if (mesh is not null) mesh.UV = uvs;
    }

    /// <summary>The scene's reflection follows the slime's reflection map and intensity.</summary>
    public void UpdateReflection()
    {
        SlimeReflection.DefaultReflectionMode = reflectionMap is not null ? SlimeReflection.Mode.Custom : SlimeReflection.Mode.Skybox;
        SlimeReflection.CustomReflection = reflectionMap;
        SlimeReflection.ReflectionIntensity = reflectionIntensity;
        // The jelly shows the reflection as a brighter wet rim.
        var mat = SlimeMaterial;
        if (mat is not null && mat.Shader == SlimeShader.Shader)
        {
            if (baseFresnel < 0f || !ReferenceEquals(mat, fresnelOf)) { baseFresnel = mat.GetFloat(SlimeShader.Fresnel, 0.6f); fresnelOf = mat; }
            mat.SetFloat(SlimeShader.Fresnel, baseFresnel + (reflectionMap is not null ? 0.6f : 0.25f) * reflectionIntensity);
            // ...and mirrors the room, so a slime at rest still looks wet.
            mat.SetFloat(SlimeShader.Reflection, Math.Clamp(reflectionIntensity, 0f, 2f) * (reflectionMap is not null ? 1.3f : 1f));
        }
    }

    Material? fresnelOf;

    /// <summary>The slime mesh's first material (the renderer's own copy).</summary>
    public Material? SlimeMaterial => myRenderer is null || myRenderer.SharedMaterials.Length == 0 ? null : myRenderer.SharedMaterials[0];

    /// <summary>Reads the slime's texture after a load and recolours it when the slime or the load asks for it.</summary>
    void ReadSlimeTexture(SlimeInitOverrides overrides)
    {
        var colorMode = overrides.textureOverrideColor.applyMode;
        if (colorMode == SlimeOverrideMode.Store) overrideTextureHue = true;
        textureOverrideColor = overrides.textureOverrideColor.Get(textureOverrideColor, SlimeOverrideMode.Store);

        var mat = SlimeMaterial;
        reusablePixels = Array.Empty<Color32>();
        defaultHSVs = Array.Empty<HSV>();
        if (mat?.MainTexture is { } tex)
        {
            reusablePixels = GameUtils.ReadablePixels(tex);
            defaultHSVs = GetPixelHSVs(reusablePixels);
            var copy = GameUtils.TextureToReadable(tex);
            copy.Name = tex.Name;
            mat.MainTexture = copy;
            defaultTextureHue = currentTextureHue = GetAverageHue(copy.RawPixels);
        }
        if (overrideTextureHue || colorMode == SlimeOverrideMode.View)
            ChangeTextureHueSaturation(overrides.textureOverrideColor.Get(textureOverrideColor, SlimeOverrideMode.View));
    }

    /// <summary>Recolours the slime's texture after a colour: its hue, and its saturation and value as signed shifts around 0.5.</summary>
    public void ChangeTextureHueSaturation(Color color)
    {
        GameUtils.RGBToHSV(color, out float h, out float s, out float v);
        float s2 = 2f * s - 1f, v2 = 2f * v - 1f;
        lastOverrideTextureHue = overrideTextureHue;
        lastTextureOverrideColor = textureOverrideColor;
        var mat = SlimeMaterial;
        if (mat?.MainTexture is not Texture2D tex)
        {
            // A slime without a texture (a clear one) shows its colour as a tint of the jelly.
            if (mat is not null && mat.Shader == SlimeShader.Shader) mat.SetColor(SlimeShader.TintColor, TextureTint(mat.Color, color));
            currentTextureHue = h;
            return;
        }
        ChangeArrayHueSaturation(reusablePixels, h, s2, v2);
        if (tex.Width * tex.Height == reusablePixels.Length) tex.SetPixels32(reusablePixels);
        tex.Apply();
        currentTextureHue = h;
    }

    /// <summary>Rewrites the pixels from the loaded hues: hue moved so the average becomes <paramref name="hue"/> (-1 keeps it), saturation and value shifted (0 keeps them).</summary>
    public void ChangeArrayHueSaturation(Color32[] pixels, float hue, float saturation, float value)
    {
        if (pixels.Length != defaultHSVs.Length)
            throw new ArgumentException("pixels array size differs from defaultHSVs (" + pixels.Length + " != " + defaultHSVs.Length + ")");
        int n = (int)MathF.Sqrt(pixels.Length);
        if (n * n != pixels.Length) throw new ArgumentException("Invalid texture size: " + pixels.Length);
        ShiftPixels(defaultHSVs, defaultTextureHue, pixels, hue, saturation, value);
    }

    /// <summary>
    /// Recolours <paramref name="pixels"/> after a body colour as the live slime recolours its texture:
    /// the pixels' average hue becomes the colour's, saturation and value shift by the colour's around 0.5.
    /// </summary>
    public static void RecolourPixels(Color32[] pixels, Color color)
    {
        GameUtils.RGBToHSV(color, out float h, out float s, out float v);
        ShiftPixels(GetPixelHSVs(pixels), GetAverageHue(pixels), pixels, h, 2f * s - 1f, 2f * v - 1f);
    }

    /// <summary>
    /// The tint a slime without a texture shows for a body colour: its material's colour recoloured
    /// like a texture's pixel, scaled for the shader's tint (which brightens by 1.6), at full strength.
    /// </summary>
    public static Color TextureTint(Color materialColor, Color color)
    {
        var px = new[] { (Color32)materialColor.WithAlpha(1f) };
        RecolourPixels(px, color);
        var c = (Color)px[0];
        return new Color(c.R / 1.6f, c.G / 1.6f, c.B / 1.6f, 1f);
    }

    static void ShiftPixels(HSV[] hsv, float defaultHue, Color32[] pixels, float hue, float saturation, float value)
    {
        float shift = (hue - defaultHue) % 1f;
        if (shift < 0f) shift += 1f;
        for (int k = 0; k < pixels.Length; k++)
        {
            var t = hsv[k];
            float h = t.h, s = t.s, v = t.v;
            if (hue != -1f) { h = (h + shift) % 1f; }
            if (saturation != 0f) s = Mathf.Clamp01(s + saturation);
            if (value != 0f) v = Mathf.Clamp01(v + value);
            pixels[k] = (Color32)HsvToRgb(h, s, v);
        }
    }

    /// <summary>The colour that <see cref="ChangeTextureHueSaturation"/> reads back as (h, s, v) in the signed form.</summary>
    public static Color ConvertSlimeTextureHSVToColor(float h, float s, float v) => HsvToRgb(h, (s + 1f) / 2f, (v + 1f) / 2f);

    public static HSV[] GetPixelHSVs(Color32[] pixels)
    {
        var r = new HSV[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            GameUtils.RGBToHSV((Color)pixels[i], out float h, out float s, out float v);
            r[i] = new HSV(h, s, v);
        }
        return r;
    }

    public static float GetAverageHue(Color32[] pixels)
    {
        if (pixels.Length == 0) return 0f;
        double r = 0, g = 0, b = 0;
        foreach (var p in pixels) { r += p.R; g += p.G; b += p.B; }
        double n = pixels.Length * 255.0;
        GameUtils.RGBToHSV(new Color((float)(r / n), (float)(g / n), (float)(b / n)), out float h, out _, out _);
        return h;
    }

    /// <summary>An opaque colour from hue, saturation and value (each 0..1).</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        float hh = (h - MathF.Floor(h)) * 6f;
        int i = (int)hh;
        if (i >= 6) i = 0;
        float f = hh - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    /// <summary>The loaded slime's icon: the saved one for a saved slime, else the built-in one; none for internal slimes.</summary>
    public Texture2D? GetSlimeIconTexture()
    {
        if (SlimeStorage.IsSlimeInternal(slimeName)) return null;
        string path;
        try
        {
            var persistentIcon = SlimeStorage.GetPersistentIconFname(slimeName);
            path = File.Exists(persistentIcon) && File.Exists(SlimeStorage.GetPersistentFname(slimeName))
                ? persistentIcon
                : SlimeStorage.GetAssetIconFname(slimeName);
        }
        catch (Exception e) when (e is ArgumentException or System.Runtime.Serialization.SerializationException)
        {
            Log.Warning("Error loading icon file - " + slimeName + ": " + e.Message);
            return null;
        }
        var read = GameUtils.ReadFromFile(path);
        if (!read.Succeeded) Log.Warning("Error loading icon file - " + path + ": " + read.Error);
        var tex = new Texture2D(2, 2);
        if (read.Bytes.Length > 0) tex.LoadImage(read.Bytes);
        return tex;
    }

    public void DisableSlimeGraphics()
    {
        if (myRenderer is not null) myRenderer.Enabled = false;
        SlimeChildren?.SetActive(false);
    }

    public void EnableSlimeGraphics()
    {
        if (myRenderer is not null) myRenderer.Enabled = true;
        SlimeChildren?.SetActive(true);
    }
}
