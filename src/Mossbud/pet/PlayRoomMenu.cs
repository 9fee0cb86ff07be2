using Mossbud.Common;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>The play room's menu: the pet is the toy; the games button opens the mini-games, the dance button the dance game.</summary>
public sealed class PlayRoomMenu : PetRoom
{
    public static PlayRoomMenu? Instance => Sole<PlayRoomMenu>.Instance;

    public GameObject? NightOverlay;
    public GameObject? GamesButtonHolder, RhythmButtonHolder, RhythmRVBadge;
    public Animator? RhythmButtonAnim;

    public static int RhythmMode => FirebaseHelper.GetInt("RhythmMode", 1);
    public static int RhythmMinLevel => FirebaseHelper.GetInt("RhythmMinLevel", 4);

    protected override void OnInit()
    {
        Sole<PlayRoomMenu>.Claim(this);
        GamesButtonHolder = GameUtils.DeepChild(gameObject, "GamesButtonHolder");
        RhythmButtonHolder = GameUtils.DeepChild(gameObject, "RhythmButtonHolder");
        RhythmButtonAnim = RhythmButtonHolder is null ? null : GameUtils.DeepChild<Animator>(RhythmButtonHolder.transform, "RhythmButtonAnim");
        RhythmRVBadge = RhythmButtonHolder is null ? null : GameUtils.DeepChild(RhythmButtonHolder, "RhythmRVBadge");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The dance button's level comes from the remote configuration, which may arrive after the room shows.
        FirebaseHelper.RemoteConfigUpdateAction += RefreshRhythmButton;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FirebaseHelper.RemoteConfigUpdateAction -= RefreshRhythmButton;
    }

    void RefreshRhythmButton()
    {
        if (IsActive) SetRhythmButton();
    }

    protected override void OnShown()
    {
        GamesButtonHolder?.SetActive(UserData.OnBoardingDone);
        SetRhythmButton();
        ShowFinger();
    }

    bool LevelAllowsRhythm => UserData.CurrentLevel >= RhythmMinLevel - 1;

    /// <summary>The dance button: after the onboarding, awake, from its level (or shown locked); it pulses until the first dance.</summary>
    public void SetRhythmButton()
    {
        Init();
        bool show = UserData.OnBoardingDone && !PetStatus.sleeping && RhythmMode >= 1
            && (LevelAllowsRhythm || FirebaseHelper.GetInt("RhythmShowMode", 0) == 1);
        RhythmButtonHolder?.SetActive(show);
        if (!show) return;
        RhythmRVBadge?.SetActive(false);
        if (LevelAllowsRhythm && !(PetFace.Instance?.IsSick ?? false) && UserData.RhythmCount <= 0) RhythmButtonAnim?.SetTrigger("CTA");
    }

    public void OnRhythmPress()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        if (!LevelAllowsRhythm)
        {
            float y = RhythmButtonHolder?.transform.Position.Y ?? 0f;
            CommonUIManager.Get<LockedInLevelMessage>()?.Show(y, RhythmMinLevel);
            return;
        }
        if (PetFace.Instance?.IsSick ?? false)
        {
            BottomMenu.Instance?.WashCTA();
            return;
        }
        PetNeighbours.Games.StartRhythmGame();
    }

    public void OnGames()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        if (UserData.GamesPressCount <= 0) FingerPanel.Instance?.Hide();
        UserData.GamesPressCount += 1;
        PetNeighbours.Games.ShowGamesMenu();
        AppManager.AnalyticsEvent("ShowGamesArea");
    }

    /// <summary>No ad is ever shown here.</summary>
    public void OnAdError() { }

    /// <summary>The games hint: after the first dress-up, until the games menu was first opened.</summary>
    public void ShowFinger()
    {
        if (!IsActive || !UserData.OnBoardingDone || PetStatus.sleeping || UserData.CustomizePressCount <= 0) return;
        var finger = FingerPanel.Instance;
        if (UserData.CurrentLevel == 0 || UserData.GamesPressCount > 0) finger?.Hide();
        else if (GamesButtonHolder is not null) finger?.Point(GamesButtonHolder, 0.3f, FingerPanel.PointType.PointDown);
    }
}
