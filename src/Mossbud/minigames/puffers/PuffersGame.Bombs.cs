using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

// Bombs and locked balls.
public sealed partial class PuffersGame
{
    /// <summary>The trace from a colour bomb to each ball it takes.</summary>
    public const string ColorBombTrace = "ColorBombLightning";

    // Scratch lists of the explosions (one a level of bombs setting off bombs), kept between taps.
    readonly List<List<PufferBall>> targetLists = new();
    int targetDepth;
    int[] colorCounts = new int[8];
    int[] colorNeeded = new int[8];
    readonly List<int> countedColors = new(8);

    /// <summary>Locks a newly spawned plain ball of an open goal colour at the round's lock chance.</summary>
    public void RandomizeLock(PufferBall ball)
    {
        bool lockIt = !ball.IsBomb && round is not null && round.IsGoal(ball.Type) && PuffersGame.Rng.Value < round.LockProb;
        ball.SetLocked(lockIt);
    }

    // ------------------------------------------------------------------ a bomb after a chain

    /// <summary>
    /// The kind of bomb a chain of <paramref name="unlocked"/> unlocked balls makes in that round: of
    /// the kinds whose threshold is 4 or more and reached, those with the highest threshold, one drawn
    /// at random; NONE when no kind is reached.
    /// </summary>
    public static BombType BombFor(PufferRoundData round, int unlocked, GameRandom.Generator rng)
    {
        Span<BombType> best = stackalloc BombType[4];
        int count = 0, bestThreshold = 0;
        for (int k = 1; k <= 4; k++)
        {
            var kind = (BombType)k;
            int threshold = Threshold(round, kind);
            if (threshold < CONNECT_MIN + 1 || threshold > unlocked) continue;
            if (threshold > bestThreshold) { bestThreshold = threshold; count = 0; }
            if (threshold == bestThreshold) best[count++] = kind;
        }
        return count == 0 ? BombType.NONE : best[count == 1 ? 0 : rng.Range(0, count)];
    }

    static int Threshold(PufferRoundData round, BombType kind) => kind switch
    {
        BombType.AREA => round.countForAreaBomb,
        BombType.COLOR => round.countForColorBomb,
        BombType.TORPEDO => round.countForTorpedoBomb,
        BombType.NUKE => round.countForNukeBomb,
        _ => 0,
    };

    /// <summary>
    /// After a popped chain (its unlocked balls in chain order are in <see cref="workPuffers"/>): at
    /// most one bomb, standing where the chain's first unlocked ball was, in play once the chain has popped.
    /// </summary>
    public void CheckSpawnBomb()
    {
        if (round is null || workPuffers.Count == 0) return;
        int n = workPuffers.Count;
        var kind = BombFor(round, n, Rng);
        if (kind == BombType.NONE) return;
        var at = workPuffers[0];
        var p = at.transform.Position;
        int type = kind == BombType.COLOR ? GetTypeForColorBomb() : -1;
        var bomb = SpawnOne(type, kind);
        bomb.SetLocked(false);
        bomb.SetOnboarding(false, false);
        bomb.AppearPlay(p.X, p.Y, at.appearZ, popIntervalFactor * n);
    }

    /// <summary>
    /// The colour of a new colour bomb: the first open goal colour, in board order, with a second ball
    /// on the board and no colour bomb yet; else the most frequent colour on the board (ties at random),
    /// or the round's first goal colour on an empty board.
    /// </summary>
    public int GetTypeForColorBomb()
    {
        int size = Math.Max(ballColors.Count, typeCount);
        foreach (var b in gamePuffers) size = Math.Max(size, b.Type + 1);
        if (colorCounts.Length < size) { colorCounts = new int[size]; colorNeeded = new int[size]; }
        Array.Clear(colorCounts);
        Array.Clear(colorNeeded);
        const int excluded = -1, unseen = 0;

        if (round is not null)
            foreach (var (type, left) in round.Goals)
            {
                if (type < 0 || type >= size) continue;
                int popping = 0;
                foreach (var b in poppingPuffers) if (!b.IsBomb && b.Type == type) popping++;
                colorNeeded[type] = left - popping;
            }
        foreach (var b in gamePuffers)
            if (b.BombType == BombType.COLOR && b.Type >= 0) colorCounts[b.Type] = excluded;

        countedColors.Clear();
        foreach (var b in gamePuffers)
        {
            if (b.IsBomb || b.Type < 0) continue;
            int t = b.Type;
            if (colorCounts[t] == excluded) continue;
            if (colorCounts[t] == unseen) { colorCounts[t] = 1; countedColors.Add(t); continue; }
            colorCounts[t]++;
            if (round is not null && round.Goals.ContainsKey(t) && colorNeeded[t] > 0) return t;
        }

        int answer = 0;
        if (round is not null) foreach (var (type, _) in round.Goals) { answer = type; break; }
        ShuffleWithBoard(countedColors);
        int best = -1;
        foreach (var t in countedColors)
            if (colorCounts[t] > best) { best = colorCounts[t]; answer = t; }
        return answer;
    }

