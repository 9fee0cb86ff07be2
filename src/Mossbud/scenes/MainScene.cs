using Kestovar.SDK;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Scenes;

/// <summary>The main scene of the pet game.</summary>
static class MainScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("MainRoot");

        // The game's texts, which every screen reads by key.
        GameText.EnsureLoaded();

        // The live slime with its camera and lights.
        var slime = SlimeObjects.Build();
        root.AddComponent<SlimeStartup>();

        // The gallery's list of slimes, which the live slime resolves names with.
        Gallery.GalleryObjects.Build();

        // The element catalogue, read from its file when the scene wakes.
        new GameObject("CreateData").AddComponent<CreateData>();

        // The ad manager, which hosts the service client's start-up routine.
        AdObjects.Build();

        // The cross-promotion canvas above every other: banner, carousel and the message popup.
        CrossPromoObjects.Build();

        // The SDK services: remote configuration, tracking, notifications.
        SdkObjects.Build();

        // Sound effects, music, haptics and visual effects.
        ShellAudioObjects.Build();

        // The pet screen's controller with the face, the tools, the snail and the dirt around the slime.
        Mossbud.Pet.PetScreenBuilder.BuildWorld(scene);

        // The app root, the start-up list and the shared popups.
        AppRootBuilder.Build(scene);

        // The profile and the economy with the UI canvas "Canvas" and its top bar.
        var canvas = Mossbud.Profile.ProfileUiBuilder.Build(scene.GetRootGameObjects().Select(o => o.GetComponent<Mossbud.App.MustInit>()).FirstOrDefault(m => m is not null),
            scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "CommonUI")?.transform);

        // The pet screen's menus on the canvas, under its counters: the rooms and the bottom bar.
        Mossbud.Pet.PetScreenBuilder.BuildMenu(canvas.transform);

        // The gallery screen on that canvas, under its top bar.
        Gallery.GalleryUiBuilder.Build(canvas.transform, scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "CommonUI")?.transform,
            scene.GetRootGameObjects().Select(o => o.GetComponent<Mossbud.App.MustInit>()).FirstOrDefault(m => m is not null));

        // The slime creator on the live slime, its panels on that canvas under the top bar.
        Creator.CreatorUiBuilder.Build(slime.gameObject, canvas.transform);

        // The fun modes on the live slime, their panels on the shared canvas.
        if (scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "CommonUI") is { } common)
            Creator.FunUiBuilder.Build(slime.gameObject, common.transform, canvas.transform,
                scene.GetRootGameObjects().Select(o => o.GetComponent<Mossbud.App.MustInit>()).FirstOrDefault(m => m is not null));

        // The gifts: wrapping on the live slime, the receive panel for the app root's receiver, the tip and the gallery's button.
        if (scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "CommonUI") is { } commonUi)
            Creator.GiftUiBuilder.Build(slime.gameObject, commonUi.transform, canvas.transform,
                scene.GetRootGameObjects().Select(o => o.GetComponent<Creator.GiftReceiver>()).FirstOrDefault(r => r is not null));

        // The colour-guessing game on the live slime, its panel on that canvas and its button on the gallery's Fun tab.
        Minigames.Pet.GuessUiBuilder.Build(slime.gameObject, canvas.transform);

        // The quest mode on the live slime with its levels, its panels on that canvas under the top bar.
        Quest.QuestObjects.Build(slime.gameObject, canvas.transform);
    }
}
