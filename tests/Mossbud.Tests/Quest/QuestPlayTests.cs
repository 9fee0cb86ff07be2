using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

public class QuestPlayTests
{
    // The tutorial, a "None" decoration, no base step, no decoration step, a second decoration after a
    // one-colour one, a second "None", and automatic colours with their own sounds.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(19)]
    [InlineData(27)]
    public void An_authored_level_played_with_its_right_answers_reaches_the_summary(int level)
    {
        using var h = new GameHarness();
        var q = Start(h, saved: level);
        Begin(h, q);
        PlayRight(h, q);
        Assert.Equal(QuestManager.RIGHT, q.results.levelName);
        Assert.True(!h.Errors.Any(), string.Join("\n", h.Errors));
    }
}
