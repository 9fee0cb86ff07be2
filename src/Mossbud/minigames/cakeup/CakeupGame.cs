/*
 * Runs a round as a state machine: StartRound lays the start candles and enters PLAY, where Update
 * keeps a candle waiting and a tap, fresh or kept, sends it off through TryShoot. Each candle
 * moves itself and reports back through ReachedTarget or Crashed, while LateUpdate decides which
 * ones hit. A reached goal or a lost last life leads to END_DELAY, then through CLEAR_CAKE and
 * ROUND_END to OFF, with the continue popup in between on a loss. Spawned candles stay in
 * needlesPool; waitingNeedle, flyingNeedles and targetNeedles tell where those in play are.
 */
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// The Cakeup play: a candle waits at the launch point, a tap throws it into the spinning cake where
/// it sticks and turns along; one that meets a stuck candle bounces off and costs a life. The round
/// is won when its goal of candles is stuck. Taps that come too soon after a throw wait their turn.
/// </summary>
public sealed class CakeupGame : Component
{
    public const string gameID = "Cakeup";
    public const int MAX_CASHED_TAPS = 4;
    public const float MIN_SHOOT_GAP = 0.3f;
    public const float EndDelay = 0.7f, ClearDelay = 0.4f, RoundEndDelay = 1.7f;

    public enum State { OFF = 0, PLAY = 1, END_DELAY = 2, CONTINUE_POPUP = 3, CLEAR_CAKE = 4, ROUND_END = 5 }

    /// <summary>The play's own random sequence: a seeded game turns the cake back at the same candles whatever came before.</summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream(gameID);

    public static CakeupGame? Instance => Sole<CakeupGame>.Instance;

    public State state;
    public float timer;
    public CakeupRoundData? round;
    public int needlesCorrect;
    public int needlesCount;
    public bool win;
    public CakeupCylinder? cakeupCylinder;
    public Transform? NeedleSource, NeedleTarget;
    public float needleTimer;
    public VFXElement? WinEffect;
    public Animator? FlightArrow;
    public List<CakeupNeedle> needlesPool = new();
    public List<CakeupNeedle> flyingNeedles = new();
    public List<CakeupNeedle> targetNeedles = new();
    public CakeupNeedle? waitingNeedle;
    public int cashedTaps;
    /// <summary>
    /// Minus infinity makes the time since the last throw infinite, so the first throw passes the
    /// gap test.
    /// </summary>
    public float shootTime = float.NegativeInfinity;
    /// <summary>The camera the cake is seen through (the tutorial finger points through it).</summary>
    public Camera? GameCamera;
    /// <summary>
    /// Counts up across rounds, as StartRound leaves it alone, so a later throw has a higher order
    /// than an earlier one.
    /// </summary>
    int throws;
    /// <summary>The arrow has played "Disappear" (or is off) and pops in again with the next candle.</summary>
    bool arrowGone = true;
    readonly Action<string> onPopupClosed;
    bool found;

    public CakeupGame() => onPopupClosed = SetTutorial;

    protected override void Awake() => Find();

