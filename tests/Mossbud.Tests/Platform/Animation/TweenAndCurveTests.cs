/*
 * Checks curve evaluation on its own, then tweens running on the harness at 0.02 seconds a step.
 * Tweens are started through static calls and advance only with h.Step, and RunningCount shows
 * whether finished or orphaned ones have been dropped.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Animation;

public class TweenAndCurveTests
{
    [Fact]
    public void Curves_interpolate_with_hermite_tangents_and_wrap()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, line.Evaluate(1f), 4);
        Assert.Equal(4f, line.Evaluate(5f), 4); // clamped
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 3); // 3t² - 2t³
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.postWrapMode = WrapMode.Loop;
        // Looping keeps the remainder, so 2.25 reads as 0.25. Ping-pong runs the second pass
        // backwards, so 1.25 reads as 0.75.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.postWrapMode = WrapMode.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void Tweens_move_scale_fade_and_finish_on_their_target()
    {
        using var h = new GameHarness(fps: 50);
        GameObject go = null!;
        UiImage img = null!;
        h.Scene("t", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            img = UiKit.Image(canvas.transform, "Img", null);
            go = img.gameObject;
        });
        bool done = false;
        Tweens.MoveAnchored(img.rectTransform, new Vector2(100, 50), 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        Tweens.Scale(go.transform, 2f, 0.5f).SetDelay(0.5f);
        Tweens.Alpha(img, 0f, 0.2f);
        // At 0.26 seconds the linear move is at 100 × 0.26 / 0.5 = 52, the 0.2-second fade is over
        // and the delayed scale has not begun.
        h.Step(13);
        Assert.Equal(52f, img.rectTransform.AnchoredPosition.X, 0);
        Assert.Equal(0f, img.color.A, 3);
        Assert.Equal(1f, go.transform.LocalScale.X, 3);
        // The total of 1.06 seconds passes the scale's delay plus duration of 1.0.
        h.Step(40);
        Assert.True(done);
        Assert.Equal(new Vector2(100, 50), img.rectTransform.AnchoredPosition);
        Assert.Equal(2f, go.transform.LocalScale.X, 3);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_and_kill_can_complete()
    {
        using var h = new GameHarness(fps: 50);
        var go = new GameObject("A");
        var other = new GameObject("B");
        Tweens.Move(go.transform, new Vector3(10, 0, 0), 1f);
        var t = Tweens.Move(other.transform, new Vector3(0, 10, 0), 1f).SetLoops(-1, yoyo: true);
        h.Step(2);
        EngineObject.Destroy(go);
        h.Step(2);
        Assert.Equal(1, Tweens.RunningCount);
        // Killing by GameObject also finds a tween made on its transform. An endless yoyo has no
        // natural end, so completing puts it on its target of 10.
        Tweens.Kill(other, complete: true);
        Assert.False(t.IsPlaying);
        Assert.Equal(10f, other.transform.LocalPosition.Y, 3);
    }
}
