using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Where a material draws in the frame: lower first; 2500 and above is transparent.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A named surface program the hosts know. The built-ins are unlit, lit (ambient, one directional
/// and one point light, emission and specular), sprites and particles; the game registers its own
/// programs with <see cref="Register"/>.
/// </summary>
public sealed class Shader
{
    [ProcessWide("shaders are defined once by code and mean the same in every world")]
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public static readonly Shader Unlit = Add("Mossbud/Unlit", Mossbud.Platform.RenderQueue.Geometry, null);
    public static readonly Shader UnlitTransparent = Add("Mossbud/UnlitTransparent", Mossbud.Platform.RenderQueue.Transparent, null);
    public static readonly Shader Lit = Add("Mossbud/Lit", Mossbud.Platform.RenderQueue.Geometry, null);
    public static readonly Shader Sprite = Add("Mossbud/Sprite", Mossbud.Platform.RenderQueue.Transparent, null);
    public static readonly Shader Particle = Add("Mossbud/Particle", Mossbud.Platform.RenderQueue.Transparent, null);

    Shader(string name, int queue, ShaderSource? source) { Name = name; RenderQueue = queue; Source = source; }

    public string Name { get; }
    public int RenderQueue { get; }

    /// <summary>The program of a registered shader; null for the built-ins, which the hosts carry.</summary>
    public ShaderSource? Source { get; }

    static Shader Add(string name, int queue, ShaderSource? source)
    {
        lock (byName) return byName[name] = new Shader(name, queue, source);
    }

    /// <summary>
    /// Registers a program of the game under a name. Registering a name again answers the shader
    /// already registered; a built-in name is refused.
    /// </summary>
    public static Shader Register(string name, int renderQueue, ShaderSource source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        lock (byName)
        {
            if (byName.TryGetValue(name, out var known))
                return known.Source is not null ? known : throw new ArgumentException($"'{name}' is a built-in shader", nameof(name));
            return Add(name, renderQueue, source);
        }
    }

    /// <summary>A shader by name (built-in or registered), or null.</summary>
    public static Shader? Find(string name)
    {
        lock (byName) return byName.GetValueOrDefault(name);
    }

    public override string ToString() => Name;
}

/// <summary>
/// A game's surface program for the hosts to compile: a GLSL 330 fragment stage run after the
/// engine's vertex stage, and the material properties it reads as uniforms.
/// </summary>
/// <remarks>
/// The fragment stage receives <c>fragPosition</c>, <c>fragTexCoord</c>, <c>fragColor</c> and
/// <c>fragNormal</c>, and may use the uniforms <c>texture0</c> and <c>tint</c> (the material colour). A
/// line <see cref="LightingInclude"/> brings in the scene's lights: the uniforms <c>ambient</c>,
/// <c>lightDir</c>, <c>lightColor</c>, <c>viewPos</c>, <c>emission</c>, <c>specColor</c>,
/// <c>shininess</c> and <c>cutoff</c>, and <c>light(n, v, wrap, out diffuse, out specular)</c>, the
/// wrapped diffuse and Blinn-Phong specular of the directional and the point light.
/// <para>
/// A program is compiled in variants: each of its <see cref="Features"/> is a <c>#define</c> set only
/// for the materials that use it, and the hosts define <see cref="PointLightDefine"/> only for a pass
/// with a point light, so a draw runs only the code its look and its lights need.
/// </para>
/// </remarks>
public sealed class ShaderSource
{
    /// <summary>The line a fragment stage writes where the lighting uniforms and function go.</summary>
    public const string LightingInclude = "#pragma mossbud_lighting";

    /// <summary>Defined by the hosts for a pass that has a point light; the lighting's point-light part is compiled only then.</summary>
    public const string PointLightDefine = "MOSSBUD_POINT_LIGHT";

    /// <summary>The variant bit the hosts set for <see cref="PointLightDefine"/>; the features take the bits below it.</summary>
    public const int PointLightVariant = 1 << 30;

    /// <summary>At most this many features: each takes one bit of a variant.</summary>
    public const int MaxFeatures = 16;

    readonly int[] featureUniforms = Array.Empty<int>();

    public ShaderSource(string fragment, params ShaderUniform[] uniforms)
    {
        Fragment = fragment ?? throw new ArgumentNullException(nameof(fragment));
        Uniforms = uniforms ?? Array.Empty<ShaderUniform>();
        UsesLighting = fragment.Contains(LightingInclude, StringComparison.Ordinal);
    }

    public string Fragment { get; }

    /// <summary>Whether the fragment stage brings in the lights (<see cref="LightingInclude"/>).</summary>
    public bool UsesLighting { get; }

    /// <summary>The material properties set as uniforms before each draw, in order.</summary>
    public ShaderUniform[] Uniforms { get; }

    /// <summary>
    /// The parts of the program that only some materials use, each behind its own <c>#ifdef</c>.
    /// Each names one of <see cref="Uniforms"/>; leaving a part out must draw what the part draws
    /// when that value is zero.
    /// </summary>
    public ShaderFeature[] Features
    {
        get;
        init
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxFeatures) throw new ArgumentException($"A program has at most {MaxFeatures} features", nameof(value));
            var index = new int[value.Length];
            for (int i = 0; i < value.Length; i++)
            {
                var f = value[i];
                index[i] = Array.FindIndex(Uniforms, u => u.Uniform == f.Uniform);
                if (index[i] < 0) throw new ArgumentException($"The feature {f.Define} names '{f.Uniform}', which is not a uniform of the program", nameof(value));
                if (f.Component is < 0 or > 3) throw new ArgumentException($"The feature {f.Define} reads component {f.Component} (0 to 3)", nameof(value));
                if (string.IsNullOrWhiteSpace(f.Define) || f.Define.Any(char.IsWhiteSpace)) throw new ArgumentException($"'{f.Define}' is not a name to define", nameof(value));
            }
            field = value;
            featureUniforms = index;
        }
    } = Array.Empty<ShaderFeature>();

    /// <summary>The features <paramref name="material"/> uses, one bit each in the order of <see cref="Features"/>.</summary>
    public int VariantOf(Material material)
    {
        int mask = 0;
        for (int i = 0; i < featureUniforms.Length; i++)
        {
            var v = Uniforms[featureUniforms[i]].Read(material);
            float c = Features[i].Component switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };
            if (c != 0f) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The fragment stage of a variant: its defines after the <c>#version</c> line.</summary>
    public static string Specialise(string fragment, int variant, ShaderFeature[] features)
    {
        if (variant == 0) return fragment;
        var defines = new System.Text.StringBuilder();
        for (int i = 0; i < features.Length; i++)
            if ((variant & (1 << i)) != 0) defines.Append("#define ").Append(features[i].Define).Append('\n');
        if ((variant & PointLightVariant) != 0) defines.Append("#define ").Append(PointLightDefine).Append('\n');
        // GLSL wants the #version line first.
        int versionEnd = fragment.StartsWith("#version", StringComparison.Ordinal) ? fragment.IndexOf('\n') : -1;
        if (versionEnd < 0 && fragment.StartsWith("#version", StringComparison.Ordinal)) return fragment + "\n" + defines;
        return fragment.Insert(versionEnd + 1, defines.ToString());
    }
}

