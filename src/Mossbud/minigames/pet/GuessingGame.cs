using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Minigames.Pet;

/// <summary>
/// The colour-guessing game on the live slime: the slime sits in its bowl under a mystery pattern,
/// the player picks one of two colour names, then stirs; the stirring first whitens the pattern and
/// then shows the slime's true colour, and a last spiral stir finishes the reveal and shows whether
/// the pick was right. A right pick pays credits. Sits on the live slime's object and drives the
/// canvas panel "GuessPanel".
/// </summary>
public sealed class GuessingGame : Component
{
    public enum GuessMode
    {
        Rewarded = 0,
        Interstitial = 1,
        InterstitialOnFail = 2,
        InterstitialOnSuccess = 3,
    }

    public static GuessingGame? Instance => Sole<GuessingGame>.Instance;

    public const int GUESS_MINUTES = 20;
    public const int MAX_AVAILABLE_GUESSES = 1;
    public const string LAST_CHALLENGE_TIME_KEY = "LastChallengeTime";
    public const string GUESS_SLIME = "__guess";
    public const string MYSTERY_TEXTURE = "Textures/GuessTheColor";
    public const int TEXTURE_SIZE = 512, PAINT_SIZE = 256;
    public const int SPIRAL_FRAMES = 145;
    const int R = 25, R2 = 225;

    public Slimer? slimer;
    public GameObject? MainPanel, GuessColorOptions;
    public SliderEaser? StirSlider;
    GameObject? guessButtons, guessColors, startPanel, stirPanel, correctPanel, wrongPanel;
    UiImage? guessedColor;

    public bool isGuessActive;
    public string guessStatus = "init";
    public bool correct;
    GuessMode guessMode;
    bool guessModeInit;
    /// <summary>The answer button (0 or 1, among the buttons of "GuessColors") that holds the right colour.</summary>
    public int rightButtonIndex;
    /// <summary>The verdict of the pick, kept for the result panel.</summary>
    bool pickedRight;
    Routine? reveal;

    /// <summary>The game's own random sequence, so a seeded run deals the same colours whatever was drawn before.</summary>
    static GameRandom.Generator Rng => GameRandom.Stream("Guess");

    protected override void Awake()
    {
        Sole<GuessingGame>.Claim(this);
        WakeUp();
    }

    protected override void Start()
    {
        slimer ??= GetComponent<Slimer>();
        // The bowl the game shows the slime in is made and sent to the GPU ahead, not in the game's opening frame.
        if (slimer?.Bowl is { } bowl)
            Sprite.MakeAhead(bowl.GetComponentsInChildren<SpriteRenderer>(true).Select(r => r.Sprite).OfType<Sprite>().Distinct().ToList(), World.Current);
    }

    bool preparedAhead;

    /// <summary>
    /// The guess slime's textures and the game panel's art painted on workers while the player is on
    /// the gallery, where its button is: the opening frame then only copies and draws them. Once a
    /// game object; a slime file that cannot be read is left for the opening to report.
    /// </summary>
    public void PrepareAhead()
    {
        if (preparedAhead) return;
        preparedAhead = true;
        if (MainPanel is not null) IdleWork.PaintAhead(MainPanel);
        try
        {
            SlimeAssets.PaintAhead(World.Current.Resources, SlimeStorage.GetSlimeData(GUESS_SLIME).GetAllTextureNames());
        }
        catch (Exception e) when (e is SlimeNotFoundException or SlimeFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The guess slime could not be prepared ahead: " + e.Message);
        }
    }

    /// <summary>Finds the panel's pieces; the builder may call it before the object wakes.</summary>
    public void WakeUp()
    {
        if (MainPanel is null) return;
        guessButtons = Find("GuessButtons");
        guessColors = Find("GuessColors");
        guessedColor = Find("GuessedColor")?.GetComponent<UiImage>();
        startPanel = Find("GuessColorStartPanel");
        stirPanel = Find("StirSlimePanel");
        correctPanel = Find("GuessCorrectPanel");
        wrongPanel = Find("GuessWrongPanel");
        if (StirSlider is null && Find("StirSlider") is { } s) StirSlider = (s.GetComponent<SliderEaser>() ?? s.AddComponent<SliderEaser>()).Init();
        GuessColorOptions?.SetActive(false);
        MainPanel.SetActive(false);
    }

