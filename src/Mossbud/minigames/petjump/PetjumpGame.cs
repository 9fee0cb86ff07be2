/*
 * Runs a climb as a small state machine shared between calls from outside and Update. StartRound
 * empties the last round and fills gameBars from bottom to top. TryJump sends the pet to the bar
 * at currentBarIndex and raises the index, so OnLand can read it as the number of bars climbed and
 * start the win at the last one. AfterFall either leads through FALL_PAUSE back to the bottom or,
 * without lives, to the continue popup. Both a win and a final loss go through ClearRound, whose
 * CLEAR state ends with Update reporting the result to the manager.
 */
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// The playfield of Petjump: it builds a round's column of bars with their obstacles and coins from
/// pools, turns a tap into a jump, lets the pet fall and start again from the bottom with the same
/// bars, and plays the win when the pet reaches the target beside the top bar.
/// </summary>
public sealed class PetjumpGame : Component
{
    /// <summary>
    /// FALL_PAUSE, CLEAR and ROUND_END move on by themselves in Update. The other states have no
    /// case there and hold until a method call changes them.
    /// </summary>
    public enum State
    {
        OFF = 0,
        PLAY = 1,
        FALL_PAUSE = 2,
        WIN_EFFECT = 3,
        END_DELAY = 4,
        CONTINUE_POPUP = 5,
        CLEAR = 6,
        ROUND_END = 7,
    }

    public const string gameID = "Petjump";

    public static PetjumpGame? Instance => Sole<PetjumpGame>.Instance;

    /// <summary>The bar templates of the scene, one per kind.</summary>
    public List<PetjumpBar> barPrefabs = new();
    public readonly Dictionary<PetjumpObstacleType, PetjumpBar> prefabsByType = new();
    /// <summary>Step of the bars' appearance delays in a new round.</summary>
    public float barInterval = 0.2f;

    public State state;
    public float timer;
    /// <summary>
    /// Written when the last bar is reached or the lives run out, and read later by Update when it
    /// reports the round, so it must be set before ClearRound starts the closing states.
    /// </summary>
    public bool win;

    public GameObject? BaseRange;
    Transform? edgeR, edgeL;
    public Transform? StartPos;
    /// <summary>
    /// Vertical step between neighbouring bars, read from the local Y of a marker in the scene. It
    /// is 0 when the marker is missing, which would stack the bars at the start position.
    /// </summary>
    public float BarHeight;
    public Transform? CoinPos;
    public Transform? BarsHolder, CoinsHolder;
    public PetjumpTarget? Target;
    public PetjumpPlayer? Player;
    /// <summary>
    /// Holds the bars created so far, asleep or in use, while gameBars holds just the current
    /// round's, ordered bottom to top. The coin lists below are split the same way.
    /// </summary>
    public readonly List<PetjumpBar> barPool = new();
    public readonly List<PetjumpBar> gameBars = new();
    public PetjumpBarCoin? PetjumpBarCoin;
    public readonly List<PetjumpBarCoin> barCoinsPool = new();
    public readonly List<PetjumpBarCoin> barCoins = new();
    public Collider2D? CoinColliderBase;
    public InventoryProgressBar? PetjumpProgressBar;
    public Animator? PetjumpProgressBarAnimator;
    public PetjumpRoundData? round;
    /// <summary>
    /// Index in gameBars of the next bar to jump to. It equals gameBars.Count once the pet has
    /// jumped to the top bar.
    /// </summary>
    public int currentBarIndex;
    /// <summary>The camera that shows the climb (the coins are placed over the bars through it).</summary>
    public Camera? GameCamera;

    /// <summary>
    /// Working lists of StartRound, cleared and refilled for each round instead of being allocated
    /// again.
    /// </summary>
    readonly List<PetjumpObstacleType> kinds = new();
    readonly List<PetjumpObstacleType> slots = new();
    Action<string>? onPopupClosed;
    bool ready;

    public Transform? EdgeR => edgeR;
    public Transform? EdgeL => edgeL;

    static PetjumpGameManager? Manager => PetjumpGameManager.Instance;

