using System.Text.Json;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

/// <summary>The real main scene with the pet screen, started past the app root's start-up.</summary>
static class PetFixture
{
    public const string EventLine = "Sent an Analytics Event: ";

    /// <summary>
    /// Starts the main scene for a player at an onboarding state and a 0-based level, with remote
    /// values and preferences of the test, and runs until the app is ready.
    /// </summary>
    public static MossbudManager Start(GameHarness h, int onboarding = 9999, int level = 5,
        Dictionary<string, object>? remote = null, Action? prefs = null)
    {
        if (remote is not null) File.WriteAllText(Path.Combine(h.DataDir, "remote-config.json"), JsonSerializer.Serialize(remote));
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        Prefs.SetInt(UserData.ONBOARDING_KEY, onboarding);
        Prefs.SetInt(UserData.LEVEL_KEY, level);
        prefs?.Invoke();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.StepUntil(() => AppManager.Ready, 600);
        h.Step(2);
        return MossbudManager.Instance!;
    }

    public static List<string> EventNames(GameHarness h) => Events(h).Select(e => e.name).ToList();

    public static List<(string name, string data)> Events(GameHarness h) =>
        h.LogSink.Lines.Select(l => l.message).Where(m => m.Contains(EventLine, StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf(EventLine, StringComparison.Ordinal) + EventLine.Length)..])
            .Select(m => { var i = m.IndexOf(" - ", StringComparison.Ordinal); return i < 0 ? (m, "") : (m[..i], m[(i + 3)..]); })
            .ToList();
}

/// <summary>A games frame that records what the pet screen asks of it.</summary>
sealed class RecordingGames : IPetGames
{
    public readonly List<string> Calls = new();
    public bool shown;
    public bool IsGamesMenuShown => shown;
    public bool IsGuessShown => false;
    public void InitGamesMenu() => Calls.Add("InitGamesMenu");
    public void ShowGamesMenu() { shown = true; Calls.Add("ShowGamesMenu"); }
    public void HideGamesMenu() { shown = false; Calls.Add("HideGamesMenu"); }
    public void InitRhythmGame(GameObject panel) => Calls.Add("InitRhythmGame " + panel.Name);
    public void StartRhythmGame() => Calls.Add("StartRhythmGame");
    public void ShowSheep(GameObject sheepButton, float delay) => Calls.Add($"ShowSheep {delay}");
}
