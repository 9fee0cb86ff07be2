using Mossbud.Common;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>
/// The sleep room: the lamp puts the pet to sleep and wakes it; asleep, the room is dark, the
/// energy drink can be taken and the sheep may offer its game. With no Dress tab the room also
/// carries the dress room's button.
/// </summary>
public sealed class SleepRoomMenu : PetRoom
{
    public static SleepRoomMenu? Instance => Sole<SleepRoomMenu>.Instance;

    public GameObject? NightOverlay;
    public Animator? LampButton;
    public GameObject? CustomizeButtonHolder, CountNew;
    public Text? CountNewText;
    public GameObject? EnergyDrink, SheepButton;
    public float lampCTAtimer;

    protected override void OnInit()
    {
        Sole<SleepRoomMenu>.Claim(this);
        LampButton = GameUtils.DeepChild<Animator>(transform, "LampButton");
        CustomizeButtonHolder = GameUtils.DeepChild(gameObject, "CustomizeButtonHolder");
        CountNew = CustomizeButtonHolder is null ? null : GameUtils.DeepChild(CustomizeButtonHolder, "CountNew");
        CountNewText = CountNew is null ? null : GameUtils.DeepChild<Text>(CountNew.transform, "CountNewText");
        EnergyDrink = GameUtils.DeepChild(gameObject, "EnergyDrink");
        SheepButton = GameUtils.DeepChild(gameObject, "SheepButton");
    }

    protected override void OnShown()
    {
        SetSleep(PetStatus.sleeping);
        lampCTAtimer = -2f;
    }

    /// <summary>Makes the room match the sleeping flag.</summary>
    public void SetSleep(bool sleep)
    {
        Init();
        if (IsActive) LampButton?.SetTrigger(sleep ? "LightSwitchOff" : "LightSwitchOn");
        NightOverlay?.SetActive(sleep);
        bool dressButton = (BottomMenu.Instance?.Mode ?? 1) == 0 && !sleep && UserData.OnboardingState >= (int)PetOnboardingState.FirstDress;
        CustomizeButtonHolder?.SetActive(dressButton);
        if (dressButton) BottomMenu.Instance?.SetCountNewBadge();
        EnergyDrink?.SetActive(sleep && UserData.OnBoardingDone);

        int sheepMode = FirebaseHelper.GetInt("SheepMode", 0);
        bool sheep = sleep && UserData.OnBoardingDone && (sheepMode == 1 || (sheepMode == 2 && PetStatus.wakefullness < 0.95f))
            && UserData.CurrentLevel + 1 >= FirebaseHelper.GetInt("SheepMinLevel", 0);
        SheepButton?.SetActive(sheep);
        if (sheep && SheepButton is not null) PetNeighbours.Games.ShowSheep(SheepButton, FirebaseHelper.GetFloat("SheepDelayMinutes", 0f, RemoteRange.Minutes) * 60f);

        ShowFinger();
        BottomMenu.Instance?.ShowFinger();
    }

    public void LampCTA()
    {
        Init();
        LampButton?.SetTrigger("CTA");
        lampCTAtimer = 0f;
    }

    /// <summary>The lamp: sleep or wake (a sick pet only points to the wash room); a rested pet wakes happily.</summary>
    public void OnLamp()
    {
        FingerPanel.Instance?.Hide();
        if (PetFace.Instance?.IsSick ?? false)
        {
            BottomMenu.Instance?.WashCTA();
            return;
        }
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        if (PetStatus.sleeping && PetStatus.wakefullness > 0.98f && PetStatus.GetWakefullnessChange(false) > 0.1f) PetFace.Instance?.Wakeup();
        PetStatus.SetSleep(!PetStatus.sleeping);
        lampCTAtimer = 0f;
        BottomMenu.Instance?.OnLamp();
    }

    /// <summary>The dress room's button of a bar without its Dress tab.</summary>
    public void OnCustomize()
    {
        FingerPanel.Instance?.Hide();
        if (PetFace.Instance?.IsSick ?? false)
        {
            BottomMenu.Instance?.WashCTA();
            return;
        }
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Dress);
    }

    /// <summary>The sheep: the counting game, the pet screen in its game state.</summary>
    public void OnSheep()
    {
        FlowManager.Instance?.PlaySheep();
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Game);
    }

    protected override void Update()
    {
        if (!UserData.OnBoardingDone || !PetStatus.sleeping || PetStatus.wakefullness < 0.999f) return;
        lampCTAtimer += Time.DeltaTime;
        if (lampCTAtimer > 5f) LampCTA();
    }

    /// <summary>The room's hints: after the onboarding the dress room (once), during the first sleep the lamp.</summary>
    public void ShowFinger()
    {
        if (!IsActive) return;
        var finger = FingerPanel.Instance;
        switch (UserData.OnboardingState)
        {
            case (int)PetOnboardingState.Done:
                if (PetStatus.sleeping || UserData.CurrentLevel <= 0 || UserData.CustomizePressCount > 0) return;
                GameUtils.DelayedFrameActionInvoke(this, () =>
                {
                    var bar = BottomMenu.Instance;
                    if ((bar?.Mode ?? 1) != 0) bar?.ShowFinger();
                    else
                    {
                        CustomizeButtonHolder?.SetActive(true);
                        bar?.SetCountNewBadge();
                        if (CustomizeButtonHolder is not null) finger?.Point(CustomizeButtonHolder, 0.3f, FingerPanel.PointType.PointDown);
                    }
                }, 1);
                break;
            case (int)PetOnboardingState.FirstSleep:
                if (PetStatus.sleeping && PetStatus.wakefullness <= 0.999f) finger?.Hide();
                else if (LampButton is not null) finger?.Point(LampButton.gameObject, 0.3f, FingerPanel.PointType.PointDown);
                break;
        }
    }

    /// <summary>The dress-room button's badge: every element that shows "new".</summary>
    public void SetCountNewBadge()
    {
        Init();
        int n = Slime.CreateData.Instance?.GetNewCount(true, Slime.CreateElement.ElemType.proto) ?? 0;
        BottomMenuButton.ShowCount(CountNew, CountNewText, n);
    }
}
