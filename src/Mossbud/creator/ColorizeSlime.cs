using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The colorize fun mode: a neutral slime that the player paints with a finger in the chosen colour
/// (the rainbow paint cycles its hue). Done renders the screen into the fun result panel. The
/// painting runs as a routine of the live slime.
/// </summary>
public sealed class ColorizeSlime : Component
{
    public const string SlimeName = "__colorize";
    public const int WorkSize = 256;

    public Slimer? slimer;
    public bool isActive;
    public GameObject? MainPanel;
    public Transform? ColorSelector;
    public float startTime;
    public Vector3 paintHSV;
    public bool isRainbow;

    /// <summary>The brush of the running painting routine (null when none runs).</summary>
    public ColorizeBrush? brush;
    /// <summary>The working texture "__user" of the running routine.</summary>
    public Texture2D? workTexture;

    CanvasGroup? startGroup;
    Vector2 lastFingerPos;

    public static ColorizeSlime? Instance => Sole<ColorizeSlime>.Instance;

    protected override void Awake()
    {
        // The scene builder hands over "ColorizePanel" of the common canvas.
        Sole<ColorizeSlime>.Claim(this);
        MainPanel?.SetActive(false);
        if (MainPanel is not null) ColorSelector ??= GameUtils.FindDeepChild(MainPanel.transform, "ColorSelector");
    }

    protected override void Start() => slimer = GetComponent<Slimer>();

    GameObject? Child(string name) => MainPanel is null ? null : GameUtils.FindDeepChild(MainPanel.transform, name)?.gameObject;

    /// <summary>Opens the mode: loads the neutral slime, shows the panel and starts painting.</summary>
    public void Init() => StartCoroutine(InitRoutine());

    IEnumerator InitRoutine()
    {
        slimer ??= GetComponent<Slimer>();
        var s = slimer ?? throw new InvalidOperationException("No live slime to paint");
        AppTimer.Instance.Start(TimerSection.paintTime);
        Slimer.SetFrameRate(false);
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        s.EnableSlimeGraphics();
        PetScreenMenus.Hide();
        s.ChangeSlime(SlimeName, default, false);
        s.ChangeSlimeColor(Slimer.ConvertSlimeTextureHSVToColor(0.63f, -0.8f, 0f));
        isActive = true;
        yield return null;

        MainPanel?.SetActive(true);
        Child("StartPanel")?.SetActive(true);
        Child("CancelPanel")?.SetActive(false);
        if (Child("ColorBtnDefault")?.GetComponent<UiImage>() is { } first) OnChangeColor(first);
        s.StartCoroutine(PaintRoutine(s));
        startTime = Time.TimeSinceStart;
        AppManager.AnalyticsEvent("ColorizeStart");
        AppManager.SetAnalyticsScreen("FunColorize", "Fun");
    }

    /// <summary>A colour button: its colour becomes the paint, the ring moves onto it.</summary>
    public void OnChangeColor(UiImage image)
    {
        FingerPanel.Instance?.Hide();
        GameUtils.RGBToHSV(image.color, out float h, out float sat, out float v);
        paintHSV = new Vector3(h, 2f * sat - 1f, 2f * v - 1f);
        isRainbow = image.gameObject.Name == "ColorRainbow";
        if (brush is not null)
        {
            brush.paintH = paintHSV.X;
            brush.paintS = paintHSV.Y;
            brush.paintV = paintHSV.Z;
            brush.isRainbow = isRainbow;
        }
        if (ColorSelector is RectTransform ring)
        {
            ring.SetParent(image.transform, false);
            ring.AnchoredPosition = Vector2.Zero;
            ring.SetAsFirstSibling();
        }
    }