    void Find()
    {
        if (found) return;
        found = true;
        Sole<CakeupGame>.Claim(this);
        NeedleSource = GameUtils.DeepChild(transform, "NeedleSource");
        NeedleTarget = GameUtils.DeepChild(transform, "NeedleTarget");
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<CakeupCylinder>() is { } cake) { cakeupCylinder = cake; break; }
        cakeupCylinder?.Init(NeedleTarget);
        WinEffect = GameUtils.DeepChild<VFXElement>(transform, "WinEffect");
        WinEffect?.Hide();
        FlightArrow = GameUtils.DeepChild<Animator>(transform, "FlightArrow");
        FlightArrow?.gameObject.SetActive(false);
    }

    protected override void Start() => SetState(State.OFF);

    protected override void OnEnable() => ModalPanel.OnDisableAction += onPopupClosed;
    protected override void OnDisable() => ModalPanel.OnDisableAction -= onPopupClosed;

    protected override void OnDestroy()
    {
        Sole<CakeupGame>.Release(this);
    }

    CakeupGameManager? Manager => CakeupGameManager.Instance;

    // ------------------------------------------------------------------ a round

    public void StartRound(CakeupRoundData r)
    {
        Find();
        round = r;
        needlesCorrect = 0;
        needlesCount = 0;
        needleTimer = 0f;
        // Start candles go straight to targetNeedles and don't raise needlesCorrect, so the goal
        // counts thrown candles only.
        for (int k = 0; k < r.startNeedles; k++)
            if (r.StartTemplate(k) is { } template) targetNeedles.Add(SpawnNeedle(template));
        if (targetNeedles.Count > 0) cakeupCylinder?.SpreadStartNeedles(targetNeedles);
        cakeupCylinder?.StartRound(r.speed, r.showIndex);
        SetState(State.PLAY);
    }

    /// <summary>An idle pooled candle of the template's type, or a new one.</summary>
    public CakeupNeedle SpawnNeedle(CakeupNeedle template)
    {
        CakeupNeedle? needle = null;
        // Only a candle in state OFF counts as idle. Reset below puts it in WAIT at once, so the
        // next call in StartRound's loop can't pick it again.
        foreach (var n in needlesPool)
            if (n.IsSleeping() && n.Type == template.Type) { needle = n; break; }
        if (needle is null)
        {
            var go = Instantiate(template.gameObject, NeedleSource);
            go.Name = template.Name;
            needle = go.GetComponent<CakeupNeedle>()!;
            needlesPool.Add(needle);
        }
        needle.Reset(template.Type);
        return needle;
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        cashedTaps = 0;
        // A change of state drops the kept taps and restarts the timer; only END_DELAY goes on to
        // take the waiting and flying candles out of play. They fade but are not in OFF, so the
        // pool can't reuse them until Clear removes them.
        if (s != State.END_DELAY) return;
        if (FlightArrow is { } arrow && arrow.gameObject.ActiveSelf && !arrowGone)
        {
            arrow.SetTrigger("Disappear");
            arrowGone = true;
        }
        waitingNeedle?.Fade();
        foreach (var n in flyingNeedles) n.Fade();
        waitingNeedle = null;
        flyingNeedles.Clear();
    }

    // ------------------------------------------------------------------ throwing

    void ShowArrow()
    {
        if (FlightArrow is not { } arrow) return;
        arrow.gameObject.SetActive(true);
        if (!arrowGone) return;
        arrowGone = false;
        arrow.SetTrigger("Appear");
    }

    /// <summary>The play area's tap: throws the waiting candle, or keeps the tap for when the gap has passed.</summary>
    public void OnTapOrSwipe()
    {
        FingerPanel.Instance?.Hide();
        if (state != State.PLAY || waitingNeedle is null) return;
        if (!TryShoot()) cashedTaps = Math.Min(cashedTaps + 1, MAX_CASHED_TAPS);
    }

    public bool TryShoot()
    {
        if (waitingNeedle is null || NeedleTarget is null) return false;
        float now = Time.RealtimeSinceStartup;
        // Real time, not the frame's delta, measures the gap. After a throw at 10.0 s a tap at
        // 10.2 s is refused and kept, and Update retries it each frame until 0.3 s have passed and
        // a candle waits.
        if (now - shootTime < MIN_SHOOT_GAP) return false;
        var needle = waitingNeedle;
        waitingNeedle = null;
        flyingNeedles.Add(needle);
        needle.Fly(NeedleTarget, ++throws);
        shootTime = now;
        UserData.SetTutorialDone(gameID);
        return true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        needleTimer += dt;
        switch (state)
        {
            case State.PLAY:
                // Runs before the spawn below, so a throw made here frees the place and the next
                // candle can appear in the same frame.
                if (cashedTaps > 0 && TryShoot()) cashedTaps--;
                // The candles in flight are counted as if they will stick: with a goal of 5 and 3
                // stuck, two in flight hold back a third, and a bounce frees a place again.
                // needlesCount also grows for candles that later fail, so GoalTemplate is asked
                // for a new index each time.
                if (round is not null && (cakeupCylinder?.IsPlaying() ?? false) && needlesCorrect < round.goal
                    && waitingNeedle is null && flyingNeedles.Count < round.goal - needlesCorrect
                    && round.GoalTemplate(needlesCount) is { } template)
                {
                    ShowArrow();
                    var needle = SpawnNeedle(template);
                    waitingNeedle = needle;
                    needlesCount++;
                    needle.AppearOnSource(NeedleSource!);
                    // Comes after the count and the waiting candle are set, because SetTutorial
                    // tests both.
                    SetTutorial("");
                }
                break;
            case State.END_DELAY:
                if (timer > EndDelay)
                {
                    if (!win) OnFailRound();
                    else
                    {
                        Owner.Expect(AudioManager.Instance, "Play")?.Play("CakeupRoundEndGood");
                        cakeupCylinder?.StopRound();
                        WinEffect?.Show();
                        SetState(State.CLEAR_CAKE);
                    }
                }
                break;
            case State.CLEAR_CAKE:
                if (timer > ClearDelay)
                {
                    if (win) Manager?.AddRoundCoins();
                    SetState(State.ROUND_END);
                }
                break;
            case State.ROUND_END:
                // A won round waits RoundEndDelay, so at least 0.7 + 0.4 + 1.7 = 2.8 s pass from
                // the last candle to its end; a lost one ends on the next frame.
                if (!win || timer > RoundEndDelay)
                {
                    // OFF is set before the manager is told: if RoundEnded leads to a StartRound,
                    // its PLAY stands, while the reverse order would overwrite it.
                    SetState(State.OFF);
                    Manager?.RoundEnded(win);
                }
                break;
        }
    }

    /// <summary>
    /// The candles' triggers, after every candle has moved: a flying or just-landed candle that meets
    /// a stuck one fails. When both have just landed, the one thrown later fails.
    /// </summary>
    protected override void LateUpdate()
    {
        for (int i = 0; i < needlesPool.Count; i++)
        {
            var mover = needlesPool[i];
            if (!mover.IsMoving || mover.trigger is not { } a) continue;
            for (int j = 0; j < needlesPool.Count; j++)
            {
                var other = needlesPool[j];
                if (other == mover || !other.IsStuck || other.trigger is not { } b) continue;
                // With throws 7 and 8 both in ON_TARGET, 7 passes over 8 here, and 8 then meets 7
                // and bounces. Candles in the other stuck states are not compared, so a mover that
                // meets one fails whatever its order.
                if (other.state == CakeupNeedle.State.ON_TARGET && other.throwOrder > mover.throwOrder) continue;
                if (!a.Overlaps(b)) continue;
                mover.Bounce(other);
                break;
            }
        }
    }

    // ------------------------------------------------------------------ landing and hits

    public void ReachedTarget(CakeupNeedle needle, bool final)
    {
        if (!final)
        {
            // Joins the cake on landing, so the candle turns with it through the settle time,
            // while LateUpdate can still make it fail.
            if (cakeupCylinder is not null) needle.transform.SetParent(cakeupCylinder.transform, true);
            return;
        }
        if (state != State.PLAY || round is null) return;
        needlesCorrect++;
        CakeupProgressPanel.Instance?.SetProgress(needlesCorrect);
        Manager?.PlacedNeedle(needleTimer);
        needleTimer = 0f;
        flyingNeedles.Remove(needle);
        targetNeedles.Add(needle);
        if (needlesCorrect >= round.goal)
        {
            win = true;
            SetState(State.END_DELAY);
        }
        else if (Rng.Value < round.changeDirectionProb) cakeupCylinder?.SwapDirection();
    }

    public void Crashed(CakeupNeedle needle)
    {
        flyingNeedles.Remove(needle);
        if (state != State.PLAY) return;
        if (Manager is { } m && !m.LostLife())
        {
            win = false;
            SetState(State.END_DELAY);
        }
    }

    public void OnFailRound()
    {
        // The cake isn't stopped here and the stuck candles and needlesCorrect stay, so Continue
        // goes on from the same progress. Only Stop, run at once when there is no popup, ends the
        // round as lost.
        SetState(State.CONTINUE_POPUP);
        void Continue()
        {
            Manager?.AddLives(2);
            SetState(State.PLAY);
        }
        void Stop()
        {
            Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad");
            cakeupCylinder?.StopRound();
            SetState(State.CLEAR_CAKE);
        }
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, Continue, Stop);
        else Stop();
    }

    // ------------------------------------------------------------------ clearing

    public void ClearCakeNeedles()
    {
        foreach (var n in targetNeedles)
        {
            n.Remove();
            if (NeedleSource is not null) n.transform.SetParent(NeedleSource, false);
        }
        targetNeedles.Clear();
    }

    public void Clear()
    {
        ClearCakeNeedles();
        // Goes through the whole pool, as fading and bounced candles are in none of the other
        // lists. Each ends in OFF, ready for SpawnNeedle.
        foreach (var n in needlesPool)
        {
            n.Remove();
            if (NeedleSource is not null) n.transform.SetParent(NeedleSource, false);
        }
        flyingNeedles.Clear();
        waitingNeedle = null;
        cakeupCylinder?.Clear();
        WinEffect?.Hide();
        FlightArrow?.gameObject.SetActive(false);
        arrowGone = true;
        SetState(State.OFF);
    }

    // ------------------------------------------------------------------ the tutorial hint

    /// <summary>In the first round, the finger shows the launch point while its first candle waits.</summary>
    public void SetTutorial(string popupName)
    {
        // Ignores popupName: as the handler of ModalPanel.OnDisableAction it brings the finger
        // back when a popup closes, if the first candle still waits.
        if (round is null || round.showIndex != 1 || needlesCount != 1 || waitingNeedle is null || NeedleSource is null) return;
        // A throw marks the tutorial done, so a newcomer gets the finger after 0.8 s and others
        // after 4 s.
        float delay = UserData.GetTutorialDone(gameID) ? 4f : 0.8f;
        FingerPanel.Instance?.Point(NeedleSource.gameObject, delay, FingerPanel.PointType.PointDown, false);
    }
}
