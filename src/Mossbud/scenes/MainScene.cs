using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Scenes;

/// <summary>The main scene of the pet game.</summary>
static class MainScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("MainRoot");
        root.AddComponent<ScreenOverlay>(o =>
        {
            o.color = new Color(0.86f, 0.95f, 0.9f);
            o.caption = "Welcome to Mossbud";
            o.captionColor = new Color(0.2f, 0.38f, 0.32f);
            o.captionSize = 80f;
            o.sortingOrder = 0;
        });

        // The element catalogue, read from its file when the scene wakes.
        new GameObject("CreateData").AddComponent<CreateData>();

        // The SDK services: remote configuration, tracking, notifications.
        SdkObjects.Build();

        // The app root, the start-up list and the shared popups.
        AppRootBuilder.Build(scene);
    }
}
