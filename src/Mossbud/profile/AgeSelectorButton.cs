/*
 * Turns pointer events into repeated OnClick calls: pressing starts a timer that Update polls,
 * while release, pointer exit and re-enabling end the press through ResetButton.
 */
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>An arrow beside the wheel: a tap fires once; held, it fires after a second and then every 0.2 s.</summary>
public sealed class AgeSelectorButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float HoldInitialDelay = 1f;
    public float HoldInterval = 0.2f;
    public Action? OnClick;
    public bool down;
    public bool clicked;
    public float nextTriggerTime;
    public Animator? anim;

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void OnEnable() => ResetButton();

    public void OnPointerDown(PointerEventData eventData)
    {
        down = true;
        clicked = false;
        nextTriggerTime = Time.UnscaledTime + HoldInitialDelay;
        anim?.SetTrigger("Pressed");
    }

    protected override void Update()
    {
        if (!down) return;
        // Due times advance from the previous due time, so a slow frame catches up: pressed at 10,
        // a frame at 11.25 fires for 11 and 11.2, leaving 11.4 due. HoldInterval must stay above
        // zero for the loop to end.
        while (nextTriggerTime < Time.UnscaledTime)
        {
            clicked = true;
            nextTriggerTime += HoldInterval;
            OnClick?.Invoke();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A release after a repeat adds no extra click.
        if (down && !clicked) OnClick?.Invoke();
        ResetButton();
    }

    public void OnPointerExit(PointerEventData eventData) => ResetButton();

    void ResetButton()
    {
        down = false;
        anim?.SetTrigger("Normal");
    }
}
