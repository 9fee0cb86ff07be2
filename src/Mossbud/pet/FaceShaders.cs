using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The pet's eye and mouth, drawn on flat quads by two small programs so that every part of an
/// expression is a material value the face animator can move: the eye's white, iris (its colour
/// and where it looks), pupil, highlights and two lids; the mouth's curve, opening, width, roundness
/// and tongue. Both are unlit: the face reads the same in any light.
/// </summary>
public static class FaceShaders
{
    // Eye properties.
    public const string IrisColor = "IrisColor";
    public const string EyelidColor = "Eyelid_Color";
    /// <summary>The iris offset from the eye's centre (x, y in eye radii).</summary>
    public const string IrisFollow = "IrisFollow";
    /// <summary>The upper lid, 0 open to 1 shut.</summary>
    public const string Blink = "_Blink";
    /// <summary>The lower lid rising in a smile's arc, 0 none to 1 a happy "^" eye.</summary>
    public const string Squint = "_Squint";
    /// <summary>The pupil's size, 1 at rest.</summary>
    public const string Pupil = "_Pupil";
    /// <summary>The upper lid's slant: above 0 angry (inner side low), below 0 sad.</summary>
    public const string LidTilt = "_LidTilt";
    /// <summary>Which side the eye's inner corner is on: 1 for the eye on the screen's left, -1 for the other.</summary>
    public const string Side = "_Side";

    // Mouth properties.
    /// <summary>-1 a frown to 1 a wide smile.</summary>
    public const string Smile = "_Smile";
    /// <summary>0 closed (a line) to 1 wide open.</summary>
    public const string Open = "_Open";
    /// <summary>Half the mouth's width, in the quad's half-widths.</summary>
    public const string Width = "_Width";
    /// <summary>0 a flat mouth to 1 a round "O".</summary>
    public const string Round = "_Round";
    /// <summary>How much of the tongue shows.</summary>
    public const string Tongue = "_Tongue";

    /// <summary>Shared by both programs: the anti-aliased coverage of a signed distance (below 0 inside).</summary>
    const string Common = """
        float cover(float d) { float w = max(fwidth(d), 1e-4); return clamp(0.5 - d / w, 0.0, 1.0); }
        """;

    const string EyeFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec4 irisColor;
        uniform vec4 lidColor;
        uniform vec4 irisFollow;
        uniform float blink;
        uniform float squint;
        uniform float pupil;
        uniform float lidTilt;
        uniform float side;
        out vec4 finalColor;
        {{Common}}

