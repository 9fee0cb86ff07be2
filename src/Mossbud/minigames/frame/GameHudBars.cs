using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames;

/// <summary>Builds the progress bar of the HUDs that count steps of a round (Petjump's bars, Cakeup's candles).</summary>
public static class GameHudBars
{
    /// <summary>
    /// An <see cref="InventoryProgressBar"/>: a track with the fill "ProgressFill" (its width runs
    /// from the marker "FillMin" to "FillMax"), the label "ProgressLabel", the icon "NewElementIcon",
    /// and the animator's "Appear", "Disappear", "Change", "Idle" and "ElementPop". A bar that
    /// <paramref name="waitsForAppear"/> is hidden until its first "Appear" (one that stands outside
    /// the HUD's fade and would show its empty count before the round deals one).
    /// </summary>
    public static InventoryProgressBar ProgressBar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fillColor, bool waitsForAppear = false)
    {
        var rt = UiKit.Rect(parent, name, anchor, pos, size);
        var body = UiKit.Rect(rt, "Body").Stretch();
        var track = UiKit.Panel(body, "Track", Color.White.WithAlpha(0.9f), true, 2f);
        track.raycastTarget = false;
        track.rectTransform.Stretch();
        var inner = UiKit.Panel(track.rectTransform, "Inner", Palette.Ink.WithAlpha(0.14f), false, 2f);
        inner.raycastTarget = false;
        inner.rectTransform.Stretch();
        inner.rectTransform.OffsetMin = new Vector2(12, 12);
        inner.rectTransform.OffsetMax = new Vector2(-12, -12);
        float width = size.X - 24f;
        var fill = UiKit.Panel(inner.rectTransform, "ProgressFill", fillColor, false, 2f);
        fill.raycastTarget = false;
        var f = fill.rectTransform;
        f.AnchorMin = new Vector2(0f, 0f);
        f.AnchorMax = new Vector2(0f, 1f);
        f.Pivot = new Vector2(0f, 0.5f);
        f.AnchoredPosition = Vector2.Zero;
        f.SizeDelta = new Vector2(width, 0f);
        var min = UiKit.Rect(f, "FillMin", new Vector2(0f, 0.5f), new Vector2(size.Y - 24f, 0f), new Vector2(2, 2));
        var max = UiKit.Rect(f, "FillMax", new Vector2(0f, 0.5f), new Vector2(width, 0f), new Vector2(2, 2));
        _ = min; _ = max;
        var shine = UiKit.Panel(f, "Shine", Color.White.WithAlpha(0.35f), false, 1f);
        shine.raycastTarget = false;
        shine.rectTransform.Stretch();
        shine.rectTransform.OffsetMin = new Vector2(10, (size.Y - 24f) * 0.55f);
        shine.rectTransform.OffsetMax = new Vector2(-10, -6);
        var label = UiKit.Label(body, "ProgressLabel", "0/0", TextStyle.Counter with { Size = 44 });
        label.rectTransform.Stretch();
        var icon = UiKit.Image(body, "NewElementIcon", GameArt.Get("sparkle"));
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(10, 0), new Vector2(70, 70));
        icon.gameObject.SetActive(false);
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        rt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Appear").Trigger("Disappear").Trigger("Change").Trigger("Idle").Trigger("ElementPop")
            .State("Shown", 1f, s => s.Scale("Body", 1f, 1f).Alpha("", 1f, 1f), loop: true)
            .State("Appear", 0.4f, s => s.Scale("Body", AnimationCurve.Smooth((0f, 0.6f), (0.25f, 1.08f), (0.4f, 1f))).Alpha("", 0f, 1f))
            .State("Change", 0.3f, s => s.Scale("Body", AnimationCurve.Smooth((0f, 1f), (0.12f, 1.07f), (0.3f, 1f))).Alpha("", 1f, 1f))
            .State("Disappear", 0.35f, s => s.Scale("Body", 1f, 0.8f).Alpha("", 1f, 0f))
            .State("Hidden", 0.1f, s => s.Alpha("", 0f, 0f), loop: true)
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition(AnimatorController.AnyState, "Change", t => t.When("Change"))
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition(AnimatorController.AnyState, "Shown", t => t.When("Idle"))
            .Transition("Appear", "Shown", exitTime: 1f)
            .Transition("Change", "Shown", exitTime: 1f)
            .Transition("Disappear", "Hidden", exitTime: 1f)
            .Default(waitsForAppear ? "Hidden" : "Shown"));
        return rt.gameObject.AddComponent<InventoryProgressBar>();
    }
}
