using System.Collections;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// A coloured sky of Petjump: the far background behind the climb, which takes each round's theme,
/// and the cover that fades over the playfield when a round is won or the pet falls.
/// </summary>
public sealed class PetjumpBackground : Component
{
    public SpriteRenderer? FarBoxTop, FarBox, FarGradientTop, FarGradientBottom;
    bool ready;
    float currentAlpha = 1f;

    public void Init()
    {
        if (ready) return;
        ready = true;
        FarBoxTop = GameUtils.DeepChild<SpriteRenderer>(transform, "FarBoxTop");
        FarBox = GameUtils.DeepChild<SpriteRenderer>(transform, "FarBox");
        FarGradientTop = GameUtils.DeepChild<SpriteRenderer>(transform, "FarGradientTop");
        FarGradientBottom = GameUtils.DeepChild<SpriteRenderer>(transform, "FarGradientBottom");
    }

    protected override void Awake() => Init();

    /// <summary>All four pieces take the alpha; their colours stay.</summary>
    public float alpha
    {
        set
        {
            Init();
            currentAlpha = value;
            SetAlpha(FarBoxTop, value);
            SetAlpha(FarBox, value);
            SetAlpha(FarGradientTop, value);
            SetAlpha(FarGradientBottom, value);
        }
    }

    static void SetAlpha(SpriteRenderer? r, float a)
    {
        if (r is not null) r.Color = r.Color.WithAlpha(a);
    }

    static void SetColor(SpriteRenderer? r, Color c, float a)
    {
        if (r is not null) r.Color = c.WithAlpha(a);
    }

    public void SetTheme(PetjumpColorTheme theme)
    {
        Init();
        SetColor(FarBox, theme.bgMidColor, currentAlpha);
        SetColor(FarGradientBottom, theme.bgBottomColor, currentAlpha);
        SetColor(FarGradientTop, theme.bgTopColor, currentAlpha);
        SetColor(FarBoxTop, theme.bgTopColor, currentAlpha);
    }

    public void Hide()
    {
        StopAllCoroutines();
        gameObject.SetActive(false);
    }

    /// <summary>An inactive background comes in: transparent, then after the delay it fades to opaque.</summary>
    public void ShowWithFade(float delay, float fadeInDuration)
    {
        if (gameObject.ActiveSelf) return;
        gameObject.SetActive(true);
        StartCoroutine(FadeIn(delay, fadeInDuration));
    }

    IEnumerator FadeIn(float delay, float duration)
    {
        alpha = 0f;
        yield return new WaitForSeconds(delay);
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            alpha = Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
        alpha = 1f;
    }

    /// <summary>An active background leaves once the playfield plays: it fades out after the delay and goes inactive.</summary>
    public void HideWithFade(float delay, float fadeOutDuration)
    {
        if (!gameObject.ActiveSelf) return;
        StartCoroutine(FadeOut(delay, fadeOutDuration));
    }

    IEnumerator FadeOut(float delay, float duration)
    {
        yield return new WaitForSeconds(delay);
        while (PetjumpGame.Instance is { } game && !game.IsPlaying()) yield return null;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            alpha = 1f - Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
        alpha = 0f;
        gameObject.SetActive(false);
    }
}

/// <summary>A drifting cloud: each one takes a shape, a pace and a phase of its own when it is shown.</summary>
public sealed class PetjumpCloud : Component
{
    public Animator? animator;

    protected override void OnEnable()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        animator.SetTrigger(ShapeTriggers[PetjumpGame.Rng.Range(1, 5) - 1]);
        animator.speed = PetjumpGame.Rng.Range(0.5f, 1f);
        animator.Play("PetjumpCloudMove", 1, PetjumpGame.Rng.Value);
    }

    static readonly string[] ShapeTriggers = { "Shape1", "Shape2", "Shape3", "Shape4" };
}
