using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The overlay that covers the board between rounds ("LevelsLoaderUI" with its picture
/// "OverlayBackground"); its in and out animations end in <see cref="OnBackToIdle"/>, which runs
/// the action given with <see cref="Show"/> or <see cref="Hide"/>.
/// </summary>
public sealed class LevelsLoader : Component
{
    public enum State { IDLE = 0, ANIMATION_IN = 1, ANIMATION_OUT = 2 }

    public UiImage? OverlayBackground;
    public Animator? LevelsLoaderUI;
    public State animState;
    public float currentTimeAnimation;
    public float animationDuration = 0.5f;
    public Action? OnFinishAnimationAction;

    public static LevelsLoader? Instance => Sole<LevelsLoader>.Instance;

    protected override void Awake()
    {
        Sole<LevelsLoader>.Claim(this);
        LevelsLoaderUI = GameUtils.DeepChild<Animator>(transform, "LevelsLoaderUI");
        OverlayBackground = LevelsLoaderUI is null ? null : GameUtils.DeepChild<UiImage>(LevelsLoaderUI.transform, "OverlayBackground");
        animState = State.IDLE;
    }

    protected override void OnDestroy()
    {
        Sole<LevelsLoader>.Release(this);
    }

    protected override void Update() => currentTimeAnimation += Time.DeltaTime;

    /// <summary>Covers the board, only from IDLE (otherwise the call and its action are dropped).</summary>
    public void Show(Action? callback)
    {
        if (animState != State.IDLE) return;
        OnFinishAnimationAction = callback;
        SetStateRaw(State.ANIMATION_IN);
        if (OverlayBackground is not null && SortingGameManager.Instance?.GetCurrentBG() is { } bg) OverlayBackground.sprite = bg;
        LevelsLoaderUI?.SetBool("Show", true);
    }

    public void Hide(Action? callback)
    {
        if (animState != State.IDLE) return;
        OnFinishAnimationAction = callback;
        SetStateRaw(State.ANIMATION_OUT);
        LevelsLoaderUI?.SetBool("Show", false);
    }

    /// <summary>The end of an overlay animation.</summary>
    public void OnBackToIdle() => SetState(State.IDLE);

    public void SetState(State s)
    {
        var was = animState;
        SetStateRaw(s);
        if (s == State.IDLE && was != State.IDLE)
        {
            var a = OnFinishAnimationAction;
            OnFinishAnimationAction = null;
            a?.Invoke();
        }
    }

    void SetStateRaw(State s)
    {
        animState = s;
        currentTimeAnimation = 0f;
    }

    public bool CanPerformAnimation() => animState == State.IDLE;

    public List<UiImage> GetImagesToUse() =>
        GameUtils.FindDeepChildren<UiImage>(transform).Where(i => i.gameObject.ActiveInHierarchy).ToList();

    public static int RandomNegetive() => GameRandom.Value < 0.5f ? 1 : -1;
}
