/*
 * Moves the pet's mouth between the columns and decides whether a falling item lands in it. A GoTo
 * call starts a move, and Update eases the position until the mouth is idle again. Each falling
 * item asks CheckFallingItem on its own update, and later calls Munch or Miss for the reaction.
 * The columns have to be set through SetSpots before Reset can place the mouth.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Muncher;

/// <summary>
/// The pet's open mouth at the bottom of the playfield: it stands on a column and springs to
/// another; it catches what falls into it while still, and while moving only food near either end
/// of the move, never a bomb.
/// </summary>
public sealed class MuncherBasket : Component
{
    public enum State { OFF = 0, IDLE = 1, MOVE = 2 }

    public static MuncherBasket? Instance => Sole<MuncherBasket>.Instance;

    public State state;
    public float timer;
    /// <summary>
    /// Seconds for each unit of distance, not for a whole move.
    /// </summary>
    public float stepDuration = 0.12f;
    public float duration;
    public List<Transform> spots = new();
    public Transform? currentSpot;
    public Transform? ItemDest, MidwayPos;
    public Animator? animator;
    public Vector3 posFrom, posTo;
    public Collider2D? col;

    protected override void Awake()
    {
        Sole<MuncherBasket>.Claim(this);
        col = GetComponentInChildren<Collider2D>(true);
        ItemDest = GameUtils.DeepChild(transform, "ItemDest");
        MidwayPos = GameUtils.DeepChild(transform, "MidwayPos");
        animator = GetComponent<Animator>();
    }

    protected override void Start() => Reset();

    protected override void OnDestroy()
    {
        Sole<MuncherBasket>.Release(this);
    }

    public void SetSpots(List<Transform> list) => spots = list;

    /// <summary>The middle column (the right one of two middles), at once.</summary>
    public void Reset()
    {
        // Without columns the position and state stay as they are, so a Start that comes before
        // SetSpots leaves the mouth OFF until Reset is called again.
        if (spots.Count == 0) return;
        currentSpot = spots[spots.Count / 2];
        transform.Position = CurSpotPos;
        SetState(State.IDLE);
    }

    /// <summary>
    /// Takes the column's X and Y but keeps the mouth's own Z, so a move doesn't change its depth.
    /// </summary>
    public Vector3 CurSpotPos => currentSpot is null ? transform.Position : new Vector3(currentSpot.Position.X, currentSpot.Position.Y, transform.Position.Z);

    /// <summary>
    /// Puts a resting mouth back on its column, for example after the column has shifted; during a
    /// move it does nothing, as it would cut the move short.
    /// </summary>
    public void Fix()
    {
        if (currentSpot is not null && state != State.MOVE) transform.Position = CurSpotPos;
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    public bool IsIdle() => state == State.IDLE;
    public Vector3 GetMidwayPos() => MidwayPos?.LocalPosition ?? Vector3.Zero;
    public float GetSpotsDist() => spots.Count > 1 ? MathF.Abs(spots[1].Position.X - spots[0].Position.X) : 0f;

    public void GoTo(Transform column)
    {
        // The target becomes the current column at once, not on arrival. A second step during a
        // move therefore counts from the target, while the motion starts from wherever the mouth
        // is.
        currentSpot = column;
        posFrom = transform.Position;
        posTo = CurSpotPos;
        float dist = Vector3.Distance(posFrom, posTo);
        if (dist < 0.001f) return;
        // The time grows with the distance, so the average pace stays the same: 2 units take 0.24
        // seconds.
        duration = dist * stepDuration;
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Whip");
        FingerPanel.Instance?.Hide();
        SetState(State.MOVE);
    }

    /// <summary>The column nearest the point; answers whether the basket moved.</summary>
    public bool GoTo(Vector3 worldPoint)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var s in spots)
        {
            float d = Vector3.Distance(s.Position, worldPoint);
            if (d < bestD) { bestD = d; best = s; }
        }
        // A point nearest to the current column, or to the one already being approached, starts
        // nothing.
        if (best is null || best == currentSpot) return false;
        GoTo(best);
        return true;
    }

    public void GoLeft()
    {
        // An unknown column gives -1, which fails the test below, and so does the first column;
        // the list is taken to run from left to right.
        int i = currentSpot is null ? -1 : spots.IndexOf(currentSpot);
        if (i > 0) GoTo(spots[i - 1]);
    }

    public void GoRight()
    {
        int i = currentSpot is null ? -1 : spots.IndexOf(currentSpot);
        if (i >= 0 && i < spots.Count - 1) GoTo(spots[i + 1]);
    }

    protected override void Update()
    {
        if (state != State.MOVE) return;
        timer += Time.DeltaTime;
        // The back ease shoots slightly past the column and settles on it.
        transform.Position = Easings.Apply(posFrom, posTo, timer, duration, EaseFunc.BackEaseOut, 0.2f);
        if (timer >= duration) SetState(State.IDLE);
    }

    /// <summary>Whether the item falls into the mouth now; a caught item goes to "ItemDest".</summary>
    public bool CheckFallingItem(MuncherFallingItem item)
    {
        if (col is null || item.GetCollider() is not { } other || !col.Overlaps(other)) return false;
        if (state == State.MOVE)
        {
            if (item.IsBomb) return false;
            float x = item.transform.Position.X;
            // Food counts within 0.1 of either end of the move: going from x = 0 to 2, food at
            // 0.05 or 1.95 is caught, and food at 1 falls through although the colliders overlap.
            if (MathF.Abs(x - posFrom.X) > 0.1f && MathF.Abs(x - posTo.X) > 0.1f) return false;
        }
        // The world position is kept, so the item doesn't jump. From here on it rides with the
        // mouth, and its local position is measured from "ItemDest".
        if (ItemDest is not null) item.transform.SetParent(ItemDest, true);
        return true;
    }

    public void Munch()
    {
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Munch_Sound_" + GameRandom.Range(1, 4));
        animator?.SetTrigger("Munch");
    }

    public void Miss() => animator?.SetTrigger("Miss");
    public void Look(bool up) => animator?.SetBool("LookUp", up);

    /// <summary>The mouth back in its rest pose.</summary>
    public void ResetAnims()
    {
        if (animator is null) return;
        // Clearing both triggers first keeps a pending one from pulling the animator out of Idle
        // again.
        animator.ResetTrigger("Munch");
        animator.ResetTrigger("Miss");
        animator.Play("Idle", 0, 0f);
    }
}
