using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>The card packs. Only the notification entry is here so far; the packs come with the gallery.</summary>
public sealed class GachaManager : Component
{
    public static GachaManager? instance;

    static GachaManager() => World.Created += _ => instance = null;

    protected override void Awake() { instance = this; ReloadNextGachaTime(); }

    public const string OPENED_GACHAS_KEY = "openedGachas";

    /// <summary>Card packs and chests opened so far (preference "openedGachas"): one counter for both.</summary>
    public static int OpenedGachas
    {
        get => Prefs.GetInt(OPENED_GACHAS_KEY, 0);
        set => Prefs.SetInt(OPENED_GACHAS_KEY, value);
    }

    /// <summary>The preference date of the next free card pack.</summary>
    public const string NEXT_GACHA_TIME_KEY = "nextGachaTime";

    /// <summary>The packs' look: 1 the envelope design, any other value the chest design (remote "GachaDesign", default 2).</summary>
    public static int GachaDesign => Kestovar.SDK.FirebaseHelper.GetInt("GachaDesign", 2);

    /// <summary>Date-time of the next free card pack (preference date "nextGachaTime").</summary>
    public DateTime nextGachaTime;

    public void ReloadNextGachaTime() => nextGachaTime = GameUtils.TryGetPrefsDate(NEXT_GACHA_TIME_KEY, Time.Now);

    /// <summary>A tapped card-pack (true) or coins (false) notification.</summary>
    public void FromNotification(bool isGacha) =>
        Log.Info(isGacha ? "GachaManager: opened from a card-pack notification" : "GachaManager: opened from a coins notification");
}
