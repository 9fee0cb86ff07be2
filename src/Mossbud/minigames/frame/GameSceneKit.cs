using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames;

/// <summary>The parts a game scene is commonly built of: its camera, its pictures in the world and the tutorial overlay "HiderTop".</summary>
public static class GameSceneKit
{
    /// <summary>"GameCamera": orthographic, 16 units tall, looking at <paramref name="at"/> from 10 units away.</summary>
    public static Camera GameCamera(GameObject root, Vector3 at, Color background)
    {
        var camObj = root.AddChild("GameCamera");
        camObj.transform.Position = at + new Vector3(0f, 0f, -10f);
        return camObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 8f;
            c.Depth = 10;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 40f;
            c.BackgroundColor = background;
        });
    }

    /// <summary>A picture in the world at a position and sorting order.</summary>
    public static GameObject Sprite(GameObject parent, string name, Sprite sprite, Vector3 position, int order)
    {
        var go = parent.AddChild(name);
        go.transform.Position = position;
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
        return go;
    }

    /// <summary>"HiderTop": a dusky band over the top of the screen, its whole width, that fades in during a game's tutorial.</summary>
    public static Hider HiderTop(Transform canvas)
    {
        var hider = UiKit.Rect(canvas, "HiderTop", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 400));
        // Across the whole width, however wide the screen (a tablet's is wider than the phone layout).
        hider.AnchorMin = new Vector2(0f, 1f);
        hider.AnchorMax = new Vector2(1f, 1f);
        hider.SizeDelta = new Vector2(0f, 400f);
        hider.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Gradient); i.color = new Color(0.25f, 0.1f, 0.3f, 0.45f); i.raycastTarget = false; });
        hider.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        return hider.gameObject.AddComponent<Hider>(h => { h.FadeInDuration = 0.5f; h.FadeOutDuration = 0.4f; });
    }

    /// <summary>
    /// The top of a game's HUD: the pause button (bound to <paramref name="onPause"/>), the exit
    /// button, the score and the coins, and the round number below them on the left.
    /// </summary>
    public static void HudTop(Transform panel, Action onPause)
    {
        GameHudKit.PauseButton(panel, onPause);
        GameHudKit.ExitButton(panel);
        GameHudKit.ScorePanel(panel, new Vector2(0.5f, 1f), new Vector2(-90, -40));
        GameHudKit.CoinsPanel(panel, GameHudKit.TopRight, new Vector2(-170, -64));
        GameHudKit.RoundNumber(panel, GameHudKit.TopLeft, new Vector2(40, -230), new Vector2(200, 150));
    }
}
