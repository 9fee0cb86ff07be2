using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// A coin riding a bar: it shows its worth, appears with its bar, and when the pet touches it
/// during a jump it pays at once and flies to the HUD's coin counter, which counts up as it lands.
/// The coin is drawn on the playfield's coin canvas over the bar it rides.
/// </summary>
public sealed class PetjumpBarCoin : Component
{
    public enum State
    {
        OFF = 0,
        WAIT = 1,
        ACTIVE = 2,
        FLY = 3,
    }

    public const float FLY_DURATION = 0.3f;

    public Text? CoinsText;
    public Transform? CoinIcon;
    Vector3 iconLocalPos;
    public Animator? animator;
    public int val;
    public Vector3 fromPos;
    public Transform? to;
    /// <summary>The cameras of the canvases that hold the coin and the target (none for screen overlays).</summary>
    public Camera? fromCamera, toCamera;
    public State state;
    public float timer;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        CoinsText = GameUtils.DeepChild<Text>(transform, "CoinsText");
        CoinIcon = GameUtils.DeepChild(transform, "CoinIcon");
        if (CoinIcon is not null) iconLocalPos = CoinIcon.LocalPosition;
        animator = GetComponent<Animator>();
    }

    protected override void Awake() => Init();

    public bool IsSleeping() => state == State.OFF;

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
    }

    /// <summary>Taken by a bar: its worth is read now and written on it; hidden until the bar appears.</summary>
    public void Wait()
    {
        Init();
        val = FirebaseHelper.GetInt("PetjumpCoinVal", 5);
        if (CoinsText is not null) CoinsText.text = "+" + val.ToString(CultureInfo.InvariantCulture);
        if (CoinIcon is not null) CoinIcon.LocalPosition = iconLocalPos;
        SetState(State.WAIT);
        animator?.Play("Hidden");
    }

    public void Appear()
    {
        SetState(State.ACTIVE);
        ResetTriggers();
        animator?.SetTrigger("Appear");
    }

    public void Hide()
    {
        if (state != State.ACTIVE) return;
        ResetTriggers();
        animator?.SetTrigger("Disappear");
        Wait();
    }

    /// <summary>Caught: it pays now and flies to the HUD's counter, which takes the new value when it lands.</summary>
    public void Catch()
    {
        Owner.Expect(AudioManager.Instance, "Play")?.Play("CoinFlyOne");
        ResetTriggers();
        animator?.SetTrigger("Catch");
        PetjumpGameManager.Instance?.CatchBarCoins(val);
        fromPos = CoinIcon?.Position ?? transform.Position;
        to = PetjumpProgressPanel.Instance?.GetCoinsTarget();
        fromCamera = CanvasCamera(transform);
        toCamera = to is null ? null : CanvasCamera(to);
        SetState(State.FLY);
    }

    public void Remove() => SetState(State.OFF);

    void ResetTriggers()
    {
        if (animator is null) return;
        animator.ResetTrigger("Appear");
        animator.ResetTrigger("Disappear");
        animator.ResetTrigger("Catch");
    }

    static Camera? CanvasCamera(Transform t)
    {
        var canvas = t.gameObject.GetComponentInParent<Canvas>();
        return canvas is { renderMode: RenderMode.ScreenSpaceCamera } ? canvas.worldCamera as Camera : null;
    }

    /// <summary>Places the coin over a point of the playfield, as the game's camera shows it.</summary>
    public void PlaceAt(Vector3 world)
    {
        if (transform is RectTransform && PetjumpGame.Instance?.GameCamera is { } cam)
        {
            var s = cam.WorldToScreenPoint(world);
            transform.Position = new Vector3(s.X, s.Y, 0f);
        }
        else transform.Position = world;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (state != State.FLY || CoinIcon is null) return;
        var target = to is null ? fromPos : ToCoinSpace(to.Position);
        CoinIcon.Position = Easings.Apply(fromPos, target, timer, FLY_DURATION, EaseFunc.SineEaseOut);
        if (timer >= FLY_DURATION)
        {
            PetjumpProgressPanel.Instance?.AfterCoinFly();
            SetState(State.OFF);
        }
    }

    /// <summary>The target's position through its canvas's camera to the screen and back through the coin's.</summary>
    Vector3 ToCoinSpace(Vector3 target)
    {
        var screen = toCamera is null ? target : toCamera.WorldToScreenPoint(target);
        return fromCamera is null ? new Vector3(screen.X, screen.Y, fromPos.Z) : fromCamera.ScreenToWorldPoint(screen);
    }
}
