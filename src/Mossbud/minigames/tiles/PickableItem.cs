/*
 * Drives a tile through a state machine in which SetState changes the state, restarts the clock
 * and fires the new state's animation. A tile normally goes through IDLE, MOVE_TO_INIT_POS,
 * IDLE_INIT_POS, PRESSED, MOVING_TO_BUFFER, MOVING_TO_BUFFER_COMPLETING and INSIDE_BUFFER, from
 * where it may slide along or vanish and end in OFF. GoTo stores origin, target and duration, and
 * Update eases the position between them until the tile arrives. Landing and vanishing wait for
 * FinishMovingToBuffer and Deactivate to be called. A tile that is OFF needs ResetItem before
 * reuse, since GoTo ignores it.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// One tile of the board: its picture and bonus icon, its flight to its place, its press, its
/// trip into the magazine, its slides along it and its vanishing. The board decides the targets;
/// the tile moves itself towards them every frame. The "Land" animation ends in
/// <see cref="FinishMovingToBuffer"/>, the "Disappear" animation in <see cref="Deactivate"/>.
/// </summary>
public sealed class PickableItem : BaseTile, IPointerClickHandler
{
    public enum BonusT { NONE = 0, TIME = 1, COIN = 2 }

    public enum ItemState
    {
        OFF = 0, IDLE = 1, MOVE_TO_INIT_POS = 2, IDLE_INIT_POS = 3, PRESSED = 4, MOVING_TO_BUFFER = 5,
        MOVING_TO_BUFFER_COMPLETING = 6, INSIDE_BUFFER = 7, MOVING_INSIDE_BUFFER = 8, DELAY_BEFORE_DISAPPEAR = 9, DISAPPEARING = 10,
    }

    public BonusT bonusType;
    public UiImage? imgRef;
    public GameObject? coinImageRef;
    public GameObject? timerImageRef;
    public UiImage? tile;
    public Vector2 initPos, target, originPos;
    /// <summary>
    /// timeInState restarts at each SetState, so it also serves as the flight clock, measured in
    /// seconds against wantedAnimDuration.
    /// </summary>
    public float timeInState, wantedAnimDuration;
    Animator? _anim;
    /// <summary>
    /// Lets the landing particles start once between two calls of ResetItem.
    /// </summary>
    public bool isLandVFXActivated;
    public GameObject? vfxLand, vfxDone;
    public Action? OnDeactivate;
    public ItemState state;
    public bool IsPartOfMatch;
    bool pickable;

    public const float epsilonDistance = 0.01f;

    protected override void Awake()
    {
        base.Awake();
        tile = GameUtils.DeepChild<UiImage>(transform, "Tile");
        var t = tile?.transform ?? transform;
        imgRef = GameUtils.DeepChild<UiImage>(t, "imgVal");
        coinImageRef = GameUtils.DeepChild(t, "coinImg")?.gameObject;
        timerImageRef = GameUtils.DeepChild(t, "clockImg")?.gameObject;
        _anim = GetComponent<Animator>();
        vfxLand = GameUtils.DeepChild(transform, "Land_VFX")?.gameObject;
        vfxDone = GameUtils.DeepChild(transform, "Done_VFX")?.gameObject;
    }

    /// <summary>Taken from the pool: at rest, no match, no bonus, no particles.</summary>
    public void ResetItem()
    {
        initPos = Vector2.Zero;
        IsPartOfMatch = false;
        isLandVFXActivated = false;
        vfxLand?.SetActive(false);
        vfxDone?.SetActive(false);
        SetBonusType(BonusT.NONE);
        OnDeactivate = null;
        // GoToInitPos accepts a tile in IDLE, so the reset leaves it ready to be sent to its
        // place.
        SetState(ItemState.IDLE);
    }

    public Sprite? sprite
    {
        get => imgRef?.sprite;
        set => SetSprite(value);
    }

    public void SetSprite(Sprite? s)
    {
        if (imgRef is null) return;
        imgRef.gameObject.SetActive(s is not null);
        imgRef.sprite = s;
    }

    public BonusT BonusType => bonusType;

    public void SetBonusType(BonusT b)
    {
        bonusType = b;
        coinImageRef?.SetActive(b == BonusT.COIN);
        timerImageRef?.SetActive(b == BonusT.TIME);
    }

    /// <summary>Where a bonus icon flies from.</summary>
    public Transform BonusImagePosition => bonusType switch
    {
        BonusT.TIME when timerImageRef is not null => timerImageRef.transform,
        BonusT.COIN when coinImageRef is not null => coinImageRef.transform,
        _ => transform,
    };

    public bool Pickable
    {
        get => pickable;
        set
        {
            // The trigger fires on each assignment, even when the value is unchanged.
            pickable = value;
            _anim?.SetTrigger(value ? "Default" : "Greyed");
        }
    }

    public void MarkPartOfMatch() => IsPartOfMatch = true;

    public bool IsMoving => state is ItemState.MOVE_TO_INIT_POS or ItemState.MOVING_TO_BUFFER or ItemState.MOVING_INSIDE_BUFFER or ItemState.DISAPPEARING;
    public bool IsBetweenMoving => state is ItemState.PRESSED or ItemState.MOVING_TO_BUFFER_COMPLETING;
    public bool IsDisappearing => state is ItemState.DELAY_BEFORE_DISAPPEAR or ItemState.DISAPPEARING;
    public bool IsReadyToDissapear => state == ItemState.INSIDE_BUFFER && IsPartOfMatch;
    public bool IsLive => state != ItemState.OFF;

    /// <summary>
    /// A flight to the magazine started by GoToBuffer lasts 0.2 s, so the particles may start from
    /// 0.05 s, before the tile lands.
    /// </summary>
    public bool CheckActivateLandVfx(float duration) =>
        state == ItemState.MOVING_TO_BUFFER && timeInState >= duration / 4f && !isLandVFXActivated;

    public void OnPointerClick(PointerEventData e) => OnPress();

    /// <summary>A tap: a free tile at its place, while the board plays, is pressed.</summary>
    public void OnPress()
    {
        // The state test rejects taps while the tile is still flying in or has already been
        // pressed, so one tile cannot be pressed twice.
        if (state != ItemState.IDLE_INIT_POS || !pickable) return;
        if (SortingGameFlow.Instance is not { } board || !board.IsPlaying()) return;
        SetState(ItemState.PRESSED);
    }

    public void GoToInitPos(Vector2 pos)
    {
        if (state is not (ItemState.INSIDE_BUFFER or ItemState.IDLE)) return;
        initPos = pos;
        // The random speed gives flights of about 1 / 3 = 0.33 s to 1 / 1.5 = 0.67 s, so tiles
        // sent together arrive at different moments.
        GoTo(pos, SortingGameFlow.Rng.Range(1.5f, 3f));
    }

    public void GoToBuffer(Vector2 pos) => GoTo(pos, 5f);

    /// <summary>
    /// Speed is the inverse of the duration, whatever the distance: 5 gives 1 / 5 = 0.2 s. Only
    /// INSIDE_BUFFER and IDLE lead to a new state here; for a PRESSED tile just the path is stored,
    /// and Update starts the flight later.
    /// </summary>
    public void GoTo(Vector2 toPlace, float speed)
    {
        if (state == ItemState.OFF) return;
        target = toPlace;
        var p = transform.Position;
        originPos = new Vector2(p.X, p.Y);
        // A tile already at the target keeps its state, so no slide of zero length begins.
        if (Vector2.Distance(originPos, target) < epsilonDistance) return;
        wantedAnimDuration = 1f / speed;
        if (state == ItemState.INSIDE_BUFFER) SetState(ItemState.MOVING_INSIDE_BUFFER);
        else if (state == ItemState.IDLE) SetState(ItemState.MOVE_TO_INIT_POS);
    }

    public void Dissapear(float delay, Action? callback)
    {
        OnDeactivate = callback;
        SetState(ItemState.DELAY_BEFORE_DISAPPEAR);
        GameUtils.DelayedActionInvoke(this, () =>
        {
            // The tile may have been switched off or reset during the delay; the test keeps the
            // late action from making it vanish then.
            if (state == ItemState.DELAY_BEFORE_DISAPPEAR) SetState(ItemState.DISAPPEARING);
        }, delay);
    }

    /// <summary>The end of the "Land" animation.</summary>
    public void FinishMovingToBuffer()
    {
        if (state == ItemState.MOVING_TO_BUFFER_COMPLETING) SetState(ItemState.INSIDE_BUFFER);
    }

    /// <summary>The end of the "Disappear" animation.</summary>
    public void Deactivate()
    {
        if (state == ItemState.OFF) return;
        SetState(ItemState.OFF);
        // The callback is cleared before it runs, so it is called once. The object is switched off
        // afterwards, so the callback must not put this same tile back into play.
        var done = OnDeactivate;
        OnDeactivate = null;
        done?.Invoke();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        timeInState += Time.DeltaTime;
        if (state is ItemState.MOVE_TO_INIT_POS or ItemState.MOVING_TO_BUFFER or ItemState.MOVING_INSIDE_BUFFER or ItemState.DISAPPEARING)
        {
            var p = transform.Position;
            // Arrival is tested before moving, so a tile that reaches its target changes state in
            // a later frame. DISAPPEARING has no arrival step and ends through Deactivate.
            if (Vector2.Distance(new Vector2(p.X, p.Y), target) <= epsilonDistance)
            {
                if (state == ItemState.MOVE_TO_INIT_POS) SetState(ItemState.IDLE_INIT_POS);
                else if (state == ItemState.MOVING_TO_BUFFER) SetState(ItemState.MOVING_TO_BUFFER_COMPLETING);
                else if (state == ItemState.MOVING_INSIDE_BUFFER) SetState(ItemState.INSIDE_BUFFER);
            }
            else
            {
                if (CheckActivateLandVfx(wantedAnimDuration))
                {
                    isLandVFXActivated = true;
                    vfxLand?.SetActive(true);
                }
                var at = Easings.Apply(originPos, target, timeInState, wantedAnimDuration, EaseFunc.QuadraticEaseIn);
                transform.Position = new Vector3(at, 0f);
            }
        }
        if (state == ItemState.PRESSED && timeInState > 0.2f)
        {
            // Called while the tile is still PRESSED, so a target given through GoToBuffer during
            // this call is in place when the next line starts the flight with a fresh clock.
            SortingGameFlow.Instance?.PressItem(this);
            SetState(ItemState.MOVING_TO_BUFFER);
        }
    }

    public void SetState(ItemState newState)
    {
        state = newState;
        timeInState = 0f;
        switch (newState)
        {
            case ItemState.PRESSED:
                if (SortingGameFlow.Instance?.LevelRoot() is { } root)
                {
                    transform.SetParent(root, true);
                    transform.SetAsLastSibling();
                }
                _anim?.SetTrigger("Pressed");
                break;
            case ItemState.MOVING_TO_BUFFER_COMPLETING:
                _anim?.SetTrigger("Land");
                break;
            case ItemState.INSIDE_BUFFER:
                vfxLand?.SetActive(false);
                break;
            case ItemState.DISAPPEARING:
                vfxDone?.SetActive(true);
                _anim?.SetTrigger("Disappear");
                break;
        }
        // Refreshed at each state change, since the picture may be set after ResetItem. A name
        // containing "addin" in any letter case turns the outline off; without a picture the last
        // value stays.
        if (sprite is { } s) _anim?.SetBool("Outline", !s.Name.ToLowerInvariant().Contains("addin", StringComparison.Ordinal));
    }
}
