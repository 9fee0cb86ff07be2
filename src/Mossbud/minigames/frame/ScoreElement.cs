/*
 * Passes a reward number on to its CreditTextView and runs the highlight and the particles around
 * it, with particlesPlaying keeping repeated Play calls from restarting the burst.
 */
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Profile;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The animated reward number of the reward screen, with its highlight and burst of stars.</summary>
public sealed class ScoreElement : Component
{
    public Animator? animator;
    public UiParticles? StarsAndBursts;
    public CreditTextView? CreditTextView;
    public bool particlesPlaying;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        animator = GetComponent<Animator>();
        StarsAndBursts = GameUtils.DeepChild<UiParticles>(transform, "StarsAndBursts");
        CreditTextView = GameUtils.DeepChild<CreditTextView>(transform, "CreditTextView");
    }

    protected override void Awake() => Init();

    /// <summary>
    /// Each showing starts with the particles stopped and the flag cleared, so the first Play after
    /// it starts the burst again.
    /// </summary>
    protected override void OnEnable()
    {
        Init();
        particlesPlaying = false;
        StarsAndBursts?.Stop(true);
    }

    public void Set(int val, bool skipAnim, float duration)
    {
        Init();
        CreditTextView?.Set(val, skipAnim, duration);
    }

    /// <summary>
    /// The highlight is triggered on every call, the particles only on the first one until Stop or
    /// the next enabling clears the flag.
    /// </summary>
    public void Play()
    {
        Init();
        animator?.SetTrigger("Highlight");
        if (particlesPlaying) return;
        particlesPlaying = true;
        StarsAndBursts?.Play();
    }

    public void Stop()
    {
        particlesPlaying = false;
        StarsAndBursts?.Stop();
    }
}
