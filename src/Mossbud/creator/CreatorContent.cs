/*
 * Supplies the materials, particles and sounds used while ingredients are stirred into the slime.
 * Register puts factories for the spot, the silent clip and the overlay materials into a resource
 * registry, and nothing is built there until a factory runs. BuildIngredient then fills in
 * whatever one ingredient lacks, loading its overlay from the current world's resources, so
 * Register has to have run on that registry first. Particle and audio objects hang under the
 * caller's holder and are found again by name, so ingredients under one holder can share them.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// What the stirs draw and play: the colour spot ("Materials/Spot"), the ingredients' overlays,
/// particles and stirring sounds, the silent clip ("Audio/silence") and the eye-shadow sound.
/// </summary>
public static class CreatorContent
{
    public const string SpotPath = "Materials/Spot";
    public const string SilencePath = "Audio/silence";
    /// <summary>
    /// These property names tie the shader's uniforms to the SetFloat calls in Register, so both
    /// sides must use the same constant.
    /// </summary>
    public const string AlphaFactor = "_AlphaFactor";
    public const string ClampUv = "_ClampUv";
    public const string BumpScale = "_BumpScale";

    /// <summary>
    /// A soft paint over the slime: its texture times its colour, lit like the surface, its alpha
    /// scaled by "_AlphaFactor". A clamped one ("_ClampUv" 1) shows its texture once, nothing around it
    /// (the colour spot); else the texture repeats (an ingredient's overlay).
    /// </summary>
    const string SpotFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float alphaFactor;
        uniform float clampUv;
        out vec4 finalColor;
        {{ShaderSource.LightingInclude}}

        void main()
        {
            vec2 uv = fragTexCoord;
            if (clampUv > 0.5 && (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0)) discard;
            vec4 base = texture(texture0, clampUv > 0.5 ? uv : fract(uv)) * tint;
            float a = base.a * alphaFactor;
            if (a < 0.004) discard;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            vec3 diffuse, specular;
            light(n, v, 0.45, diffuse, specular);
            finalColor = vec4(base.rgb * (ambient + diffuse) * 0.9 + specular * 0.6, a);
        }
        """;

    /// <summary>
    /// The defaults suit the overlays, which set neither value: full alpha factor and a repeating
    /// texture. The spot overrides both.
    /// </summary>
    public static readonly Shader SpotShader = Shader.Register("Mossbud/SlimeSpot", RenderQueue.Transparent, new ShaderSource(SpotFragment,
        ShaderUniform.ForFloat("alphaFactor", AlphaFactor, 1f),
        ShaderUniform.ForFloat("clampUv", ClampUv, 0f)));

    /// <summary>Registers the spot, the silent clip and the overlays (each made when first loaded).</summary>
    public static void Register(ResourceRegistry r)
    {
        // The spot's path stands for the whole set: once it is present, a repeated call does
        // nothing.
        if (r.Contains(SpotPath)) return;
        r.RegisterFactory(SpotPath, () =>
        {
            var m = new Material(SpotShader) { Name = "Spot", RenderQueue = 2950 };
            m.MainTexture = SpotTexture();
            m.SetFloat(AlphaFactor, 0.6f);
            m.SetFloat(ClampUv, 1f);
            return m;
        });
        // A new float array holds only zeros, which is what makes the clip silent.
        r.RegisterFactory(SilencePath, () => new AudioClip("silence", new float[AudioMixer.SampleRate / 10]));
        foreach (var tex in OverlayTextures)
        {
            var name = tex;
            r.RegisterFactory("Materials/Overlay/" + name, () =>
            {
                var m = new Material(SpotShader) { Name = "Overlay_" + name, RenderQueue = 2910 };
                m.MainTexture = SlimeAssets.PaintTexture(name, 256);
                m.Color = new Color(1f, 1f, 1f, 0.75f);
                // Coordinates beyond 1 rely on the repeating branch of the shader. With "_ClampUv"
                // at 1 they would be discarded instead.
                m.MainTextureScale = new Vector2(2f, 2f);
                return m;
            });
        }
    }

    /// <summary>
    /// Each name serves both as the end of the resource path and as the argument to PaintTexture.
    /// An overlay named in Look must also be listed here, or no factory exists for it.
    /// </summary>
    static readonly string[] OverlayTextures = { "glitter", "dots", "galaxy", "swirl", "marble", "milk" };

    /// <summary>A soft round spot, white and opaque in the middle, fading to clear well inside its border.</summary>
    static Texture2D SpotTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { Name = "spot" };
        var px = t.RawPixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Adding 0.5 samples pixel centres, so the spot is symmetric: x = 0 gives about
                // -0.496 and x = 127 about +0.496.
                float dx = (x + 0.5f) / n - 0.5f, dy = (y + 0.5f) / n - 0.5f;
                // Distance is scaled so that 1 is the mean rim, at 0.46 of the texture's width.
                // The widest wobble, 1.05, reaches 0.483, still short of the border at 0.5, so the
                // edge midpoints stay clear.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 0.46f;
                // A wobbly rim, like a drop of paint.
                float wobble = 1f + 0.05f * MathF.Sin(MathF.Atan2(dy, dx) * 5f);
                // With a wobble of 1, alpha is full up to d = 0.65 and zero from d = 1. Halfway, d
                // = 0.825 gives a = 0.5, which the smoothstep on the next line keeps at 0.5, a
                // byte of about 127.
                float a = Math.Clamp((wobble - d) / 0.35f, 0f, 1f);
                px[y * n + x] = new Color32(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
            }
        t.Apply();
        return t;
    }

    // ------------------------------------------------------------------ ingredients

    /// <summary>What each ingredient brings to the stir: an overlay texture (or none) and whether it smears.</summary>
    static (string? overlay, bool smear) Look(CreateIngredient i) => i.name switch
    {
        "glitter" => ("glitter", false),
        "foam_beads" or "instant_snow" or "baking_soda" => ("dots", false),
        "black_pigment" => ("galaxy", false),
        "glow_powder" => ("swirl", false),
        "metal_pigment" or "iron_powder" => ("marble", false),
        "clay" or "lotion" or "shaving_foam" => ("milk", true),
        _ => (null, i.overlaySmearEffect),
    };

    /// <summary>Gives one ingredient its particles, overlay and stirring sound (what it lacks of them).</summary>
    public static void BuildIngredient(CreateIngredient ing, Transform holder)
    {
        var res = World.Current.Resources;
        {
            if (ing.particles is null && ing.particlesName.Length > 0)
            {
                // An existing child of that name is reused, and it keeps the colours of the
                // ingredient it was first made for.
                var existing = GameUtils.ProbeChildByName(holder, ing.particlesName);
                var go = existing?.gameObject ?? NewParticles(holder, ing);
                ing.particles = go.GetComponent<ParticleSystem>();
            }
            var (overlay, smear) = Look(ing);
            if (ing.overlayMaterial is null && overlay is not null)
            {
                var m = res.Load<Material>("Materials/Overlay/" + overlay);
                if (m is not null)
                {
                    // The loaded material is copied so that this ingredient's colour does not tint
                    // the one other ingredients load. If loading gives null, the ingredient simply
                    // stays without an overlay.
                    ing.overlayMaterial = new Material(m) { Name = m.Name, RenderQueue = m.RenderQueue };
                    ing.overlayMaterial.Color = ing.color.WithAlpha(0.8f);
                }
            }
            // Or-ing means the table can switch smearing on but never off: a flag already set on
            // the ingredient survives a false from Look.
            ing.overlaySmearEffect |= smear;
            if (ing.audio is null)
            {
                var kind = SoundKind(ing);
                // The source is named by sound kind, not by ingredient, so a "Pour" and a "Drip"
                // ingredient under one holder share "Audio_pour", including any later volume
                // change.
                var go = GameUtils.ProbeChildByName(holder, "Audio_" + kind)?.gameObject;
                if (go is null)
                {
                    go = new GameObject("Audio_" + kind);
                    go.transform.SetParent(holder, false);
                    // The loop starts at volume 0, so it stays inaudible until other code raises
                    // the volume.
                    go.AddComponent<AudioSource>(s => { s.Clip = CreatorSounds.StirLoop(kind); s.Loop = true; s.Volume = 0f; });
                }
                ing.audio = go.GetComponent<AudioSource>();
            }
        }
    }

    /// <summary>
    /// Groups actions by the sound they make; an unlisted action falls back to "plop".
    /// </summary>
    static string SoundKind(CreateIngredient i) => i.action switch
    {
        "Pour" or "Squeeze" or "Drip" => "pour",
        "Sprinkle" => "sprinkle",
        "Spray" => "fizz",
        _ => "plop",
    };

    /// <summary>
    /// Builds a particle object whose motion follows the part of its name before the first
    /// underscore, and hands it back inactive, so the caller's side must activate it before it can
    /// show.
    /// </summary>
    static GameObject NewParticles(Transform holder, CreateIngredient ing)
    {
        var go = new GameObject(ing.particlesName);
        go.transform.SetParent(holder, false);
        // A name without an underscore is used whole, so "drip" and "drip_x" both give "drip".
        var kind = ing.particlesName.Split('_')[0];
        go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.StartColor = ing.color;
            // The second colour lies halfway to white: pure red (1, 0, 0) gives (1, 0.5, 0.5).
            p.StartColor2 = Color.Lerp(ing.color, Color.White, 0.5f);
            p.ShapeRadius = 0.3f;
            p.SizeOverLifetime = new[] { 0.5f, 1f, 0.2f };
            switch (kind)
            {
                case "drip":
                    p.RateOverTime = 25; p.StartLifetime = 0.7f; p.StartSpeed = 0.6f; p.StartSize = 0.45f; p.Gravity = new Vector3(0, -4f, 0); p.ConeAngle = 20f;
                    break;
                case "sparkle":
                case "dust":
                    p.RateOverTime = 60; p.StartLifetime = 0.9f; p.StartSpeed = 1.6f; p.StartSize = 0.16f; p.SizeVariation = 0.08f; p.ConeAngle = 180f;
                    p.SpinSpeed = 180f;
                    break;
                case "flakes":
                case "beads":
                case "cubes":
                    p.RateOverTime = 30; p.StartLifetime = 1.0f; p.StartSpeed = 1.2f; p.StartSize = 0.28f; p.SizeVariation = 0.1f; p.Gravity = new Vector3(0, -2f, 0); p.ConeAngle = 60f;
                    break;
                default: // foam, puff, bubbles
                    // Gravity is positive here, so these particles drift upwards, while drips and
                    // flakes fall. Unknown prefixes land here too.
                    p.RateOverTime = 35; p.StartLifetime = 1.1f; p.StartSpeed = 0.8f; p.StartSize = 0.5f; p.SizeVariation = 0.2f; p.Gravity = new Vector3(0, 0.6f, 0); p.ConeAngle = 180f;
                    break;
            }
        });
        go.SetActive(false);
        return go;
    }
}
