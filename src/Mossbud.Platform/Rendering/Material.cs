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
/// and one point light, emission and specular), the slime's jelly, sprites and particles.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public static readonly Shader Unlit = Add("Mossbud/Unlit", Mossbud.Platform.RenderQueue.Geometry);
    public static readonly Shader UnlitTransparent = Add("Mossbud/UnlitTransparent", Mossbud.Platform.RenderQueue.Transparent);
    public static readonly Shader Lit = Add("Mossbud/Lit", Mossbud.Platform.RenderQueue.Geometry);
    public static readonly Shader Slime = Add("Mossbud/Slime", Mossbud.Platform.RenderQueue.Geometry);
    public static readonly Shader Sprite = Add("Mossbud/Sprite", Mossbud.Platform.RenderQueue.Transparent);
    public static readonly Shader Particle = Add("Mossbud/Particle", Mossbud.Platform.RenderQueue.Transparent);

    Shader(string name, int queue) { Name = name; RenderQueue = queue; }

    public string Name { get; }
    public int RenderQueue { get; }

    static Shader Add(string name, int queue) => byName[name] = new Shader(name, queue);

    /// <summary>A built-in shader by name, or null.</summary>
    public static Shader? Find(string name) => byName.GetValueOrDefault(name);

    public override string ToString() => Name;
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

    public void SetTexture(string n, Texture? t) { textures[n] = t; Version++; }
    public Texture? GetTexture(string n) => textures.TryGetValue(n, out var t) && t is { IsDestroyed: false } ? t : null;

    public void SetTextureOffset(string n, Vector2 o) { texST[n] = (o, GetTextureScale(n)); Version++; }
    public Vector2 GetTextureOffset(string n) => texST.TryGetValue(n, out var st) ? st.offset : Vector2.Zero;
    public void SetTextureScale(string n, Vector2 s) { texST[n] = (GetTextureOffset(n), s); Version++; }
    public Vector2 GetTextureScale(string n) => texST.TryGetValue(n, out var st) ? st.scale : Vector2.One;

    public void EnableKeyword(string k) { keywords.Add(k); Version++; }
    public void DisableKeyword(string k) { keywords.Remove(k); Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    public IEnumerable<string> ColorNames => colors.Keys;
    public IEnumerable<string> FloatNames => floats.Keys;
    public IEnumerable<string> VectorNames => vectors.Keys;
    public IEnumerable<string> TextureNames => textures.Keys;

    public void CopyPropertiesFrom(Material m)
    {
        colors.Clear(); floats.Clear(); vectors.Clear(); textures.Clear(); texST.Clear(); keywords.Clear();
        foreach (var kv in m.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in m.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in m.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in m.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in m.texST) texST[kv.Key] = kv.Value;
        foreach (var k in m.keywords) keywords.Add(k);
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
    /// <summary>The slime's UV shift along the surface slope.</summary>
    public const string Refraction = "_Refraction";
    /// <summary>The slime's rim light strength.</summary>
    public const string Fresnel = "_Fresnel";
    /// <summary>The slime's tint of the texture.</summary>
    public const string TintColor = "_TintColor";
    /// <summary>Pixels with less alpha than this are not drawn (cut-out edges of opaque surfaces).</summary>
    public const string Cutoff = "_Cutoff";
}
