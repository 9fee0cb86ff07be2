using Mossbud.Platform;
using Mossbud.Slime;
using Xunit;

namespace Mossbud.Tests.Slime;

/// <summary>A decoration kind whose variants differ only in colour draws in one instanced call.</summary>
public class DecoBatchTests
{
    static MaterialData Gloss(float r, float g, float b, float smoothness = 0.9f) =>
        new() { name = "DecoGloss", color = new SerializableColor(r, g, b, 1f), smoothness = smoothness, txScale = new SerializableVector3(1, 1, 0) };

    static DecoElement Kind(string obj, int count, float height, params MaterialData[] variants) =>
        new(new DecoElementData { childObject = obj, childCount = count, childHeight = height, childMaterials = variants });

    static List<InstancedMeshRenderer> Batches(Slimer s) =>
        s.SlimeChildren!.transform.Children.Select(t => t.gameObject.GetComponent<InstancedMeshRenderer>()).OfType<InstancedMeshRenderer>()
            .Where(r => !r.IsDestroyed && !r.gameObject.IsDestroyed).ToList();

    /// <summary>
    /// Three colours of one kind: one batch, the copies carrying their variants' colours, the last
    /// variant's copies first (the variants' drawing order), every copy's matrix in its own slot.
    /// </summary>
    [Fact]
    public void Colour_variants_share_one_batch_in_their_drawing_order()
    {
        using var fx = new SlimerFixture(seed: 4);
        var s = fx.Slime;
        var colours = new[] { new Color(1f, 1f, 1f), new Color(1f, 0.9529f, 0.6275f), new Color(1f, 0.498f, 0.6588f) };
        s.decoData = new List<DecoElement> { Kind("Flower", 300, 0f, colours.Select(c => Gloss(c.R, c.G, c.B)).ToArray()) };
        s.CreateAllChildObjects();
        fx.Game.Step();

        var batch = Assert.Single(Batches(s));
        Assert.Equal(300, batch.Count);
        Assert.Equal(Slimer.DecoRenderQueue(0, 0, 0f), batch.SharedMaterials[0]!.RenderQueue);
        Assert.Equal(Color.White, batch.SharedMaterials[0]!.Color);
        var drawn = batch.Colors!.Take(batch.Count).ToArray();
        // Runs of one colour, the last variant's first.
        var runs = drawn.Select((c, i) => (c, i)).Where(x => x.i == 0 || drawn[x.i - 1] != x.c).Select(x => x.c).ToArray();
        Assert.Equal(Enumerable.Reverse(colours).Where(c => drawn.Contains(c)), runs);
        Assert.All(colours, c => Assert.Contains(c, drawn));
        var copies = s.children!.SelectMany(l => l).ToList();
        Assert.Equal(Enumerable.Range(0, 300), copies.Select(c => c.slot).OrderBy(x => x));
        foreach (var c in copies)
            Assert.Equal(c.position, batch.Instances[c.slot].Translation);
    }

    /// <summary>Variants that differ in more than colour, and kinds whose queues interleave, keep a batch per variant.</summary>
    [Fact]
    public void Variants_that_draw_apart_keep_their_own_batches()
    {
        using var fx = new SlimerFixture(seed: 5);
        var s = fx.Slime;
        s.decoData = new List<DecoElement> { Kind("Bead", 40, 0f, Gloss(1, 1, 1), Gloss(1, 0, 0, smoothness: 0.2f)) };
        s.CreateAllChildObjects();
        fx.Game.Step();
        Assert.Equal(2, Batches(s).Count);
        Assert.All(Batches(s), b => Assert.Null(b.Colors));

        s.decoData = new List<DecoElement>
        {
            Kind("Bead", 40, 0f, Gloss(1, 1, 1), Gloss(1, 0, 0)),
            Kind("Star", 40, 0f, Gloss(0, 1, 0), Gloss(0, 0, 1)),
            Kind("Heart", 40, 1f, Gloss(0, 1, 1), Gloss(1, 1, 0)),
        };
        s.CreateAllChildObjects();
        fx.Game.Step();
        // The first two kinds' queues interleave (2840, 2838 and 2839, 2837); the raised third draws alone.
        Assert.Equal(5, Batches(s).Count);
        Assert.Equal(40, Assert.Single(Batches(s), b => b.Colors is not null).Count);
    }

    /// <summary>A shared batch follows a recolour, and splits into a batch per variant when a variant changes more than colour.</summary>
    [Fact]
    public void A_shared_batch_follows_its_materials_and_splits_when_they_part()
    {
        using var fx = new SlimerFixture(seed: 6);
        var s = fx.Slime;
        s.decoData = new List<DecoElement> { Kind("Flower", 120, 0f, Gloss(1, 1, 1), Gloss(1, 0.5f, 0.5f)) };
        s.CreateAllChildObjects();
        fx.Game.Step();
        var batch = Assert.Single(Batches(s));
        var variants = s.decoData[0].childMaterials!;
        variants[1]!.Color = new Color(0.2f, 0.4f, 0.6f);
        fx.Game.Step();
        Assert.Contains(new Color(0.2f, 0.4f, 0.6f), batch.Colors!.Take(batch.Count));
        Assert.DoesNotContain(new Color(1f, 0.5f, 0.5f), batch.Colors!.Take(batch.Count));

        variants[1]!.SetFloat(ShaderProperties.Glossiness, 3f);
        fx.Game.Step();
        var split = Batches(s);
        Assert.Equal(2, split.Count);
        Assert.Equal(120, split.Sum(b => b.Count));
        var copies = s.children!.SelectMany(l => l).ToList();
        Assert.All(copies, c => Assert.Contains(c.batch!, split));
        foreach (var c in copies) Assert.Equal(c.position, c.batch!.Instances[c.slot].Translation);
    }
}
