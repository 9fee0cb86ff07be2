/*
 * Runs one round at a time as a state machine. Init makes the first card and measures it;
 * StartRound deals through DrawBoard and waits for touches. The finger handlers hover and open
 * cards, OpenCard takes the first and then the second, and CheckMatch judges the pair after a
 * pause or at the next touch. Update carries the timed states on to the end, where
 * MemoryGameManager is told the result. Cards come from a pool and leave boardCards through
 * CardRemoved, while the picture deck is static and outlives a single game.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Memory;

/// <summary>
/// The memory board: deals face-down cards holding pictures in pairs, turns the cards the fingers
/// release on, judges each pair, counts the moves (a found pair gives its move back), gives the
/// tutorial's hints, and ends the round when every pair is found or the moves run out.
/// </summary>
public sealed class MemoryGame : Component
{
    /// <summary>
    /// The order matters: IsPlaying tests the range from DRAW to NOMATCH.
    /// </summary>
    public enum State { OFF = 0, DRAW = 1, WAIT_FIRST = 2, WAIT_SECOND = 3, REFLECT_PAIR = 4, MATCH = 5, NOMATCH = 6, CONTINUE_POPUP = 7, END_DELAY = 8, CLEARING = 9 }

    public const string gameID = "Memory";

    /// <summary>The board's own random sequence: a run deals the same cards however much the pet screen drew before.</summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream(gameID);

    /// <summary>Fisher-Yates from the front, on the board's sequence.</summary>
    static void Shuffle<T>(IList<T> list)
    {
        // Each pass settles place i by swapping in an entry from i onward, so the last place needs
        // no pass.
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A new world starts with an empty picture deck, so nothing static is carried over from the
    /// one before.
    /// </summary>
    static MemoryGame() => World.Created += _ => { optionsStartIndex = 0; spriteOptions = new List<Sprite>(); };
    public static MemoryGame? Instance => Sole<MemoryGame>.Instance;

    public State state;
    public float timer, matchTimer;
    public GameObject? cardTemplate;
    public MemoryRoundData? round;
    public Camera? GameCamera;
    public float reflectDuration = 0.7f;
    public float endDelay = 0.7f;
    public int lastMovesIndication = 3;
    public float drawCardDuration = 1f;
    /// <summary>
    /// The gap between two cards on a board of four; larger boards shorten it in proportion.
    /// </summary>
    public float drawCardInterval = 0.05f;
    public Transform? CardsHolder;
    public MemoryBoardBounds? BoardBounds;
    public Transform? DeckSource;
    public Vector3 CardBounds;
    /// <summary>
    /// Starting values, replaced by the collider's size when the first card is made.
    /// </summary>
    public float cardW = 1f, cardH = 1.3f;
    public int cardsCtr;
    public List<MemoryCard> cardsPool = new();
    public List<MemoryCard> boardCards = new();
    /// <summary>
    /// The cards in dealing order. boardCards is shuffled and shrinks as cards leave, so UndrawDeck
    /// needs this copy.
    /// </summary>
    public List<MemoryCard> boardCardsOrig = new();
    public MemoryCard? first, second;
    /// <summary>The picture deck and the position of its next picture: shared by every game of a run.</summary>
    public static int optionsStartIndex;
    public static List<Sprite> spriteOptions = new();
    /// <summary>
    /// The card each finger went down on, by finger index, so that several fingers can hover
    /// different cards at once.
    /// </summary>
    public readonly Dictionary<int, MemoryCard> fingerToCard = new();
    public bool win;
    bool made;

    /// <summary>The device model the fit is clamped for ("iPad"); a desktop never is one.</summary>
    public string deviceModel = "Desktop";

    protected override void Awake()
    {
        Sole<MemoryGame>.Claim(this);
        CardsHolder = GameUtils.DeepChild(transform, "CardsHolder");
        BoardBounds = GameUtils.DeepChild<MemoryBoardBounds>(transform, "BoardBounds");
        DeckSource = GameUtils.DeepChild(transform, "DeckSource");
    }

    protected override void OnDestroy()
    {
        Sole<MemoryGame>.Release(this);
    }

    protected override void OnEnable()
    {
        World.Current.Input.AddFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
        ModalPanel.OnDisableAction += SetTutorial;
    }

    protected override void OnDisable()
    {
        // When the world is already gone there is no input left to unregister from.
        if (!World.HasCurrent) return;
        World.Current.Input.RemoveFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
        ModalPanel.OnDisableAction -= SetTutorial;
    }

    /// <summary>
    /// Needs cardTemplate set and the picture deck filled: InitElementOptions marks the deck as
    /// used up by its current count, and with an empty deck that mark would be 0 and force no
    /// shuffle.
    /// </summary>
    public void Init()
    {
        if (!made)
        {
            made = true;
            cardsPool = new List<MemoryCard>(4);
            boardCards = new List<MemoryCard>(4);
            // Makes one card ahead of the first round so that cardW and cardH are measured, then
            // puts it to sleep in the pool.
            SpawnCard().Remove();
        }
        InitElementOptions();
    }

    /// <summary>The first round of every game reshuffles the picture deck.</summary>
    public void InitElementOptions() => optionsStartIndex = spriteOptions.Count;

    /// <summary>
    /// The caller sets round.movesLeft beforehand, for example with MemoryRoundData.Reset; dealing
    /// does not touch it.
    /// </summary>
    public void StartRound(MemoryRoundData r)
    {
        round = r;
        DrawBoard();
        fingerToCard.Clear();
        // Set while the cards are still flying. They cannot be taken yet, since a touch needs a
        // card in CLOSED, which each reaches on landing.
        SetState(State.WAIT_FIRST);
        matchTimer = 0f;
    }

    public void Clear()
    {
        foreach (var c in cardsPool.ToArray()) c.Remove();
        fingerToCard.Clear();
        first = second = null;
        SetState(State.OFF);
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        // Looks up the hint for the new state, so fields it reads, such as first, must be set
        // before SetState is called.
        SetTutorial("");
    }

    public bool IsPlaying() => state is >= State.DRAW and <= State.NOMATCH;

    public void CardRemoved(MemoryCard card) => boardCards.Remove(card);

    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    // ------------------------------------------------------------------ dealing

    public void DrawBoard()
    {
        if (round is null) return;
        SetState(State.DRAW);
        round.Init();
        int W = round.w, H = round.h;
        Log.Info(string.Format("Starting round with  board {0}x{1} and {2} moves.", W, H, round.movesLeft));
        boardCards.Clear();
        float bw = BoardBounds?.width ?? W * cardW, bh = BoardBounds?.height ?? H * cardH;
        // The largest scale at which both directions fit. Cards of 1 × 1.3 on a 4 × 6 board in an
        // area of 6 × 6 give min(6 / 4, 6 / 7.8) = 0.77.
        float s = MathF.Min(bw / (cardW * W), bh / (cardH * H));
        float f = 1f;
        if (deviceModel.Contains("iPad", StringComparison.Ordinal) && s > 0.19f)
        {
            s = 0.19f;
            f = W * H <= 4 ? 1.1f : 1f;
        }
        // The last card starts just under four intervals after the first, whatever the board's
        // size: 16 cards at 0.05 are 0.0125 s apart and the last waits 0.1875 s.
        float wait = 0f, step = 4f / (W * H) * drawCardInterval;
        for (int i = 0; i < H; i++)
            for (int j = 0; j < W; j++)
            {
                var card = SpawnCard();
                boardCards.Add(card);
                // Centres the grid on the holder, with row 0 at the highest y. Four columns of
                // width 1 lie at -1.5, -0.5, 0.5 and 1.5, before the holder's scale.
                var pos = new Vector3(f * (j - (W - 1) / 2f) * cardW, f * ((H - 1 - i) - (H - 1) / 2f) * cardH, 0f);
                card.FlyToBoard(pos, drawCardDuration, wait);
                wait += step;
            }
        if (CardsHolder is not null) CardsHolder.LocalScale = new Vector3(s, s, s);
        Owner.Expect(AudioManager.Instance, "Play")?.Play("CardsDraw");
        boardCardsOrig = new List<MemoryCard>(boardCards);
        var pictures = GetRandomElements(boardCards.Count / 2);
        Shuffle(boardCards);
        // Neighbours in the shuffled list share a picture: places 0 and 1 get picture 0, places 2
        // and 3 picture 1. This relies on an even number of cards, which MemoryRoundData.Init sees
        // to.
        for (int k = 0; k < boardCards.Count; k++) boardCards[k].SetElement(pictures[k / 2]);
    }

    public MemoryCard SpawnCard()
    {
        MemoryCard? card = null;
        // A dealt card leaves OFF in Reset below, so the next call in the same deal passes over
        // it.
        foreach (var c in cardsPool) if (c.IsSleeping) { card = c; break; }
        if (card is null)
        {
            var go = Instantiate(cardTemplate!, CardsHolder);
            go.Name = cardTemplate!.Name + (++cardsCtr);
            go.transform.LocalScale = Vector3.One;
            go.transform.LocalPosition = Vector3.Zero;
            card = go.GetComponent<MemoryCard>()!;
            cardsPool.Add(card);
            if (cardsPool.Count == 1 && go.GetComponent<BoxCollider2D>() is { } box)
            {
                CardBounds = new Vector3(box.Size, 0f);
                cardW = box.Size.X;
                cardH = box.Size.Y;
                Log.Info("Card Size" + cardW.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + cardH.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        // Reset fires an animator trigger before its own SetState would activate the object, so
        // the card is switched on first.
        card.gameObject.SetActive(true);
        card.Reset(DeckSource?.Position ?? Vector3.Zero);
        return card;
    }

    /// <summary>
    /// The next <paramref name="n"/> pictures of the deck, reshuffled when it is used up. A deck
    /// smaller than the board's pairs logs an error and deals its pictures again.
    /// </summary>
    public static List<Sprite> GetRandomElements(int n)
    {
        var result = new List<Sprite>(n);
        // DrawBoard indexes the returned list, so the deck has to hold pictures before a round is
        // dealt.
        if (spriteOptions.Count == 0) return result;
        if (n > spriteOptions.Count)
        {
            Log.Error("The memory deck holds " + spriteOptions.Count + " pictures for " + n + " pairs; some pictures are dealt twice");
            Shuffle(spriteOptions);
            // Repeats from the start: 5 pairs from 3 pictures get 0, 1, 2, 0, 1. Cards of two
            // pairs with the same picture all match each other.
            for (int i = 0; i < n; i++) result.Add(spriteOptions[i % spriteOptions.Count]);
            optionsStartIndex = spriteOptions.Count;
            return result;
        }
        // With 20 pictures, 16 used and 8 wanted, 24 exceeds 20: the whole deck is shuffled, the 4
        // unused ones included, and dealing starts again at 0.
        if (optionsStartIndex + n > spriteOptions.Count)
        {
            Shuffle(spriteOptions);
            optionsStartIndex = 0;
        }
        for (int i = 0; i < n; i++) result.Add(spriteOptions[optionsStartIndex + i]);
        optionsStartIndex += n;
        return result;
    }

    // ------------------------------------------------------------------ touch

    public MemoryCard? GetTouchCard(Finger finger)
    {
        if (finger.StartedOverGui || GameCamera is null) return null;
        var world = GameCamera.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, 10f));
        return Physics2D.OverlapPoint(new Vector2(world.X, world.Y))?.gameObject.GetComponent<MemoryCard>();
    }

    public void OnFingerDown(Finger finger)
    {
        if (!gameObject.ActiveInHierarchy) return;
        FingerPanel.Instance?.Hide();
        // A touch during the pause judges the open pair at once, and the same touch may go on to
        // take a closed card.
        if (state == State.REFLECT_PAIR) CheckMatch();
        else if (state is not (State.WAIT_FIRST or State.WAIT_SECOND)) return;
        if (GetTouchCard(finger) is { IsClosed: true } card)
        {
            card.Hover();
            fingerToCard[finger.Index] = card;
        }
    }

    public void OnFingerDrag(Finger finger)
    {
        if (finger.Down || !fingerToCard.TryGetValue(finger.Index, out var card)) return;
        if (card.state is not (MemoryCard.State.HOVER or MemoryCard.State.HOVER_OUT)) return;
        if (GetTouchCard(finger) == card) card.Hover();
        else card.HoverOut();
    }

    public void OnFingerUp(Finger finger)
    {
        if (!fingerToCard.TryGetValue(finger.Index, out var card)) return;
        fingerToCard.Remove(finger.Index);
        if (card.state is MemoryCard.State.HOVER or MemoryCard.State.HOVER_OUT)
        {
            // The card opens only if the finger lifts over the card it went down on and the game
            // still waits for one; otherwise it closes again.
            if (GetTouchCard(finger) == card && state is State.WAIT_FIRST or State.WAIT_SECOND) OpenCard(card);
            else card.Unhover();
        }
        SetTutorial("");
    }

    // ------------------------------------------------------------------ a move

    public void OpenCard(MemoryCard card)
    {
        card.Open();
        if (state == State.WAIT_FIRST)
        {
            // Set before the state changes, because the hint for WAIT_SECOND looks for this card's
            // partner.
            first = card;
            SetState(State.WAIT_SECOND);
        }
        else if (state == State.WAIT_SECOND && round is not null)
        {
            second = card;
            // The move is paid with the second card and may be given back in CheckMatch. From 10
            // moves, a pair goes to 9 and back to 10, a miss stays at 9.
            round.movesLeft = Math.Max(0, round.movesLeft - 1);
            MemoryProgressPanel.Instance?.RefreshMove();
            SetState(State.REFLECT_PAIR);
        }
        SetTutorial("");
    }

    public void CheckMatch()
    {
        if (first is null || second is null || round is null) return;
        if (first.element == second.element)
        {
            first.Match();
            second.Match();
            Owner.Expect(AudioManager.Instance, "Play")?.Play("ItemAppear");
            // The seconds since the last found pair, or since the round began; misses do not
            // restart the count.
            MemoryGameManager.Instance?.Mathched(matchTimer);
            matchTimer = 0f;
            round.movesLeft++;
            MemoryProgressPanel.Instance?.RefreshMove();
            UserData.SetTutorialDone(gameID);
        }
        else
        {
            Owner.Expect(AudioManager.Instance, "Play")?.Play("WrongAnswer");
            // Until the first pair is found, which completes the tutorial, a miss costs no move
            // either.
            if (!TutorialDone) round.movesLeft++;
            first.NoMatch();
            second.NoMatch();
        }
        first = second = null;
        // Asks isPlaying and not the card's state, since the last pair is still playing its
        // animation at this point.
        if (!boardCards.Any(c => c.isPlaying)) { win = true; SetState(State.END_DELAY); }
        else if (round.movesLeft <= 0) { win = false; SetState(State.END_DELAY); }
        else SetState(State.WAIT_FIRST);
        MemoryProgressPanel.Instance?.RefreshMove();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        matchTimer += dt;
        switch (state)
        {
            case State.REFLECT_PAIR:
                if (timer >= reflectDuration) CheckMatch();
                break;
            case State.END_DELAY:
                if (timer < endDelay) break;
                if (win)
                {
                    MemoryGameManager.Instance?.AddRoundCoins();
                    Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndGood");
                    SetState(State.CLEARING);
                }
                else OnFailRound();
                break;
            case State.CLEARING:
                // Waits for the cards to leave: matched ones at the end of their animation, the
                // others when they reach the deck. After a win the state also lasts more than 2 s.
                if (boardCards.Any(c => !c.IsSleeping)) break;
                if (win && timer <= 2f) break;
                // OFF comes before the report, so a round started from within RoundEnded does not
                // have its state overwritten.
                SetState(State.OFF);
                MemoryGameManager.Instance?.RoundEnded(win);
                break;
        }
    }

    public void OnFailRound()
    {
        // Set before the popup is asked for, because without one Stop runs at once and moves on to
        // CLEARING.
        SetState(State.CONTINUE_POPUP);
        void Continue()
        {
            // The same board goes on with five more moves; found cards stay gone.
            if (round is not null) round.movesLeft += 5;
            MemoryProgressPanel.Instance?.RefreshMove();
            SetState(State.WAIT_FIRST);
        }
        void Stop()
        {
            UndrawDeck();
            Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad");
            SetState(State.CLEARING);
        }
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, Continue, Stop);
        else Stop();
    }

    /// <summary>The cards left fly back to the deck in reverse dealing order.</summary>
    public void UndrawDeck()
    {
        float wait = 0f, step = drawCardInterval * (4f / Math.Max(1, boardCardsOrig.Count));
        for (int i = boardCardsOrig.Count - 1; i >= 0; i--)
        {
            var c = boardCardsOrig[i];
            // Found cards are skipped without adding to the wait, so the remaining ones leave at
            // even intervals.
            if (c.IsSleeping) continue;
            c.FlyToDeck(drawCardDuration, wait);
            wait += step;
        }
    }

    // ------------------------------------------------------------------ the tutorial

    /// <summary>While the tutorial is not done, the finger points at the first closed card, then at its partner.</summary>
    public void SetTutorial(string popup)
    {
        if (TutorialDone || FingerPanel.Instance is not { } finger) return;
        MemoryCard? hint = null;
        // boardCards was shuffled when the pictures were given out, so the first closed card can
        // lie anywhere on the board.
        if (state == State.WAIT_FIRST) hint = boardCards.FirstOrDefault(c => c.IsClosed);
        else if (state == State.WAIT_SECOND && first is not null) hint = boardCards.FirstOrDefault(c => c.IsClosed && c.element == first.element);
        if (hint is null) return;
        finger.Point(hint.gameObject, 0.5f, FingerPanel.PointType.PointUp, false);
    }
}