    GameObject? Find(string name) => MainPanel is null ? null : GameUtils.FindDeepChild(MainPanel.transform, name)?.gameObject;

    /// <summary>The game's mode, read once from the remote configuration ("GuessMode", 1 by default; Rewarded when the read fails).</summary>
    public GuessMode Mode
    {
        get
        {
            if (guessModeInit) return guessMode;
            try
            {
                guessMode = (GuessMode)FirebaseHelper.GetInt("GuessMode", 1);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                Log.Error("GuessMode could not be read: " + e.Message);
                guessMode = GuessMode.Rewarded;
            }
            guessModeInit = true;
            return guessMode;
        }
    }

    // ------------------------------------------------------------------ opening

    /// <summary>Opens a game: two answers, the guess slime under the mystery pattern in its bowl.</summary>
    public void Init()
    {
        slimer ??= GetComponent<Slimer>();
        if (slimer is null || MainPanel is null) return;
        correct = false;
        pickedRight = false;
        guessButtons?.SetActive(true);
        guessStatus = "init";
        FingerPanel.Instance?.Hide();
        slimer.EnableSlimeGraphics();

        DealAnswers();
        slimer.ChangeSlime(GUESS_SLIME);
        if (!ApplyMysteryMaterial(slimer)) return;

        slimer.Bowl?.SetActive(true);
        Slimer.SetFrameRate(false);
        isGuessActive = true;
        slimer.SetViewMode(Slimer.SlimeViewMode.CircleBowl);
        HidePetScreen(true);

        MainPanel.SetActive(true);
        startPanel?.SetActive(true);
        stirPanel?.SetActive(false);
        correctPanel?.SetActive(false);
        wrongPanel?.SetActive(false);

        double minutes = (Time.UtcNow - LastChallengeTime).TotalMinutes;
        AppManager.AnalyticsEvent("GuessStart", new Dictionary<string, object> { ["MinutesSinceLast"] = minutes });
        AppManager.SetAnalyticsScreen("FunGuess", "Fun");
    }

    /// <summary>The wrong colour's index for N options, the right one at r and a random a in [0, N − 3): never the right one nor its neighbour, the first and the last counting as neighbours.</summary>
    public static int WrongIndex(int n, int r, int a)
    {
        if (r == n - 1) return a + 1;
        if (r == 0) return a + 2;
        return a < r - 1 ? a : a + 3;
    }

    void DealAnswers()
    {
        if (GuessColorOptions is null || guessColors is null) return;
        var options = new List<UiImage>();
        foreach (var child in GuessColorOptions.transform.Children)
            if (child.gameObject.GetComponent<UiImage>() is { } img) options.Add(img);
        int n = options.Count;
        if (n < 4)
        {
            Log.Error("The guessing game needs at least four colour options, found " + n);
            return;
        }
        int r = Rng.Range(0, n);
        int a = Rng.Range(0, n - 3);
        var right = options[r];
        var wrong = options[WrongIndex(n, r, a)];
        int b = Rng.Range(0, 2);
        rightButtonIndex = b;
        int index = 0;
        foreach (var child in guessColors.transform.Children)
        {
            int i = index++;
            if (child.gameObject.GetComponent<Button>() is not { } button) continue;
            button.onClick.RemoveAllListeners();
            button.interactable = true;
            var option = i == b ? right : wrong;
            button.onClick.AddListener(() => OnGuessMade(right, option));
            if (GameUtils.FindDeepChild(child, "Color")?.gameObject.GetComponent<UiImage>() is { } swatch) swatch.color = option.color;
            if (GameUtils.FindDeepChild(child, "Text")?.gameObject.GetComponent<Text>() is { } text)
                text.text = GameText.T(option.gameObject.Name, option.gameObject.Name);
        }
    }

