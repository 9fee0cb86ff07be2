using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

// The stirs: each choice of the wizard becomes visible on the live slime, then hands control back.
// The stir panel with its slider and titles, the action panels that name the ingredients, and the
// ingredient particles live here too.
public sealed partial class SlimeCreator
{
    public SliderEaser? StirSlider;
    public GameObject? StirPanel;
    public GameObject? ActionsPanels;
    public readonly Dictionary<string, Transform> actionTransforms = new(StringComparer.Ordinal);
    public Transform? ActionModeTransform;
    public Animator? ActionPanel1, ActionPanel2, CurrentActionPanel;
    public AudioClip? audioSilence;
    /// <summary>The move sound of an eye-shadow colour stir (set by the scene).</summary>
    public AudioSource? EyeshadowAudio;
    public GameObject? IngParticles;

    /// <summary>Finds the stir panel and its slider, and the action panel variants (each gets its second, alternating panel).</summary>
    void InitStirParts()
    {
        if (MainPanel is not null)
        {
            StirPanel = Find(MainPanel.transform, "StirSlimePanel");
            StirSlider = GameUtils.DeepChild<SliderEaser>(MainPanel.transform, "StirSlider")?.Init();
            ActionsPanels = Find(MainPanel.transform, "ActionsPanels");
        }
        IngParticles = GameUtils.FindDeepChild(gameObject, "IngParticles");
        actionTransforms.Clear();
        if (ActionsPanels is null) return;
        foreach (var child in ActionsPanels.transform.Children.ToArray())
        {
            var digits = VariantNumber(child.Name);
            if (digits is null) continue;
            actionTransforms[digits] = child;
            if (GameUtils.FindChildByName(child, "ActionPanel1") is { } first && GameUtils.FindChildByName(child, "ActionPanel2") is null)
            {
                var copy = Instantiate(first.gameObject, child, false);
                copy.Name = "ActionPanel2";
            }
        }
    }

    /// <summary>The digits after "ActionsPanelV" (a name may go on after them), or none.</summary>
    internal static string? VariantNumber(string name)
    {
        const string prefix = "ActionsPanelV";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int end = prefix.Length;
        while (end < name.Length && char.IsAsciiDigit(name[end])) end++;
        return end == prefix.Length ? null : name[prefix.Length..end];
    }

    /// <summary>Chooses the action panel variant (at each base click); an unknown mode falls back to "0".</summary>
    public void InitActions()
    {
        var mode = FirebaseHelper.GetString("CreateActionPanelMode", "3");
        if (!actionTransforms.ContainsKey(mode))
        {
            Log.Error("Illegal CreateActionPanelMode: " + mode);
            mode = "0";
        }
        foreach (var t in actionTransforms.Values) t.gameObject.SetActive(false);
        ActionModeTransform = null;
        ActionPanel1 = ActionPanel2 = CurrentActionPanel = null;
        if (!actionTransforms.TryGetValue(mode, out var variant)) return;
        variant.gameObject.SetActive(true);
        ActionModeTransform = variant;
        ActionPanel1 = GameUtils.FindChildByName(variant, "ActionPanel1")?.gameObject.GetComponent<Animator>();
        ActionPanel2 = GameUtils.FindChildByName(variant, "ActionPanel2")?.gameObject.GetComponent<Animator>();
    }

    /// <summary>The next of the two alternating action panels enters with the step's text and icon.</summary>
    public void EnterAction(string? text, Sprite? icon)
    {
        ActionsPanels?.SetActive(true);
        CurrentActionPanel = CurrentActionPanel != ActionPanel1 ? ActionPanel1 : ActionPanel2;
        if (CurrentActionPanel is null) return;
        var panel = CurrentActionPanel.transform;
        if (GameUtils.DeepChild<Text>(panel, "ActionText") is { } t) t.text = text ?? "";
        if (GameUtils.DeepChild<UiImage>(panel, "ActionIcon") is { } img)
        {
            img.gameObject.SetActive(icon is not null);
            img.sprite = icon;
        }
        CurrentActionPanel.SetTrigger("Enter");
    }

    public void ExitAction() => CurrentActionPanel?.SetTrigger("Exit");

    void HideActionPanels() => ActionsPanels?.SetActive(false);

    /// <summary>Shows or hides the stir panel; of its titles only <paramref name="titleName"/> shows.</summary>
    public void InitStirPanel(bool isActive, string titleName)
    {
        if (StirPanel is null) return;
        StirPanel.SetActive(isActive);
        if (GameUtils.DeepChild(StirPanel.transform, "Titles") is { } titles)
            foreach (var t in titles.Children) t.gameObject.SetActive(t.Name == titleName);
    }

    /// <summary>Every ingredient particle system off.</summary>
    public void HideAllIngredients()
    {
        if (IngParticles is null) return;
        foreach (var child in IngParticles.transform.Children) child.gameObject.SetActive(false);
    }