        void main()
        {
            // Texture rows run top to bottom on the quad: y is flipped so that up is up.
            vec2 p = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec2 er = vec2(0.84, 0.94);
            float dWhite = (length(p / er) - 1.0) * er.x;
            vec2 ic = clamp(irisFollow.xy, vec2(-1.2), vec2(1.2)) * 0.36;
            float ir = 0.5;
            float dIris = length(p - ic) - ir;
            float dRing = abs(dIris + 0.03) - 0.03;
            float dPupil = length(p - ic) - ir * 0.5 * pupil;
            float dShine = length(p - (ic + vec2(-0.19, 0.22))) - 0.13;
            float dShine2 = length(p - (ic + vec2(0.17, -0.15))) - 0.065;

            // The upper lid comes down from the top; its edge slants by the tilt, low on the inner side.
            // Fully down (blink 1) it covers the whole eye: a shut eye shows no iris.
            float lidY = mix(1.05, -1.0, blink) - lidTilt * 0.45 * (p.x * side + 0.2) * (1.0 - blink);
            float dLid = lidY - p.y;
            // The lower lid rises in an arc (a happy eye).
            float lowY = mix(-1.05, -0.05, squint) + squint * 0.55 * p.x * p.x;
            float dLow = p.y - lowY;

            vec3 ink = vec3(0.22, 0.12, 0.21);
            vec3 col = vec3(1.0);
            vec3 iris = mix(irisColor.rgb * 0.5, irisColor.rgb * 1.1, smoothstep(-ir, ir * 0.7, p.y - ic.y));
            col = mix(col, iris, cover(dIris));
            col = mix(col, irisColor.rgb * 0.35, cover(dRing) * cover(dIris));
            col = mix(col, vec3(0.07, 0.04, 0.09), cover(dPupil));
            col = mix(col, vec3(1.0), cover(dShine) * 0.95);
            col = mix(col, vec3(1.0), cover(dShine2) * 0.85);

            float lids = max(cover(dLid), cover(dLow) * step(0.001, squint));
            vec3 lid = mix(lidColor.rgb, lidColor.rgb * 0.82, smoothstep(0.0, 0.6, p.y));
            col = mix(col, lid, lids);
            float edge = max(cover(abs(dLid) - 0.035) * step(0.002, blink), cover(abs(dLow) - 0.03) * step(0.002, squint));
            col = mix(col, ink, edge * 0.9);

            // The outline fades as the eye shuts, leaving the lid's line.
            float outline = cover(abs(dWhite + 0.05) - 0.05) * (1.0 - 0.8 * clamp(blink, 0.0, 1.0));
            col = mix(col, ink, outline);

            // Shut all the way, the eye is a line of lashes: a soft curve low in the eye, its ends up.
            float shut = smoothstep(0.85, 1.0, blink);
            float arcY = -0.3 + 0.42 * p.x * p.x;
            float dArc = max((abs(p.y - arcY) - 0.075) / sqrt(1.0 + pow(0.84 * p.x, 2.0)), abs(p.x) - 0.8);
            float arc = cover(dArc);
            col = mix(col, ink, shut * arc);
            float alpha = mix(cover(dWhite), arc, shut);
            finalColor = vec4(col, alpha * tint.a * fragColor.a);
        }
        """;

    const string MouthFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform float smile;
        uniform float open;
        uniform float width;
        uniform float roundness;
        uniform float tongue;
        out vec4 finalColor;
        {{Common}}

        void main()
        {
            // The quad is twice as wide as tall: x runs -1..1, y -0.5..0.5.
            vec2 p = vec2(fragTexCoord.x * 2.0 - 1.0, 0.5 - fragTexCoord.y);
            float w = max(width, 0.05);
            float nx = clamp(p.x / w, -1.0, 1.0);
            float inner = max(1.0 - nx * nx, 0.0);
            float curve = smile * 0.16 * nx * nx - smile * 0.07;
            float up = curve + open * 0.04 * inner;
            float lo = curve - open * 0.34 * pow(inner, 0.6);
            float dOpen = max(max(p.y - up, lo - p.y), abs(p.x) - w);
            float r = 0.05 + 0.22 * open;
            float dO = (length(vec2(p.x / max(r * 0.85, 0.02), (p.y + 0.03) / max(r, 0.02))) - 1.0) * r;
            float d = mix(dOpen, dO, clamp(roundness, 0.0, 1.0));
            float line = 0.028;
            vec3 ink = vec3(0.29, 0.11, 0.2);
            vec3 inside = vec3(0.52, 0.14, 0.25);
            float tongueTop = mix(lo, up, 0.45 * tongue);
            float dTongue = max(p.y - tongueTop, length(vec2(p.x / max(w, 0.1), (p.y - lo) / 0.25)) - 1.0);
            vec3 col = mix(inside, vec3(1.0, 0.5, 0.62), cover(dTongue) * step(0.01, tongue));
            float fill = cover(d);
            float edge = cover(abs(d) - line);
            col = mix(col, ink, edge);
            finalColor = vec4(col, max(fill, edge) * tint.a * fragColor.a);
        }
        """;

    public static readonly Shader Eye = Shader.Register("Mossbud/PetEye", RenderQueue.Transparent, new ShaderSource(EyeFragment,
        ShaderUniform.ForColor("irisColor", IrisColor, new Color(0.29f, 0.55f, 0.9f)),
        ShaderUniform.ForColor("lidColor", EyelidColor, new Color(0.6f, 0.75f, 0.95f)),
        ShaderUniform.ForVector("irisFollow", IrisFollow, Vector4.Zero),
        ShaderUniform.ForFloat("blink", Blink, 0f),
        ShaderUniform.ForFloat("squint", Squint, 0f),
        ShaderUniform.ForFloat("pupil", Pupil, 1f),
        ShaderUniform.ForFloat("lidTilt", LidTilt, 0f),
        ShaderUniform.ForFloat("side", Side, 1f)));

    public static readonly Shader Mouth = Shader.Register("Mossbud/PetMouth", RenderQueue.Transparent, new ShaderSource(MouthFragment,
        ShaderUniform.ForFloat("smile", Smile, 0.4f),
        ShaderUniform.ForFloat("open", Open, 0f),
        ShaderUniform.ForFloat("width", Width, 0.5f),
        ShaderUniform.ForFloat("roundness", Round, 0f),
        ShaderUniform.ForFloat("tongue", Tongue, 0f)));
}