    /// <summary>The game's own random sequence, so a seeded run builds the same rounds whatever was drawn before it.</summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream(gameID);

    /// <summary>
    /// Can be called repeatedly: Awake, StartRound and the manager all call it, and the flag lets
    /// the first call do the work whichever comes first. Scene parts that are not found stay null,
    /// and the code that uses them checks for that.
    /// </summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<PetjumpGame>.Claim(this);
        BaseRange = GameUtils.DeepChild(gameObject, "BaseRange");
        if (BaseRange is not null)
        {
            edgeR = GameUtils.DeepChild(BaseRange.transform, "EdgeR");
            edgeL = GameUtils.DeepChild(BaseRange.transform, "EdgeL");
            BaseRange.SetActive(false);
        }
        StartPos = GameUtils.DeepChild(transform, "StartPos");
        if (StartPos is not null)
        {
            BarHeight = GameUtils.DeepChild(StartPos, "BarHeight")?.LocalPosition.Y ?? 0f;
            CoinPos = GameUtils.DeepChild(StartPos, "CoinPos");
        }
        Player = GameUtils.DeepChild<PetjumpPlayer>(transform, "Player");
        Player?.Init();
        BarsHolder = GameUtils.DeepChild(transform, "BarsHolder");
        Target = GameUtils.DeepChild<PetjumpTarget>(transform, "Target");
        Target?.Init();
        Target?.SetState(PetjumpTarget.State.OFF);
        CoinColliderBase = GameUtils.DeepChild<Collider2D>(transform, "CoinColliderBase");
        CoinColliderBase?.gameObject.SetActive(false);
        PetjumpProgressBar = GameUtils.DeepChild<InventoryProgressBar>(transform, "PetjumpProgressBar");
        PetjumpProgressBar?.Init();
        PetjumpProgressBarAnimator = PetjumpProgressBar?.GetComponent<Animator>();
        CoinsHolder = GameUtils.DeepChild(transform, "CoinsHolder");
        PetjumpBarCoin = CoinsHolder is null ? null : GameUtils.DeepChild<PetjumpBarCoin>(CoinsHolder, "PetjumpBarCoin");
        if (PetjumpBarCoin is not null)
        {
            PetjumpBarCoin.Init();
            // The scene's coin is both the template for copies and the first coin of the pool, so
            // it must be put to sleep here before SpawnCoin can hand it out.
            barCoinsPool.Add(PetjumpBarCoin);
            PetjumpBarCoin.SetState(PetjumpBarCoin.State.OFF);
        }
        foreach (var prefab in barPrefabs)
        {
            if (prefabsByType.ContainsKey(prefab.obstacleType))
                Log.Error("Two Petjump bar templates of the kind " + prefab.obstacleType + "; the first is used");
            else prefabsByType[prefab.obstacleType] = prefab;
        }
        SetState(State.OFF);
    }

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the same one that was added.
        // Through it, closing a modal panel points the tutorial finger at the pet again.
        onPopupClosed ??= SetTutorial;
        ModalPanel.OnDisableAction += onPopupClosed;
    }

    protected override void OnDisable() => ModalPanel.OnDisableAction -= onPopupClosed;

    /// <summary>
    /// Zeroes the timer on each call, even when the state stays the same, so Update's waits are
    /// measured from the latest call.
    /// </summary>
    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    public bool IsPlaying() => state == State.PLAY;

    // ------------------------------------------------------------------ building a round

    public void StartRound(PetjumpRoundData r)
    {
        Init();
        // The round is stored before Reset because Reset takes the progress bar's length from it.
        // ClearRound leaves the state at CLEAR, and Reset then puts it to PLAY, which keeps Update
        // from reporting a finished round.
        round = r;
        ClearRound();
        Reset(true);

        int barCount = r.BarsToBuild;
        kinds.Clear();
        foreach (var kind in ExtensionMethods.GetFlags(r.obstacleTypes))
            if (kind != PetjumpObstacleType.None) kinds.Add(kind);
        // The share is taken of all bars but placed only on the middle ones, as the first and last
        // stay plain. With 8 bars, a probability of 0.5 and kinds A and B, n is 4 and the 6 slots
        // become A, B, A, B, None, None before the shuffle.
        int n = (int)MathF.Ceiling(r.obstacleProb * barCount);
        slots.Clear();
        for (int i = 0; i < barCount - 2; i++)
            slots.Add(i < n && kinds.Count > 0 ? kinds[i % kinds.Count] : PetjumpObstacleType.None);
        // Swaps each slot with a random one at or after it, so the obstacles change places while
        // the number of each kind stays the same.
        for (int i = 0; i < slots.Count - 1; i++)
        {
            int j = Rng.Range(i, slots.Count);
            (slots[i], slots[j]) = (slots[j], slots[i]);
        }

        float coinProb = FirebaseHelper.GetFloat("PetjumpCoinProb", 0.42f, RemoteRange.Unit);
        var start = StartPos?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < barCount; i++)
        {
            bool middle = i > 0 && i < barCount - 1;
            var kind = middle ? slots[i - 1] : PetjumpObstacleType.None;
            // A round with ShowIndex 1 gets no coins. The random value is drawn last, so bars that
            // cannot carry a coin use none; reordering these conditions would change the rounds
            // that a seed builds.
            bool coin = middle && r.ShowIndex >= 2 && Rng.Value < coinProb;
            var bar = SpawnBar(kind);
            bar.transform.LocalPosition = start + new Vector3(0f, BarHeight * (i + 1), 0f);
            float speed = r.speed + Rng.Range(-r.speedVariance, r.speedVariance);
            float range = r.range + Rng.Range(-r.rangeVariance, r.rangeVariance);
            if (i == barCount - 1) range = MathF.Min(range, 1f);
            // The third argument alternates between 1 and -1 from bar to bar. The delay grows with
            // height: at an interval of 0.2 the bars get 0.2, 0.4, 0.6 and so on.
            bar.Set(range, speed, i % 2 == 0 ? 1f : -1f, true, barInterval * (i + 1));
            bar.gameObject.Name = "Bar" + i + "_" + kind;
            if (coin && CoinPos is not null)
            {
                // On a fence bar the coin sits exactly in the middle; on other kinds it may be up
                // to 0.15 to either side.
                float x = kind == PetjumpObstacleType.Fence ? 0f : Rng.Range(-0.15f, 0.15f);
                var barCoin = SpawnCoin();
                if (barCoin is not null) bar.AddCoin(barCoin, new Vector3(x, CoinPos.LocalPosition.Y, CoinPos.LocalPosition.Z));
            }
        }

        // Needs the finished column, since the last entry of gameBars is the top bar. Only the
        // target's height changes; its X and Z stay as they were.
        if (Target is not null && gameBars.Count > 0)
        {
            var t = Target.transform.Position;
            Target.transform.Position = new Vector3(t.X, gameBars[^1].transform.Position.Y, t.Z);
        }
        SetTutorial("");
    }

    /// <summary>A sleeping bar of the kind from the pool, or a new copy of the kind's template.</summary>
    public PetjumpBar SpawnBar(PetjumpObstacleType kind)
    {
        PetjumpBar? bar = null;
        foreach (var b in barPool)
            if (b.IsSleeping() && b.obstacleType == kind) { bar = b; break; }
        if (bar is null)
        {
            if (!prefabsByType.TryGetValue(kind, out var template))
            {
                Log.Error("Missing prefab of obstacle type: " + kind);
                // Falls back to the first template so that the round keeps its full number of
                // bars, which the progress display counts on. This needs at least one entry in
                // barPrefabs.
                template = barPrefabs[0];
            }
            bar = Instantiate(template, BarsHolder ?? transform);
            bar.Init();
            barPool.Add(bar);
        }
        bar.transform.SetParent(BarsHolder ?? transform, false);
        gameBars.Add(bar);
        return bar;
    }

    /// <summary>
    /// Reuses a sleeping coin or copies the template, and returns null when there is no template,
    /// in which case StartRound leaves the bar without a coin.
    /// </summary>
    public PetjumpBarCoin? SpawnCoin()
    {
        PetjumpBarCoin? coin = null;
        foreach (var c in barCoinsPool)
            if (c.IsSleeping()) { coin = c; break; }
        if (coin is null)
        {
            if (PetjumpBarCoin is null) return null;
            coin = Instantiate(PetjumpBarCoin, CoinsHolder ?? transform);
            coin.Init();
            barCoinsPool.Add(coin);
        }
        coin.transform.SetParent(CoinsHolder ?? transform, false);
        coin.transform.LocalScale = Vector3.One;
        barCoins.Add(coin);
        return coin;
    }

    public Collider2D? SpawnCoinCollider() => CoinColliderBase is null ? null : Instantiate(CoinColliderBase);

    // ------------------------------------------------------------------ clearing and attempts

    public void ClearRound()
    {
        // Bars and coins are put away but stay in their pools for later rounds. The CLEAR state
        // set at the end makes Update report the round after a second, unless the caller sets
        // another state, as Clear and Reset do.
        foreach (var bar in gameBars) bar.Remove();
        foreach (var coin in barCoins) coin.Remove();
        gameBars.Clear();
        barCoins.Clear();
        SetState(State.CLEAR);
    }

    public void Clear()
    {
        ClearRound();
        // Replaces the CLEAR state just set, so leaving the game this way does not report a round
        // to the manager.
        SetState(State.OFF);
        if (!UserData.GetTutorialDone(gameID))
        {
            FingerPanel.Instance?.Hide();
            FingerPanel.Instance?.SetConvertCam(null);
        }
    }

    /// <summary>An attempt from the bottom: the bars start again, the pet and the target are back, the cover lifts.</summary>
    public void Reset(bool newRound)
    {
        // In a new round this loop finds no bars, because StartRound calls Reset before it builds
        // them. It matters for later attempts, which reuse the round's bars.
        foreach (var bar in gameBars) bar.Reset(newRound);
        currentBarIndex = 0;
        Player?.Reset();
        Target?.Reset();
        int barCount = round?.BarsToBuild ?? 0;
        if (newRound)
        {
            PetjumpProgressBarAnimator?.SetTrigger("Appear");
            PetjumpProgressBar?.Set(0, barCount, false, 0f);
        }
        else PetjumpProgressBar?.Set(0, barCount, true, 0f);
        Manager?.TransitionOut();
        SetState(State.PLAY);
    }

    /// <summary>Every bar of the round stops where it is.</summary>
    public void Pause()
    {
        foreach (var bar in gameBars) bar.Pause();
    }

    // ------------------------------------------------------------------ jumping and landing

    /// <summary>The play area's tap or swipe.</summary>
    public void OnTapOrSwipe() => TryJump();

    /// <summary>
    /// Returns whether a jump began. The index is raised at take-off, not on landing, and the check
    /// against gameBars.Count refuses further jumps after the top bar.
    /// </summary>
    public bool TryJump()
    {
        if (Player is null || currentBarIndex >= gameBars.Count || !Player.CanJump()) return false;
        Player.JumpTo(gameBars[currentBarIndex]);
        currentBarIndex++;
        UserData.SetTutorialDone(gameID);
        FingerPanel.Instance?.Hide();
        FingerPanel.Instance?.SetConvertCam(null);
        return true;
    }

    /// <summary>
    /// The index already includes the bar just reached: in a round of 10 bars the tenth landing
    /// shows 10 of 10 and starts the win. The duration goes to the manager, which turns it into
    /// points.
    /// </summary>
    public void OnLand(float duration)
    {
        Manager?.OnJumpSuccess(duration);
        int barCount = round?.BarsToBuild ?? gameBars.Count;
        PetjumpProgressBar?.Set(currentBarIndex, barCount, true, 0f);
        if (currentBarIndex >= gameBars.Count) OnSuccess1();
    }

    /// <summary>
    /// Empties the progress display at once, while currentBarIndex keeps its value until Reset.
    /// </summary>
    public void OnFall() => PetjumpProgressBar?.Set(0, round?.BarsToBuild ?? gameBars.Count, true, 0f);

    /// <summary>The fall has ended: out of lives the round is lost; otherwise the fall counts as a round played and play restarts.</summary>
    public void AfterFall()
    {
        // Lives are only read here, so the one lost by this fall must already have been taken.
        // Without a manager the count is 0 and the round is lost.
        if ((Manager?.lives ?? 0) <= 0)
        {
            Player?.Hide();
            win = false;
            OnFailRound();
            return;
        }
        bool placement = UserData.Instance?.GameRoundEnded(gameID) ?? false;
        // When an ad is due, the restart is handed over as its callback, so the bars and the pet
        // are not restarted here as well.
        if (placement && FlowManager.Instance is { } flow) flow.SimpleAdShow((int)AdFlow.GameRound, RestartAfterFall);
        else RestartAfterFall();
    }

    public void RestartAfterFall()
    {
        // Sets the bars moving and the pet back first; the 0.2 second pause that follows ends in
        // Reset(false), which returns the index to 0 and lifts the cover.
        foreach (var bar in gameBars) bar.StartMove();
        Player?.BackToStart();
        SetState(State.FALL_PAUSE);
    }

    public void OnFailRound()
    {
        // Update does nothing in this state, so the round waits for one of the popup's two
        // callbacks. Without a popup the round ends directly.
        SetState(State.CONTINUE_POPUP);
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, ContinueAfterFail, StopAfterFail);
        else StopAfterFail();
    }

    void ContinueAfterFail()
    {
        // Lives are added before play resumes, and the attempt starts from the bottom with the
        // same bars.
        Manager?.AddLives(2);
        Reset(false);
    }

    void StopAfterFail()
    {
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad");
        Manager?.LevelTransition(false, 0f);
        ClearRound();
        PetjumpProgressBarAnimator?.SetTrigger("Disappear");
    }

    // ------------------------------------------------------------------ winning

    public void OnSuccess1()
    {
        win = true;
        if (Target is not null) Player?.JumpToTarget(Target);
        // Holds the top bar still while the pet leaves it for the target. WIN_EFFECT has no time
        // limit, so the later OnSuccess calls must carry the win forward.
        if (gameBars.Count > 0) gameBars[^1].Pause();
        SetState(State.WIN_EFFECT);
    }

    public void OnSuccess1a() => Target?.PetReached();

    /// <summary>
    /// AddRoundCoins pays the coins as well as showing them, so each call of this method pays the
    /// round's reward again.
    /// </summary>
    public void OnSuccess2()
    {
        Manager?.ShowCoins();
        Manager?.AddRoundCoins();
    }

    public void OnSuccess3()
    {
        // Must run before the manager moves to the next round, because the cover's theme is picked
        // from the current round index plus one. The fade lasts 0.3 seconds, well within the
        // second that CLEAR waits.
        Manager?.LevelTransition(true, 0f);
        ClearRound();
        PetjumpProgressBarAnimator?.SetTrigger("Disappear");
    }

    public void OnSuccess4() => ClearRound();

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.FALL_PAUSE:
                if (timer >= 0.2f) Reset(false);
                break;
            case State.CLEAR:
                if (timer > 1f) SetState(State.ROUND_END);
                break;
            case State.ROUND_END:
                // OFF is set before the manager is told, so the report is made once and a state
                // set during that call, such as PLAY from a new round, is not overwritten.
                SetState(State.OFF);
                Manager?.RoundEnded(win);
                break;
        }
    }

    /// <summary>Until the first jump, the finger points at the pet after a second.</summary>
    public void SetTutorial(string popupName)
    {
        // The popup's name is not used; the parameter lets this method serve as the modal panel's
        // close handler. After the first jump has marked the tutorial done, the call has no
        // effect.
        if (UserData.GetTutorialDone(gameID) || Player is null) return;
        // The pet is in the game's world: the finger finds it through the game's camera.
        FingerPanel.Instance?.SetConvertCam(GameCamera);
        FingerPanel.Instance?.Point(Player.gameObject, 1f, FingerPanel.PointType.PointDown, false);
    }
}
