/*
 * Checks the two holders of per-world state: Sole, which keeps one current owner of a type, and
 * PerWorld, which makes a service on first use. Both are static, so the tests look at what
 * survives a change of owner or of world.
 */
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Common;

/// <summary>
/// An empty component, enough to give Sole a type to track.
/// </summary>
public sealed class Keeper : Component { }

public class SoleTests
{
    [Fact]
    public void The_last_claim_wins_only_its_holder_releases_and_a_destroyed_owner_reads_as_absent()
    {
        using var h = new GameHarness();
        var a = new GameObject("A").AddComponent<Keeper>();
        var b = new GameObject("B").AddComponent<Keeper>();
        Assert.Null(Sole<Keeper>.Instance);

        Sole<Keeper>.Claim(a);
        Assert.False(Sole<Keeper>.HeldByOther(a));
        Assert.True(Sole<Keeper>.HeldByOther(b));
        Sole<Keeper>.Claim(b);
        Assert.Same(b, Sole<Keeper>.Instance);

        Sole<Keeper>.Release(a);                          // not the holder: nothing changes
        Assert.Same(b, Sole<Keeper>.Instance);

        // Destroyed without a Release, so the slot has to notice by itself that its holder is
        // gone.
        EngineObject.DestroyImmediate(b);
        Assert.Null(Sole<Keeper>.Instance);
        Assert.False(Sole<Keeper>.HeldByOther(a));        // a destroyed holder blocks no one

        Sole<Keeper>.Claim(a);
        Sole<Keeper>.Release(a);
        Assert.Null(Sole<Keeper>.Instance);
    }

    [Fact]
    public void A_new_world_starts_with_no_owner_and_makes_its_services_again()
    {
        // Counts how often a factory runs. The second Get in the same world must not run its own.
        var made = 0;
        using (new GameHarness())
        {
            Sole<Keeper>.Claim(new GameObject("A").AddComponent<Keeper>());
            var first = PerWorld<List<int>>.Get(() => { made++; return new List<int>(); });
            Assert.Same(first, PerWorld<List<int>>.Get(() => { made++; return new List<int>(); }));
            Assert.True(PerWorld<List<int>>.Made);
        }
        using var h = new GameHarness();
        Assert.Null(Sole<Keeper>.Instance);
        Assert.False(PerWorld<List<int>>.Made);
        PerWorld<List<int>>.Get(() => { made++; return new List<int>(); });
        // One run for each of the two worlds.
        Assert.Equal(2, made);
    }
}
