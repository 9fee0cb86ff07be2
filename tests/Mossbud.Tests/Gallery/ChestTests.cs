/*
 * Checks the chest's draw and payout, the flight of the reward cards and the flying chest. The
 * chest tests boot the main scene, set the opened count and the number of locked elements, and
 * only then call Show, which draws both cards. The flight tests build a lone card on a bare canvas
 * instead, so nothing else in the game moves it. Time passes only through the harness's steps.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

public class ChestTests
{
    static GameHarness MainScene() => MainSceneBoot.Start();

    /// <summary>
    /// Unlocks album elements until at most the given number are still locked. Protos come first in
    /// the joined list, then decorations and the two colour lists, so the ones kept are protos as
    /// long as any are locked. Elements with a negative level are left out of the count and stay as
    /// they are.
    /// </summary>
    static void LockAllBut(int keep)
    {
        var data = CreateData.Instance!;
        var all = data.protos.Cast<CreateElement>().Concat(data.decos).Concat(data.protoColors).Concat(data.irisColors).Where(e => e.level >= 0 && e.IsLockedInAlbum).ToList();
        foreach (var e in all.Skip(keep)) e.AlbumUnlock();
    }

    [Theory]
    [InlineData(4, 1000, true, true)]    // even: two elements of different types
    [InlineData(5, 1000, true, false)]   // odd: an element and coins
    [InlineData(4, 1, true, false)]      // one locked element left: it and coins
    [InlineData(4, 0, false, false)]     // none left: two coins cards
    public void The_draw_follows_the_count_and_what_is_left(int opened, int locked, bool firstElement, bool secondElement)
    {
        using var h = MainScene();
        // A count of 1000 means leave the album as it started; a smaller one sets how many stay
        // locked.
        if (locked < 1000) LockAllBut(locked);
        GachaManager.OpenedGachas = opened;
        var chest = ChestPanel.Instance!;
        // The draw happens inside Show, and the drawn elements are already unlocked when it
        // returns, before the chest is opened.
        chest.Show(ChestPanel.Source.DailyReward, 0);
        var cards = new[] { chest.Card1!, chest.Card2! };
        var withElement = cards.Where(c => c.createElement is not null).ToList();
        Assert.Equal((firstElement ? 1 : 0) + (secondElement ? 1 : 0), withElement.Count);
        if (withElement.Count == 2) Assert.NotEqual(withElement[0].createElement!.type, withElement[1].createElement!.type);
        Assert.All(withElement, c => Assert.False(c.createElement!.IsLockedInAlbum));
        Assert.All(cards.Where(c => c.createElement is null), c => Assert.True(c.coins >= 0));
    }

    [Fact]
    public void One_opening_counts_once_and_a_coins_card_pays_once()
    {
        using var h = MainScene();
        LockAllBut(0);
        Kestovar.SDK.FirebaseHelper.GetString("GachaCoinsOptions", "");
        var chest = ChestPanel.Instance!;
        chest.Show(ChestPanel.Source.DailyReward, 0);
        // Overwrites the drawn amounts after Show, so the payout is known to be exactly 1000.
        chest.Card1!.SetCoins(1000);
        chest.Card2!.SetCoins(0);
        Assert.Equal("1,000", chest.Card1.CoinsLabel!.text);
        int before = Mossbud.Profile.UserData.StoredCoins;
        h.StepSeconds(1f);
        chest.OnOpen();
        Assert.Equal(1, GachaManager.OpenedGachas);
        h.StepSeconds(2.5f);
        Assert.True(chest.ClaimButtonHolder!.gameObject.ActiveSelf);
        chest.OnClaim();
        // The second claim comes before any frame has run, and must add nothing to the coins.
        chest.OnClaim();
        h.StepSeconds(3f);
        Assert.Equal(before + 1000, Mossbud.Profile.UserData.StoredCoins);
        Assert.False(chest.IsActive);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void A_plain_card_lands_on_its_target_at_0_4_s_whatever_the_frame_rate(float fps)
    {
        using var h = new GameHarness(fps);
        NewItemCard? card = null;
        h.Scene("card", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            card = NewItemCardBuilder.Plain(canvas.transform, "Card");
        });
        h.Step();
        var to = new Vector3(300, 400, 0);
        card!.Fly(new Vector3(0, 0, 0), to);
        // At 30 and at 144 frames a second, 0.4 s is 12 and about 58 frames; the card must stand
        // exactly on the target in both cases.
        h.StepSeconds(0.4f);
        Assert.Equal(NewItemCard.FlyType.NONE, card.flyType);
        Assert.Equal(to, card.transform.Position);
    }

    [Fact]
    public void A_titled_card_waits_for_its_animation_event()
    {
        using var h = new GameHarness();
        NewItemCardEnhanced? card = null;
        h.Scene("card", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            card = NewItemCardBuilder.Titled(canvas.transform, "Card");
        });
        h.Step();
        card!.GetComponent<Animator>()!.controller!.layers[0].states["Pressed"].events.Clear();   // only the test starts the flight
        card.FlyWithCurve(Vector3.Zero, new Vector3(100, 100, 0), 0.5f);
        h.StepSeconds(2f);
        // With the event removed, two seconds change nothing; the flight begins with StartFly. It
        // is then over within 0.55 s, just past the 0.5 given above.
        Assert.Equal(NewItemCardEnhanced.State.DELAY, card.state);
        card.StartFly();
        h.StepSeconds(0.55f);
        Assert.False(card.IsDuringFly());
    }

    [Fact]
    public void The_flying_chest_never_flies_by_itself_and_a_debug_show_is_brief()
    {
        using var h = MainScene();
        var chest = FlyingChest.Instance!;
        // Looks 60 times, 30 frames apart, so 1800 frames pass without the chest showing up.
        for (int i = 0; i < 60 * 30; i += 30)
        {
            h.Step(30);
            Assert.False(chest.IsActive);
        }
        chest.DebugShow();
        Assert.True(chest.IsActive);
        h.StepSeconds(2.5f);
        Assert.False(chest.IsActive);
        Assert.False(chest.CheckIfValid());
    }
}
