using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Puffers;

// The search for a playable move, the hint, the reshuffle and the first-play tutorial.
public sealed partial class PuffersGame
{
    /// <summary>A ball moving faster than this (units a second) keeps the search waiting.</summary>
    public const float RestingSpeed = 0.4f;
    /// <summary>Seconds of real time between two searches.</summary>
    public const float SearchInterval = 1f;

    readonly List<PufferBall> foundChain = new(CONNECT_MIN);
    readonly List<GameObject> pathObjects = new(CONNECT_MIN);
    Comparison<PufferBall>? forSolution, fromJarMid;

    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    // ------------------------------------------------------------------ the search

    /// <summary>
    /// Looks for a playable move on a full board at rest, at most once a second of real time: a bomb,
    /// or three touching balls of one colour. A move still playable is kept; no move at all starts a
    /// reshuffle. True when a move was found in this call.
    /// </summary>
    public bool CheckSolutions()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - lastSolutionCheckTime < SearchInterval) return false;
        foreach (var b in gamePuffers)
            if (!b.IsPlaying || b.IsMoving(RestingSpeed)) return false;

        bool tutorialDone = TutorialDone;
        distanceThresholdForSolutionCheck = tutorialDone ? distanceThreshold : distanceThreshold / 2f;
        if (ValidateSolution(lastFoundSolution))
        {
            lastSolutionCheckTime = now;
            SetOnboarding(lastFoundSolution!);
            return false;
        }

        lastFoundSolution = null;
        FillCandidates(tutorialDone);
        var chain = foundChain;
        chain.Clear();
        bool found = false;
        while (workPuffers.Count > 2)
        {
            chain.Clear();
            chain.Add(workPuffers[0]);
            if (workPuffers[0].IsBomb) { found = true; break; }
            while (chain.Count < CONNECT_MIN && FindConnect(chain) is { } next) chain.Add(next);
            if (chain.Count >= CONNECT_MIN) { found = true; break; }
            foreach (var b in chain) workPuffers.Remove(b);
        }
        workPuffers.Clear();

        lastSolutionCheckTime = now;
        if (found)
        {
            lastFoundSolution = OptimizePath(chain);
            SetOnboarding(lastFoundSolution);
            return true;
        }
        chain.Clear();
        Log.Info("NO SOLUTION FOUND => Reshuffle");
        StartReshuffle();
        return false;
    }

    /// <summary>
    /// The candidates: every ball in play, bombs first, then colour bombs, open goal colours and the
    /// rest; in the tutorial only balls of an open goal colour, nearest the jar's middle first.
    /// </summary>
    void FillCandidates(bool tutorialDone)
    {
        workPuffers.Clear();
        if (tutorialDone)
        {
            workPuffers.AddRange(gamePuffers);
            workPuffers.Sort(forSolution ??= CompareForSolution);
            return;
        }
        foreach (var b in gamePuffers)
            if (round is not null && round.IsGoal(b.Type)) workPuffers.Add(b);
        workPuffers.Sort(fromJarMid ??= CompareFromJarMid);
    }

    /// <summary>Orders the search's candidates: bombs other than the colour bomb, colour bombs, open goal colours, the rest.</summary>
    public int CompareForSolution(PufferBall a, PufferBall b) => Rank(a).CompareTo(Rank(b));

    int Rank(PufferBall ball) => ball.BombType switch
    {
        BombType.NONE => round is not null && round.IsGoal(ball.Type) ? 2 : 3,
        BombType.COLOR => 1,
        _ => 0,
    };

    int CompareFromJarMid(PufferBall a, PufferBall b)
    {
        var mid = JarMid?.Position ?? transform.Position;
        return PlanarDistance(a, mid).CompareTo(PlanarDistance(b, mid));
    }

    static float PlanarDistance(PufferBall ball, Vector3 to)
    {
        var p = ball.transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(to.X, to.Y));
    }

    /// <summary>The first candidate touching a ball of the chain (in chain order) with its colour, not a bomb and not yet in the chain.</summary>
    public PufferBall? FindConnect(List<PufferBall> chain)
    {
        foreach (var b in chain)
            foreach (var c in workPuffers)
            {
                if (c == b || c.IsBomb || c.Type != b.Type || chain.Contains(c)) continue;
                if (PufferBall.CheckConnect(b, c, distanceThresholdForSolutionCheck)) return c;
            }
        return null;
    }

    /// <summary>Three balls are traced along the shortest path through them; ties keep the order found.</summary>
    public static List<PufferBall> OptimizePath(List<PufferBall> chain)
    {
        if (chain.Count != 3) return chain;
        var (s0, s1, s2) = (chain[0], chain[1], chain[2]);
        float d01 = PufferBall.Distance(s0, s1), d02 = PufferBall.Distance(s0, s2), d12 = PufferBall.Distance(s1, s2);
        if (d01 + d02 < d01 + d12 && d01 + d02 < d02 + d12) { chain[0] = s1; chain[1] = s0; }
        else if (d02 + d12 < d01 + d12 && d02 + d12 < d01 + d02) { chain[1] = s2; chain[2] = s1; }
        return chain;
    }

    /// <summary>Whether the found move can still be played: one bomb in play, or balls in play of one colour each touching another of the chain.</summary>
    public bool ValidateSolution(List<PufferBall>? chain)
    {
        if (lastFoundSolution is null || chain is null || chain.Count == 0) return false;
        if (chain.Count == 1 && chain[0].IsBomb) return !chain[0].Hidden && chain[0].IsPlaying;
        foreach (var b in chain)
        {
            if (!b.IsPlaying || b.Hidden || b.IsBomb) return false;
            bool touches = false;
            foreach (var c in chain)
                if (c != b && c.Type == b.Type && PufferBall.CheckConnect(b, c, distanceThreshold)) { touches = true; break; }
            if (!touches) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ the hint

    /// <summary>
    /// The hint on a full, idle board: the finger taps the found bomb or traces the found chain (and
    /// its goal sign lights); nothing before the app's own onboarding is done or while the finger is busy.
    /// </summary>
    public void ShowTip()
    {
        if (!UserData.OnBoardingDone || FingerPanel.Instance is not { } finger || finger.IsActive(true)) return;
        if (!ValidateSolution(lastFoundSolution))
        {
            Hud?.SetHighlight(-1);
            return;
        }
        var chain = lastFoundSolution!;
        finger.SetConvertCam(GameCamera);
        if (chain.Count == 1)
        {
            finger.ClickAndGo(chain[0].gameObject, 0f);
            Hud?.SetHighlight(-1);
            return;
        }
        finger.ShowPath(PathOf(chain), 0f, 3f);
        Hud?.SetHighlight(chain[0].Type);
    }

    /// <summary>A chain starts: the finger and the goal highlight go.</summary>
    public void HideTip()
    {
        FingerPanel.Instance?.Hide();
        Hud?.SetHighlight(-1);
    }

    /// <summary>The board is put away: a hint or tutorial finger of its balls goes with it.</summary>
    void ReleaseFinger()
    {
        if (FingerPanel.Instance is not { } finger || GameCamera is null || finger.convertCamera != GameCamera) return;
        finger.Hide();
        finger.SetConvertCam(null);
    }

    List<GameObject> PathOf(List<PufferBall> chain)
    {
        pathObjects.Clear();
        foreach (var b in chain) pathObjects.Add(b.gameObject);
        return pathObjects;
    }

    // ------------------------------------------------------------------ the first-play tutorial

    /// <summary>
    /// The first game ever presents its move: every other ball waits behind the jar's fader, all hold
    /// still, the HUD is faded too, and the finger traces the chain until it is drawn.
    /// </summary>
    public void SetOnboarding(List<PufferBall> chain)
    {
        if (TutorialDone) return;
        foreach (var b in gamePuffers) b.SetOnboarding(true, !chain.Contains(b));
        if (JarHider is not null && !JarHider.IsShown)
        {
            JarHider.Show(0f);
            ProgressPanelHider?.Show(0f);
        }
        if (chain.Count < 2 || FingerPanel.Instance is not { } finger) return;
        finger.SetConvertCam(GameCamera);
        finger.ShowPath(PathOf(chain), 1.3f, 2f);
    }

    /// <summary>The first chain of the tutorial is released: the board plays freely from now on, in this game and every later one.</summary>
    public void UnsetOnboarding()
    {
        if (TutorialDone) return;
        foreach (var b in gamePuffers) b.SetOnboarding(false, false);
        JarHider?.Hide(false, true);
        ProgressPanelHider?.Hide(false, true);
        UserData.SetTutorialDone(gameID);
    }

    // ------------------------------------------------------------------ the reshuffle

    /// <summary>No move on the board: the balls swap places pair by pair over <see cref="shuffleDuration"/>.</summary>
    public void StartReshuffle()
    {
        shuffleIndex = 0;
        workPuffers.Clear();
        workPuffers.AddRange(gamePuffers);
        ShuffleWithBoard(workPuffers);
        SetState(State.RESHUFFLE);
    }

    /// <summary>One frame of the reshuffle: the pairs whose time has come swap places; with an odd count the last ball stays.</summary>
    public void ShuffleStep()
    {
        int n = workPuffers.Count;
        while (n == 0 || timer > shuffleDuration * MathF.Sin(Math.Min(shuffleIndex, n) / (float)n * MathF.PI / 2f))
        {
            if (shuffleIndex + 1 >= n)
            {
                workPuffers.Clear();
                SetState(State.PLAY_IDLE);
                return;
            }
            var a = workPuffers[shuffleIndex];
            var b = workPuffers[shuffleIndex + 1];
            var pa = a.transform.Position;
            var pb = b.transform.Position;
            a.SetState(PufferBall.State.OFF);
            b.SetState(PufferBall.State.OFF);
            a.AppearPlay(pb.X, pb.Y, pb.Z, 0f);
            b.AppearPlay(pa.X, pa.Y, pa.Z, 0f);
            shuffleIndex += 2;
        }
    }
}
