/*
 * Checks the state rules of a single element: album unlock, tried, new badge, level and quest
 * locks, and the words and flags that follow from its type. State goes to Prefs under keys made of
 * a purpose, usually the type, and the name, so two objects with the same type and name share it.
 * Most tests set level, cost or profile, call the transitions in order and read both the
 * properties and the stored values. The rule tables pass one case per row.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Slime.CatalogueFixture;

namespace Mossbud.Tests.Slime;

public class CreateElementTests
{
    [Fact]
    public void Unlock_state_survives_a_restart_under_its_typed_keys()
    {
        // A fresh directory for this run, so no state from an earlier run can satisfy the
        // assertions.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Two harnesses in turn over one directory act as a quit and a restart. The first must
            // be disposed before the second opens the same store.
            using (var h = new GameHarness(dataDir: dir))
            {
                var deco = Deco("__deco_stars");
                Assert.True(deco.AlbumUnlock());
                var proto = Proto("glossy");
                proto.AlbumUnlock();
                // Must follow the unlock, because on a locked element it does nothing. It moves
                // the stored value from 100, unlocked and new, to 1, unlocked and seen.
                proto.SetNotNew();
                proto.SetTried(1);
                proto.AssignToLevel(4);
                h.World.SetPaused(true); // pausing flushes the store
            }
            using (var h = new GameHarness(dataDir: dir))
            {
                Assert.Equal(100, Prefs.GetInt("AlbumUnlock.deco.__deco_stars"));
                Assert.Equal(1, Prefs.GetInt("AlbumUnlock.proto.glossy"));
                Assert.Equal(1, Prefs.GetInt("tried.proto.glossy"));
                Assert.Equal(4, Prefs.GetInt("LevelAssign.proto.glossy"));
                // A new object with the same type and name, so what it reports can come from the
                // store alone.
                var deco = Deco("__deco_stars");
                Assert.True(deco.IsNew);
                Assert.False(deco.AlbumUnlock()); // already unlocked: unchanged
                var proto = Proto("glossy");
                Assert.False(proto.IsLockedInAlbum);
                Assert.False(proto.IsNew);
                Assert.True(proto.WasTried);
                Assert.True(proto.IsLevelAssigned);
                Assert.Equal(4, proto.LevelAssigned);
                Assert.False(Proto("clear").IsLevelAssigned);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Album_value_only_moves_forward()
    {
        using var h = new GameHarness();
        var e = Colour("mint");
        e.SetNotNew(); // locked: nothing happens
        Assert.False(Prefs.HasKey(e.AlbumUnlockKey));
        e.SetIsSpecialOffer(true);
        Assert.True(e.IsSpecialOffer);
        // The code is a snapshot of the element's version. IsDirty compares against it later, so
        // it has to be taken before the change it should detect.
        int dirty = e.GetDirtyCode();
        Assert.True(e.AlbumUnlock());
        Assert.True(e.IsDirty(dirty));
        Assert.False(e.IsSpecialOffer); // unlocked elements are no offers
        e.SetNotNew();
        // Unlocking a seen element again returns false and leaves 1 in place; going back to 100
        // would make it look new once more.
        Assert.False(e.AlbumUnlock());
        Assert.Equal(1, Prefs.GetInt(e.AlbumUnlockKey));
        var other = Colour("lime");
        other.AlbumUnlock();
        other.SetIsSpecialOffer(true);
        // Reads the field behind the property, which shows that the flag was refused and not
        // merely hidden by the unlocked state.
        Assert.False(other.isSpecialOffer);
    }

    [Fact]
    public void Eyelid_and_iris_colours_of_one_name_keep_apart()
    {
        using var h = new GameHarness();
        var iris = Iris("gold");
        var lid = Iris("gold", eyelid: true);
        Assert.Equal("AlbumUnlock.eyelidcolor.gold", lid.AlbumUnlockKey);
        Assert.Equal("tried.eyelidcolor.gold", lid.AlbumTriedKey);
        lid.SetTried(1);
        Assert.False(iris.WasTried);
        // The quest key has the name without a type word, unlike the album and tried keys.
        Assert.Equal("QuestUnlock.gold", lid.QuestUnlockKey);
    }

    /// <summary>
    /// The checks run in the order album, level, cost. An album unlock opens an element of level 7
    /// priced 500 for a player at level 0, and a level above the player's gives LevelLock even
    /// where there is a price to pay.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 100, false, CreateElement.ElemState.LevelLock)]
    [InlineData(3, 3, 100, false, CreateElement.ElemState.Pay)]
    [InlineData(0, 0, -1, false, CreateElement.ElemState.Pay)]    // video price
    [InlineData(2, 5, 0, false, CreateElement.ElemState.Open)]
    [InlineData(-1, 0, 50, false, CreateElement.ElemState.Pay)]   // in no level: never level-locked
    [InlineData(7, 0, 500, true, CreateElement.ElemState.Open)]   // unlocked in the album
    public void State_follows_album_level_and_cost(int level, int playerLevel, int cost, bool unlocked, CreateElement.ElemState expected)
    {
        using var h = new GameHarness();
        SlimeServices.Profile = new TestProfile { CurrentLevel = playerLevel };
        var e = Proto("p", cost);
        e.level = level;
        if (unlocked) e.AlbumUnlock();
        Assert.Equal(expected, e.GetState());
    }

    /// <summary>
    /// An untried element with a level above 0 shows the badge when that level is the player's own,
    /// or when it is a later one and the element is already unlocked. Level 3 at player level 2 is
    /// thus new after an unlock and not before.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, false, true)]
    [InlineData(3, 3, false, true, false)]   // tried
    [InlineData(3, 5, false, false, false)]  // an earlier level
    [InlineData(3, 2, true, false, true)]    // a later level, unlocked already
    [InlineData(3, 2, false, false, false)]  // a later level, still locked
    [InlineData(0, 0, false, false, false)]  // level 0 items never show it
    [InlineData(-1, 0, true, false, false)]
    public void New_badge(int level, int playerLevel, bool unlocked, bool tried, bool expected)
    {
        using var h = new GameHarness();
        SlimeServices.Profile = new TestProfile { CurrentLevel = playerLevel };
        var e = Deco("d");
        e.level = level;
        if (unlocked) e.AlbumUnlock();
        if (tried) e.SetTried(1);
        Assert.Equal(expected, e.IsNewBadge);
    }

    /// <summary>
    /// Free and coin-priced elements weigh the same whatever the amount. The two negative costs
    /// differ: -1 gives -1, but -2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(250, 1)]
    [InlineData(-1, -1)]
    [InlineData(-2, 0)]
    public void Weight_of_a_cost(int cost, int weight)
    {
        Assert.Equal(weight, Proto("p", cost).Weight);
    }

    [Fact]
    public void First_appear_plays_once()
    {
        using var h = new GameHarness();
        var e = Proto("p");
        e.AlbumUnlock();
        e.SetFirstTimeVisible();
        e.TriggerFirstAppear();
        // Reading the flag also clears it, so the second call returns false and the animation
        // cannot start twice.
        Assert.True(e.IsFirstAppear());
        Assert.False(e.IsFirstAppear());
        // Ten seconds after it was first shown the card is no longer fresh.
        var late = Proto("q");
        late.AlbumUnlock();
        late.SetFirstTimeVisible();
        // Goes half a second beyond the ten-second limit, so that step rounding cannot decide the
        // result.
        h.StepSeconds(10.5f);
        late.TriggerFirstAppear();
        Assert.False(late.IsFirstAppear());
    }

    [Fact]
    public void Quest_locks_are_off_in_the_card_pack_economy()
    {
        using var h = new GameHarness();
        var e = Proto("p");
        e.questLevelUnlocking = 3;
        Assert.False(e.IsLockedByQuest);
        Assert.False(e.QuestUnlock());
        // The same element changes its answer as soon as the profile is replaced, so the economy
        // is looked up at the call and not kept in the element.
        SlimeServices.Profile = new TestProfile { IsGachaMode = false };
        Assert.True(e.IsLockedByQuest);
        Assert.True(e.QuestUnlock());
        Assert.True(e.IsUnlockedByQuest);
        // Returns true only for the call that changes something, as AlbumUnlock does.
        Assert.False(e.QuestUnlock());
    }

    [Fact]
    public void Deco_colour_hex_and_type_words()
    {
        var set = new CreateElementDecoColor { name = "s" };
        set.colors.Add(new Color(1, 0, 0));
        // The zero blue channel checks that a channel keeps two digits, and 0x80 that alpha is
        // written last: 12AB0080.
        set.colors.Add(Color.FromBytes(0x12, 0xAB, 0x00, 0x80));
        Assert.Equal("FF0000FF,12AB0080", set.Hex);
        Assert.Equal("Slime", CreateElement.GetElementName(CreateElement.ElemType.proto));
        Assert.Equal("Eyes Color", CreateElement.GetElementName(CreateElement.ElemType.iriscolor));
        Assert.Equal("Surprise", CreateElement.GetElementName(CreateElement.ElemType.eyelidcolor));
        // A value outside the enum gets the same fallback word as eyelid colours and does not
        // throw.
        Assert.Equal("Surprise", CreateElement.GetElementName((CreateElement.ElemType)42));
        Assert.True(Food("f").IsConsumable);
        // The name None excludes an element from the album although its type is proto; accessories
        // are excluded by type.
        Assert.False(Proto("None").IsAlbumElement);
        Assert.True(Colour("c").IsAlbumElement);
        Assert.False(Accessory("a").IsAlbumElement);
    }
}
