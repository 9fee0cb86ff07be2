/*
 * Checks that a named random stream depends only on its name and the world's seed. Each harness
 * starts a fresh world, so drawing again under an equal seed shows what repeats and what does not.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class RandomStreamTests
{
    static float[] Draw(GameRandom.Generator g, int n) => Enumerable.Range(0, n).Select(_ => g.Value).ToArray();

    [Fact]
    public void A_named_stream_deals_the_same_numbers_however_much_the_global_sequence_was_drawn_first()
    {
        float[] first, second;
        using (var h = new GameHarness(seed: 5)) first = Draw(GameRandom.Stream("Board"), 8);
        using (var h = new GameHarness(seed: 5))
        {
            // The global sequence is moved on before the stream is first asked for; if the stream
            // took its seed from that sequence, the eight numbers would differ.
            for (int i = 0; i < 37; i++) _ = GameRandom.Value;
            second = Draw(GameRandom.Stream("Board"), 8);
        }
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_stream_lives_as_long_as_its_world_and_differs_by_name_and_seed()
    {
        float[] a, b, other, otherSeed;
        using (var h = new GameHarness(seed: 5))
        {
            Assert.Same(GameRandom.Stream("Board"), GameRandom.Stream("Board"));
            a = Draw(GameRandom.Stream("Board"), 4);
            // The same generator carries on where a stopped, so b holds draws five to eight.
            b = Draw(GameRandom.Stream("Board"), 4);
            other = Draw(GameRandom.Stream("Sheep"), 4);
        }
        using (var h = new GameHarness(seed: 6)) otherSeed = Draw(GameRandom.Stream("Board"), 4);
        Assert.NotEqual(a, b);
        Assert.NotEqual(a, other);
        Assert.NotEqual(a, otherSeed);
        using (var h = new GameHarness(seed: 5)) Assert.Equal(a, Draw(GameRandom.Stream("Board"), 4));
    }
}
