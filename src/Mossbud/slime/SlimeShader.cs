using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The jelly look of the live slime: wrapped light for a soft, translucent body, a second tight
/// highlight for the wet gloss, a rim light, a tint of the texture and the texture bent by the
/// surface slope (refraction).
/// </summary>
public static class SlimeShader
{
    /// <summary>The slime's UV shift along the surface slope.</summary>
    public const string Refraction = "_Refraction";
    /// <summary>The slime's rim light strength.</summary>
    public const string Fresnel = "_Fresnel";
    /// <summary>The slime's tint of the texture (alpha is the amount).</summary>
    public const string TintColor = "_TintColor";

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
        out vec4 finalColor;
        {{ShaderSource.LightingInclude}}

        void main()
        {
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            // The surface slope bends what shows through, like looking into jelly.
            vec2 uv = fragTexCoord + n.xy * refraction;
            vec4 tex = texture(texture0, uv);
            vec3 tinted = mix(tex.rgb, tex.rgb * tintColor.rgb * 1.6, tintColor.a);
            vec4 base = vec4(tinted, tex.a) * tint * fragColor;
            if (base.a < cutoff) discard;
            vec3 diffuse, specular;
            light(n, v, 0.45, diffuse, specular);
            float ndv = max(dot(n, v), 0.0);
            float rim = pow(1.0 - ndv, 3.0) * fresnel;
            // A second, tighter highlight gives the wet gloss.
            vec3 l = -lightDir;
            float gloss = pow(max(dot(n, normalize(l + v)), 0.0), shininess * 4.0) * 0.45;
            vec3 inner = base.rgb * (0.25 + 0.35 * (1.0 - ndv));
            vec3 col = base.rgb * (ambient + diffuse) * 0.85 + inner * 0.3 + specular + gloss * lightColor
                     + rim * (ambient + lightColor * 0.6) + emission;
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The shader, registered with the engine the first time it is asked for.</summary>
    public static readonly Shader Shader = Shader.Register("Mossbud/Slime", RenderQueue.Geometry, new ShaderSource(Fragment,
        ShaderUniform.ForColor("tintColor", TintColor, new Color(0f, 0f, 0f, 0f)),
        ShaderUniform.ForFloat("refraction", Refraction, 0f),
        ShaderUniform.ForFloat("fresnel", Fresnel, 0.6f)));
}
