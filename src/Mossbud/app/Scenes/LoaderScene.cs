/*
 * Creates the splash as a tree of objects under one canvas: a full-size panel with a glow, a
 * pulsing logo and a block of text. Parents are made before their children, and the Loader comes
 * last, when everything it covers exists. Its callback supplies the scene to load and the fade
 * length.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The first scene: the splash that covers the screen while the loader brings in the main scene.</summary>
public static class LoaderScene
{
    public static void Build(Scene scene)
    {
        var canvas = Canvas.Create("Loader", new Vector2(1080, 1920), 0.5f, 100);
        var root = canvas.transform;
        var group = UiKit.Rect(root, "LoaderPanel").Stretch();
        group.gameObject.AddComponent<CanvasGroup>();
        group.gameObject.AddComponent<UiBlocker>(b => b.color = Palette.Hex("#FFD1E0"));
        var glow = UiKit.Image(group, "Glow", UiArt.Get(UiArt.Glow), new Color(1, 1, 1, 0.8f));
        glow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(900, 900));

        var logo = UiKit.Rect(group, "LogoHolder");
        // Same anchor and offset as the glow, which keeps the two centred on each other; move them
        // together.
        logo.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(520, 420));
        var slime = UiKit.Image(logo, "Logo", AppArt.Get("slime"), Color.White);
        slime.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480, 390));
        slime.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.6f, 1.06f));

        var text = UiKit.Rect(group, "TextPanel");
        text.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 260));
        var title = UiKit.Label(text, "Title", "Mossbud", new TextStyle(150, true, Palette.Hex("#733566"), new Color(1, 1, 1, 0.85f), default, 4f));
        title.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 180));
        var sub = UiKit.Label(text, "Loading", GameText.T("loader.loading", "Loading…"), TextStyle.Caption);
        sub.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 60));

        // The curve rises from 0.92 at 0.4 to 1 at 0.5625, which is 1080 / 1920. Halfway, at
        // 0.48125, it gives 0.96.
        canvas.gameObject.AddComponent<Loader>(l =>
        {
            l.sceneToLoad = AppScenes.Main;
            l.fadeDuration = 0.8f;
            // Taller screens than 9:16 shrink the reference a little so the logo keeps its margins.
            l.scalerCurve = AnimationCurve.Linear(0.4f, 0.92f, 0.5625f, 1f);
        });
    }
}
