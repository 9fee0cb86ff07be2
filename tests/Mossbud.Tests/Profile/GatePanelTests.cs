/*
 * Walks through the gate shown before play: the privacy step, the birth year wheel and the consent
 * step, plus the wheel and the arrow button by themselves. BuildGate starts the remote settings
 * first, then builds the panel and runs a frame. ShowIfNeeded picks a step from the remote mode,
 * Approve or SetGDPRStatus moves on, and the callback runs once nothing is left to answer. Answers
 * are kept in preferences, which later calls read to decide whether to ask again.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class GatePanelTests
{
    static readonly DateTime In2026 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    static GatePanel BuildGate(GameHarness h, Dictionary<string, string>? remote = null)
    {
        if (remote is not null) SdkTestSetup.StartWithValues(h, remote);
        GatePanel gate = null!;
        h.Scene("gate", _ =>
        {
            var c = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
            gate = GateUiBuilder.Build(c.transform);
        });
        h.Step();
        return gate;
    }

    /// <summary>
    /// Only the birth year is known, so someone born in 2008 may still be 17 during 2026 and counts
    /// as a child; 2026 - 2007 = 19 is above 18 on any date. A year of -1 means no answer and also
    /// counts as a child.
    /// </summary>
    [Theory]
    [InlineData(2007, true)]
    [InlineData(2008, false)]
    [InlineData(-1, false)]
    public void With_senior_age_18_in_2026_the_youngest_adult_year_is_2007(int year, bool senior)
    {
        using var h = new GameHarness(startUtc: In2026);
        SdkTestSetup.StartWithValues(h, new() { ["SeniorAge"] = "18" });
        Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, year);
        Assert.Equal(senior, GatePanel.IsSenior);
        Assert.Equal(!senior, GatePanel.IsChild);
    }

    [Fact]
    public void A_clock_before_2020_counts_as_2020_and_by_default_nobody_is_an_adult()
    {
        using var h = new GameHarness(startUtc: new DateTime(2015, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(2020, GatePanel.GetCurrentYear());
        // Without remote settings the senior age is 999, so even 2020 - 1900 = 120 years is not
        // enough.
        Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1900);
        Assert.False(GatePanel.IsSenior);
        Assert.Equal(999, GatePanel.GetSeniorAge());
    }

    [Fact]
    public void Passing_with_the_defaults_stores_no_consent_as_not_senior()
    {
        using var h = new GameHarness(startUtc: In2026);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "2" });
        bool done = false;
        gate.ShowIfNeeded(() => done = true);
        Assert.True(gate.PrivacyGate!.ActiveSelf);
        var cont = GameUtils.DeepChild<Button>(gate.PrivacyGate, "ContinueButton")!;
        Assert.False(cont.interactable);
        // The toggle flips each time, so the three calls end with it accepted and the continue
        // button enabled.
        gate.OnPrivacyToggle();
        Assert.True(cont.interactable);
        Assert.True(GameUtils.DeepChild(gate.PrivacyGate, "Checkmark")!.ActiveSelf);
        gate.OnPrivacyToggle();
        Assert.False(cont.interactable);
        gate.OnPrivacyToggle();

        gate.Approve();
        Assert.True(done);
        // The fallback of -1 tells a stored refusal (0) from no stored answer. The default senior
        // age makes everyone a non-senior, so the consent step is skipped and refused.
        Assert.Equal(0, Prefs.GetInt(GatePanel.GDPR_APPROVED_KEY, -1));
        Assert.Contains(Events(h), e => e.name == "GDPRGateSkipped" && e.data.Contains("Reason: Not Senior") && e.data.Contains("IsApproved: False"));
        Assert.True(Prefs.HasKey(GatePanel.GATE_APPROVED_KEY));
        Assert.False(gate.IsGateRequired);
    }

    [Fact]
    public void Outside_the_EU_passing_approves_personalised_ads()
    {
        using var h = new GameHarness(startUtc: In2026);
        // With these two settings the player counts as outside the EU. That is decided ahead of
        // age: the senior age is still the default, yet the reason is Not EU and consent is stored
        // as 1.
        Prefs.SetInt("AdIsEU", 0);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "2", ["GDPRAsEU"] = "false" });
        gate.ShowIfNeeded(null);
        gate.OnPrivacyToggle();
        gate.Approve();
        Assert.Equal(1, Prefs.GetInt(GatePanel.GDPR_APPROVED_KEY, -1));
        Assert.Contains(Events(h), e => e.name == "GDPRGateSkipped" && e.data.Contains("Reason: Not EU"));
    }

    [Fact]
    public void An_adult_in_the_EU_answers_the_consent_step()
    {
        using var h = new GameHarness(startUtc: In2026);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "3", ["SeniorAge"] = "18" });
        bool done = false;
        gate.ShowIfNeeded(() => done = true);
        h.Step();
        var wheel = GameUtils.DeepChild<AgeSelector>(gate.AgeGate!, "YearSelector")!;
        wheel.Next(); // 2007
        // Gives the wheel time to settle on the new row before Approve takes the year from it.
        h.Step(30);
        gate.Approve();
        Assert.Equal(2007, Prefs.GetInt(GatePanel.BIRTH_YEAR_KEY, 0));
        Assert.True(gate.GDPRGate!.ActiveSelf);
        // Approving the age only opens the consent step; the callback is held back until
        // SetGDPRStatus has an answer.
        Assert.False(done);
        gate.SetGDPRStatus(true);
        Assert.True(done);
        Assert.Equal(1, Prefs.GetInt(GatePanel.GDPR_APPROVED_KEY, 0));
        Assert.Contains("IsSenior", EventNames(h));
    }

    /// <summary>
    /// Modes 2 and 3 open a step and hold the callback. The other modes let the player through at
    /// once, but 1, 4 and 10 log an error for it while 0 and 42 do not.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(2, "PrivacyGate")]
    [InlineData(3, "AgeGate")]
    [InlineData(1, "fallback")]
    [InlineData(4, "fallback")]
    [InlineData(10, "fallback")]
    [InlineData(42, null)]
    public void The_remote_mode_picks_the_step(int mode, string? shown)
    {
        using var h = new GameHarness(startUtc: In2026);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = mode.ToString() });
        bool done = false;
        gate.ShowIfNeeded(() => done = true);
        bool step = shown is "PrivacyGate" or "AgeGate";
        Assert.Equal(!step, done);
        Assert.Equal(shown == "PrivacyGate", gate.PrivacyGate!.ActiveSelf);
        Assert.Equal(shown == "AgeGate", gate.AgeGate!.ActiveSelf);
        Assert.Equal(shown == "fallback", h.Errors.Any(e => e.Contains("not implemented. Fallback to None")));
    }

    [Fact]
    public void A_player_approved_in_the_privacy_mode_answers_the_wheel_once_when_the_mode_becomes_year()
    {
        using var h = new GameHarness(startUtc: In2026);
        // An approval date without a birth year is what the privacy mode leaves behind. Mode 3
        // must ask once more, and the year stored by Approve then lets the second ShowIfNeeded
        // finish at once.
        GameUtils.SetPrefsDate(GatePanel.GATE_APPROVED_KEY, In2026.AddDays(-3));
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "3" });
        gate.ShowIfNeeded(null);
        Assert.True(gate.AgeGate!.ActiveSelf);
        var wheel = GameUtils.DeepChild<AgeSelector>(gate.AgeGate, "YearSelector")!;
        wheel.Prev();
        h.Step(40);
        gate.Approve();
        gate.Hide();

        bool done = false;
        gate.ShowIfNeeded(() => done = true);
        Assert.True(done);
        Assert.False(gate.AgeGate.ActiveSelf);
    }

    /// <summary>
    /// The years 2024 down to 1926 make 99 rows, and the placeholder makes 100. Position 18 puts it
    /// at index 17, between 2008 and 2007; positions outside the list, such as 0 and 150, put it at
    /// index 0.
    /// </summary>
    [Theory]
    [InlineData(18, 17)]
    [InlineData(0, 0)]
    [InlineData(150, 0)]
    public void The_wheel_lists_99_years_and_the_placeholder(int defaultAgePos, int placeholderIndex)
    {
        using var h = new GameHarness(startUtc: In2026);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "3", ["DefaultAgePos"] = defaultAgePos.ToString() });
        gate.ShowIfNeeded(null);
        h.Step();
        var wheel = GameUtils.DeepChild<AgeSelector>(gate.AgeGate!, "YearSelector")!;
        Assert.Equal(100, wheel.labels.Count);
        Assert.Equal(placeholderIndex, wheel.defIx);
        Assert.Equal("---", wheel.labels[wheel.defIx]);
        var years = wheel.values.Where(v => v != -1).ToList();
        Assert.Equal(2024, years[0]);
        Assert.Equal(1926, years[^1]);
        if (defaultAgePos == 18) Assert.Equal((2008, 2007), (wheel.values[16], wheel.values[18]));
        Assert.Equal(wheel.defIx, wheel.selectedIx);
        Assert.False(wheel.agreeButton!.interactable);
        // The placeholder's value is -1 and it keeps the agree button disabled, so it cannot pass
        // as a year; reading it also logs an error.
        Assert.Equal(-1, wheel.GetSelectedValue());
        Assert.Contains(h.Errors, e => e.Contains("Invalid value selected: ---"));
    }

    [Fact]
    public void Next_on_the_last_row_turns_the_short_way_to_the_first()
    {
        using var h = new GameHarness(startUtc: In2026);
        var gate = BuildGate(h, new() { ["ShowGatePanel"] = "3" });
        gate.ShowIfNeeded(null);
        h.Step();
        var wheel = GameUtils.DeepChild<AgeSelector>(gate.AgeGate!, "YearSelector")!;
        wheel.selectedIx = 99;
        h.Step(60);
        Assert.Equal(99f, wheel.pos);
        wheel.Next();
        Assert.Equal(0, wheel.selectedIx);
        float farthest = 0;
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            // Distance from row 0 around a ring of 100 rows. The short way from 99 starts at 1 and
            // shrinks, while turning back through the list would reach 50.
            farthest = MathF.Max(farthest, MathF.Min(wheel.pos, 100 - wheel.pos));
        }
        Assert.Equal(0f, wheel.pos);
        Assert.True(farthest <= 1.01f, $"the wheel strayed {farthest} rows");
        Assert.True(wheel.agreeButton!.interactable);
    }

    [Fact]
    public void A_held_arrow_fires_after_a_second_then_every_fifth_of_a_second()
    {
        // At 50 frames a second a frame lasts 0.02 s, so 0.98 s is just short of the first shot
        // and 1.02 s just past it. The next 0.4 s cover the repeats at about 1.2 s and 1.4 s,
        // three in all.
        using var h = new GameHarness(fps: 50);
        int fired = 0;
        AgeSelectorButton b = null!;
        h.Scene("arrow", _ => b = new GameObject("Arrow").AddComponent<AgeSelectorButton>(x => x.OnClick = () => fired++));
        h.Step();
        b.OnPointerDown(null!);
        h.StepSeconds(0.98f);
        Assert.Equal(0, fired);
        h.StepSeconds(0.04f);
        Assert.Equal(1, fired);
        h.StepSeconds(0.4f);
        Assert.Equal(3, fired);
        // Releasing after a hold that has already fired adds nothing, while the short press below
        // fires once.
        b.OnPointerUp(null!);
        Assert.Equal(3, fired);

        b.OnPointerDown(null!);
        h.Step();
        b.OnPointerUp(null!);
        Assert.Equal(4, fired);
    }
}
