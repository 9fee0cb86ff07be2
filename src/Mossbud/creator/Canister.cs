using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// One canister (a jar): the slime's picture behind glass and, on a label band, its name. Made
/// from its kind's template (<see cref="CreateCanister"/>); the template's animator has one trigger
/// per <see cref="AnimType"/>.
/// </summary>
public sealed class Canister : Component
{
    /// <summary>The animator triggers, by member name.</summary>
    public enum AnimType
    {
        Idle = 0,
        Fall = 1,
        LidFall = 2,
        ScaleSlow = 3,
        LidFlyOff = 4,
        PopAndBurst = 5,
    }

    public Text? SlimeLabel;
    public UiImage? SlimeImage;
    public GameObject? LabelBackground;
    public Animator? animator;
    public string canisterID = "";

    Texture2D? shown;

    protected override void Awake() => FindParts();

    /// <summary>The parts by name; also before the canister wakes, so a holder in a hidden panel can fill it.</summary>
    void FindParts()
    {
        LabelBackground ??= GameUtils.FindDeepChild(gameObject, "LabelBackground");
        SlimeLabel ??= GameUtils.DeepChild<Text>(gameObject, "SlimeLabel");
        SlimeImage ??= GameUtils.DeepChild<UiImage>(gameObject, "SlimeImage");
        animator ??= GetComponent<Animator>();
    }

    public string CanisterID => canisterID;

    /// <summary>The slime's picture.</summary>
    public Texture2D? texture
    {
        set
        {
            FindParts();
            if (SlimeImage is null || ReferenceEquals(shown, value)) return;
            shown = value;
            SlimeImage.sprite = value is null ? null : Sprite.Create(value, "SlimeImage");
            SlimeImage.gameObject.SetActive(value is not null);
        }
    }

    /// <summary>The label, shown in visual order; the band only when there is one.</summary>
    public string? label
    {
        set
        {
            FindParts();
            if (SlimeLabel is not null) SlimeLabel.text = BidiText.ToVisual(value ?? "");
            LabelBackground?.SetActive(!string.IsNullOrEmpty(value));
        }
    }

    public void Play(string trigger) => animator?.SetTrigger(trigger);

    public void Play(AnimType type) => Play(type.ToString());

    /// <summary>
    /// A new canister of that kind under <paramref name="parent"/>; an unknown id logs an error and
    /// makes the default kind, keeping the requested id. Null when not even the default kind exists.
    /// </summary>
    public static Canister? CreateCanister(string canisterID, Transform parent)
    {
        var data = CreateData.Instance;
        var kind = data?.GetCanisterById(canisterID);
        if (kind is null)
        {
            Log.Error("Unknown/Empty Slime Canister ID: " + canisterID);
            kind = data?.GetCanisterById(CreateElementCanister.DEFAULT_CANISTER);
        }
        if (kind is not null && kind.canisterTemplate is null) CanisterTemplates.Build(data);
        var template = kind?.canisterTemplate;
        if (template is null)
        {
            Log.Error("No canister template for " + canisterID);
            return null;
        }
        var copy = Instantiate(template, parent, false);
        copy.Name = template.Name;
        copy.SetActive(true);
        var canister = copy.GetComponent<Canister>() ?? copy.AddComponent<Canister>();
        canister.canisterID = canisterID;
        copy.transform.LocalPosition = System.Numerics.Vector3.Zero;
        return canister;
    }
}
