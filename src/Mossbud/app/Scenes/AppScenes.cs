namespace Mossbud.App;

/// <summary>The app shell's scenes by name: the loader the game starts in, the main scene and the intro.</summary>
public static class AppScenes
{
    public const string Loader = "DS_Loader";
    public const string Main = "DS_Mossbud";
    public const string Intro = "DS_Intro";
}
