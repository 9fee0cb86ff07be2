using Mossbud.Common;
using System.Collections;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The album levels: the level mode (decided once per install) and the player's album level in the
/// preference store, and the level badge of the top bar (heart, level number, progress fill and
/// fraction). Off by default (remote "LevelMode" 0).
/// </summary>
public sealed class LevelPanel : Component
{
    public const string USER_LEVEL_KEY = "UserLevel";
    public const string LEVEL_MODE_KEY = "LevelMode";
    public const string OLD_LEVEL_MODE_KEY = "UseLevels";
    public const string TOTAL_ITEMS_ASSIGNED_KEY = "TotalItemsAssigned";

    public static LevelPanel? Instance => Sole<LevelPanel>.Instance;
    static int levelMode;
    static bool isUserLevelsInited;

    static LevelPanel() => World.Created += _ => { levelMode = 0; isUserLevelsInited = false; };

    public GameObject? InfoPanel_, levelPanel;
    public UiImage? fillImage, heartIcon;
    public Text? fractionText, levelText;

    public static bool IsUserLevelsInited => isUserLevelsInited;

    protected override void Awake()
    {
        if (Instance.IsAlive()) Log.Error("Muliple LevelPanel instances detected");
        Sole<LevelPanel>.Claim(this);
        InfoPanel_ = GameUtils.FindInCanvas("InfoPanel")?.gameObject;
        levelPanel = InfoPanel_ is null ? gameObject : GameUtils.FindDeepChild(InfoPanel_, "LevelPanel");
        if (levelPanel is null) return;
        fillImage = GameUtils.FindDeepChild(levelPanel, "Fill Mask")?.GetComponent<UiImage>();
        heartIcon = GameUtils.FindDeepChild(levelPanel, "Heart Icon")?.GetComponent<UiImage>();
        fractionText = GameUtils.FindDeepChild(levelPanel, "Fraction Text")?.GetComponent<Text>();
        levelText = GameUtils.FindDeepChild(levelPanel, "Level Text")?.GetComponent<Text>();
    }

    /// <summary>The level mode: stored on the first read (from "UseLevels", else remote "LevelMode"), cached for the run.</summary>
    public static int GetLevelMode()
    {
        if (isUserLevelsInited) return levelMode;
        if (Prefs.HasKey(OLD_LEVEL_MODE_KEY))
        {
            Prefs.SetInt(LEVEL_MODE_KEY, Prefs.GetInt(OLD_LEVEL_MODE_KEY, 0));
            Prefs.DeleteKey(OLD_LEVEL_MODE_KEY);
        }
        if (Prefs.HasKey(LEVEL_MODE_KEY)) levelMode = Prefs.GetInt(LEVEL_MODE_KEY, 0);
        else
        {
            levelMode = FirebaseHelper.GetInt("LevelMode", 0);
            Prefs.SetInt(LEVEL_MODE_KEY, levelMode);
            Prefs.SetInt(USER_LEVEL_KEY, levelMode - 1);
        }
        isUserLevelsInited = true;
        return levelMode;
    }

    /// <summary>Stores the mode (for the next run) and answers whether it differs from the remote one.</summary>
    public static bool SetLevelMode(int m)
    {
        Prefs.SetInt(LEVEL_MODE_KEY, m);
        return m != FirebaseHelper.GetInt("LevelMode", -1);
    }

    public static int UserLevel
    {
        get => Prefs.GetInt(USER_LEVEL_KEY, -1);
        set => Prefs.SetInt(USER_LEVEL_KEY, value);
    }

    public static float PercentToUnlockLevel =>
        UserLevel == 0 ? 1f : Math.Clamp(FirebaseHelper.GetFloat("PercentToUnlockLevel", 1f), 0.2f, 1f);

    public static int TotalItemsAssigned
    {
        get => Prefs.GetInt(TOTAL_ITEMS_ASSIGNED_KEY, 0);
        set => Prefs.SetInt(TOTAL_ITEMS_ASSIGNED_KEY, value);
    }

    /// <summary>The level the album may promote to: the current level (so no promotion ever starts).</summary>
    public static int GetLevelToUnlock() => UserLevel;

    /// <summary>The number shown for the player's level: 1-based in mode 1, as stored in the other modes.</summary>
    public static int ShownLevel => GetLevelMode() == 1 ? UserLevel + 1 : UserLevel;

    public static void SetFraction(int nominator, int denominator)
    {
        var p = Instance;
        if (p is null) return;
        if (p.fractionText is not null) p.fractionText.text = string.Format("{0}/{1}", nominator, denominator);
        float target = denominator == 0 ? 0f : nominator / (float)denominator;
        if (target == 0f)
        {
            if (p.fillImage is not null) p.fillImage.fillAmount = 0f;
            return;
        }
        if (p.fractionText is not null) p.StartCoroutine(Pulse(p.fractionText.transform));
        if (p.fillImage is not null) p.StartCoroutine(Fill(p.fillImage, target));
    }

