/*
 * Checks the pet screen's bottom bar by running the game in a harness and reading the tabs' fills,
 * colours, visibility and payments. A test builds a GameHarness, calls PetFixture.Start with a
 * chosen onboarding step, level or remote setting, then changes PetStatus or UserData and steps
 * frames so that the bar picks the change up. The tests of the rising gauge and the alert colours
 * call a button's SetStatus themselves and step no frames after Start. The needs, the player data
 * and the bar are reached through statics, so Start has to run before a test touches them.
 */
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class BottomMenuTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the bar of the harness now running; it is only
    /// usable after PetFixture.Start.
    /// </summary>
    static BottomMenu Bar => BottomMenu.Instance!;

    [Fact]
    public void A_need_raised_to_full_fills_its_gauge_over_frames_pays_once_and_stays_full_while_frozen()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, level: 9);
        var play = Bar.MenuButtonPlay!;
        PetStatus.happiness = 0.3f;
        // At 30 % of the gap a frame, 40 frames leave almost nothing of it (0.7^40 is below
        // 0.000001), so the drawn fill has settled on the need before the gain starts.
        h.Step(40);
        Assert.Equal(0.3f, play.FillAmount, 2);

        // Read after the gauge has settled, so that only coins paid for the coming gain are
        // counted.
        int coins = UserData.StoredCoins;
        PetStatus.AddHappiness(0.7f);
        var fills = new List<float>();
        int paidAt = -1;
        float atPay = 0f;
        // The gap to full after frame i is about 0.7^(i+2), which drops below 0.005 around i = 13;
        // 30 frames therefore cover the payment and some frames after it, where a second one would
        // show.
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            fills.Add(play.FillAmount);
            if (paidAt < 0 && UserData.StoredCoins > coins) { paidAt = i; atPay = PetStatus.happiness; }
        }
        // 30 % of the remaining height a frame, paid on the frame the drawn fill passed 99.5 %.
        Assert.Equal(0.3f + 0.7f * 0.3f, fills[0], 2);
        // Compares neighbouring frames; the 0.001 lets the fill dip by a hair without failing.
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second > p.First - 0.001f));
        // Also guards the next line: had nothing been paid, paidAt would still be -1 and
        // fills[paidAt - 1] would be out of range.
        Assert.True(paidAt > 5);
        Assert.True(fills[paidAt] > 0.995f && fills[paidAt - 1] <= 0.995f);
        Assert.Equal(140, UserData.StoredCoins - coins); // 200 × a gain of 0.7, in tens: paid once
        // Long enough for an unfrozen need to fall, so the exact comparison with atPay below shows
        // that no decay was applied at all.
        h.StepSeconds(170);
        Assert.Equal(atPay, PetStatus.happiness); // frozen since it was paid
        Assert.True(play.FillAmount > 0.995f);
        Assert.Equal(140, UserData.StoredCoins - coins);
    }

    [Fact]
    public void A_falling_need_does_not_pull_down_a_gauge_still_rising()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, level: 9);
        var eat = Bar.MenuButtonEat!;
        // False sets the fill at once and true moves it one step towards the target. At 30 % a
        // step the fill goes from 0.2 to 0.38, then to about 0.51 on the third call, because the
        // target is still 0.8 and not the new 0.5.
        eat.SetStatus(0.2f, false);
        eat.SetStatus(0.8f, true);
        float before = eat.FillAmount;
        eat.SetStatus(0.5f, true); // the need fell while the fill is rising
        Assert.True(eat.FillAmount > before);
        Assert.Equal(0.8f, eat.targetV);
        // The repeated calls stand for frames: the fill first finishes its rise to 0.8, and only
        // then is 0.5 taken as the target and approached from above.
        for (int i = 0; i < 30; i++) eat.SetStatus(0.5f, true);
        Assert.Equal(0.5f, eat.FillAmount, 3);
    }

    /// <summary>
    /// The range 0.8 to 1 is stretched over 0.25 to 1: 0.9 is halfway, so 0.25 + 0.5 × 0.75 =
    /// 0.625. Anything lower is held at 0.25, as the 0.5 row shows.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.25f)]
    [InlineData(0.9f, 0.625f)]
    [InlineData(0.5f, 0.25f)]
    public void Before_the_onboarding_ends_the_wash_gauge_shows_cleanliness_from_0_8_up(float cleanliness, float shown)
    {
        using var h = new GameHarness();
        PetFixture.Start(h, onboarding: 1600, level: 0);
        PetStatus.cleanliness = cleanliness;
        h.Step(40);
        Assert.Equal(shown, Bar.MenuButtonWash!.FillAmount, 2);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, which itself counts as an alert.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.26f, false)]
    public void A_need_at_or_below_a_quarter_shows_the_alert_colours(float v, bool alert)
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var tab = Bar.MenuButtonSleep!;
        tab.SetStatus(v, false);
        Assert.Equal(alert ? tab.bgColorAlert : tab.bgColorNormal, tab.StatusBG!.color);
        Assert.Equal(alert ? tab.iconColorAlert : tab.iconColorNormal, tab.Icon!.color);
    }

    /// <summary>
    /// Play pays from step 1000, Eat from 1200 and Wash from 1400; the false rows take a room one
    /// step too early.
    /// </summary>
    [Theory]
    [InlineData(1000, State.Play, true)]
    [InlineData(1000, State.Eat, false)]
    [InlineData(1200, State.Eat, true)]
    [InlineData(1200, State.Wash, false)]
    [InlineData(1400, State.Wash, true)]
    [InlineData(9999, State.Eat, true)]
    public void A_full_gauge_pays_from_its_step_of_the_first_care_onboarding(int onboarding, State room, bool pays)
    {
        using var h = new GameHarness();
        PetFixture.Start(h, onboarding: onboarding, level: 0);
        switch (room)
        {
            case State.Play: PetStatus.AddHappiness(1f); break;
            case State.Eat: PetStatus.AddFullness(1f); break;
            case State.Wash: PetStatus.AddCleanliness(1f); break;
        }
        h.Step(40);
        // Paying moves the need's last-update time ahead of the game clock, so a stamp in the
        // future is the sign of a payment. The last arm serves Wash, the only other room in the
        // data.
        var stamp = room switch
        {
            State.Play => PetStatus.happinessLastUpdate,
            State.Eat => PetStatus.fullnessLastUpdate,
            _ => PetStatus.cleanlinessLastUpdate,
        };
        // A paid gauge freezes its need.
        Assert.Equal(pays, stamp > h.World.Clock.UtcNow);
    }

    [Theory]
    [InlineData(300, "")]
    [InlineData(1000, "P")]
    [InlineData(1200, "PE")]
    [InlineData(1400, "PEW")]
    [InlineData(1600, "PEWS")]
    [InlineData(9999, "PEWSD")]
    public void The_tabs_show_as_the_first_care_onboarding_reaches_them(int onboarding, string tabs)
    {
        using var h = new GameHarness();
        PetFixture.Start(h, onboarding: onboarding, level: 0);
        // Joins one letter per active tab in the fixed order of this array, so the expected
        // strings depend on this order and not on where the tabs stand on screen.
        var shown = string.Concat(new (char c, BottomMenuButton? b)[]
        {
            ('P', Bar.MenuButtonPlay), ('E', Bar.MenuButtonEat), ('W', Bar.MenuButtonWash), ('S', Bar.MenuButtonSleep), ('D', Bar.MenuButtonDress),
        }.Where(t => t.b!.IsActive).Select(t => t.c));
        Assert.Equal(tabs, shown);
    }

    [Fact]
    public void Mode_zero_has_four_tabs_at_full_scale_and_no_dress_tab()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, remote: new() { ["BottomMenuMode"] = 0 });
        Assert.Equal(0, Bar.Mode);
        Assert.False(Bar.MenuButtonDress!.gameObject.ActiveSelf);
        Assert.Equal(1f, Bar.BottomMenuAnchor!.LocalScale.X);
        Assert.Equal(1080f, Bar.BottomMenuAnchor.SizeDelta.X);
        // Finishing the onboarding is what brings the Dress tab in the other mode; here it must
        // stay hidden even so.
        UserData.OnboardingState = 9999;
        Assert.False(Bar.MenuButtonDress.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Mode_one_scales_the_bar_to_0_78_and_widens_it()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        Assert.Equal(0.78f, Bar.BottomMenuAnchor!.LocalScale.X);
        // The width makes up for the scale: 1080 / 0.78 is about 1384.6, which drawn at 0.78
        // covers 1080 again.
        Assert.Equal(1080f / 0.78f, Bar.BottomMenuAnchor.SizeDelta.X, 2);
    }

    [Fact]
    public void The_dress_tab_of_a_sleeping_or_sick_pet_only_shakes_the_sleep_or_wash_tab()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        PetStatus.SetSleep(true);
        Assert.Equal(State.Sleep, pet.state);
        // Falling asleep has moved the pet to the Sleep room by itself. Going back to Play while
        // it still sleeps lets the next assertion tell a refused press from a change of room.
        pet.SetAppState(State.Play);
        Bar.OnPressToggle("Dress");
        Assert.Equal(State.Play, pet.state);
        Assert.True(Bar.MenuButtonSleep!.ButtonHolder!.GetBool("CTA"));

        // Woken first, so that sickness alone is what refuses the second press.
        PetStatus.SetSleep(false);
        PetFace.Instance!.isSick = true;
        Bar.OnPressToggle("Dress");
        Assert.Equal(State.Play, pet.state);
        Assert.True(Bar.MenuButtonWash!.ButtonHolder!.GetBool("CTA"));

        PetFace.Instance.isSick = false;
        Bar.OnPressToggle("Dress");
        Assert.Equal(State.Dress, pet.state);
        Bar.OnPressToggle("NoSuchRoom"); // an unknown name is the Play tab
        Assert.Equal(State.Play, pet.state);
    }

    [Fact]
    public void The_preferences_file_is_written_at_most_once_a_second_while_the_needs_change()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, level: 1);
        // Taken after the start, so the writes made while booting do not count.
        int writes = h.World.Prefs.WriteCount;
        float before = PetStatus.happiness;
        h.StepSeconds(5f);
        Assert.NotEqual(before, PetStatus.happiness);
        // One write a second gives about five in five seconds; six leaves room for one at the
        // edge, and at least one proves that the changes do get saved.
        Assert.InRange(h.World.Prefs.WriteCount - writes, 1, 6);
    }
}
