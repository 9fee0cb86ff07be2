using System.Collections;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>The reference frame rate of <see cref="LerpTimeFactor"/>; the live slime sets it to 30.</summary>
    public static float referenceFPS = 60f;

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, as a
    /// routine of <paramref name="runnerObj"/> (a reused delayed call: the pet starts its idle actions
    /// this way every few seconds).
    /// </summary>
    public static void DelayedActionInvoke(Component runnerObj, Action action, float delay) =>
        runnerObj.StartDelayed(action, delay);

    /// <summary>Runs <paramref name="action"/> after <paramref name="frameDelay"/> frames (0 or less: before returning).</summary>
    public static Routine? DelayedFrameActionInvoke(Component runnerObj, Action action, int frameDelay) =>
        runnerObj.StartCoroutine(DelayedFrameActionInvokeCR(action, frameDelay));

    public static IEnumerator DelayedFrameActionInvokeCR(Action action, int frameDelay)
    {
        if (frameDelay <= 0)
        {
            action();
            yield break;
        }
        while (true)
        {
            yield return null;
            if (--frameDelay <= 0)
            {
                action();
                yield break;
            }
        }
    }

    /// <summary>
    /// The per-frame smoothing factor that gives the motion of a lerp by <paramref name="changeRate"/>
    /// per frame at <paramref name="refFPS"/>, whatever the frame time: 1 - (1 - rate)^(refFPS * dt).
    /// </summary>
    public static float LerpTimeFactor(float changeRate, float refFPS = -1f, float deltaTime = -1f)
    {
        if (refFPS == -1f) refFPS = referenceFPS;
        if (changeRate == 0f) return 0f;
        if (changeRate == 1f) return 1f;
        if (deltaTime == -1f) deltaTime = Time.DeltaTime;
        return 1f - MathF.Pow(1f - changeRate, refFPS * deltaTime);
    }
}
