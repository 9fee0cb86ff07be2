/*
 * Drives a panel's counter text and animator triggers from the values callers pass in. Show comes
 * first, because it keeps the round whose goal SetNeedleCounterText writes after the slash. Parts
 * are looked up once by child name, and a missing text or animator is passed over without an
 * error.
 */
using System.Globalization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// A second, floating panel of the round's candles and lives: hearts under "LifeHolder" and the
/// counter "NeedleCounterText". The game's flow shows lives and progress on the HUD and opens none.
/// </summary>
public sealed class CakeupFloatingPanel : Component
{
    public List<Animator> lifeHearts = new();
    public Animator? animator;
    public Text? NeedleCounterText;
    public CakeupRoundData? round;
    bool found;

    protected override void Awake() => Find();

    void Find()
    {
        if (found) return;
        found = true;
        animator = GetComponent<Animator>();
        if (GameUtils.DeepChild(transform, "LifeHolder") is { } holder)
            lifeHearts = holder.gameObject.GetComponentsInChildren<Animator>(true);
        NeedleCounterText = GameUtils.DeepChild<Text>(transform, "NeedleCounterText");
    }

    public void Show(CakeupRoundData r)
    {
        // Looks the parts up here as well, as Show may come before Awake has run; the found flag
        // makes a repeat do nothing.
        Find();
        round = r;
        if (NeedleCounterText is not null) NeedleCounterText.text = "0/" + r.goal.ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(true);
        animator?.SetTrigger("Show");
    }

    public void SetNeedleCounterText(int needlesCorrect, bool change)
    {
        if (NeedleCounterText is not null && round is not null)
            NeedleCounterText.text = needlesCorrect.ToString(CultureInfo.InvariantCulture) + "/" + round.goal.ToString(CultureInfo.InvariantCulture);
        if (change) animator?.SetTrigger("Change");
    }

    public void Hide(bool now)
    {
        if (now) animator?.SetTrigger("Hide");
        else animator?.SetTrigger("Disappear");
    }

    public void SetLives(int lives)
    {
        Find();
        for (int i = 0; i < lifeHearts.Count; i++)
        {
            // Clears both triggers first, so an unspent one from an earlier call can't play after
            // the new one. With four hearts and lives = 2, hearts 0 and 1 get "Reset", 2 and 3 get
            // "Die".
            lifeHearts[i].ResetTrigger("Reset");
            lifeHearts[i].ResetTrigger("Die");
            lifeHearts[i].SetTrigger(i < lives ? "Reset" : "Die");
        }
    }
}
