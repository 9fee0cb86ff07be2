/*
 * A canvas is filled with the shell's screens, and ShellDemo then opens one of them in Start,
 * after Build has made them all. Settings and about are handed over as references, while the debug
 * screens are reached through their static Instance.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Scenes.Demo;

/// <summary>The shell's screens on a plain backdrop, for checking them by eye: the settings popup opens at once.</summary>
public static class ShellDemoScene
{
    public const string Name = "shell-demo";

    public static void Build(Scene scene)
    {
        // Texts are loaded first because the builders below put them into their labels.
        GameText.EnsureLoaded();
        ShellAudioObjects.Build();
        var canvas = Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f);
        var wash = UiKit.Image(canvas.transform, "Backdrop", UiArt.Get(UiArt.Gradient), Palette.Mint.WithAlpha(0.4f));
        wash.rectTransform.Stretch();
        var about = AboutUiBuilder.Build(canvas.transform);
        RatingUiBuilder.Build(canvas.transform);
        SocialLinksBarBuilder.Build(canvas.transform);
        var settings = SettingsUiBuilder.Build(canvas.transform);
        DebugUiBuilder.Build(canvas.transform);
        DebugUiBuilder.BuildMenu(canvas.transform);
        canvas.gameObject.AddComponent<ShellDemo>(d => { d.settings = settings; d.about = about; });
    }
}

/// <summary>Opens the demo's screen named on the command line (the settings popup by default).</summary>
public sealed class ShellDemo : Component
{
    public SettingsPopup? settings;
    public AboutPanel? about;

    protected override void Start()
    {
        // The choice is an environment variable matched exactly: "about", "debug" or "menu" open
        // those screens. Unset or any other value opens settings, and "muted" toggles the music
        // before doing so.
        var which = Environment.GetEnvironmentVariable("MOSSBUD_SHELL_DEMO");
        if (which == "about") about!.gameObject.SetActive(true);
        else if (which == "debug") { DebugPanel.Instance!.Show(true); DebugPanel.Instance.Open(); }
        else if (which == "menu") DebugMenuScreen.Instance!.Show();
        else
        {
            if (which == "muted") settings!.GetComponent<AudioMusicToggles>()!.OnToggleMusic();
            settings!.Show();
        }
    }
}
