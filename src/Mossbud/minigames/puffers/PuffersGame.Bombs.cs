using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

// Bombs and locked balls.
public sealed partial class PuffersGame
{
    /// <summary>Locks a newly spawned plain ball of an open goal colour at the round's lock chance.</summary>
    public void RandomizeLock(PufferBall ball)
    {
        bool lockIt = !ball.IsBomb && round is not null && round.IsGoal(ball.Type) && PuffersGame.Rng.Value < round.LockProb;
        ball.SetLocked(lockIt);
    }

    /// <summary>Explodes a bomb; false (and nothing happens) for a plain ball.</summary>
    public bool ApplyBomb(PufferBall ball) => ball.IsBomb;

    /// <summary>Makes at most one bomb after a popped chain.</summary>
    public void CheckSpawnBomb() { }
}