    /// <summary>The slime's one material copied as "GuessMaterial" with the mystery pattern at the painting size; false, with the reason logged, when the slime cannot take it.</summary>
    internal static bool ApplyMysteryMaterial(Slimer s)
    {
        var renderer = s.myRenderer;
        var materials = renderer?.SharedMaterials ?? Array.Empty<Material>();
        if (renderer is null || materials.Length != 1)
        {
            Log.Error("Expected material count is 1");
            return false;
        }
        var source = materials[0];
        if (source?.MainTexture is not { } texture)
        {
            Log.Error("Missing texture");
            return false;
        }
        if (texture.Width != TEXTURE_SIZE || texture.Height != TEXTURE_SIZE)
        {
            Log.Error("Expected main texture dimensions are 512x512");
            return false;
        }
        var material = new Material(source) { Name = "GuessMaterial" };
        material.SetOverrideTag("RenderType", "TransparentCutout");
        material.RenderQueue = 2450;
        material.MainTextureOffset = Vector2.Zero;
        material.MainTextureScale = Vector2.One;
        var mystery = Resources.Load<Texture2D>(MYSTERY_TEXTURE) ?? GuessArt.PaintMystery(TEXTURE_SIZE);
        material.MainTexture = GuessArt.MysteryAtPaintSize(mystery);
        renderer.SharedMaterials = new[] { material };
        return true;
    }

    /// <summary>The pet screen's menus and the pet's face stay out of the bowl while a game is open.</summary>
    static void HidePetScreen(bool hide)
    {
        if (Mossbud.Pet.MossbudMenu.Instance is { } menu) menu.IsActive = !hide;
        Mossbud.Pet.MossbudManager.Instance?.PetFaceChildren?.SetActive(!hide);
    }

    // ------------------------------------------------------------------ the pick

    /// <summary>An answer button: the pick is charged and the reveal starts. The verdict is the pick itself, so two options of one hue never score a wrong pick.</summary>
    public void OnGuessMade(UiImage right, UiImage guessed)
    {
        if (guessColors is not null)
            foreach (var b in guessColors.GetComponentsInChildren<Button>(true)) b.interactable = false;
        if (guessedColor is not null) guessedColor.color = guessed.color;
        float hue = GameUtils.GetColorHue(right.color);
        float guessHue = GameUtils.GetColorHue(guessed.color);
        pickedRight = ReferenceEquals(right, guessed);
        guessStatus = pickedRight ? "correct" : "wrong";
        ChargeGuess();
        if (reveal is not null) StopCoroutine(reveal);
        reveal = StartCoroutine(Reveal(hue, guessHue));
    }

    // ------------------------------------------------------------------ the reveal

    /// <summary>Seconds of stirring before any paint.</summary>
    public static float InitDuration => FirebaseHelper.GetFloat("GuessInitDuration", 5f, 0.1f, 600f);
    /// <summary>Seconds of stirring from white to the true colour.</summary>
    public static float FadeDuration => FirebaseHelper.GetFloat("GuessFadeDuration", 10f, 0.1f, 600f);

    /// <summary>The reveal's progress, for tests and the slider: stirring seconds and spiral frames so far.</summary>
    public float stirSeconds;
    public int spiralFrame;

