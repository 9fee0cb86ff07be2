using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The Puffers board: a jar of up to <see cref="maxPuffers"/> balls under 2D physics. A finger drawn
/// over touching balls of one colour makes a chain; a released chain of three or more pops, counts
/// towards the round's goals and costs a move; popped balls are replaced by new ones falling in.
/// Balls are pooled and never destroyed while the scene lives.
/// </summary>
public sealed partial class PuffersGame : Component
{
    public const string gameID = "Puffers";
    public const int CONNECT_MIN = 3;

    public enum State
    {
        OFF = 0,
        PLAY_IDLE = 1,
        PLAY_CONNECT = 2,
        PLAY_DONE = 3,
        CONTINUE_POPUP = 4,
        POP_ALL = 5,
        RESHUFFLE = 6,
    }

    public static PuffersGame? Instance => Sole<PuffersGame>.Instance;

    /// <summary>
    /// The board's own random sequence (colours, drop places, locks, bombs), so that a seeded run deals
    /// the same boards however many numbers the screens before the game drew.
    /// </summary>
    internal static GameRandom.Generator Rng => GameRandom.Stream(gameID);

    // ---- settings (the scene may set others)
    public int typeCount = 5;
    public List<Color> ballColors = new();
    public GameObject? basePuffer;
    public GameObject? bombArea;
    public GameObject? bombColor;
    public GameObject? bombTorpedo;
    public GameObject? bombNuke;
    public SpriteRenderer? SpawnSource;
    public Transform? PuffersHolder;
    public Transform? JarMid;
    public Camera? GameCamera;
    public int maxPuffers = 30;
    public float spawnIntervalFactor = 0.02f;
    public float distanceThreshold = 0.1f;
    public float shuffleDuration = 1f;
    public float breathProb = 0.1f;
    public float puffersRescale = 1.3f;
    public float popIntervalFactor = 0.07f;
    public float goalChangeInterval = 0.05f;
    public float lastGoalChangeDuration = 0.2f;
    public int lastMovesIndication = 3;
    public float popAllIntervalFactor = 0.07f;
    public float selectPitchOffset = 0.1f;
    public float bombFirstInterval = 0.12f;
    public float colorBombFirstInterval = 0.3f;
    public float colorBombInterval = 0.05f;
    public float areaBombInterval = 0.05f;
    public float areaBombDistanceThreshold = 0.05f;
    public float torpedoBombInterval = 0.02f;
    public float torpedoDistanceThreshold = 0.7f;
    public float nukeBombInterval = 0.03f;
    /// <summary>The layers a finger's ball is looked for on (the scene puts the jar on a layer of its own).</summary>
    public int ballLayerMask = LayerMask.DefaultRaycastLayers;

    // ---- run time
    public List<PufferBall> gamePuffers = new();
    public List<PufferBall> connectedPuffers = new();
    public List<PufferBall> workPuffers = new();
    public List<PufferBall> poppingPuffers = new();
    public List<PufferBall>? lastFoundSolution;
    public List<PufferBall> puffersPool = new();
    public int puffCtr;
    public float lastSolutionCheckTime = float.NegativeInfinity;
    public float distanceThresholdForSolutionCheck;
    public Hider? JarHider;
    public Hider? ProgressPanelHider;
    public PufferRoundData? round;
    public bool win;
    public State state;
    public float timer;
    public int connectType;
    public Finger? connectFinger;
    public int shuffleIndex;

    static readonly Comparison<PufferBall> byHeight = PufferBall.CompareByPosY;

    public bool IsPlaying => state is State.PLAY_IDLE or State.PLAY_CONNECT or State.RESHUFFLE;

    static PuffersManager? Manager => PuffersManager.Instance;
    static PuffersProgressPanel? Hud => PuffersProgressPanel.Instance;

    protected override void Awake()
    {
        Sole<PuffersGame>.Claim(this);
        gamePuffers = new List<PufferBall>(maxPuffers);
        connectedPuffers = new List<PufferBall>(maxPuffers);
        workPuffers = new List<PufferBall>(maxPuffers);
        poppingPuffers = new List<PufferBall>(maxPuffers);
        puffersPool = new List<PufferBall>((int)(maxPuffers * 1.5f));
        JarHider = GameUtils.DeepChild<Hider>(transform, "JarHider");
        ProgressPanelHider = GameUtils.DeepChild<Hider>(transform, "ProgressPanelHider");
        JarHider?.Hide(true);
        ProgressPanelHider?.Hide(true);
    }

    protected override void OnEnable()
    {
        World.Current.Input.FingerDown += OnFingerDown;
        World.Current.Input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        World.Current.Input.FingerDown -= OnFingerDown;
        World.Current.Input.FingerUp -= OnFingerUp;
    }

