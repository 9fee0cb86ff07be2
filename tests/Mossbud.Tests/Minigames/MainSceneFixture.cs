using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

/// <summary>The pet's pet screen of a returning player (onboarding done, gate passed, no starting coins), ready for a game.</summary>
sealed class MainSceneFixture : IDisposable
{
    public const string EventLine = "Sent an Analytics Event: ";

    public GameHarness H { get; }
    /// <param name="served">Serves the configuration the game ships with below the folder's own, as the window does.</param>
    /// <param name="screen">the screen size (else the harness's own)</param>
    public MainSceneFixture(int seed = 7, string? dataDir = null, string? firstScene = null, bool served = false, (int width, int height)? screen = null)
    {
        H = new GameHarness(30f, seed: seed, dataDir: dataDir);
        if (screen is { } size) H.World.Screen.Resize(size.width, size.height);
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        if (served) GameBoot.UseServedConfiguration();
        if (dataDir is null)
        {
            Prefs.SetInt(UserData.ONBOARDING_KEY, 9999);
            Prefs.SetInt(UserData.INIT_USER_COINS_KEY, 1);
            Prefs.SetString(GatePanel.GATE_APPROVED_KEY, "5250765650427387904");
        }
        H.World.Scenes.LoadScene(firstScene ?? GameScenes.Main);
        H.StepUntil(() => AppManager.Ready, 900);
        H.Step(2);
    }

    public int Coins => UserData.Instance!.Coins;

    public static Mossbud.Pet.MossbudManager.State PetState => Mossbud.Pet.MossbudManager.Instance!.state;

    public List<(string name, string data)> Events() =>
        H.LogSink.Lines.Select(l => l.message).Where(m => m.Contains(EventLine, StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf(EventLine, StringComparison.Ordinal) + EventLine.Length)..])
            .Select(m => { var i = m.IndexOf(" - ", StringComparison.Ordinal); return i < 0 ? (m, "") : (m[..i], m[(i + 3)..]); })
            .ToList();

    public List<string> EventNames() => Events().Select(e => e.name).ToList();

    /// <summary>Presses the active button of that name (on any canvas) and runs a frame.</summary>
    public void Click(string name)
    {
        var button = H.World.Scenes.LoadedScenes.SelectMany(s => s.roots)
            .SelectMany(r => r.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.gameObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException("No active button " + name);
        button.onClick.Invoke();
        H.Step();
    }

    public void Dispose() => H.Dispose();
}

/// <summary>A game whose results are set by the test.</summary>
sealed class FakeGame : GameManagerBase
{
    public int points, coins, crowns;
    public bool newHigh;
    public int gameOvers, quits, cancels, retries;
    public override void UserQuit() => quits++;
    public override void OnCancel() => cancels++;
    public override void OnRetry() => retries++;
    public override void StartGameFlow() { }
    public override void ShowGameOver() => gameOvers++;
    public override int GetGamePoints() => points;
    public override int GetGameCoins() => coins;
    public override int GetGameCrowns() => crowns;
    public override bool IsNewHighScore() => newHigh;
    public override bool IsFirstScore() => false;
    public override int GetHighScore() => 0;
    public bool pausesPlay = true;
    public override bool PanelPausesPlay => pausesPlay;
    protected override IGameHud? CoinsCounter => null;
}