    IEnumerator Reveal(float hue, float guessHue)
    {
        var s = slimer!;
        float constraint = s.relativeMovementConstraint, speed = s.physicsSpeed;
        bool fixedDuringSwipe = s.isFixedDuringSwipe;
        s.relativeMovementConstraint = 0.04f;
        s.isFixedDuringSwipe = false;
        s.physicsSpeed = MathF.Max(speed, 0.38f);
        stirPanel?.SetActive(true);
        startPanel?.SetActive(false);
        StirSlider?.Reset();
        FingerPanel.Instance?.StirSample(1.5f);
        try
        {
            var texture = s.SlimeMaterial?.MainTexture as Texture2D;
            if (texture is null) yield break;
            var target = TargetPicture(s, hue, texture.Width, texture.Height);
            var pixels = texture.RawPixels;
            int w = texture.Width, h = texture.Height;
            stirSeconds = 0f;
            spiralFrame = 0;
            float init = InitDuration, fade = FadeDuration;
            float total = init + fade;
            bool discovered = false;
            while (spiralFrame < SPIRAL_FRAMES && isGuessActive)
            {
                if (GameUtils.isEditorLeftShift) stirSeconds += 15f;
                if (stirSeconds < total + 1f)
                {
                    if (StirringFinger(s) is { } finger)
                    {
                        if (Local(s, finger.ScreenPosition) is { } uv && Paint(pixels, target, w, h, uv, stirSeconds, init, fade, false)) texture.Apply();
                        stirSeconds += Time.DeltaTime;
                    }
                    else if (stirSeconds / total > 0.9f) stirSeconds += Time.DeltaTime;
                }
                else
                {
                    if (!discovered)
                    {
                        discovered = true;
                        OnGuessDiscovered(hue, guessHue);
                        FingerPanel.Instance?.Hide();
                    }
                    var point = SpiralPoint(spiralFrame, Screen.Width, Screen.Height);
                    spiralFrame++;
                    if (Local(s, point) is { } uv)
                    {
                        Push(s, uv);
                        if (Paint(pixels, target, w, h, uv, stirSeconds, init, fade, true)) texture.Apply();
                    }
                    stirSeconds += Time.DeltaTime;
                }
                float progress = stirSeconds / total;
                StirSlider?.Set(progress, false);
                if (progress > 1f) StirSlider?.Finish();
                yield return null;
            }
        }
        finally
        {
            s.relativeMovementConstraint = constraint;
            s.isFixedDuringSwipe = fixedDuringSwipe;
            s.physicsSpeed = speed;
            s.DisableFingers();
        }
    }

    /// <summary>A finger down that began on the slime and moved this frame.</summary>
    static Finger? StirringFinger(Slimer s)
    {
        foreach (var f in Input.Fingers)
            if (f.Set && Slimer.IsTouchingSlime(f) && f.ScreenDelta != Vector2.Zero) return f;
        return null;
    }