    /// <summary>The badge is shown exactly while the level mode is on.</summary>
    public void Show()
    {
        levelPanel?.SetActive(GetLevelMode() > 0);
        UpdateUI();
    }

    /// <summary>
    /// The badge stands in the top bar's second row on the pet screen, where the first row holds the
    /// pet-coin counter. The gallery covers that counter and lays its tabs under the second row, so
    /// there the badge moves up into the first row, beside the credits.
    /// </summary>
    public void PlaceInFirstRow(bool firstRow)
    {
        if (levelPanel?.GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, firstRow ? FirstRowY : SecondRowY);
    }

    const float FirstRowY = -60f, SecondRowY = -205f;

    public void UpdateUI()
    {
        if (levelText is not null) levelText.text = ShownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PromoteLevel(int newLevel)
    {
        AppManager.CrashlyticsLog(string.Format("Promoting to level: {0}", newLevel));
        UserLevel = newLevel;
        if (heartIcon is not null) StartCoroutine(Pulse(heartIcon.transform));
        UpdateUI();
    }

    public void ShowLevelLockedPanel() => StageLockedPanel.Show(false);

    /// <summary>The scale jumps to 1.5 and eases back to 1 over 0.5 s.</summary>
    static IEnumerator Pulse(Transform t)
    {
        float t0 = Time.TimeSinceStart;
        while (Time.TimeSinceStart - t0 < 0.5f)
        {
            float s = Easings.Interpolate((Time.TimeSinceStart - t0) / 0.5f, EaseFunc.SineEaseIn) is var k ? 1.5f + (1f - 1.5f) * k : 1f;
            t.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            yield return null;
        }
        t.LocalScale = System.Numerics.Vector3.One;
    }

    static IEnumerator Fill(UiImage img, float target)
    {
        float from = img.fillAmount, t0 = Time.TimeSinceStart;
        while (Time.TimeSinceStart - t0 < 0.5f)
        {
            float k = Easings.Interpolate((Time.TimeSinceStart - t0) / 0.5f, EaseFunc.SineEaseIn);
            img.fillAmount = from + (target - from) * k;
            yield return null;
        }
        img.fillAmount = target;
    }
}

/// <summary>The dialog telling the player a card needs a higher album level.</summary>
public sealed class StageLockedPanel : MustInit.Item
{
    public static StageLockedPanel? Instance => Sole<StageLockedPanel>.Instance;
    static StageLockedPanel() => World.Created += _ => { Tokens.Clear(); Tokens["STAGE"] = ""; };

    public bool isInit;
    public GameObject? levelPanel, title;
    public UiImage? heartIcon, fillImage;
    public Text? levelText, fractionText;
    public LocalizedText? ppText;

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        Sole<StageLockedPanel>.Claim(this);
        levelPanel = GameUtils.FindDeepChild(gameObject, "LevelPanel");
        title = GameUtils.FindDeepChild(gameObject, "DialogTitle");
        if (levelPanel is not null)
        {
            heartIcon = GameUtils.FindDeepChild(levelPanel, "Heart Icon")?.GetComponent<UiImage>();
            fillImage = GameUtils.FindDeepChild(levelPanel, "Fill Mask")?.GetComponent<UiImage>();
            levelText = GameUtils.FindDeepChild(levelPanel, "Level Text")?.GetComponent<Text>();
            fractionText = GameUtils.FindDeepChild(levelPanel, "Fraction Text")?.GetComponent<Text>();
        }
        ppText = GameUtils.FindDeepChild(gameObject, "PPText")?.GetComponent<LocalizedText>();
        gameObject.SetActive(false);
    }

    public static void Show(bool showTitle)
    {
        var p = Instance;
        if (p is null) return;
        p.gameObject.SetActive(true);
        p.title?.SetActive(showTitle);
        if (p.levelText is not null) p.levelText.text = LevelPanel.ShownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshLevelToken();
    }

    /// <summary>The "STAGE" token: the number of the next stage.</summary>
    public static void RefreshLevelToken()
    {
        int next = LevelPanel.GetLevelMode() <= 1 ? LevelPanel.UserLevel + 2 : LevelPanel.UserLevel + 1;
        Tokens["STAGE"] = next.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Instance?.ppText is { } pp && pp.GetComponent<Text>() is { } t)
            t.text = Localization.Format(pp.key, Tokens);
    }

    /// <summary>The named tokens the dialog's texts are filled with.</summary>
    public static readonly Dictionary<string, object?> Tokens = new() { ["STAGE"] = "" };

    public void ClosePanel()
    {
        gameObject.SetActive(false);
        SlimeGallery.Instance?.ScrollToAlbumHeader(LevelPanel.UserLevel, false);
    }
}
