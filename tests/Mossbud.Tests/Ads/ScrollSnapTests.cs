using System.Numerics;
using Kestovar.Testing.Components;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Ads;

/// <summary>The snapping page scroller over pages 1000 units wide in a viewport of one page.</summary>
public class ScrollSnapTests
{
    sealed class Rig : IDisposable
    {
        public GameHarness H { get; } = new(fps: 60);
        public ScrollSnap Snap { get; private set; } = null!;
        public RectTransform Content { get; private set; } = null!;
        public List<int> Changes { get; } = new();

        public Rig(int pages)
        {
            H.Scene("Snap", _ =>
            {
                var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
                var view = UiKit.Rect(canvas.transform, "Scroll", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
                Content = UiKit.Rect(view, "Pages");
                Content.AnchorMin = new Vector2(0, 0);
                Content.AnchorMax = new Vector2(0, 1);
                Content.Pivot = new Vector2(0, 0.5f);
                Content.SizeDelta = new Vector2(1000 * pages, 0);
                for (int i = 0; i < pages; i++)
                {
                    var page = UiKit.Rect(Content, "Page" + i);
                    page.AnchorMin = new Vector2(0, 0);
                    page.AnchorMax = new Vector2(0, 1);
                    page.Pivot = new Vector2(0, 0.5f);
                    page.SizeDelta = new Vector2(1000, 0);
                    page.AnchoredPosition = new Vector2(1000 * i, 0);
                }
                view.gameObject.AddComponent<ScrollRect>(s => { s.content = Content; s.vertical = false; s.inertia = false; });
                var change = new ScrollChangeEvent();
                change.AddListener(Changes.Add);
                Snap = view.gameObject.AddComponent<ScrollSnap>(s => s.OnChange = change);
            });
            H.Step();
        }

        public float X => Content.AnchoredPosition.X;

        /// <summary>A drag that moves the content left by <paramref name="units"/> over <paramref name="frames"/> frames.</summary>
        public void Drag(float units, int frames)
        {
            var e = new PointerEventData();
            var start = X;
            Snap.OnBeginDrag(e);
            for (int f = 1; f <= frames; f++)
            {
                Snap.OnDrag(e);
                Content.AnchoredPosition = new Vector2(start - units * f / frames, 0);
                H.Step();
            }
            Snap.OnEndDrag(e);
        }

        public void Settle() => H.StepSeconds(1.5f);

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(30f, 10, 0, "")]          // a short drag snaps back
    [InlineData(150f, 10, 1, "1")]        // a quick swipe turns a page
    [InlineData(150f, 40, 0, "")]         // the same, slowly: the closest page
    [InlineData(-150f, 10, 0, "")]        // a swipe back on the first page stays there
    [InlineData(500f, 40, 0, "")]         // exactly between pages, slowly: the lower page wins the tie
    [InlineData(500f, 10, 1, "1")]        // the same, quickly: one page on
    [InlineData(700f, 40, 1, "1")]        // slowly past the middle: the closest page
    public void A_drag_ends_on_a_page(float units, int frames, int page, string changes)
    {
        using var r = new Rig(3);
        Assert.True(r.Snap.IsInitialized);
        Assert.Equal(new[] { 0f, -1000f, -2000f }, r.Snap.Positions.Select(p => MathF.Round(p.X)));
        r.Drag(units, frames);
        Assert.Equal(page, r.Snap.CurrentScreen);
        Assert.Equal(changes, string.Join(",", r.Changes));
        r.Settle();
        Assert.Equal(-1000f * page, r.X, 2);
    }

    [Fact]
    public void A_page_turn_waits_two_frames_then_eases_out_over_two_thirds_of_a_second()
    {
        using var r = new Rig(3);
        r.Snap.NextScreen();
        Assert.Equal(new[] { 1 }, r.Changes);
        r.H.Step();
        Assert.Equal(0f, r.X);
        r.H.Step();                           // the second frame starts the animation's clock
        Assert.Equal(0f, r.X);
        r.H.StepSeconds(1f / 3f);             // half the time: 1 - (1 - 0.5)^2 = 0.75 of the way
        Assert.InRange(r.X, -760f, -740f);
        r.H.StepSeconds(0.4f);
        Assert.Equal(-1000f, r.X);
        // Idle, the content is held on the page.
        r.Content.AnchoredPosition = new Vector2(-1234, 0);
        r.H.Step();
        Assert.Equal(-1000f, r.X);
    }

    [Fact]
    public void Buttons_and_jumps_choose_pages_with_or_without_the_event()
    {
        using var r = new Rig(3);
        r.Snap.ChangeScreen(2, false);
        Assert.Equal(2, r.Snap.CurrentScreen);
        Assert.Empty(r.Changes);
        r.Settle();
        Assert.Equal(-2000f, r.X);

        r.Snap.NextScreen();                  // on the last page: stays, no event, animates again
        Assert.Equal(2, r.Snap.CurrentScreen);
        Assert.Empty(r.Changes);
        r.Snap.ChangeScreen(-1);
        Assert.Equal(new[] { 1 }, r.Changes);
        r.Snap.ChangeScreen(0, true);
        r.Snap.ChangeScreen(2, true);
        Assert.Equal(new[] { 1, 0, 2 }, r.Changes);
        r.Settle();
        Assert.Equal(-2000f, r.X);
    }

    [Fact]
    public void One_page_moves_nothing_and_never_divides_by_zero()
    {
        using var r = new Rig(1);
        Assert.True(r.Snap.IsInitialized);
        var at = Assert.Single(r.Snap.Positions);
        Assert.False(float.IsNaN(at.X));
        r.Snap.NextScreen();
        r.Snap.PreviousScreen();
        r.Drag(200f, 5);
        r.Settle();
        Assert.Equal(0, r.Snap.CurrentScreen);
        Assert.Empty(r.Changes);
        Assert.Equal(at.X, r.X);
    }
}
