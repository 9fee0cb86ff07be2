using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The colour stir's spot, for the creator and the quest alike: a drop of the new colour that lands on
/// the slime, spreads while it is stirred in and fades once the colour has taken. Each stir keeps its
/// own clocks (how fast stirring, a missing finger or the developer's fast-forward move them on) and
/// hands the spot its clock and length at each phase.
/// </summary>
public sealed class ColorSpot
{
    const float StartAlpha = 0.6f, MixedAlpha = 0.95f;

    ColorSpot(Material material) => Material = material;

    /// <summary>The spot's own copy of the "Materials/Spot" resource, on the slime while the spot shows.</summary>
    public Material Material { get; }

    /// <summary>The picked colour made deeper, as the spot shows it: saturation × 1.7, value (v − 0.2) × 2, both clamped.</summary>
    public static Color Deepen(Color picked)
    {
        GameUtils.RGBToHSV(picked, out float h, out float s, out float v);
        return Slimer.HsvToRgb(h, Mathf.Clamp01(1.7f * s), Mathf.Clamp01(2f * (v - 0.2f)));
    }

    /// <summary>A spot of <paramref name="picked"/> made deeper, put on as the renderer's last material.</summary>
    public static ColorSpot PutOn(MeshRenderer renderer, Color picked)
    {
        var m = new Material(Resources.Load<Material>(CreatorContent.SpotPath)!) { Name = "Spot" };
        m.Color = Deepen(picked);
        m.SetFloat(CreatorContent.AlphaFactor, StartAlpha);
        renderer.SharedMaterials = renderer.SharedMaterials.Append(m).ToArray();
        return new ColorSpot(m);
    }

    /// <summary>Takes the spot off <paramref name="renderer"/>, which keeps its other materials.</summary>
    public void TakeOff(MeshRenderer? renderer)
    {
        if (renderer is null) return;
        var materials = renderer.SharedMaterials;
        if (Array.IndexOf(materials, Material) < 0) return;
        renderer.SharedMaterials = materials.Where(m => m != Material).ToArray();
    }

    /// <summary>The particles that follow the finger, shown in the spot's colour at alpha 0.4 and not yet emitting.</summary>
    public void PrimeParticles(ParticleSystem? particles)
    {
        if (particles is null) return;
        particles.gameObject.SetActive(true);
        particles.StartColor = Material.Color.WithAlpha(0.4f);
        particles.Stop();
    }

    /// <summary>The spot at the drop's start: twenty times the slime, so nothing of it shows yet.</summary>
    public void Lift() => Scale(20f);

    /// <summary>The drop, <paramref name="d"/> seconds into <paramref name="length"/>: the spot falls to four times the slime, quickly at first.</summary>
    public void Drop(float d, float length) => Scale(Mathf.Lerp(20f, 4f, MathF.Pow(Mathf.Clamp01(d / length), 0.04f)));

    /// <summary>The mix, <paramref name="d"/> into <paramref name="length"/>: the spot spreads to 0.6 and, over its last quarter, thickens from 0.6 to 0.95.</summary>
    public void Mix(float d, float length)
    {
        Scale(Mathf.Lerp(4f, 0.6f, GameUtils.EaseSigmoid(d / length, 3f, -1f)));
        Material.SetFloat(CreatorContent.AlphaFactor, Mathf.Lerp(StartAlpha, MixedAlpha, Mathf.Clamp01((d - 0.75f * length) / (0.25f * length))));
    }

    /// <summary>The fade, <paramref name="d"/> into <paramref name="length"/>: the new colour is in and the spot clears.</summary>
    public void Fade(float d, float length) =>
        Material.SetFloat(CreatorContent.AlphaFactor, Mathf.Lerp(MixedAlpha, 0f, GameUtils.EaseSigmoid(d / length, 8f, 0.3f)));

    /// <summary>The spot's texture at <paramref name="scale"/> times its size, kept centred.</summary>
    void Scale(float scale)
    {
        Material.MainTextureScale = new Vector2(scale, scale);
        Material.MainTextureOffset = new Vector2((1f - scale) / 2f, (1f - scale) / 2f);
    }

    /// <summary>The particles stopped and put away.</summary>
    public static void PutAwayParticles(ParticleSystem? particles)
    {
        if (particles is null) return;
        particles.Stop();
        particles.gameObject.SetActive(false);
    }

    /// <summary>
    /// The drip sound where a drop or a piece lands (<paramref name="at"/>, in world space; its depth is
    /// the sound's own), at <paramref name="pitch"/> when given.
    /// </summary>
    public static void Drip(Slimer s, Vector3 at, float? pitch = null)
    {
        if (s.audioDrip is not { } drip) return;
        drip.transform.Position = new Vector3(at.X, at.Y, drip.transform.Position.Z);
        if (pitch is { } p) drip.Pitch = p;
        drip.Play();
    }
}
