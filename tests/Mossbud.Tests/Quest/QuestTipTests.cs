/*
 * Plays quests frame by frame to check the help a player gets: the flash that shrinks into the
 * thumbnail, the timed tip, the guiding arrow and stored hints. Tests go through Start, Begin and
 * usually Play from QuestFixture, then use Until and Pick to reach the wanted step. The order
 * matters, since saved level, remote settings and stored hints have to be in place before Begin.
 * Times are summed from whole frames, so they are compared within a small tolerance.
 */
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Pet;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>The flash into the thumbnail, the tip panel, the first level's arrow and the hints revealed earlier.</summary>
public class QuestTipTests
{
    [Fact]
    public void The_flash_waits_0_2_s_starts_the_level_at_its_brightest_and_shrinks_into_the_thumbnail_by_2_s()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 2);
        Begin(h, q);
        var snap = q.tipSnapshot!;
        q.OnPreviewPlay();
        Assert.Equal(QuestTipSnapshot.State.FlashIn, snap.state);
        float t = 0f, finish = -1f;
        while (snap.state != QuestTipSnapshot.State.Off)
        {
            h.Step();
            t += 1f / h.Fps;
            // Keeps the first moment the quest leaves Preview; -1 means it has not happened yet.
            // The level starts at about 0.5 s, while the flash runs on to about 2 s.
            if (finish < 0f && q.state != QuestManager.State.Preview) finish = t;
            Assert.True(t < 5f);
        }
        Assert.InRange(finish, 0.5f - 0.04f, 0.5f + 0.04f);
        Assert.InRange(t, 2.0f - 0.04f, 2.0f + 0.04f);
        Assert.Equal(QuestManager.State.ProtoSelect, q.state);
        var thumb = (RectTransform)q.Find("TipButtonSlime")!.transform;
        Assert.Equal(thumb.LocalScale.X, snap.Snapshot!.LocalScale.X, 3);
        // The picture ends where the thumbnail stands.
        h.Step();
        var corners = new System.Numerics.Vector3[4];
        thumb.GetWorldCorners(corners);
        // The midpoint of two opposite corners is the thumbnail's centre in world space. It is
        // brought into the snapshot's own space so that it can be compared with the picture's
        // anchored position.
        var centre = snap.transform.InverseTransformPoint((corners[0] + corners[2]) / 2f);
        Assert.Equal(new System.Numerics.Vector2(centre.X, centre.Y), snap.Snapshot.AnchoredPosition, new Near(2f));
        Assert.Equal(q.currentLevelData.levelName, GameUtils.DeepChild<Text>(thumb, "SlimeLabel")!.text);
        // The jar shows the target as it was previewed.
        var canister = thumb.gameObject.GetComponent<Mossbud.Creator.CanisterHolder>()!.canister!;
        // Compares the texture object itself, so an equal-looking copy would not pass.
        Assert.Same(q.targetIcon, canister.SlimeImage!.sprite!.Texture);
    }

    /// <summary>
    /// Treats two points as equal when they lie at most d apart: with d = 2, (0, 0) equals (1.5, 0)
    /// but not (2, 1), which is about 2.24 away. Points that count as equal must share a hash code,
    /// and a constant is the simple way to ensure that.
    /// </summary>
    sealed class Near(float d) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= d;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    /// <summary>
    /// A tap at 0 s falls in the first half second and is ignored, so the tip closes at 2 + 0.2 =
    /// 2.2 s. A tap at 1 s is taken, and the tip closes at 1 + 0.2 = 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.2f)]
    [InlineData(1f, 1.2f)]
    public void A_tip_stays_2_s_unless_tapped_after_its_first_half_second_then_fades_in_0_2_s(float tapAfter, float closedAt)
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 2);
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        // The level starts while the flash is still shrinking, so these two seconds let it finish
        // before the tip opens.
        h.StepSeconds(2f);
        q.ShowTip();
        var tip = q.QuestTipPanel!;
        Assert.True(tip.ActiveSelf);
        Assert.Contains(PetFixture.EventNames(h), n => n == "QuestTip");
        float t = 0f;
        bool tapped = false;
        while (tip.ActiveSelf)
        {
            // Half a frame is taken off so that rounding in the summed time cannot push the tap
            // one frame late. The flag keeps it to a single tap.
            if (!tapped && t >= tapAfter - 0.5f / h.Fps) { q.HideTip(); tapped = true; }
            h.Step();
            t += 1f / h.Fps;
            Assert.True(t < 5f);
        }
        Assert.InRange(t, closedAt - 0.07f, closedAt + 0.07f);
    }

    [Fact]
    public void The_first_level_s_colour_step_points_at_the_thumbnail_and_after_a_tip_at_the_right_colour()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        // The base step points at the right base at once, on an overlay that blocks the rest.
        h.Step(2);
        var overlay = q.QuestOnboardPanelOverlay!;
        Assert.True(overlay.ActiveSelf);
        var clones = GameUtils.FindDeepChild(overlay, "Clones")!.transform;
        // Exactly one option is copied onto the overlay, the right one.
        var copy = Assert.Single(clones.Children);
        Assert.Equal("glossy", copy.gameObject.GetComponent<Mossbud.Creator.CreateElementButton>()!.createElement!.name);
        Assert.True(GameUtils.FindChildByName(copy, "TutorialBG")!.gameObject.ActiveSelf);
        Assert.NotNull(GameUtils.FindDeepChild(overlay, "Veil")!.GetComponent<UiBlocker>());
        var arrow = GameUtils.DeepChild<UiImage>(overlay.transform, "Arrow")!;
        // The arrow starts out invisible and has faded in fully 3.7 s later.
        Assert.Equal(0f, arrow.alpha);
        h.StepSeconds(3.7f);
        Assert.Equal(1f, arrow.alpha);
        // The copy answers a tap as the option under it does.
        copy.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(QuestManager.State.ProtoStir, q.state);

        Until(h, q, QuestManager.State.ColorSelect);
        var thumbAnchor = GameUtils.FindDeepChild(q.QuestTipButtonPanel!, "ArrowAnchor")!;
        Assert.True(thumbAnchor.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(q.QuestOnboardPanel!, "DescPanel")!.ActiveSelf);
        // In the colour step the arrow first points at the thumbnail, and the overlay stays off
        // until the player has looked at the tip.
        Assert.False(overlay.ActiveSelf);
        q.ShowTip();
        h.Step();
        // This tap comes one frame after opening, too early to count. The tip therefore runs its
        // full 2.2 s, which the 2.5 s below cover.
        q.HideTip();
        h.StepSeconds(2.5f);
        Assert.True(overlay.ActiveSelf);
        // Single also fails if the copy from the base step were still there.
        Assert.Equal(q.currentLevelData.protoColorAnswer, clones.Children.Single().gameObject.GetComponent<Mossbud.Creator.CreateElementButton>()!.createElement!.name);
        Assert.Equal("What is this slime's color?", GameUtils.DeepChild<Text>(overlay.transform, "Description")!.text);
    }

    /// <summary>
    /// The arrow needs both a stored hint and a rewarded mode other than 0; modes 1 and 2 both
    /// count as on.
    /// </summary>
    [Theory]
    // state, rewarded mode, hint stored, arrow shown
    [InlineData(QuestManager.State.ProtoSelect, 2, true, true)]
    [InlineData(QuestManager.State.ProtoSelect, 2, false, false)]
    [InlineData(QuestManager.State.ProtoSelect, 0, true, false)]
    [InlineData(QuestManager.State.ColorSelect, 1, true, true)]
    public void A_stored_hint_shows_its_arrow_without_a_description_while_the_rewarded_mode_is_on(QuestManager.State step, int mode, bool stored, bool arrow)
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 3, remote: new() { ["QuestRewardedMode"] = mode }, prefs: () =>
        {
            if (stored)
            {
                // Both slots are stored for level 3, the saved level, so the colour case finds its
                // own hint too.
                QuestData.WriteHint(3, ChallengeData.PROTO, true);
                QuestData.WriteHint(3, ChallengeData.PROTO_COLOR, true);
            }
        });
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        if (step == QuestManager.State.ColorSelect)
        {
            h.Step(2);
            Pick(h, q, QuestManager.PROTO_PANEL, q.currentLevelData.protoAnswer);
            Until(h, q, QuestManager.State.ColorSelect);
        }
        // The hint element follows the current step, whether or not a hint is stored or the mode
        // is on.
        Assert.Equal(step == QuestManager.State.ProtoSelect ? ChallengeData.PROTO : ChallengeData.PROTO_COLOR, q.hintElement);
        h.Step(2);
        var overlay = q.QuestOnboardPanelOverlay!;
        Assert.Equal(arrow, overlay.ActiveSelf);
        // The hint button itself waits for a rewarded ad, which is never offered here.
        Assert.Equal(0f, q.QuestHintButtonPanel!.alpha);
        Assert.False(q.QuestHintButtonPanel.blocksRaycasts);
        // Without an arrow there is no copy on the overlay to look at.
        if (!arrow) return;
        Assert.False(GameUtils.FindDeepChild(overlay, "DescPanel")!.ActiveSelf);
        var answer = step == QuestManager.State.ProtoSelect ? q.currentLevelData.protoAnswer : q.currentLevelData.protoColorAnswer;
        Assert.Equal(answer, GameUtils.FindDeepChild(overlay, "Clones")!.transform.Children.Single().gameObject.GetComponent<Mossbud.Creator.CreateElementButton>()!.createElement!.name);
    }

    [Fact]
    public void The_colour_panel_of_a_slot_with_one_colour_option_has_no_hint()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 3);
        // The level list is replaced and edited before Begin, so the quest starts on the changed
        // level 3.
        QuestData.Instance!.levels = Levels(5);
        var l = QuestData.Instance.levels[3];
        // The only option is also the answer, so there is nothing left to hint at.
        l.decoColorOptions = new() { "neon" };
        l.decoColorAnswer = "neon";
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        Until(h, q, QuestManager.State.ChildrenSelect);
        Assert.Equal(ChallengeData.DECO, q.hintElement);
        Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_hearts");
        Assert.True(q.QuestChildrenColorPanel!.ActiveSelf);
        // The decoration step had a hint element a moment ago; opening its colour panel with a
        // single option clears it.
        Assert.Equal("", q.hintElement);
    }

    [Fact]
    public void The_rewarded_offers_are_refused_and_leave_nothing_open()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 3);
        Begin(h, q);
        q.HintButtonTap();
        Assert.True(q.QuestHintConfirm!.ActiveSelf);
        Assert.Contains(PetFixture.EventNames(h), n => n == "HintButton");
        // Accepting closes the confirmation and logs the event, but no hint is granted: the stored
        // hint for level 3 is still false at the end.
        q.HintTaken();
        Assert.False(q.QuestHintConfirm.ActiveSelf);
        Assert.False(Mossbud.App.AppManager.Instance!.IsBusyPanelOn);
        Assert.Contains(PetFixture.EventNames(h), n => n == "HintTaken");
        q.ShowSolutionTap();
        Assert.False(q.QuestHintConfirm.ActiveSelf);
        Assert.False(Mossbud.App.AppManager.Instance.IsBusyPanelOn);
        Assert.False(QuestData.ReadHint(3, ChallengeData.PROTO));
    }
}
