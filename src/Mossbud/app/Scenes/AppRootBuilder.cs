using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>
/// The app shell's objects of the main scene: the app root with its gift reader and flow manager,
/// the back-key listener, the start-up list, the pet-screen manager where no pet screen was built, and the shared
/// "CommonUI" canvas.
/// </summary>
public static class AppRootBuilder
{
    public static void Build(Scene scene)
    {
        AppWiring.Connect();
        CommonUiBuilder.Build();

        var names = scene.GetRootGameObjects().Select(o => o.Name).ToHashSet();
        if (!names.Contains("MossbudManager")) new GameObject("MossbudManager").AddComponent<MossbudManager>();

        var root = new GameObject("AppManager");
        root.AddComponent<GiftReceiver>();
        root.AddComponent<FlowManager>();
        root.AddComponent<AndroidBackListener>();
        root.AddComponent<MustInit>();
        root.AddComponent<AppManager>();
    }
}