    /// <summary>
    /// Particles follow the finger on the slime: an emitting system moves 30 % of the way there each
    /// call, a still one jumps there and starts; without a finger an emitting system stops.
    /// </summary>
    public static void UpdateParticles(ParticleSystem? particles)
    {
        if (particles is null || Slimer.Instance is not { } s) return;
        if (s.isFingerActive)
        {
            var t = particles.transform;
            var target = s.transform.TransformPoint(s.latestFingerPos);
            if (particles.IsEmitting)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X + (target.X - p.X) * 0.3f, p.Y + (target.Y - p.Y) * 0.3f, p.Z);
            }
            else
            {
                t.Position = new Vector3(target.X, target.Y, t.Position.Z);
                particles.Play();
            }
        }
        else if (particles.IsEmitting) particles.Stop();
    }

    /// <summary>A decoration can only slow the slime, to 60 % at most: lerp 40 % of the way to the decoration's speed.</summary>
    public static void ChangePhysicsSpeedByChild(Slimer slimer, SlimeData childData)
    {
        float speed = slimer.physicsSpeed;
        float lerped = speed + (childData.physicsSpeed - speed) * 0.4f;
        slimer.physicsSpeed = Math.Clamp(lerped, 0.6f * speed, speed);
    }

    // ------------------------------------------------------------------ the base stir

    /// <summary>The base stir: the base is loaded into the slime and mixed in.</summary>
    public IEnumerator CreateProtoWithAnimation(CreateElementProto proto)
    {
        var s = slimer!;
        ProtoPanel?.SetActive(false);
        yield return null;

        s.EnableSlimeGraphics();
        var overrides = new SlimeInitOverrides
        {
            textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, proto.color),
            playSoundOnStart = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
            applyInitialForces = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
        };
        s.ChangeSlime(proto.name, overrides, false);
        createProto = proto.name;
        origLightColor = s.DirectionalLight?.Color ?? Color.White;

        // Finishing step.
        transform.Position = Vector3.Zero;
        InitStirPanel(false, "");
        s.DisableFingers();
        AfterStir(StirKind.Proto);
    }

    // ------------------------------------------------------------------ the colour stir

    /// <summary>The colour stir: a spot of the new colour spreads over the slime and settles.</summary>
    public IEnumerator CreateColorWithAnimation(Color color, float duration, bool eyeShadow)
    {
        var s = slimer!;
        var lightEnd = origLightColor;
        if (eyeShadow)
        {
            GameUtils.RGBToHSV(color, out float h, out _, out _);
            lightEnd = Slimer.HsvToRgb(h, 0.75f, 1f);
        }
        ColorPanel?.SetActive(false);
        s.ChangeSlimeColor(color);

        // Finishing step.
        if (s.DirectionalLight is { } light) light.Color = lightEnd;
        InitStirPanel(false, "");
        AfterStir(StirKind.Color);
        s.DisableFingers();
        yield break;
    }

    /// <summary>The empty colour: the slime keeps its colour and the decorations come next.</summary>
    public IEnumerator CreateColorNoneCR()
    {
        ColorPanel?.SetActive(false);
        createColor = slimer!.textureOverrideColor;
        SetState(State.ChildrenSelect);
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < 0.5f && IsActive) yield return null;
    }

    // ------------------------------------------------------------------ the decoration stir

    /// <summary>The decoration stir: the pieces drop into the slime under the finger.</summary>
    public IEnumerator CreateChildObjectsWithAnimation(string childName, int frames, bool autoColor, bool overrideSound)
    {
        var s = slimer!;
        ChildrenColorPanel?.SetActive(false);
        ChildrenPanel?.SetActive(false);
        if (childName.Length > 0)
        {
            yield return null;
            AppendPendingRecipeEntries();
            var data = SlimeStorage.GetSlimeData(childName);
            if (autoColor) data.ApplyChildrenTemp(s);
            if (data.ChildCount > 0)
            {
                if (overrideSound) data.ApplyFingerAudio(s);
                ChangePhysicsSpeedByChild(s, data);
            }
        }

        // The new pieces get a pitch of their own, kept with the slime.
        float r = GameRandom.Range(0.8f, 1.2f);
        foreach (var src in new[] { s.audioSlimeMove, s.audioSlimeStart, s.audioSlimeStop })
            if (src is not null) GameUtils.SetAudioPitch(src, src.Pitch * r);
        if (autoColor) AutoColorChildren(s);

        if (s.CurDeco is { childCount: > 0 })
        {
            var placement = s.CreateChildObjects(frames, true);
            while (placement.MoveNext()) { }
        }

        // Finishing step.
        InitStirPanel(false, "");
        AfterStir(StirKind.Children);
        s.DisableFingers();
    }

    /// <summary>The pending entries of the decoration being stirred in join the recipe.</summary>
    void AppendPendingRecipeEntries()
    {
        recipeData.decos ??= new();
        recipeData.decoColors ??= new();
        recipeData.decoColorsReal ??= new();
        recipeData.decoLetters ??= new();
        recipeData.decos.Add(recipeDecoName);
        recipeData.decoColors.Add(recipeDecoColor);
        recipeData.decoColorsReal.Add(recipeDecoColorReal);
        recipeData.decoLetters.Add(recipeDecoLetters);
    }

    /// <summary>The pieces take the slime's hue while keeping their hue differences.</summary>
    static void AutoColorChildren(Slimer s)
    {
        if (s.CurDeco?.childMaterials is not { Length: > 0 } mats || mats[0] is not { } first) return;
        GameUtils.RGBToHSV(first.Color, out float h0, out _, out _);
        GameUtils.RGBToHSV(s.textureOverrideColor, out float hs, out float ss, out float vs);
        foreach (var m in mats)
        {
            if (m is null) continue;
            GameUtils.RGBToHSV(m.Color, out float h, out float sat, out float v);
            var c = Slimer.HsvToRgb(GameUtils.Mod(h - h0 + hs, 1f), Mathf.Clamp01(sat + 2f * ss - 1f), Mathf.Clamp01(v + 2f * vs - 1f));
            m.Color = c.WithAlpha(m.Color.A);
        }
    }

    internal static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
