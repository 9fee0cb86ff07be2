using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// A small message bubble of the shared canvas, shown at the height of the pressed item. It ends by
/// itself: after <see cref="ShowSeconds"/> of real time, at the next touch anywhere (the touch that
/// closes its screen or presses another item), or at the back key; the frame that shows it keeps it.
/// </summary>
public abstract class MessageBubble : Component
{
    /// <summary>How long a bubble stays when nothing else ends it.</summary>
    public const float ShowSeconds = 2.5f;

    public Animator? animator;
    float shownFor;
    int shownFrame = -1;
    bool listening;

    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>Moves the bubble to a world height (keeping its x and depth), shows it and starts its time.</summary>
    protected void ShowAt(float yPos)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, yPos, p.Z);
        shownFor = 0f;
        shownFrame = World.Current.Clock.FrameCount;
        gameObject.SetActive(true);
        animator?.SetTrigger("Show");
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds || (Input.BackPressed && World.Current.Clock.FrameCount != shownFrame)) Hide();
    }

    protected override void OnEnable()
    {
        if (listening) return;
        World.Current.Input.FingerDown += OnFingerDown;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        if (World.HasCurrent) World.Current.Input.FingerDown -= OnFingerDown;
        listening = false;
    }

    void OnFingerDown(Finger finger)
    {
        if (World.Current.Clock.FrameCount != shownFrame) Hide();
    }
}
