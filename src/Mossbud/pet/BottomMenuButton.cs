using System.Numerics;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// One tab of the bottom menu: its icon, its need gauge (a fill that rises between "FillFrom" and
/// "FillTo" with bubbles while it rises, tinted in alert colours at a low need), the new-items badge
/// and the animator of "ButtonHolder" ("CTA", "Selected", and layer 1 that glows during the
/// onboarding). The scene binds its button to <see cref="OnPressToggle"/> with the room's name.
/// </summary>
public sealed class BottomMenuButton : Component, IFillGauge
{
    /// <summary>A need at or below this shows the alert colours.</summary>
    public const float ALERT_THRESHOLD = 0.25f;

    public RectTransform? FillFrom, FillTo, StatusFill;
    public GaugeBubbles? FillParticles;
    public UiImage? StatusBG, Icon;
    public Animator? ButtonHolder;
    public RectTransform? BonusPos;
    public GameObject? CountNew;
    public Text? CountNewText;
    public Color iconColorNormal = Color.White, iconColorAlert = Color.White;
    public Color bgColorNormal = Color.White, bgColorAlert = Color.White;
    public GameObject? ReachTopEffect;
    public float prevV;
    public float targetV;
    public bool isRising;
    public bool ready;

    /// <summary>The room this tab opens (set in the scene).</summary>
    public string stateName = "Play";

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        Init();
        ReachTopEffect?.SetActive(false);
        ButtonHolder?.SetLayerWeight(1, UserData.OnBoardingDone ? 0f : 1f);
    }

    /// <summary>Finds the parts by name and puts the fill at its start.</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        // The need gauge: the dress button, which tends no need, has none.
        FillFrom = GameUtils.ProbeDeepChild<RectTransform>(transform, "FillFrom");
        FillTo = GameUtils.ProbeDeepChild<RectTransform>(transform, "FillTo");
        StatusFill = GameUtils.ProbeDeepChild<RectTransform>(transform, "StatusFill");
        FillParticles = GameUtils.ProbeDeepChild<GaugeBubbles>(transform, "FillParticles");
        StatusBG = GameUtils.DeepChild<UiImage>(transform, "StatusBG");
        Icon = GameUtils.DeepChild<UiImage>(transform, "Icon");
        ButtonHolder = GameUtils.DeepChild<Animator>(transform, "ButtonHolder");
        BonusPos = GameUtils.DeepChild<RectTransform>(transform, "BonusPos");
        ReachTopEffect = GameUtils.DeepChild(gameObject, "ReachTopEffect");
        if (StatusFill is not null && FillFrom is not null) StatusFill.AnchoredPosition = FillFrom.AnchoredPosition;
    }

    /// <summary>The gauge's full height in its own units.</summary>
    float Range => FillTo is null || FillFrom is null ? 0f : FillTo.AnchoredPosition.Y - FillFrom.AnchoredPosition.Y;

    /// <summary>The drawn fill, 0 to 1.</summary>
    public float FillAmount => Range > 0f && StatusFill is not null ? StatusFill.SizeDelta.Y / Range : 0f;

    /// <summary>
    /// Draws the gauge for a need value and tells whether the drawn fill is full. With ease the fill
    /// moves 30 % of the way a call and a falling need does not pull down a fill still rising to an
    /// earlier target; without, it jumps.
    /// </summary>
    public bool SetStatus(float v, bool ease)
    {
        Init();
        float k = ease ? 0.3f : 1f;
        if (ease)
        {
            if (v > prevV) { isRising = true; targetV = v; }
            else if (v < prevV && isRising) { }
            else targetV = v;
            float delta = targetV - prevV;
            if (delta > 0.0002f) FillParticles?.Play();
            else if (MathF.Abs(delta) > 0.0001f) FillParticles?.Stop();
        }
        else if (MathF.Abs(targetV - prevV) > 0.0001f) FillParticles?.Stop();

        float a = Range;
        float d = 0f;
        if (StatusFill is not null && a > 0f)
        {
            float t = targetV * a;
            d = Mathf.Lerp(StatusFill.SizeDelta.Y, t, k);
            if (MathF.Abs(d - t) < 1f)
            {
                d = t;
                isRising = false;
            }
            StatusFill.SizeDelta = new Vector2(StatusFill.SizeDelta.X, d);
        }

        bool alert = v <= ALERT_THRESHOLD;
        if (StatusBG is not null) StatusBG.color = Color.Lerp(StatusBG.color, alert ? bgColorAlert : bgColorNormal, k);
        if (Icon is not null) Icon.color = Color.Lerp(Icon.color, alert ? iconColorAlert : iconColorNormal, k);

        prevV = targetV;
        return a > 0f && d / a > 0.995f;
    }

    public void SetSelected(bool v)
    {
        Init();
        if (ButtonHolder is null) return;
        ButtonHolder.ResetTrigger("CTA");
        ButtonHolder.SetBool("Selected", v);
    }

    public void ShowCTA()
    {
        Init();
        ButtonHolder?.SetTrigger("CTA");
    }

    /// <summary>The tab is shown (its holder active).</summary>
    public bool IsActive
    {
        get { Init(); return ButtonHolder is not null && ButtonHolder.gameObject.ActiveInHierarchy; }
        set { Init(); ButtonHolder?.gameObject.SetActive(value); }
    }

    /// <summary>Where the fill reward's coins rise from (a point of the canvas).</summary>
    public Vector3 GetBonusPos() { Init(); return (BonusPos ?? transform).Position; }

    public void ShowFillEffect()
    {
        Init();
        if (ReachTopEffect is null) return;
        ReachTopEffect.SetActive(false);
        ReachTopEffect.SetActive(true);
    }

    /// <summary>The number of catalogue elements that show the new badge, over every list.</summary>
    public void SetCountNewBadge()
    {
        Init();
        CountNew ??= GameUtils.DeepChild(gameObject, "CountNew");
        CountNewText ??= CountNew is null ? null : GameUtils.DeepChild<Text>(CountNew.transform, "CountNewText");
        int n = CreateData.Instance?.GetNewCount(true, CreateElement.ElemType.proto) ?? 0;
        ShowCount(CountNew, CountNewText, n);
    }

    internal static void ShowCount(GameObject? badge, Text? text, int n)
    {
        if (badge is null) return;
        badge.SetActive(n > 0);
        if (n > 0 && text is not null) text.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnPressToggle(string state) => BottomMenu.Instance?.OnPressToggle(state);

    public void OnPress() => OnPressToggle(stateName);
}
