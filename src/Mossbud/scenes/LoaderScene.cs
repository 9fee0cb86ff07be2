using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Scenes;

/// <summary>The first scene: the splash veil and the loader that brings in the main scene.</summary>
static class LoaderScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Loader");
        root.AddComponent<Loader>(l =>
        {
            l.mainScene = GameScenes.Main;
            l.fadeDuration = 0.8f;
        });
        var overlay = root.AddChild("LoaderOverlay");
        overlay.AddComponent<ScreenOverlay>(o =>
        {
            o.color = new Color(1f, 0.82f, 0.88f);
            o.caption = "Mossbud";
            o.captionColor = new Color(0.45f, 0.2f, 0.42f);
            o.captionSize = 150f;
            o.sortingOrder = 100;
        });
    }
}