    IEnumerator PaintRoutine(Slimer s)
    {
        float physicsSpeed = s.physicsSpeed;
        startGroup = Child("StartPanel")?.GetComponent<CanvasGroup>();
        try
        {
            SetStartGroup(1f, true);
            FingerPanel.Instance?.StirSample(1.5f);

            var mat = s.SlimeMaterial ?? throw new InvalidOperationException("The slime has no material to paint");
            var source = mat.MainTexture ?? throw new InvalidOperationException("The slime has no texture to paint");
            var copy = new Material(mat) { Name = "GuessMaterial" };
            var work = TextureScaler.scaled(GameUtils.TextureToReadable(source), WorkSize, WorkSize);
            work.Name = "__user";
            copy.MainTexture = work;
            if (s.myRenderer is not null) s.myRenderer.SharedMaterials = new[] { copy };
            workTexture = work;
            var pixels = work.RawPixels;
            var table = ColorizeBrush.BaseTable(s.defaultHSVs, WorkSize);

            s.relativeMovementConstraint = 0.04f;
            s.isFixedDuringSwipe = false;
            s.physicsSpeed = MathF.Max(physicsSpeed, 0.38f);
            var b = brush = new ColorizeBrush
            {
                paintH = paintHSV.X, paintS = paintHSV.Y, paintV = paintHSV.Z, isRainbow = isRainbow,
            };

            while (isActive)
            {
                var finger = Input.Fingers.Count > 0 ? Input.Fingers[0] : null;
                bool touching = finger is not null && finger.Set && Slimer.IsTouchingSlime(finger);
                if (touching)
                {
                    float moved = Vector2.Distance(finger!.ScreenPosition, lastFingerPos);
                    if (b.Advance(finger.Down, moved) && TexelUnder(s, finger.ScreenPosition) is { } t)
                    {
                        b.Stamp(pixels, WorkSize, WorkSize, table, s.defaultTextureHue, t.x, t.y);
                        work.Apply();
                    }
                    lastFingerPos = finger.ScreenPosition;
                }
                if (startGroup is not null)
                {
                    startGroup.interactable = !touching;
                    startGroup.alpha = Math.Clamp(startGroup.alpha + (touching ? -0.1f : 0.1f), 0f, 1f);
                }
                yield return null;
            }

            s.overrideTextureHue = false;
            s.currentTextureHue = s.defaultTextureHue;
        }
        finally
        {
            brush = null;
            s.fingerPressStrength = 2f;
            SetStartGroup(1f, true);
            Child("StartPanel")?.SetActive(false);
            s.DisableFingers();
        }
    }

    void SetStartGroup(float alpha, bool interactable)
    {
        if (startGroup is null) return;
        startGroup.alpha = alpha;
        startGroup.interactable = interactable;
    }

    /// <summary>The working texel under a screen point, through the slime's mesh at the camera's distance.</summary>
    static (int x, int y)? TexelUnder(Slimer s, Vector2 screen)
    {
        if (s.MainCamera is not { } cam || s.mesh is not { } mesh) return null;
        float distance = Vector3.Distance(s.transform.Position, cam.transform.Position);
        var world = cam.ScreenToWorldPoint(new Vector3(screen, distance));
        var local = s.transform.InverseTransformPoint(world);
        var bounds = mesh.Bounds;
        if (bounds.Size.X <= 0f || bounds.Size.Y <= 0f) return null;
        return ColorizeBrush.TexelAt(local.X, local.Y, bounds, WorkSize, WorkSize);
    }

    /// <summary>The done button: the picture goes to the fun result panel.</summary>
    public void OnDone()
    {
        FingerPanel.Instance?.Hide();
        isActive = false;
        FunDonePanel.Instance?.RenderAndShow(FunDonePanel.FunGame.colorize);
        float duration = Time.TimeSinceStart - startTime;
        AppManager.AnalyticsEvent("ColorizeDone", new Dictionary<string, object> { ["duration"] = duration }, true, duration);
        OnFinalize();
    }

    /// <summary>Stop painting without a result: back to the pet screen, the paint kept on the slime.</summary>
    public void OnCancel()
    {
        FingerPanel.Instance?.Hide();
        OnFinalize();
        PetScreenMenus.Show();
    }

    public bool OnFinalize()
    {
        MainPanel?.SetActive(false);
        if (!isActive) return false;
        isActive = false;
        return true;
    }
}

/// <summary>The pet screen's menus and face, kept out of the way while the creator or a fun mode runs.</summary>
public static class PetScreenMenus
{
    public static void Hide() => Show(false);

    public static void Show(bool shown = true)
    {
        if (Pet.MossbudMenu.Instance is { } menu) menu.IsActive = shown;
        Pet.MossbudManager.Instance?.PetFaceChildren?.SetActive(shown);
    }
}
