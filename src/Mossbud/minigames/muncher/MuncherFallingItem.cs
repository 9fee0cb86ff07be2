/*
 * Runs one food or bomb through its life as a small state machine. Init sets the picture and kind,
 * Fall puts it in a column, and Update lowers it until the basket catches it or it passes the
 * floor. A caught item glides to the mouth first; then food is counted and shrinks away, while a
 * bomb explodes. Food on the floor and an exploding bomb both report Fail to the game and Miss to
 * the basket. Finished items are switched off and not destroyed, so they can be set up and dropped
 * again.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Muncher;

/// <summary>A falling food or bomb: it falls, is eaten in two phases, smashes on the floor, explodes or fades.</summary>
public sealed class MuncherFallingItem : Component
{
    public enum State { OFF = 0, FALL = 1, COLLECT1 = 2, COLLECT2 = 3, SMASH = 4, EXPLODE = 5, FADE = 6 }

    public float speed = 3f;
    public float collectTime1 = 0.15f, collectTime2 = 0.15f;
    public bool isBomb;
    public bool freeze;
    public State state;
    public float timer;
    public SpriteRenderer? Icon;
    public Transform? Bottom;
    public Collider2D? col;
    public Vector3 posFrom, posTo;
    public Vector3 origScaleSR = Vector3.One;
    public Vector2 origScaleSprite = new(128, 128);
    Animator? anim;
    bool found;

    public bool IsBomb => isBomb;
    public bool Freeze { get => freeze; set => freeze = value; }

    protected override void Awake() => Find();

    /// <summary>
    /// Awake and Init both call this, since either may come first. It runs once because Init
    /// rescales the icon: measuring again would take the changed scale for the template's.
    /// </summary>
    void Find()
    {
        if (found) return;
        found = true;
        col = GetComponentInChildren<Collider2D>(true);
        Icon = GameUtils.DeepChild<SpriteRenderer>(transform, "Icon");
        if (Icon is not null)
        {
            origScaleSR = Icon.transform.LocalScale;
            if (Icon.Sprite is { } s) origScaleSprite = new Vector2(s.Rect.Width, s.Rect.Height);
        }
        anim = GetComponent<Animator>();
    }

    /// <summary>The item's picture, sized to the template's picture width, and whether it is a bomb.</summary>
    public void Init(Sprite picture, bool bomb)
    {
        Find();
        isBomb = bomb;
        if (Icon is not null)
        {
            Icon.Sprite = picture;
            // Matches widths, and the height follows in proportion: with a template 128 wide, a
            // picture of 256 gets a factor of 0.5. A picture of width zero keeps the factor 1
            // instead of dividing by zero.
            float k = picture.Rect.Width > 0 ? origScaleSprite.X / picture.Rect.Width : 1f;
            Icon.transform.LocalScale = origScaleSR * k;
            var c = Icon.Color;
            Icon.Color = new Color(c.R, c.G, c.B, 1f);
        }
        Bottom = GameUtils.DeepChild(transform, "Bottom");
    }

    /// <summary>Starts falling in a column from the holder's spawn height.</summary>
    public void Fall(Transform column)
    {
        // Eating shrinks the item to zero, so the scale has to be restored. The zero local
        // position takes the height from the parent, and a catch hangs the item under the basket,
        // so it must be back under its holder before this call.
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = Vector3.Zero;
        var p = transform.Position;
        transform.Position = new Vector3(column.Position.X, p.Y, p.Z);
        // This has to precede ShowBelowHud, because SetState turns the icon on, and it activates
        // the object before the animator gets its triggers.
        SetState(State.FALL);
        ShowBelowHud();
        anim?.SetBool("Bomb", isBomb);
        anim?.SetTrigger("Fall");
    }

    /// <summary>
    /// Restarts the timer, which every timed state counts from zero, and ties the object's activity
    /// to the state: OFF deactivates it.
    /// </summary>
    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
        if (Icon is not null) Icon.Enabled = true;
    }

    /// <summary>A falling item's picture stays hidden until its top has cleared the HUD.</summary>
    void ShowBelowHud()
    {
        if (Icon is null || MuncherGame.Instance is not { } game) return;
        // The height above the pivot is taken to equal the distance down to "Bottom": a pivot at 5
        // with a bottom at 4.6 puts the top at 5.4. Without "Bottom" the pivot itself is compared.
        float half = transform.Position.Y - (Bottom?.Position.Y ?? transform.Position.Y);
        Icon.Enabled = transform.Position.Y + half <= game.HudBottomY;
    }

    public void Sleep() => SetState(State.OFF);
    public bool IsSleeping() => state == State.OFF;
    public Collider2D? GetCollider() => col;

    protected override void Update()
    {
        // A frozen item keeps its state and its timer, and carries on from the same point
        // afterwards.
        if (freeze) return;
        float dt = Time.DeltaTime;
        timer += dt;
        var game = MuncherGame.Instance;
        switch (state)
        {
            case State.FALL:
                transform.Position -= new Vector3(0f, speed * dt, 0f);
                ShowBelowHud();
                var basket = MuncherBasket.Instance;
                // The catch is tested before the floor, so an item that meets both in one frame is
                // caught. A successful test also changes the parent, which is why the local
                // position is read after it.
                if (basket is not null && basket.CheckFallingItem(this))
                {
                    var lp = transform.LocalPosition;
                    transform.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
                    posFrom = transform.LocalPosition;
                    posTo = basket.GetMidwayPos();
                    SetState(State.COLLECT1);
                }
                else if ((Bottom?.Position.Y ?? transform.Position.Y) < MuncherGame.GetFloorPos(isBomb).Y) ReachedFloor();
                break;
            case State.COLLECT1:
                transform.LocalPosition = Easings.Apply(posFrom, posTo, timer, collectTime1, EaseFunc.Linear);
                transform.LocalScale = Vector3.One * Easings.Apply(1f, 0.8f, timer, collectTime1, EaseFunc.Linear);
                // The outcome falls here, at the end of the first phase and not on contact. A fade
                // during these 0.15 seconds therefore prevents both the point and the explosion.
                if (timer >= collectTime1)
                {
                    posFrom = transform.LocalPosition;
                    posTo = Vector3.Zero;
                    if (isBomb) Explode();
                    else
                    {
                        MuncherBasket.Instance?.Munch();
                        game?.ItemCollected();
                        Owner.Expect(AudioManager.Instance, "Play")?.Play("HappyButton", 0.2f);
                        SetState(State.COLLECT2);
                    }
                }
                break;
            case State.COLLECT2:
                transform.LocalPosition = Easings.Apply(posFrom, Vector3.Zero, timer, collectTime2, EaseFunc.SineEaseIn);
                // Starts from 0.8, the scale at which the first phase ended, so the shrinking has
                // no jump.
                transform.LocalScale = Vector3.One * Easings.Apply(0.8f, 0f, timer, collectTime2, EaseFunc.SineEaseIn);
                if (timer >= collectTime2) SetState(State.OFF);
                break;
            case State.SMASH or State.EXPLODE or State.FADE:
                // The object stays active for a second so that the animation can be seen, and is
                // then switched off.
                if (timer > 1f) SetState(State.OFF);
                break;
        }
    }

    /// <summary>A bomb on the floor just goes; food smashes and costs a life.</summary>
    public void ReachedFloor()
    {
        if (isBomb)
        {
            SetState(State.OFF);
            return;
        }
        anim?.SetTrigger("Smash");
        // The state changes before the game hears of the failure; should Fail lead to a Fade on
        // this item, Fade ignores it and the smash plays on.
        SetState(State.SMASH);
        MuncherGame.Instance?.Fail();
        MuncherBasket.Instance?.Miss();
        Owner.Expect(AudioManager.Instance, "Play")?.Play("splat", 0.1f);
    }

    /// <summary>
    /// Reached from Update for a bomb that was swallowed; as with a smash, the state is set before
    /// Fail is reported.
    /// </summary>
    public void Explode()
    {
        anim?.SetTrigger("Explode");
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Explode");
        Owner.Expect(AudioManager.Instance, "Play")?.Play("HitGerm");
        SetState(State.EXPLODE);
        MuncherGame.Instance?.Fail();
        MuncherBasket.Instance?.Miss();
    }

    public void Fade()
    {
        // Items already being swallowed for good, smashed, exploding or off are left alone, so
        // their own ending runs through.
        if (state is not (State.FALL or State.COLLECT1)) return;
        anim?.SetTrigger("Fade");
        SetState(State.FADE);
    }
}
