using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The clock bar of a timed game's HUD ("TimerSlider" with its fill, "TimerIcon" and the animator
/// "Timer" with the flag "TimeLow"): full at every round, its colour moving from full through half
/// to empty, and a ticking alarm while less than a quarter of the time is left.
/// </summary>
public sealed class GameClockBar : Component
{
    public Slider? roundTime;
    public UiImage? imgTimerFill;
    public GameObject? clockImg;
    public AudioSource? timerSound;
    public Color TimeColorFull = Palette.Mint;
    public Color TimeColorHalf = Palette.Lemon;
    public Color TimeColorEmpty = Palette.PinkDark;
    public Animator? animClock;
    public bool timeIsLow;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        roundTime = GameUtils.DeepChild<Slider>(transform, "TimerSlider");
        imgTimerFill = roundTime?.fillRect?.gameObject.GetComponent<UiImage>();
        clockImg = roundTime is null ? null : GameUtils.DeepChild(roundTime.gameObject, "TimerIcon");
        animClock = roundTime is null ? null : GameUtils.DeepChild<Animator>(roundTime.transform, "Timer");
    }

    protected override void Awake() => Init();

    /// <summary>A full bar (with <paramref name="includeBar"/>) and the alarm off.</summary>
    public void ResetTime(bool includeBar)
    {
        Init();
        if (includeBar) SetTimeLeft(1f, 1f);
        timeIsLow = false;
        SetTimeAlert(false);
        StopAlertSound();
    }

    public void SetTimeLeft(float timeLeft, float totalTimeInRound)
    {
        Init();
        float f = totalTimeInRound > 0f ? timeLeft / totalTimeInRound : 0f;
        if (roundTime is not null) roundTime.SetValueWithoutNotify(Math.Clamp(f, 0f, 1f));
        UpdateFillColor(timeLeft, totalTimeInRound);
        if (f < 0.25f && !timeIsLow)
        {
            timeIsLow = true;
            SetTimeAlert(true);
            timerSound = Owner.Expect(AudioManager.Instance, "PlayLoop")?.PlayLoop("TimerTicks");
        }
        else if (timeIsLow && f >= 0.25f)
        {
            timeIsLow = false;
            SetTimeAlert(false);
            StopAlertSound();
        }
    }

    /// <summary>Above half the bar blends from half to full colour over 40 % to 100 % of the time; below, from empty to half over 0 to 40 %.</summary>
    public void UpdateFillColor(float timeLeft, float totalTimeInRound)
    {
        if (imgTimerFill is null) return;
        float bar = roundTime?.value ?? (totalTimeInRound > 0f ? timeLeft / totalTimeInRound : 0f);
        imgTimerFill.color = FillColor(bar, timeLeft, totalTimeInRound);
    }

    public Color FillColor(float bar, float timeLeft, float total) => bar > 0.5f
        ? Color.Lerp(TimeColorHalf, TimeColorFull, Mathf.InverseLerp(0.4f * total, total, timeLeft))
        : Color.Lerp(TimeColorEmpty, TimeColorHalf, Mathf.InverseLerp(0f, 0.4f * total, timeLeft));

    public void SetTimeAlert(bool isActive) => animClock?.SetBool("TimeLow", isActive);

    public void StopAlertSound()
    {
        if (timerSound is not null && timerSound.IsPlaying) timerSound.Stop();
        timerSound = null;
    }
}
