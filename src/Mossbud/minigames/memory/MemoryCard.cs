/*
 * Runs one card as a state machine that MemoryGame drives and that reports back to it. SetState is
 * the single place where the state changes: it restarts the timer, switches the object on or off
 * and tells the game when the card is closed or gone. Update moves the card during its two
 * flights, and AnimEnd finishes a match or miss. A card in OFF is free, and the game's pool deals
 * it again.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Memory;

/// <summary>
/// One card of the memory board: its flights from the deck and back, its hover, its turn and its
/// match or miss. The "Match" and "NoMatch" animations end in <see cref="AnimEnd"/>.
/// </summary>
public sealed class MemoryCard : Component
{
    public enum State { OFF = 0, DECK = 1, DECK_TO_BOARD = 2, CLOSED = 3, HOVER = 4, HOVER_OUT = 5, OPEN = 6, MATCH = 7, NOMATCH = 8, BOARD_TO_DECK = 9 }

    public State state;
    public float timer;
    public SpriteRenderer? CardFront;
    public Animator? animator;
    public float duration, delay;
    public Vector3 boardPos, deckPos;
    public Vector3 origScale = Vector3.One;
    public string element = "";
    public bool isPlaying;

    protected override void Awake()
    {
        CardFront = GameUtils.DeepChild<SpriteRenderer>(transform, "CardFront");
        animator = GetComponent<Animator>();
        if (CardFront is not null) origScale = CardFront.transform.LocalScale;
    }

    /// <summary>
    /// The position is in world space here; FlyToBoard then replaces deckPos with the same place in
    /// the parent's space, because both flights move LocalPosition.
    /// </summary>
    public void Reset(Vector3 deckWorldPos)
    {
        deckPos = deckWorldPos;
        isPlaying = true;
        transform.Position = deckWorldPos;
        animator?.SetTrigger("CloseNow");
        SetState(State.DECK);
    }

    public void FlyToBoard(Vector3 pos, float flight, float wait)
    {
        boardPos = pos;
        deckPos = transform.LocalPosition;
        duration = flight;
        SetState(State.DECK_TO_BOARD);
        // Has to follow SetState, which zeroes the timer. A negative start is the wait: with a
        // wait of 0.1 and a flight of 1, the card lands 1.1 s from now.
        timer = -wait;
    }

    public void FlyToDeck(float flight, float wait)
    {
        duration = flight;
        SetState(State.BOARD_TO_DECK);
        timer = -wait;
    }

    /// <summary>
    /// The picture's name is what the game compares to judge a pair, so different pictures need
    /// different names.
    /// </summary>
    public void SetElement(Sprite picture)
    {
        element = picture.Name;
        if (CardFront is not null) CardFront.Sprite = picture;
    }

    public void Hover()
    {
        if (state == State.HOVER) return;
        // Clears a "Close" that is still pending, which could otherwise close the card right after
        // the hover.
        animator?.ResetTrigger("Close");
        animator?.SetTrigger("Hover");
        SetState(State.HOVER);
    }

    public void HoverOut()
    {
        if (state == State.HOVER_OUT) return;
        animator?.ResetTrigger("Hover");
        animator?.SetTrigger("Close");
        SetState(State.HOVER_OUT);
    }

    public void Unhover()
    {
        animator?.SetTrigger("Close");
        SetState(State.CLOSED);
    }

    public void Open()
    {
        animator?.SetTrigger("Open");
        SetState(State.OPEN);
    }

    public void Match()
    {
        // Cleared at once, before the animation ends, so the game can see that the last pair is
        // found while both cards are still visible.
        isPlaying = false;
        animator?.SetTrigger("Match");
        SetState(State.MATCH);
    }

    public void NoMatch()
    {
        animator?.SetTrigger("NoMatch");
        SetState(State.NOMATCH);
    }

    public void Remove() => SetState(State.OFF);

    /// <summary>The end of the "Match" (the card leaves) or "NoMatch" (it is closed again) animation.</summary>
    public void AnimEnd()
    {
        if (state == State.NOMATCH) SetState(State.CLOSED);
        else if (state == State.MATCH) SetState(State.OFF);
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
        // A card that has just landed or closed can be the tutorial's next target, so the hint is
        // looked up again.
        if (s == State.CLOSED) MemoryGame.Instance?.SetTutorial("");
        if (s == State.OFF) MemoryGame.Instance?.CardRemoved(this);
    }

    public bool IsSleeping => state == State.OFF;
    /// <summary>
    /// False while a finger hovers the card, so a second finger cannot take it and the tutorial
    /// does not point at it.
    /// </summary>
    public bool IsClosed => state == State.CLOSED;
    public string Element => element;
    public bool IsPlaying => isPlaying;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.DECK_TO_BOARD:
                transform.LocalPosition = Easings.Apply(deckPos, boardPos, timer, duration, EaseFunc.QuarticEaseOut);
                if (timer >= duration) SetState(State.CLOSED);
                break;
            case State.BOARD_TO_DECK:
                transform.LocalPosition = Easings.Apply(boardPos, deckPos, timer, duration, EaseFunc.SineEaseIn);
                if (timer >= duration) SetState(State.OFF);
                break;
        }
    }
}
