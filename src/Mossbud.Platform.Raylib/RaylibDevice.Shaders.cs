/*
 * Holds the GLSL text from which RaylibDevice compiles its world programs, one vertex stage with
 * one fragment stage. Both vertex stages write the same four outputs, so either fits either
 * fragment stage, and the uniform names must match those the device looks up after compiling. Lit
 * is joined around LightingCommon, which also replaces the include line of a registered shader;
 * the point light's part compiles only when its define is set.
 */
namespace Mossbud.Platform.Raylib;

/// <summary>The built-in world shaders, GLSL 330: a plain and an instanced vertex stage, and the unlit and lit fragment stages.</summary>
static class WorldShaders
{
    /// <summary>
    /// The uvRect uniform holds the offset in xy and the size in zw: (0.5, 0, 0.25, 1) maps u from
    /// 0..1 to 0.5..0.75. The normal is given w = 0 so that translation does not move it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvRect.zw + uvRect.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp holds no model transform, so each copy's matrix is applied on top of it. GLSL
    /// indexes column first, so model[0][3] is the fourth row of column 0. A half-red copy arrives
    /// there as -0.5 and becomes 0.5; the entries are zeroed before use because they would
    /// otherwise change w and distort the position.
    /// </summary>
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            // A copy's colour rides in the matrix's fourth row as an offset from white (zero for a plain transform).
            mat4 model = instanceTransform;
            vec3 tint = vec3(1.0) + vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvRect.zw + uvRect.xy;
            fragColor = vertexColor * vec4(tint, 1.0);
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Pixels that are all but transparent are discarded rather than blended, so they leave nothing
    /// in the depth buffer to hide what is drawn behind them later.
    /// </summary>
    public const string Unlit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * tint * fragColor;
            if (c.a <= 0.002) discard;
            finalColor = c;
        }
        """;

    /// <summary>The lighting uniforms and function a registered shader brings in with its lighting line.</summary>
    public const string LightingCommon = $$"""
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 pointPos;
        uniform vec3 pointColor;
        uniform float pointRange;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform vec3 specColor;
        uniform float shininess;
        uniform float cutoff;

        // Diffuse (wrapped by 'wrap' for soft, translucent bodies) and Blinn-Phong specular of both
        // lights; the point light's part is compiled only for a pass that has one.
        void light(vec3 n, vec3 v, float wrap, out vec3 diffuse, out vec3 specular)
        {
            vec3 l = -lightDir;
            diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0) * lightColor;
            specular = pow(max(dot(n, normalize(l + v)), 0.0), shininess) * lightColor;
        #ifdef {{ShaderSource.PointLightDefine}}
            vec3 d = pointPos - fragPosition;
            float dist = length(d);
            if (pointRange > 0.0 && dist < pointRange)
            {
                vec3 pl = d / max(dist, 0.0001);
                float att = 1.0 - dist / pointRange;
                att *= att;
                diffuse += clamp((dot(n, pl) + wrap) / (1.0 + wrap), 0.0, 1.0) * pointColor * att;
                specular += pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * pointColor * att;
            }
        #endif
            specular *= specColor;
        }
        """;

    /// <summary>
    /// LightingCommon is joined in after fragPosition is declared, since its light function reads
    /// that input. A normal facing away from the viewer is turned round, so both sides of a surface
    /// are lit while culling is off. Alpha is tested before the lighting, and specular and emission
    /// are added after the base colour is multiplied, so a black surface can still shine.
    /// </summary>
    public const string Lit = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        """ + LightingCommon + """

        void main()
        {
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            vec4 base = texture(texture0, fragTexCoord) * tint * fragColor;
            if (base.a < cutoff) discard;
            vec3 diffuse, specular;
            light(n, v, 0.0, diffuse, specular);
            finalColor = vec4(base.rgb * (ambient + diffuse) + specular + emission, base.a);
        }
        """;
}