/// <summary>
/// A part of a registered program compiled in (as <c>#define</c> <see cref="Define"/>) only for the
/// materials whose <see cref="Uniform"/> has a non-zero <see cref="Component"/> (0 for a float, 3 for
/// a colour's alpha).
/// </summary>
public readonly record struct ShaderFeature(string Define, string Uniform, int Component = 0);

/// <summary>How a shader's uniform reads a material property.</summary>
public enum ShaderUniformKind
{
    /// <summary>A float property to a float uniform.</summary>
    Float,
    /// <summary>A colour property to a vec4 uniform.</summary>
    Color,
    /// <summary>A vector property to a vec4 uniform.</summary>
    Vector,
}

/// <summary>A uniform of a registered shader and the material property it takes, with the value used when the material has none.</summary>
public readonly record struct ShaderUniform(string Uniform, string Property, ShaderUniformKind Kind, Vector4 Default)
{
    public static ShaderUniform ForFloat(string uniform, string property, float fallback) => new(uniform, property, ShaderUniformKind.Float, new Vector4(fallback, 0, 0, 0));
    public static ShaderUniform ForColor(string uniform, string property, Mossbud.Platform.Color fallback) => new(uniform, property, ShaderUniformKind.Color, fallback.ToVector4());
    public static ShaderUniform ForVector(string uniform, string property, Vector4 fallback) => new(uniform, property, ShaderUniformKind.Vector, fallback);

    /// <summary>The value the uniform takes for <paramref name="m"/> (a float in x).</summary>
    public Vector4 Read(Material m) => Kind switch
    {
        ShaderUniformKind.Float => new Vector4(m.GetFloat(Property, Default.X), 0, 0, 0),
        ShaderUniformKind.Vector => m.TryGetVector(Property, out var v) ? v : Default,
        _ => m.TryGetColor(Property, out var c) ? c.ToVector4() : Default,
    };
}