    /// <summary>Fisher-Yates over the board's own sequence.</summary>
    static void ShuffleWithBoard<T>(List<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // ------------------------------------------------------------------ explosions

    /// <summary>A tapped ball: a bomb explodes at once over the balls in play; false (and nothing happens) for a plain ball.</summary>
    public bool ApplyBomb(PufferBall ball)
    {
        if (!ball.IsBomb) return false;
        workPuffers.Clear();
        workPuffers.AddRange(gamePuffers);
        return ApplyBombHandler(ball, 0f);
    }

    /// <summary>
    /// Explodes the bomb after <paramref name="delay"/> seconds: its targets (taken out of
    /// <see cref="workPuffers"/>, nearest first) pop or lose their lock one after another; area and
    /// torpedo bombs set off the bombs among them. False, and nothing happens, for a plain ball.
    /// </summary>
    public bool ApplyBombHandler(PufferBall bomb, float delay)
    {
        if (!bomb.IsBomb) return false;
        var kind = bomb.BombType;
        float first = kind == BombType.COLOR ? colorBombFirstInterval : bombFirstInterval;
        float step = kind switch
        {
            BombType.AREA => areaBombInterval,
            BombType.COLOR => colorBombInterval,
            BombType.TORPEDO => torpedoBombInterval,
            _ => nukeBombInterval,
        };
        bool sfx = kind is BombType.AREA or BombType.TORPEDO;
        bool chainBombs = kind is BombType.AREA or BombType.TORPEDO;

        var targets = RentTargets();
        try
        {
            for (int i = workPuffers.Count - 1; i >= 0; i--)
            {
                var b = workPuffers[i];
                if (b == bomb || b.state != PufferBall.State.PLAY || !Hits(bomb, b)) continue;
                targets.Add(b);
                workPuffers.RemoveAt(i);
            }
            SortByDistance(targets, bomb);

            if (kind == BombType.COLOR) bomb.Action();
            PopPuffer(bomb, kind == BombType.COLOR ? delay + first + step * targets.Count : delay, true, false);

            var from = bomb.transform.Position;
            for (int k = 0; k < targets.Count; k++)
            {
                var t = targets[k];
                float d = delay + first + k * step;
                if (chainBombs && t.IsBomb) ApplyBombHandler(t, d);
                else PopPuffer(t, d, sfx, true);
                if (kind == BombType.COLOR) PlayZetz(ColorBombTrace, from, t.transform.Position, d);
            }
        }
        finally { targetDepth--; }
        return true;
    }

    List<PufferBall> RentTargets()
    {
        if (targetDepth == targetLists.Count) targetLists.Add(new List<PufferBall>(maxPuffers));
        var list = targetLists[targetDepth++];
        list.Clear();
        return list;
    }

    /// <summary>Whether the bomb's blast takes that ball (a ball in play other than the bomb).</summary>
    bool Hits(PufferBall bomb, PufferBall ball) => bomb.BombType switch
    {
        BombType.AREA => PufferBall.CheckConnect(bomb, ball, areaBombDistanceThreshold),
        BombType.COLOR => !ball.IsBomb && ball.Type == bomb.Type,
        BombType.TORPEDO => TorpedoHits(bomb, ball, torpedoDistanceThreshold),
        BombType.NUKE => true,
        _ => false,
    };

    /// <summary>
    /// The torpedo's line runs through its centre along its arrow, both ways; a ball is hit when its
    /// centre (taken in depth too) lies closer than the band to that line.
    /// </summary>
    public static bool TorpedoHits(PufferBall torpedo, PufferBall ball, float band)
    {
        float a = torpedo.TorpedoAngle * Mathf.Deg2Rad;
        var dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        return Vector3.Cross(dir, ball.transform.Position - torpedo.transform.Position).Length() < band;
    }

    /// <summary>Nearest to the bomb first (insertion sort: a blast holds at most a jar of balls).</summary>
    static void SortByDistance(List<PufferBall> list, PufferBall bomb)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            float d = PufferBall.Distance(b, bomb);
            int j = i - 1;
            while (j >= 0 && PufferBall.Distance(list[j], bomb) > d) { list[j + 1] = list[j]; j--; }
            list[j + 1] = b;
        }
    }

    /// <summary>A trace effect from one point to another, stretched and turned to reach it, with its sound.</summary>
    public void PlayZetz(string effect, Vector3 from, Vector3 to, float delay)
    {
        var fx = VFXManager.Instance?.Show(effect, from);
        if (fx is not null)
        {
            fx.SetDelay(delay);
            var t = fx.transform;
            t.LocalScale = new Vector3(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)), 1f, 1f);
            t.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(to.Y - from.Y, to.X - from.X) * 57.29578f);
        }
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PuffersZetz", delay);
    }

    /// <summary>Developer control: a random plain ball in play becomes a bomb of a random kind, in play at once.</summary>
    public void DebugRandomBomb()
    {
        if (!IsPlaying) return;
        int plain = 0;
        foreach (var b in gamePuffers) if (!b.IsBomb && b.IsPlaying) plain++;
        if (plain == 0) return;
        int pick = GameRandom.Range(0, plain);
        PufferBall? ball = null;
        foreach (var b in gamePuffers)
            if (!b.IsBomb && b.IsPlaying && pick-- == 0) { ball = b; break; }
        var p = ball!.transform.Position;
        float z = ball.appearZ;
        gamePuffers.Remove(ball);
        ball.SetState(PufferBall.State.OFF);
        var kind = (BombType)GameRandom.Range(1, 5);
        var bomb = SpawnOne(kind == BombType.COLOR ? GetTypeForColorBomb() : -1, kind);
        bomb.SetLocked(false);
        bomb.SetOnboarding(false, false);
        bomb.AppearPlay(p.X, p.Y, z, 0f);
        lastFoundSolution = null;
    }
}
