using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Creator;

/// <summary>
/// The main scene of a returning player (no intro), ready, with the creator on the live slime, and
/// the analytics events its log records.
/// </summary>
sealed class CreatorFixture : IDisposable
{
    public const string EventLine = "Sent an Analytics Event: ";

    public GameHarness Game { get; }

    /// <param name="remoteConfig">Remote configuration of the run (key to JSON value text).</param>
    /// <param name="fastStirs">The developer's fast-forward is held: every stir ends within a few frames without a finger.</param>
    /// <param name="dataDir">A data folder to start in (a later start of an earlier run); a fresh one by default.</param>
    public CreatorFixture(IReadOnlyDictionary<string, string>? remoteConfig = null, Action<GameHarness>? beforeLoad = null, bool fastStirs = true, string? dataDir = null)
    {
        Game = new GameHarness(dataDir: dataDir);
        if (remoteConfig is not null)
        {
            Directory.CreateDirectory(Game.DataDir);
            File.WriteAllText(Path.Combine(Game.DataDir, "remote-config.json"),
                "{" + string.Join(",", remoteConfig.Select(kv => "\"" + kv.Key + "\":" + kv.Value)) + "}");
        }
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        Prefs.SetInt(UserData.ONBOARDING_KEY, 9999);
        beforeLoad?.Invoke(Game);
        Game.World.Scenes.LoadScene(GameScenes.Main);
        Game.StepUntil(() => AppManager.Ready, 900);
        Game.Step(3);
        GameUtils.SkipHeld = fastStirs;
    }

    public SlimeCreator Creator => SlimeCreator.Instance!;
    public Slimer Slime => Slimer.Instance!;
    public CreateData Data => CreateData.Instance!;

    /// <summary>Unlocks every element in the album, as if the player had collected them all.</summary>
    public void UnlockAll()
    {
        foreach (var e in Data.elements) e.AlbumUnlock();
        foreach (var e in Data.decoColors) e.AlbumUnlock();
    }

    /// <summary>Pretends <paramref name="count"/> creations were completed before (the creator is past its onboarding).</summary>
    public static void CompletedCreations(int count) => Prefs.SetInt("ACTR-" + SlimeCreator.CREATE_DONE_KEY, count);

    /// <summary>Opens the creator and lets the camera settle on the base list.</summary>
    public void Open()
    {
        Creator.Open();
        Game.Step(3);
    }

    /// <summary>The button of an element in the creator's lists.</summary>
    public CreateElementButton Button(CreateElement e) => Creator.elementsToButtons[e];

    public CreateElementButton Button(CreateElement.ElemType type, string name) => Button(Data.GetElement(type, name)!);

    /// <summary>Through the wizard by its handlers: the base, no colour, no decoration, up to the label step.</summary>
    public void WalkToLabel(string proto = "glossy")
    {
        Creator.OnCreateProto(Button(CreateElement.ElemType.proto, proto));
        StepTo(SlimeCreator.State.ColorSelect);
        Creator.OnCreateColor(Button(CreateElement.ElemType.color, "None"));
        StepTo(SlimeCreator.State.ChildrenSelect);
        Creator.OnCreateChildren(Button(CreateElement.ElemType.deco, "None"));
        StepTo(SlimeCreator.State.LabelSelect);
    }

    /// <summary>Picks a decoration and, when its colour panel opens, takes its own colours (the panel's OK).</summary>
    public void ChooseDecoration(string name)
    {
        Creator.OnCreateChildren(Button(CreateElement.ElemType.deco, name));
        if (Creator.ChildrenColorPanel!.ActiveSelf) Creator.OnCreateChildColorDone();
    }

    /// <summary>Presses and lifts the mouse finger on the middle of a widget, as a player does.</summary>
    public void Tap(Component widget)
    {
        var c = ((RectTransform)widget.transform).ScreenBounds.Center;
        Game.Press(c.X, c.Y);
        Game.Step();
        Game.Release();
        Game.Step();
    }

    /// <summary>The slime's middle on the screen.</summary>
    public System.Numerics.Vector2 SlimeOnScreen
    {
        get
        {
            var p = Slime.MainCamera!.WorldToScreenPoint(Slime.transform.Position);
            return new System.Numerics.Vector2(p.X, p.Y);
        }
    }

    int stirFrame;

    /// <summary>A finger pressed on the slime (when it is not yet) stirs it in a circle for <paramref name="frames"/> frames and stays down.</summary>
    public void Stir(int frames, float radius = 120f)
    {
        var c = SlimeOnScreen;
        for (int i = 0; i < frames; i++)
        {
            float a = stirFrame++ * 0.4f;
            var at = c + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            if (i == 0 && !Game.World.Input.Raw.PrimaryDown) Game.Press(at.X, at.Y);
            else Game.MoveTo(at.X, at.Y);
            Game.Step();
        }
    }

    /// <summary>Stirs until the condition holds; the frames it took.</summary>
    public int StirUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Stir(1);
        }
        throw new TimeoutException("Condition not met while stirring");
    }

    /// <summary>Runs frames until the wizard reaches the state.</summary>
    public void StepTo(SlimeCreator.State state, int maxFrames = 600) => Game.StepUntil(() => Creator.state == state, maxFrames);

    public List<(string name, string data)> Events() =>
        Game.LogSink.Lines.Select(l => l.message).Where(m => m.Contains(EventLine, StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf(EventLine, StringComparison.Ordinal) + EventLine.Length)..])
            .Select(m => { var i = m.IndexOf(" - ", StringComparison.Ordinal); return i < 0 ? (m, "") : (m[..i], m[(i + 3)..]); })
            .ToList();

    public List<string> EventData(string name) => Events().Where(e => e.name == name).Select(e => e.data).ToList();

    public string[] SavedSlimes() =>
        Directory.Exists(SlimeStorage.GetPersistentFilePath())
            ? Directory.GetFiles(SlimeStorage.GetPersistentFilePath(), "*.slm").Select(p => Path.GetFileNameWithoutExtension(p)).ToArray()
            : Array.Empty<string>();

    public void Dispose()
    {
        GameUtils.SkipHeld = false;
        Game.Dispose();
    }
}