/// <summary>
/// A shader with its properties: colours, floats, vectors, textures (with offset and scale),
/// keywords and a render queue. Renderers share materials; <see cref="Renderer.Material"/> gives a
/// renderer its own copy on first use.
/// </summary>
public sealed class Material : EngineObject
{
    string name = "";
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 offset, Vector2 scale)> texST = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
    int? renderQueue;

    public const string MainTex = "_MainTex";
    public const string MainColor = "_Color";

    public Material(Shader shader) { Shader = shader ?? throw new ArgumentNullException(nameof(shader)); Name = shader.Name; }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        CopyPropertiesFrom(source);
        Name = source.Name;
    }

    public override string Name { get => name; set => name = value ?? ""; }
    public Shader Shader { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public int RenderQueue { get => renderQueue ?? Shader.RenderQueue; set { renderQueue = value; Version++; } }
    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>The depth-write switch ("_ZWrite", 0 or 1): a draw writes depth only when its queue is opaque and the switch is not 0.</summary>
    public const string ZWrite = "_ZWrite";

    /// <summary>Whether a draw of this material writes depth.</summary>
    public bool WritesDepth => !IsTransparent && GetFloat(ZWrite, 1f) != 0f;

    public Color Color { get => GetColor(MainColor); set => SetColor(MainColor, value); }
    public Texture? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    public bool HasProperty(string n) =>
        colors.ContainsKey(n) || floats.ContainsKey(n) || vectors.ContainsKey(n) || textures.ContainsKey(n);

    public void SetColor(string n, Color c) { colors[n] = c; Version++; }
    /// <summary>The colour, white when never set.</summary>
    public Color GetColor(string n) => colors.TryGetValue(n, out var c) ? c : Color.White;
    public bool TryGetColor(string n, out Color c) => colors.TryGetValue(n, out c);

    public void SetFloat(string n, float v) { floats[n] = v; Version++; }
    public float GetFloat(string n, float fallback = 0f) => floats.TryGetValue(n, out var v) ? v : fallback;
    public void SetInt(string n, int v) => SetFloat(n, v);
    public int GetInt(string n) => (int)GetFloat(n);

    public void SetVector(string n, Vector4 v) { vectors[n] = v; Version++; }
    public Vector4 GetVector(string n) => vectors.TryGetValue(n, out var v) ? v : Vector4.Zero;
    public bool TryGetVector(string n, out Vector4 v) => vectors.TryGetValue(n, out v);

    public void SetTexture(string n, Texture? t) { textures[n] = t; Version++; }
    public Texture? GetTexture(string n) => textures.TryGetValue(n, out var t) && t is { IsDestroyed: false } ? t : null;

    public void SetTextureOffset(string n, Vector2 o) { texST[n] = (o, GetTextureScale(n)); Version++; }
    public Vector2 GetTextureOffset(string n) => texST.TryGetValue(n, out var st) ? st.offset : Vector2.Zero;
    public void SetTextureScale(string n, Vector2 s) { texST[n] = (GetTextureOffset(n), s); Version++; }
    public Vector2 GetTextureScale(string n) => texST.TryGetValue(n, out var st) ? st.scale : Vector2.One;

    /// <summary>A shader tag such as "RenderType" set for this material; the renderer reads none, screens that sort materials by it do.</summary>
    public void SetOverrideTag(string tag, string value) { tags[tag] = value ?? ""; Version++; }
    public string GetTag(string tag, string fallback = "") => tags.TryGetValue(tag, out var v) ? v : fallback;

    public void EnableKeyword(string k) { keywords.Add(k); Version++; }
    public void DisableKeyword(string k) { keywords.Remove(k); Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    public IEnumerable<string> ColorNames => colors.Keys;
    public IEnumerable<string> FloatNames => floats.Keys;
    public IEnumerable<string> VectorNames => vectors.Keys;
    public IEnumerable<string> TextureNames => textures.Keys;

    /// <summary>
    /// Whether the two draw alike but for the red, green and blue of their main colour (what an
    /// instanced draw can carry per copy): the same shader and the same values of everything the
    /// engine's shaders read of a material (the main colour's alpha, the main texture with its offset
    /// and scale, the emission and specular colours, the glossiness, the cut-off, and the shader's own
    /// uniforms). The render queue is left to the caller.
    /// </summary>
    public bool DrawsAlikeButColor(Material other)
    {
        if (other.Shader != Shader) return false;
        if (GetColor(MainColor).A != other.GetColor(MainColor).A) return false;
        if (!ReferenceEquals(MainTexture, other.MainTexture) || MainTextureOffset != other.MainTextureOffset || MainTextureScale != other.MainTextureScale)
            return false;
        if (!SameColor(other, ShaderProperties.EmissionColor) || !SameColor(other, ShaderProperties.SpecColor)) return false;
        if (!SameFloat(other, ShaderProperties.Glossiness) || !SameFloat(other, ShaderProperties.Cutoff)) return false;
        if (Shader.Source is { } source)
            foreach (var u in source.Uniforms)
                if (u.Kind == ShaderUniformKind.Float ? !SameFloat(other, u.Property) : !SameColor(other, u.Property)) return false;
        return true;
    }

    bool SameColor(Material other, string n) =>
        colors.TryGetValue(n, out var a) ? other.colors.TryGetValue(n, out var b) && a == b : !other.colors.ContainsKey(n);

    bool SameFloat(Material other, string n) =>
        floats.TryGetValue(n, out var a) ? other.floats.TryGetValue(n, out var b) && a.Equals(b) : !other.floats.ContainsKey(n);

    public void CopyPropertiesFrom(Material m)
    {
        colors.Clear(); floats.Clear(); vectors.Clear(); textures.Clear(); texST.Clear(); keywords.Clear(); tags.Clear();
        foreach (var kv in m.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in m.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in m.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in m.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in m.texST) texST[kv.Key] = kv.Value;
        foreach (var k in m.keywords) keywords.Add(k);
        foreach (var kv in m.tags) tags[kv.Key] = kv.Value;
        renderQueue = m.renderQueue;
        Version++;
    }
}

/// <summary>Names of the properties the built-in shaders read.</summary>
public static class ShaderProperties
{
    public const string Color = "_Color";
    public const string MainTex = "_MainTex";
    public const string BumpMap = "_BumpMap";
    public const string EmissionColor = "_EmissionColor";
    public const string SpecColor = "_SpecColor";
    /// <summary>Specular exponent (higher is a tighter highlight).</summary>
    public const string Glossiness = "_Glossiness";
    /// <summary>Pixels with less alpha than this are not drawn (cut-out edges of opaque surfaces).</summary>
    public const string Cutoff = "_Cutoff";
}