    protected override void OnDestroy()
    {
        Sole<PuffersGame>.Release(this);
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    // ------------------------------------------------------------------ rounds

    public void StartRound(PufferRoundData round)
    {
        this.round = round;
        lastFoundSolution = null;
        lastSolutionCheckTime = float.NegativeInfinity;
        SetState(State.PLAY_IDLE);
    }

    /// <summary>Empties the board at once: every ball back to the pool, the faders hidden.</summary>
    public void ClearAll()
    {
        gamePuffers.Clear();
        workPuffers.Clear();
        connectedPuffers.Clear();
        poppingPuffers.Clear();
        JarHider?.Hide(true);
        ProgressPanelHider?.Hide(true);
        foreach (var b in puffersPool) b.SetState(PufferBall.State.OFF);
        lastFoundSolution = null;
        ReleaseFinger();
        SetState(State.OFF);
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.PLAY_IDLE:
                if (gamePuffers.Count >= maxPuffers)
                {
                    CheckSolutions();
                    if (timer >= 4f) { ShowTip(); timer = 0f; }
                }
                else if (poppingPuffers.Count == 0) SpawnMore();
                break;
            case State.PLAY_CONNECT:
                CheckFingerMove();
                break;
            case State.PLAY_DONE:
                if (poppingPuffers.Count > 0 || (Hud?.IsBusy() ?? false)) break;
                if (win) { PopAll(); Hud?.GoalsDisappear(); }
                else OfferContinue();
                break;
            case State.POP_ALL:
                if (poppingPuffers.Count > 0 || (Hud?.IsBusy() ?? false)) break;
                SetState(State.OFF);
                Manager?.RoundEnded(win);
                break;
            case State.RESHUFFLE:
                ShuffleStep();
                break;
        }
    }

    // ------------------------------------------------------------------ spawning

    /// <summary>Brings the board back to <see cref="maxPuffers"/> balls falling in from the spawn area.</summary>
    void SpawnMore()
    {
        if (round is null) return;
        int n = maxPuffers - gamePuffers.Count;
        var bounds = SpawnSource?.Bounds ?? new Bounds(transform.Position, Vector3.One);
        float z = SpawnSource?.transform.Position.Z ?? transform.Position.Z;
        for (int i = 0; i < n; i++)
        {
            var ball = SpawnOne(round.GetRandomType(), BombType.NONE);
            RandomizeLock(ball);
            float x = Rng.Range(bounds.Min.X, bounds.Max.X);
            float y = Rng.Range(bounds.Min.Y, bounds.Max.Y);
            ball.SetOnboarding(false, false);
            ball.AppearFall(x, y, z, spawnIntervalFactor * n * MathF.Sin(i / (float)n * MathF.PI / 2f));
        }
    }

    /// <summary>A ball of that colour and kind, from the pool when one is free, put into play.</summary>
    public PufferBall SpawnOne(int type, BombType bombType)
    {
        PufferBall? ball = null;
        foreach (var b in puffersPool)
            if (b.IsSleeping && b.BombType == bombType) { ball = b; break; }
        if (ball is null)
        {
            var template = TemplateFor(bombType) ?? throw new InvalidOperationException("No ball template for " + bombType);
            var go = Instantiate(template, PuffersHolder ?? transform);
            puffCtr++;
            go.Name = template.Name + puffCtr;
            ball = go.GetComponent<PufferBall>() ?? throw new InvalidOperationException(template.Name + " has no PufferBall");
            ball.Init();
            ball.OnPopEnded += PufferPopped;
            puffersPool.Add(ball);
        }
        ball.SetType(type, bombType);
        ball.breathProb = breathProb;
        if (PuffersHolder is not null && ball.transform.Parent != PuffersHolder) ball.transform.SetParent(PuffersHolder);
        ball.Rescale(puffersRescale);
        gamePuffers.Add(ball);
        return ball;
    }

    GameObject? TemplateFor(BombType bombType) => bombType switch
    {
        BombType.AREA => bombArea,
        BombType.COLOR => bombColor,
        BombType.TORPEDO => bombTorpedo,
        BombType.NUKE => bombNuke,
        _ => basePuffer,
    };

    // ------------------------------------------------------------------ touch

    void OnFingerDown(Finger finger)
    {
        if (state != State.PLAY_IDLE) return;
        var ball = GetPuffer(finger);
        if (ball is null || !ball.IsPlaying || ball.Hidden) return;
        StartConnect(ball, finger);
    }

