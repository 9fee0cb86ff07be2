using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The jelly look of the live slime: wrapped light for a soft, translucent body, a second tight
/// highlight for the wet gloss, a broad sheen towards the main light and the room mirrored in the
/// surface (so even a slime at rest, flat to the camera, looks wet), a rim light, a tint of the
/// texture and the texture bent by the surface slope (refraction). A clear jelly
/// (<see cref="Clarity"/> 1) shows what lies under it, the tray's gingham cloth, bent by the
/// surface and tinted by the jelly's colour, in place of a lit body colour.
/// </summary>
public static class SlimeShader
{
    /// <summary>The slime's UV shift along the surface slope.</summary>
    public const string Refraction = "_Refraction";
    /// <summary>The slime's rim light strength.</summary>
    public const string Fresnel = "_Fresnel";
    /// <summary>The slime's tint of the texture (alpha is the amount).</summary>
    public const string TintColor = "_TintColor";
    /// <summary>How clear the jelly is: 0 a coloured body, 1 see-through to what lies under it.</summary>
    public const string Clarity = "_Clarity";
    /// <summary>How strongly the surface mirrors the room (the slime's reflection intensity).</summary>
    public const string Reflection = "_ReflectionStrength";

    const string ClearFeature = "SLIME_CLEAR", ReflectionFeature = "SLIME_REFLECTION", TintFeature = "SLIME_TINT", RefractionFeature = "SLIME_REFRACTION";

    const string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec4 tintColor;
        uniform float refraction;
        uniform float fresnel;
        uniform float clarity;
        uniform float reflection;
        out vec4 finalColor;
        {{ShaderSource.LightingInclude}}

        #ifdef {{ClearFeature}}
        // What lies under a clear slime: a soft lilac gingham cloth, in world units, filtered so its
        // lines stay smooth however small they get on screen.
        vec3 underneath(vec2 p)
        {
            vec2 q = p * 1.4;
            vec2 w = max(fwidth(q), vec2(0.0001));
            vec2 band = clamp((abs(fract(q) - 0.5) - 0.25) / w + 0.5, 0.0, 1.0);
            float weave = (band.x + band.y) * 0.5;
            vec3 cloth = mix(vec3(1.0, 0.985, 0.99), vec3(0.86, 0.79, 0.95), weave);
            // A few stitches where the bands cross, so the bending shows in both directions.
            float dots = smoothstep(0.09 + w.x, 0.09, length(fract(q) - 0.5));
            return mix(cloth, vec3(0.98, 0.80, 0.88), dots * 0.8);
        }
        #endif

        // The room mirrored in the surface: bright above, soft below, a window up and to the left.
        vec3 room(vec3 r)
        {
            float up = clamp(r.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 sky = mix(vec3(0.42, 0.38, 0.48), vec3(1.0, 0.98, 1.0), up);
            float w = max(dot(r, normalize(vec3(-0.16, 0.26, -0.95))), 0.0);
            // w^900 as (w^90)^10: one power instead of two.
            float w90 = pow(w, 90.0);
            float w180 = w90 * w90;
            float w360 = w180 * w180;
            float window = w360 * w360 * w180 * 0.5 + w90 * 0.07;
            return sky * 0.04 + vec3(window);
        }

        void main()
        {
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
        #ifdef {{RefractionFeature}}
            // The surface slope bends what shows through, like looking into jelly.
            vec2 uv = fragTexCoord + n.xy * refraction;
        #else
            vec2 uv = fragTexCoord;
        #endif
            vec4 tex = texture(texture0, uv);
        #ifdef {{TintFeature}}
            vec3 tinted = mix(tex.rgb, tex.rgb * tintColor.rgb * 1.6, tintColor.a);
        #else
            vec3 tinted = tex.rgb;
        #endif
            vec4 base = vec4(tinted, tex.a) * tint * fragColor;
            if (base.a < cutoff) discard;
            vec3 diffuse, specular;
            light(n, v, 0.45, diffuse, specular);
            float ndv = max(dot(n, v), 0.0);
            float edge = 1.0 - ndv;
            float rim = edge * edge * edge * fresnel;
            vec3 l = -lightDir;
            vec3 r = reflect(-v, n);
            // A second, tighter highlight gives the wet gloss (the main light's highlight to the fourth
            // power, the same power the lighting takes, so it is worked out once); a broad sheen shows
            // the main light on a flat surface (to the 24th power, by squaring).
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), shininess);
            float h2 = highlight * highlight;
            float gloss = h2 * h2 * 0.45;
            float s1 = max(dot(r, l), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float sheen = s8 * s8 * s8 * 0.1;
            vec3 inner = base.rgb * (0.25 + 0.35 * edge);
            vec3 body = base.rgb * (ambient + diffuse) * 0.85 + inner * 0.3;
        #ifdef {{ClearFeature}}
            // Seen through: the cloth under the jelly, bent more where the surface slopes,
            // tinted more where the jelly is thick at the slopes, barely lit itself.
            vec3 under = underneath(fragPosition.xy - n.xy * (0.45 + refraction * 8.0));
            vec3 jelly = mix(vec3(1.0), base.rgb, 0.55 + 0.45 * edge);
            vec3 seen = under * jelly * (0.86 + 0.14 * diffuse);
            body = mix(body, seen, clarity);
        #endif
            vec3 col = body + specular + gloss * lightColor + sheen * lightColor
                     + rim * (ambient + lightColor * 0.6) + emission;
        #ifdef {{ReflectionFeature}}
            col += room(r) * reflection;
        #endif
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The shader, registered with the engine the first time it is asked for.</summary>
    public static readonly Shader Shader = Shader.Register("Mossbud/Slime", RenderQueue.Geometry, new ShaderSource(Fragment,
        ShaderUniform.ForColor("tintColor", TintColor, new Color(0f, 0f, 0f, 0f)),
        ShaderUniform.ForFloat("refraction", Refraction, 0f),
        ShaderUniform.ForFloat("fresnel", Fresnel, 0.6f),
        ShaderUniform.ForFloat("clarity", Clarity, 0f),
        ShaderUniform.ForFloat("reflection", Reflection, 0f))
    {
        // What a look leaves at zero is not compiled into its variant: most slimes are not clear.
        Features =
        [
            new ShaderFeature(ClearFeature, "clarity"),
            new ShaderFeature(ReflectionFeature, "reflection"),
            new ShaderFeature(TintFeature, "tintColor", 3),
            new ShaderFeature(RefractionFeature, "refraction"),
        ],
    });
}