    /// <summary>The slime's default texture turned to the hue, at the painting size.</summary>
    static Color32[] TargetPicture(Slimer s, float hue, int w, int h)
    {
        var full = new Color32[TEXTURE_SIZE * TEXTURE_SIZE];
        try
        {
            s.ChangeArrayHueSaturation(full, hue, 0f, 0f);
        }
        catch (ArgumentException e)
        {
            // A slime whose texture is not the expected size reveals plain white rather than stopping the game.
            Log.Error("The guess slime's colour could not be read: " + e.Message);
            Array.Fill(full, new Color32(255, 255, 255, 255));
        }
        var picture = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE);
        picture.SetPixels32(full);
        TextureScaler.scale(picture, w, h);
        return picture.RawPixels;
    }

    /// <summary>The point of the spiral at a frame: eight turns from the screen's edge into its centre over the spiral's frames.</summary>
    public static Vector2 SpiralPoint(int frame, float width, float height)
    {
        float k = (SPIRAL_FRAMES - 1 - frame) / (float)SPIRAL_FRAMES;
        float rho = MathF.Pow(k, 0.7f) * width / 2f;
        float theta = 16f * MathF.PI * MathF.Pow(k, 0.3f);
        return new Vector2(width / 2f, height / 2f) + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * rho;
    }

    /// <summary>A screen point on the slime, as (u, v) across its mesh bounds (0 to 1); none off the camera.</summary>
    static Vector2? Local(Slimer s, Vector2 screen)
    {
        if (s.MainCamera is not { } cam || s.mesh is not { } mesh) return null;
        float distance = Vector3.Distance(s.transform.Position, cam.transform.Position);
        var local = s.transform.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screen, distance)));
        var b = mesh.Bounds;
        if (b.Size.X <= 0f || b.Size.Y <= 0f) return null;
        return new Vector2((local.X - b.Min.X) / b.Size.X, (local.Y - b.Min.Y) / b.Size.Y);
    }

    /// <summary>The spiral's push: the grid vertex under the point and its eight neighbours move out from the centre and down.</summary>
    static void Push(Slimer s, Vector2 uv)
    {
        if (!s.IsSurfaceBuilt || s.xmax < 3 || s.ymax < 3) return;
        int cx = Math.Clamp((int)MathF.Round(uv.X * (s.xmax - 1)), 1, s.xmax - 2);
        int cy = Math.Clamp((int)MathF.Round(uv.Y * (s.ymax - 1)), 1, s.ymax - 2);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float delta = MathF.Sqrt(dx * dx + dy * dy);
                ref var v = ref s.vecData[s.vi(cx + dx, cy + dy)];
                v.velocity.X -= 0.3f * (uv.X - 0.5f) / (delta + 1f);
                v.velocity.Y -= 0.3f * (uv.Y - 0.5f) / (delta + 1f);
                v.velocity.Z -= 0.36f / (delta + 1f);
            }
    }

    /// <summary>
    /// Paints a soft disc at (u, v) once the stirring passed its first seconds: white for the first
    /// five sixths of the fade, then turning into the target picture; the player's strokes paint at
    /// 0.6 of the spiral's strength. False when nothing was painted.
    /// </summary>
    public static bool Paint(Color32[] pixels, Color32[] target, int w, int h, Vector2 uv, float d, float init, float fade, bool spiral)
    {
        if (d <= init) return false;
        int px = (int)MathF.Round(uv.X * (w - 1)), py = (int)MathF.Round(uv.Y * (h - 1));
        float m = MathF.Max(0f, 6f * Math.Clamp(fade > 0f ? (d - init) / fade : 1f, 0f, 1f) - 5f);
        bool painted = false;
        for (int dy = -R; dy <= R; dy++)
        {
            int y = py + dy;
            if ((uint)y >= (uint)h) continue;
            for (int dx = -R; dx <= R; dx++)
            {
                int x = px + dx;
                if ((uint)x >= (uint)w) continue;
                int sq = R * R - dx * dx - dy * dy;
                if (sq < 0) continue;
                float c = sq > R2 ? 1f : (spiral ? 1f : 0.6f) * sq / R2;
                int i = y * w + x;
                var p = pixels[i];
                var t = target[i];
                pixels[i] = new Color32(Mix(p.R, t.R, c, m), Mix(p.G, t.G, c, m), Mix(p.B, t.B, c, m), p.A);
                painted = true;
            }
        }
        return painted;
    }

    static byte Mix(byte value, byte target, float c, float m)
    {
        float paint = 1f - m * (1f - target / 255f);
        return (byte)Math.Clamp(MathF.Round(((1f - c) * value / 255f + c * paint) * 255f), 0f, 255f);
    }

    // ------------------------------------------------------------------ the end

    /// <summary>The spiral starts: the result panel of the pick's verdict shows.</summary>
    public void OnGuessDiscovered(float hue, float guessHue)
    {
        stirPanel?.SetActive(false);
        correct = pickedRight;
        (correct ? correctPanel : wrongPanel)?.SetActive(true);
    }

    /// <summary>The result panel's button: the interstitial the mode asks for (refused here, so the game finalises at once).</summary>
    public void OnGuessDone()
    {
        correctPanel?.SetActive(false);
        wrongPanel?.SetActive(false);
        bool inter = Mode switch
        {
            GuessMode.Interstitial => true,
            GuessMode.InterstitialOnFail => !correct,
            GuessMode.InterstitialOnSuccess => correct,
            _ => false,
        };
        if (inter && AdManager.Instance is { } ads && ads.ShowIfAvailable(AdFlow.GuessInter, FinishGame, FinishGame, FinishGame)) return;
        FinishGame();
    }

    /// <summary>The mission step, the credits of a right pick, the closing and "GuessDone": once per game.</summary>
    void FinishGame()
    {
        if (!isGuessActive) return;
        DailyMissionsManager.Instance?.MissionProgress(MissionType.Guess);
        if (correct)
        {
            var from = correctPanel;
            int sum = Economics.Instance?.CreditsGuess ?? 0;
            GameUtils.DelayedFrameActionInvoke(this, () => CoinCollector.Instance?.Fly(from, sum), 1);
            Economics.Instance?.GuessCreditAward();
        }
        Close();
        AppManager.AnalyticsEvent("GuessDone", new Dictionary<string, object> { ["guessStatus"] = guessStatus }, true);
    }

    /// <summary>Closes the game once: the bowl goes, the pet's own slime comes back to fill the screen and the panel hides.</summary>
    void Close()
    {
        if (!isGuessActive) return;
        isGuessActive = false;
        slimer?.Bowl?.SetActive(false);
        slimer?.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        // The guess slime and its swirl were only lent to the game.
        Mossbud.Pet.MossbudManager.Instance?.LoadSavedSlime("");
        HidePetScreen(false);
        MainPanel?.SetActive(false);
    }

    public void OnGuessCancel()
    {
        Close();
        AppManager.AnalyticsEvent("GuessCancel", new Dictionary<string, object> { ["guessStatus"] = guessStatus });
    }

    public void GuessCancelRequest() => FingerPanel.Instance?.Hide();

    // ------------------------------------------------------------------ the allowance (Rewarded mode)

    /// <summary>"LastChallengeTime", or a day before now when it is missing or unreadable.</summary>
    public static DateTime LastChallengeTime => GameUtils.TryGetPrefsDate(LAST_CHALLENGE_TIME_KEY, Time.UtcNow.AddDays(-1));

    internal void ChargeGuess()
    {
        if (Mode != GuessMode.Rewarded) return;
        var now = Time.UtcNow;
        var last = LastChallengeTime;
        var from = now.AddMinutes(-GUESS_MINUTES);
        GameUtils.SetPrefsDate(LAST_CHALLENGE_TIME_KEY, (last > from ? last : from).AddMinutes(GUESS_MINUTES));
    }

    public int GetAvailableGuessCount()
    {
        if (Mode != GuessMode.Rewarded) return 1;
        int minutes = (int)(Time.UtcNow - LastChallengeTime).TotalMinutes;
        return Math.Clamp(minutes / GUESS_MINUTES, 0, MAX_AVAILABLE_GUESSES);
    }

    public int GetSecondsToNextGuess()
    {
        if (Mode != GuessMode.Rewarded) return 0;
        int seconds = (int)(LastChallengeTime.AddMinutes(GUESS_MINUTES) - Time.UtcNow).TotalSeconds;
        return Math.Clamp(seconds, 0, GUESS_MINUTES * 60);
    }

    /// <summary>One guess given back.</summary>
    public void CreditGuess()
    {
        if (Mode != GuessMode.Rewarded) return;
        GameUtils.SetPrefsDate(LAST_CHALLENGE_TIME_KEY, LastChallengeTime.AddMinutes(-GUESS_MINUTES));
    }

    /// <summary>What the gallery's guess button does: a game when one is available, otherwise the rewarded offer for one (which, refused, grants it at once).</summary>
    public void Play()
    {
        if (GetAvailableGuessCount() > 0) { Init(); return; }
        void Grant() { CreditGuess(); Init(); }
        if (!(AdManager.Instance?.ShowIfAvailable(AdFlow.Guess, Grant) ?? false)) Grant();
    }
}