    /// <summary>The ball in play under the finger, or none (also for a finger that started over the UI).</summary>
    PufferBall? GetPuffer(Finger? finger)
    {
        if (finger is null || finger.StartedOverGui || GameCamera is null) return null;
        var world = GameCamera.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, 0f));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y), ballLayerMask);
        var ball = hit?.GetComponent<PufferBall>();
        return ball is not null && gamePuffers.Contains(ball) ? ball : null;
    }

    void StartConnect(PufferBall ball, Finger finger)
    {
        ball.SetSelected(true, 0f);
        connectFinger = finger;
        connectType = ball.IsBomb ? -1 : ball.Type;
        connectedPuffers.Clear();
        connectedPuffers.Add(ball);
        SetState(State.PLAY_CONNECT);
        HideTip();
    }

    /// <summary>Grows the chain by a touching ball of its colour under the drawing finger.</summary>
    void CheckFingerMove()
    {
        var ball = GetPuffer(connectFinger);
        if (ball is null || ball.IsBomb || ball.Hidden || ball.Type != connectType) return;
        int at = connectedPuffers.IndexOf(ball);
        if (at >= 0)
        {
            // Drawn back over the chain: the ball becomes the head; the chain does not shrink.
            if (at > 0) { connectedPuffers.RemoveAt(at); connectedPuffers.Insert(0, ball); }
            return;
        }
        bool touches = false;
        foreach (var c in connectedPuffers)
            if (PufferBall.CheckConnect(ball, c, distanceThreshold)) { touches = true; break; }
        if (!touches) return;
        ball.SetSelected(true, selectPitchOffset * connectedPuffers.Count);
        foreach (var c in connectedPuffers) c.SelectPrev();
        connectedPuffers.Insert(0, ball);
    }

    /// <summary>Any finger lifted ends the chain.</summary>
    void OnFingerUp(Finger finger)
    {
        if (state != State.PLAY_CONNECT) return;
        int n = connectedPuffers.Count;
        if (n < CONNECT_MIN)
        {
            bool exploded = false;
            foreach (var b in connectedPuffers)
            {
                if (ApplyBomb(b)) exploded = true;
                b.SetSelected(false, 0f);
            }
            connectedPuffers.Clear();
            SetState(State.PLAY_IDLE);
            if (exploded) CountMove(chainPopped: false);
            return;
        }

        workPuffers.Clear();
        foreach (var b in connectedPuffers) if (!b.Locked) workPuffers.Add(b);
        for (int i = 0; i < n; i++)
            PopPuffer(connectedPuffers[i], popIntervalFactor * n * MathF.Sin(i / (float)n * MathF.PI / 2f), true, true);
        connectedPuffers.Clear();
        UnsetOnboarding();
        Manager?.ShowCoins();
        SetState(State.PLAY_IDLE);
        CountMove(chainPopped: true);
    }

    void CountMove(bool chainPopped)
    {
        Manager?.MadeMove();
        PreCheckChallenge();
        if (chainPopped && state == State.PLAY_IDLE) CheckSpawnBomb();
        lastFoundSolution = null;
    }

    /// <summary>Won when the pops in flight cover every open goal; decided when won or out of moves.</summary>
    void PreCheckChallenge()
    {
        if (round is null) return;
        win = true;
        foreach (var (type, needed) in round.Goals)
        {
            int popping = 0;
            foreach (var b in poppingPuffers) if (!b.IsBomb && b.Type == type) popping++;
            if (popping < needed) { win = false; break; }
        }
        if (win || round.MovesLeft <= 0)
        {
            SetState(State.PLAY_DONE);
            Hud?.RefreshMove();
        }
    }

    /// <summary>A lost round offers the continue popup; when it cannot open, the board is cleared at once.</summary>
    void OfferContinue()
    {
        SetState(State.CONTINUE_POPUP);
        void Continue()
        {
            round?.AddMoves();
            Hud?.RefreshMove();
            SetState(State.PLAY_IDLE);
        }
        void Stop()
        {
            PopAll();
            Hud?.GoalsDisappear();
        }
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, Continue, Stop);
        else Stop();
    }

    // ------------------------------------------------------------------ popping

    /// <summary>Pops a ball (or, allowed to, unlocks a locked one instead); true when its pop started.</summary>
    public bool PopPuffer(PufferBall ball, float delay, bool sfx, bool tryUnlock)
    {
        if (tryUnlock && ball.Locked)
        {
            ball.RemoveLock(delay);
            return false;
        }
        if (!ball.Pop(delay, sfx)) return false;
        gamePuffers.Remove(ball);
        poppingPuffers.Add(ball);
        return true;
    }

    /// <summary>Clears the board from the top down, with the round's end sound; a won round pays its coins.</summary>
    void PopAll()
    {
        gamePuffers.Sort(byHeight);
        bool any = false;
        for (int i = gamePuffers.Count - 1; i >= 0; i--)
        {
            if (i >= gamePuffers.Count) continue;
            int c = gamePuffers.Count;
            float p = i / (float)c - 1f;
            if (PopPuffer(gamePuffers[i], popAllIntervalFactor * c * (p * p * p + 1f), false, false)) any = true;
        }
        if (any) Owner.Expect(AudioManager.Instance, "Play")?.Play(win ? "PufferRoundEndGood" : "PufferRoundEndBad");
        if (win) Manager?.AddRoundCoins();
        SetState(State.POP_ALL);
    }

    /// <summary>A ball's pop animation has ended.</summary>
    public void PufferPopped(PufferBall ball)
    {
        if (state != State.POP_ALL && !ball.IsBomb) Manager?.Popped(ball.Type);
        poppingPuffers.Remove(ball);
    }

    /// <summary>Whether any ball in play moves faster than the threshold.</summary>
    public bool IsMoving(float threshold)
    {
        foreach (var b in gamePuffers) if (b.IsMoving(threshold)) return true;
        return false;
    }
}
