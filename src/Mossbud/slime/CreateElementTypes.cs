using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>How a slime colour is used: on the body, or as the eyelid shade.</summary>
public enum ProtoColorType
{
    Normal = 0,
    EyeShadow = 1,
}

/// <summary>A base slime; its name is a built-in slime file.</summary>
public sealed class CreateElementProto : CreateElement
{
    public Color color = Color.White;
    /// <summary>The timed ingredient steps of this slime's stir animation in the creator.</summary>
    public List<IngredientAction> ingredientActions = new();

    public CreateElementProto() : base(ElemType.proto) { }
}

/// <summary>A slime colour.</summary>
public sealed class CreateElementColor : CreateElement
{
    /// <summary>The colour applied to the slime.</summary>
    public Color color = Color.White;
    /// <summary>The colour shown on buttons and cards.</summary>
    public Color buttonColor = Color.White;
    public ProtoColorType colorType;

    public CreateElementColor() : base(ElemType.color) { }
}

/// <summary>A decoration set; its name is a slime file whose decorations are used.</summary>
public sealed class CreateElementDeco : CreateElement
{
    /// <summary>The decorations start white.</summary>
    public bool childAutoColor;
    /// <summary>The decorations' sound replaces the slime's.</summary>
    public bool childOverrideSound;
    /// <summary>No per-decoration colour choice.</summary>
    public bool childSingleColor;

    public CreateElementDeco() : base(ElemType.deco) { }
}

/// <summary>A set of decoration colours offered together.</summary>
public sealed class CreateElementDecoColor : CreateElement
{
    public List<Color> colors = new();
    public bool defaultColor;

    public CreateElementDecoColor() : base(ElemType.decocolor) { }

    /// <summary>The colours as RRGGBBAA upper-case hex, joined by ",".</summary>
    public string Hex => string.Join(",", colors.Select(FormatHex));
}

/// <summary>A jar the finished slime is kept in.</summary>
public sealed class CreateElementCanister : CreateElement
{
    public const string DEFAULT_CANISTER = "dc";

    /// <summary>The short id stored in slime file names.</summary>
    public string id = "";
    /// <summary>The jar's object template, built by the creator.</summary>
    public GameObject? canisterTemplate;
    /// <summary>The jar's look: glass tint and lid colour.</summary>
    public Color glassColor = Color.White;
    public Color lidColor = Color.White;

    public CreateElementCanister() : base(ElemType.canister) { }
}

/// <summary>A pet food, the one consumable element.</summary>
public sealed class CreateElementFood : CreateElement
{
    public enum FoodEffect
    {
        Normal = 0,
        Spicy = 1,
        ColdShake = 2,
        Bahh = 3,
        BurpSmall = 21,
        BurpBig = 22,
    }

    /// <summary>How much fullness the food gives.</summary>
    public float worth;
    public FoodEffect effect;

    public CreateElementFood() : base(ElemType.food) { }
}

/// <summary>An iris colour, or an eyelid colour when its type is <see cref="CreateElement.ElemType.eyelidcolor"/>.</summary>
public sealed class CreateElementIrisColor : CreateElement
{
    public Color color = Color.White;

    public CreateElementIrisColor() : base(ElemType.iriscolor) { }
}

/// <summary>Something the pet wears.</summary>
public sealed class CreateElementAccessory : CreateElement
{
    public CreateElementAccessory() : base(ElemType.accessory) { }
}

/// <summary>One timed step of a base's stir in the creator: an ingredient stirred in for a relative time.</summary>
public sealed class IngredientAction
{
    /// <summary>The ingredient's name (a key of the catalogue's ingredient table).</summary>
    public string ingredient = "";
    /// <summary>Relative stirring time.</summary>
    public float time = 1f;
    /// <summary>From this step on the slime the stir started from fades out.</summary>
    public bool trigger;
}

/// <summary>
/// An ingredient of the slime creator: the text and icon of its step, the particles that follow the
/// finger while it goes in, an overlay drawn over the slime, its stirring sound and the internal
/// slime a stir starts from when it opens a recipe. The particles, overlay and sound are made by the
/// creator from the names the catalogue gives.
/// </summary>
public sealed class CreateIngredient
{
    public string name = "";
    public string buttonLabel = "";
    /// <summary>The fallback text of the step ("Pour in the glue").</summary>
    public string action = "";
    public Sprite? icon;
    public string iconPath = "";
    /// <summary>Name of the particle effect that follows the finger while it goes in.</summary>
    public string particlesName = "";
    /// <summary>The particle system made from <see cref="particlesName"/>; none until the creator makes it.</summary>
    public ParticleSystem? particles;
    /// <summary>Drawn over the slime during the step; none for no overlay.</summary>
    public Material? overlayMaterial;
    /// <summary>The step smears the surface (refraction rises while it goes in).</summary>
    public bool overlaySmearEffect;
    /// <summary>Name of the stirring sound clip; empty keeps the slime's own sounds.</summary>
    public string audioName = "";
    /// <summary>The move sound during the step; none keeps the slime's own.</summary>
    public AudioSource? audio;
    /// <summary>The internal slime file the stir starts from when this ingredient opens a recipe.</summary>
    public string startSlime = "";
    public Color color = Color.White;

    /// <summary>The slime record a base stir starts from (meaningful on a base's first ingredient).</summary>
    public string StartSlimeName => startSlime;

    /// <summary>The step's text: the translation of "IngAction " + name, else the fallback.</summary>
    public string ActionText => Localization.Get("IngAction " + name, action);
}
