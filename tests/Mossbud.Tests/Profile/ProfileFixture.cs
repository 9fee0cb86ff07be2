using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Profile;

/// <summary>The profile's objects in a scene of their own (no app root), and the analytics events the log records.</summary>
static class ProfileFixture
{
    public const string EventLine = "Sent an Analytics Event: ";

    /// <summary>Builds the profile, the economy, the canvas with the top bar and the message bubbles, and runs a frame.</summary>
    public static void Build(GameHarness h)
    {
        var startup = new List<Mossbud.App.MustInit.Item>();
        h.Scene("profile-test", _ =>
        {
            var list = new GameObject("Startup").AddComponent<Mossbud.App.MustInit>();
            ProfileUiBuilder.Build(list);
            var common = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
            ProfileUiBuilder.BuildMessages(common.transform);
            foreach (var m in common.GetComponentsInChildren<NoMoneyMessage>(true)) m.Init();
            foreach (var m in common.GetComponentsInChildren<LockedInLevelMessage>(true)) m.Init();
        });
        h.Step(2);
    }

    /// <summary>The events sent so far: name and the logged data.</summary>
    public static List<(string name, string data)> Events(GameHarness h) =>
        h.LogSink.Lines.Select(l => l.message).Where(m => m.Contains(EventLine, StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf(EventLine, StringComparison.Ordinal) + EventLine.Length)..])
            .Select(m => { var i = m.IndexOf(" - ", StringComparison.Ordinal); return i < 0 ? (m, "") : (m[..i], m[(i + 3)..]); })
            .ToList();

    public static List<string> EventNames(GameHarness h) => Events(h).Select(e => e.name).ToList();
}
