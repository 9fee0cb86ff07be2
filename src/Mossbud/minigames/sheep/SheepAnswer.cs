using System.Globalization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Sheep;

/// <summary>One of the three number buttons of the counting game.</summary>
public sealed class SheepAnswer : Component
{
    public bool ready;
    public Text? AnswerText;
    public int val;
    public Transform? CoinsSrc;
    public Animator? animator;

    public void Init()
    {
        if (ready) return;
        animator = GetComponent<Animator>();
        AnswerText = GameUtils.DeepChild<Text>(transform, "AnswerText");
        CoinsSrc = GameUtils.DeepChild(transform, "CoinsSrc");
        ready = true;
    }

    protected override void Awake() => Init();

    /// <summary>Writes the number and shows the button after <paramref name="delay"/> seconds.</summary>
    public void Set(int val, float delay)
    {
        Init();
        this.val = val;
        if (AnswerText is not null) AnswerText.text = val.ToString(CultureInfo.InvariantCulture);
        animator?.SetTrigger("Wait");
        StopAllCoroutines();
        GameUtils.DelayedActionInvoke(this, () => animator?.SetTrigger("Show"), delay);
    }

    public void OnPress() => SheepGame.Instance?.PressAnswer(this);

    /// <summary>Hides the button; a pending show is cancelled.</summary>
    public void Hide()
    {
        Init();
        animator?.SetTrigger("Hide");
        StopAllCoroutines();
    }

    public void ShowRight() => animator?.SetTrigger("Right");
    public void ShowWrong() => animator?.SetTrigger("Wrong");
    public void ShowRevealRight() => animator?.SetTrigger("Reveal");
}
