/*
 * Covers small interface components whose behaviour shows within a frame or two: the button
 * duplicate, the lock colour, the indexed event caller and the remote data prompt. Each test
 * builds the component in a harness scene, drives it directly and steps frames where the effect
 * arrives later than the call.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class SmallComponentTests
{
    [Fact]
    public void A_duplicate_follows_its_source_and_a_click_runs_the_action_once_and_removes_it()
    {
        using var h = new GameHarness();
        GameObject origin = null!;
        h.Scene("dup", _ =>
        {
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            origin = UiKit.Button(c.transform, "Play", "Play", Palette.Mint).gameObject;
        });
        int clicks = 0;
        var copy = Duplicator.DuplicateUIObject(origin, () => clicks++);
        Assert.Equal("Play", copy.Name);
        origin.transform.Position += new Vector3(30, 40, 0);
        // The copy catches up with its source during a frame, not at the moment the source moves.
        h.Step();
        Assert.Equal(origin.transform.Position, copy.transform.Position);
        copy.GetComponentInChildren<Button>()!.onClick.Invoke();
        // The action has run by now, but the removal is checked after a frame, when the destroyed
        // copy is no longer alive.
        h.Step();
        Assert.Equal(1, clicks);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void Lock_colour_keeps_the_transparency_and_event_callers_ignore_bad_indices()
    {
        using var h = new GameHarness();
        UILockColorController lockCtl = null!;
        UnityEventCaller caller = null!;
        h.Scene("small", _ =>
        {
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            var img = UiKit.Image(c.transform, "Header", null, new Color(1, 1, 1, 0.5f));
            lockCtl = img.gameObject.AddComponent<UILockColorController>();
            caller = img.gameObject.AddComponent<UnityEventCaller>();
        });
        // Locking may change the colour channels but must keep alpha at 0.5; unlocking must bring
        // back the exact starting colour.
        lockCtl.SetLocked(true);
        var g = lockCtl.GetComponent<Graphic>()!;
        Assert.Equal(0.5f, g.color.A);
        lockCtl.SetLocked(false);
        Assert.Equal(new Color(1, 1, 1, 0.5f), g.color);
        int calls = 0;
        var e = new UiEvent();
        e.AddListener(() => calls++);
        caller.events.Add(e);
        // The list holds one event, so index 1 is out of range and must be ignored without
        // throwing. The call without an argument reaches index 0, which gives the single count.
        caller.CallUnityEvent(1);
        caller.CallUnityEvent();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_remote_data_prompt_settles_at_once_with_the_inert_store()
    {
        using var h = new GameHarness();
        DeleteRemoteData prompt = null!;
        h.Scene("remote", _ => prompt = new GameObject("DeleteRemoteData").AddComponent<DeleteRemoteData>());
        int done = 0;
        // No frame is stepped, so the callback has to run inside InitRemoteStore.
        prompt.InitRemoteStore(() => done++);
        Assert.Equal(1, done);
        Assert.True(DeleteRemoteData.IsRemoteStoreReady());
    }
}
