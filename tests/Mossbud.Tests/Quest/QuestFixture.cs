using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Pet;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Quest;

/// <summary>The real main scene with the quest mode, past the app's start-up, and the moves a player makes in a level.</summary>
static class QuestFixture
{
    /// <summary>Starts the main scene with the onboarding done; <paramref name="saved"/> is the newest level index.</summary>
    public static QuestManager Start(GameHarness h, Dictionary<string, object>? remote = null, int saved = 0, bool energy = false, Action? prefs = null)
    {
        if (energy) File.WriteAllText(Path.Combine(h.DataDir, Mossbud.Profile.RemoteSettings.FileName), "{\"EnergyActive\": 1}");
        PetFixture.Start(h, remote: remote, prefs: () =>
        {
            Prefs.SetInt(QuestManager.CURRENT_LEVEL_KEY, saved);
            prefs?.Invoke();
        });
        return QuestManager.Instance!;
    }

    /// <summary>Simple levels, each with a base, a colour and one decoration.</summary>
    public static List<ChallengeData> Levels(int count) => Enumerable.Range(0, count).Select(i => new ChallengeData
    {
        levelName = "Level " + i,
        uuid = "uuid-" + i,
        protoOptions = new() { "glossy", "cloud" },
        protoAnswer = "glossy",
        protoColorOptions = new() { "pink", "mint" },
        protoColorAnswer = "pink",
        decoOptions = new() { "__deco_hearts", "__deco_stars" },
        decoAnswer = "__deco_hearts",
    }).ToList();

    /// <summary>The sound has been handed to one of the effect sources.</summary>
    public static bool Played(string name) => Mossbud.App.AudioManager.Instance!.sources.Any(s => s.Clip?.Name == name);

    /// <summary>Starts a level without the splash and runs until its preview shows.</summary>
    public static void Begin(GameHarness h, QuestManager q, int level = -1, QuestStartSource from = QuestStartSource.DIY)
    {
        q.StartLevel(from, false, false, level);
        h.Step(2);
        Assert.Equal(QuestManager.State.Preview, q.state);
    }

    /// <summary>Presses play and runs the flash until the first step waits for a pick (or a stir runs).</summary>
    public static void Play(GameHarness h, QuestManager q)
    {
        q.OnPreviewPlay();
        h.StepUntil(() => q.state != QuestManager.State.Preview, 200);
    }

    /// <summary>The shown option buttons of a panel, in screen order.</summary>
    public static List<CreateElementButton> Options(QuestManager q, string panel) =>
        q.Find(panel)!.GetComponentsInChildren<CreateElementButton>(false).Where(b => b.gameObject.ActiveInHierarchy).ToList();

    /// <summary>Taps the shown option of that element name.</summary>
    public static void Pick(GameHarness h, QuestManager q, string panel, string name)
    {
        var b = Options(q, panel).Single(o => o.createElement!.name == name);
        b.GetComponent<Button>()!.onClick.Invoke();
        h.Step();
    }

    /// <summary>A finger stirring the middle of the slime in circles for <paramref name="frames"/> frames (it stays down).</summary>
    public static void Stir(GameHarness h, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float a = 0.6f * Time.FrameCount;
            var x = 540f + 120f * MathF.Cos(a);
            var y = 960f + 120f * MathF.Sin(a);
            if (!h.World.Input.Raw.PrimaryDown) h.Press(x, y); else h.MoveTo(x, y);
            h.Step();
        }
    }

    /// <summary>Stirs until the condition holds.</summary>
    public static void StirUntil(GameHarness h, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Stir(h, 1);
        Assert.True(condition(), "stirred " + maxFrames + " frames");
    }

    /// <summary>Lifts the stirring finger.</summary>
    public static void Lift(GameHarness h)
    {
        h.Release();
        h.Step();
    }

    /// <summary>Runs frames until the quest is in <paramref name="state"/>.</summary>
    public static void Until(GameHarness h, QuestManager q, QuestManager.State state, int maxFrames = 900) =>
        h.StepUntil(() => q.state == state, maxFrames);

    /// <summary>Plays the running level with its right answers through the buttons, to its summary.</summary>
    public static void PlayRight(GameHarness h, QuestManager q)
    {
        var level = q.currentLevelData;
        Play(h, q);
        if (level.HasProtoOptions)
        {
            Until(h, q, QuestManager.State.ProtoSelect);
            Pick(h, q, QuestManager.PROTO_PANEL, level.protoAnswer);
        }
        if (level.HasProtoColorOptions)
        {
            Until(h, q, QuestManager.State.ColorSelect);
            Pick(h, q, QuestManager.COLOR_PANEL, level.protoColorAnswer);
        }
        foreach (var second in new[] { false, true })
        {
            var options = second ? level.decoOptions2 : level.decoOptions;
            if (options.Count == 0) break;
            var answer = second ? level.decoAnswer2 : level.decoAnswer;
            Until(h, q, QuestManager.State.ChildrenSelect);
            Pick(h, q, QuestManager.CHILDREN_PANEL, answer);
            if (answer == ChallengeData.NONE) break;
            if (q.state == QuestManager.State.ChildrenSelect && q.QuestChildrenColorPanel!.ActiveSelf)
            {
                var colorAnswer = second ? level.decoColorAnswer2 : level.decoColorAnswer;
                var colors = second ? level.decoColorOptions2 : level.decoColorOptions;
                if (colors.Count > 0 && q.QuestChildrenColorPanel.GetComponentsInChildren<CreateElementButton>(false)
                        .FirstOrDefault(b => b.gameObject.ActiveInHierarchy && b.createElement?.name == colorAnswer) is { } cb)
                    cb.GetComponent<Button>()!.onClick.Invoke();
                h.Step(20);
                if (q.state == QuestManager.State.ChildrenSelect)
                    GameUtils.FindDeepChild(q.QuestChildrenColorPanel, "OkButton")!.GetComponent<Button>()!.onClick.Invoke();
            }
            h.StepUntil(() => q.state != QuestManager.State.ChildrenStir, 900);
        }
        Until(h, q, QuestManager.State.Summary);
    }
}
