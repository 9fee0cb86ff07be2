/*
 * Plays the dance minigame through a MainSceneFixture, with a fake track in place of real audio.
 * The fake takes its position from the game clock, so stepping the fixture moves the music and the
 * game's waits together and exact beat times can be checked. Open builds the scene, then puts the
 * fake, the clips and their tempo into RhythmGame.Instance before a dance starts. A test then
 * starts the dance, waits for the first arrow, sends swipes as finger input, and reads the game's
 * fields, the coins and the pet's state.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames.Dance;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class DanceTests
{
    /// <summary>A track that plays in game time (the dance's waits read nothing else), of a given length.</summary>
    sealed class FakeTrack : IRhythmTrack
    {
        public float length = 120f;
        /// <summary>
        /// pos is the track position and lastClock the game clock at the latest Sync. Members that
        /// change the state call Sync first, so the time gone by is counted under the old state.
        /// </summary>
        float pos, lastClock;
        bool playing, paused;
        /// <summary>
        /// Adds the clock time since the last call while playing, capped at length, and moves
        /// lastClock even when not playing. Paused time is therefore dropped: play at clock 10,
        /// pause at 12, resume at 15, and pos is still 2.
        /// </summary>
        void Sync()
        {
            float now = Mossbud.Platform.Time.TimeSinceStart;
            if (playing) pos = Math.Min(length, pos + (now - lastClock));
            lastClock = now;
        }
        /// <summary>
        /// The position as of the last Sync, read without advancing it, so a test sees what the
        /// game last saw.
        /// </summary>
        public float Time2 => pos;
        public float Time { get { Sync(); return pos; } set { Sync(); pos = value; } }
        public float Volume { set { } }
        /// <summary>
        /// A paused track is not over. One that was stopped or never started is, and so is one that
        /// reached its length, though playing stays true there.
        /// </summary>
        public bool Over { get { Sync(); return (!playing && !paused) || pos >= length; } }
        /// <summary>
        /// Sync runs before pos is reset. Otherwise the next read would add the time since the
        /// previous Sync to the new run. The clip is ignored, because length decides when the track
        /// ends.
        /// </summary>
        public void Play(AudioClip clip) { Sync(); pos = 0f; playing = true; paused = false; }
        public void Pause() { Sync(); playing = false; paused = true; }
        public void Resume() { Sync(); playing = true; paused = false; }
        public void Stop() { Sync(); playing = false; paused = false; }
    }

    /// <summary>
    /// The fixture has to come first, since RhythmGame.Instance is read from the scene it builds.
    /// The caller owns f and disposes it. Every clip gets the same tempo and a 6 s delay, which
    /// puts the first beat at 6 s of track time.
    /// </summary>
    static (MainSceneFixture f, RhythmGame game, FakeTrack track) Open(float bpm = 120f, float length = 120f, int tracks = 3)
    {
        var f = new MainSceneFixture();
        var game = RhythmGame.Instance!;
        var track = new FakeTrack { length = length };
        game.track = track;
        game.clips = Enumerable.Range(0, tracks).Select(i => (AudioClip?)new AudioClip("t" + i, new float[64])).ToList();
        game.clipBPMs = Enumerable.Repeat(bpm, tracks).ToList();
        game.clipDelays = Enumerable.Repeat(6f, tracks).ToList();
        return (f, game, track);
    }

    /// <summary>
    /// Unit vectors with y pointing up. Direction.None has no entry, so looking it up throws; tests
    /// read expectedDirection only once an arrow is expected.
    /// </summary>
    static readonly Dictionary<Direction, Vector2> Way = new()
    {
        [Direction.Right] = new(1, 0), [Direction.Up] = new(0, 1), [Direction.Left] = new(-1, 0), [Direction.Down] = new(0, -1),
    };

    /// <summary>A finger swipe of 200 pixels that way across the screen's middle.</summary>
    static void Swipe(MainSceneFixture f, Vector2 way)
    {
        // Press, move and release each get their own step, so the game meets them in separate
        // frames.
        f.H.Press(540, 900);
        f.H.Step();
        var to = new Vector2(540, 900) + way * 200f;
        f.H.MoveTo(to.X, to.Y);
        f.H.Step();
        f.H.Release();
        f.H.Step();
    }

    static void UntilArrow(MainSceneFixture f, RhythmGame g) => f.H.StepUntil(() => g.expectingSwipe, 600);

    [Fact]
    public void At_120_bpm_the_get_ready_hides_5_s_before_the_beat_the_digits_count_3_2_1_and_the_arrow_leads_by_0_15_s()
    {
        var (f, g, track) = Open();
        using var _ = f;
        // The play room's dance button opens from its level.
        UserData.CurrentLevel = 9;
        PlayRoomMenu.Instance!.OnRhythmPress();
        Assert.True(g.gameObject.ActiveSelf);
        Assert.Equal(MossbudManager.State.Rhythm, MainSceneFixture.PetState);
        Assert.Equal(2f, g.interval);
        // Returns track time rather than time since the button press. With the beat at 6 s, the
        // get-ready hides at 1 s, the digits come at 3, 4 and 5 s, and the arrow at 6 - 0.15 =
        // 5.85 s. The ranges leave room for frame length.
        float At(Func<bool> c) { f.H.StepUntil(c, 600); return track.Time2; }
        Assert.InRange(At(() => g.digitCG!.alpha > 0.5f), 0.95f, 1.1f);
        Assert.InRange(At(() => g.digitText!.text == "3"), 2.95f, 3.1f);
        Assert.InRange(At(() => g.digitText!.text == "2"), 3.95f, 4.1f);
        Assert.InRange(At(() => g.digitText!.text == "1"), 4.95f, 5.1f);
        Assert.InRange(At(() => g.expectingSwipe), 5.8f, 5.95f);
        Assert.Equal(1f, g.arrowCG!.alpha);
        Assert.Equal(0f, g.digitCG!.alpha);
        // A wrong swipe changes nothing.
        var wrong = Way.Keys.First(d => d != g.expectedDirection);
        Swipe(f, Way[wrong]);
        Assert.Equal(0f, g.currentProgress);
        Assert.Equal(1, UserData.RhythmCount);
    }

    [Fact]
    public void Twenty_right_swipes_pop_the_stops_at_4_12_and_20_end_on_the_next_four_half_beats_and_pay_300_once()
    {
        var (f, g, track) = Open();
        using var _ = f;
        PetNeighbours.Games.StartRhythmGame();
        UntilArrow(f, g);
        var popsAt = new List<int>();
        for (int i = 1; i <= 20; i++)
        {
            // The marker is read before each swipe, so popsAt holds the number of the swipe that
            // moved it. The loop doesn't wait for new arrows, so the direction is read afresh each
            // time.
            int before = g.slider!.curMarker;
            Swipe(f, Way[g.expectedDirection]);
            if (g.slider.curMarker > before) popsAt.Add(i);
        }
        Assert.Equal(new[] { 4, 12, 20 }, popsAt);
        Assert.Equal(1f, g.currentProgress);
        Assert.True(g.finishOnNextInterval);
        float filledAt = track.Time2;
        f.H.StepUntil(() => !g.expectingSwipe, 300);
        // The arrows run from 5.85 s every second: the loop leaves at a multiple of four of them.
        float k = MathF.Round(track.Time2 - 5.85f);
        Assert.Equal(0f, k % 4f);
        Assert.InRange(track.Time2 - filledAt, 0f, 4.1f);
        f.H.StepUntil(() => g.claimEnabled && g.PlayAgainHolder!.ActiveSelf, 300);
        Assert.Equal(3, g.stars);
        Assert.Equal(300, g.coinsToReceive);
        int coins = f.Coins;
        // Both calls come in the same frame; the balance below may rise by 300 only once.
        g.OnNextClicked(true);
        g.OnNextClicked(true);
        f.H.StepSeconds(1.5f);
        Assert.Equal(coins + 300, f.Coins);
        Assert.False(g.gameObject.ActiveSelf);
        Assert.Equal(MossbudManager.State.Play, MainSceneFixture.PetState);
    }

    /// <summary>
    /// Stars follow the stops at 4, 12 and 20 swipes: 12 swipes pass two of them, 3 pass none.
    /// Without a star the dance still pays 10 coins.
    /// </summary>
    [Theory]
    [InlineData(12, 2, 100, "Great moves!")]
    [InlineData(3, 0, 10, "Keep practising!")]
    [InlineData(0, 0, 10, "Keep practising!")]
    public void Fewer_swipes_give_fewer_stars_and_coins_when_the_beats_run_out(int swipes, int stars, int coins, string title)
    {
        var (f, g, _) = Open();
        using var __ = f;
        PetNeighbours.Games.StartRhythmGame();
        UntilArrow(f, g);
        for (int i = 0; i < swipes; i++) Swipe(f, Way[g.expectedDirection]);
        f.H.StepUntil(() => g.claimEnabled && g.PlayAgainHolder!.ActiveSelf, 3000);
        Assert.Equal(stars, g.stars);
        Assert.Equal(coins, g.coinsToReceive);
        // What the panel shows follows the dance: the gold stars drawn, the title and the pet-coin chip.
        f.H.StepSeconds(1f);
        // Inactive children are included, so all three fills are found whatever was earned, and
        // the active ones are the stars won.
        var fills = g.starsAnimator!.GetComponentsInChildren<UiImage>(true).Where(i => i.Name == "Fill").ToList();
        Assert.Equal(3, fills.Count);
        Assert.Equal(stars, fills.Count(i => i.gameObject.ActiveInHierarchy));
        Assert.Equal(title, g.doneTitle!.text);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.coinCountText!.text);
        Assert.Same(Mossbud.Profile.ProfileArt.Get("petcoin"), g.coinImage!.GetComponent<UiImage>()!.sprite);
        int before = f.Coins;
        g.OnNextClicked(true);
        f.H.StepSeconds(1.5f);
        Assert.Equal(before + coins, f.Coins);
    }

    [Fact]
    public void Without_a_swipe_for_two_intervals_the_finger_shows_the_expected_swipe()
    {
        var (f, g, _) = Open();
        using var __ = f;
        PetNeighbours.Games.StartRhythmGame();
        UntilArrow(f, g);
        var finger = FingerPanel.Instance!;
        // 3.5 s is still under the two intervals of 2 s. The next wait brings it to 5.4 s, past
        // the arrow's move at 5 s.
        f.H.StepSeconds(3.5f);
        Assert.False(finger.IsActive(true));
        // The arrow moves on every second; at the first move more than two intervals (4 s) after the arrow came, the finger shows.
        f.H.StepSeconds(1.9f);
        Assert.True(finger.IsActive(true));
        // The finger may still be in DELAY, in which case the swipe it is about to show is in
        // nextState.
        Assert.Equal(g.expectedDirection switch
        {
            Direction.Right => FingerPanel.State.SWIPE_RIGHT,
            Direction.Up => FingerPanel.State.SWIPE_UP,
            Direction.Left => FingerPanel.State.SWIPE_LEFT,
            _ => FingerPanel.State.SWIPE_DOWN,
        }, finger.state == FingerPanel.State.DELAY ? finger.nextState : finger.state);
    }

    [Fact]
    public void Three_tracks_play_in_turn_and_a_short_track_ends_the_dance()
    {
        var (f, g, track) = Open(length: 9f);
        using var _ = f;
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            PetNeighbours.Games.StartRhythmGame();
            order.Add(g.currentClip);
            // The 9 s track stops before the dance's beats could: the dance ends as if they ran out.
            f.H.StepUntil(() => g.claimEnabled, 900);
            Assert.InRange(track.Time2, 8.9f, 9.1f);
        }
        // The index moves on before a clip plays, so the first dance uses clip 1 and the third
        // wraps round to 0.
        Assert.Equal(new[] { 1, 2, 0 }, order);
    }

    [Fact]
    public void Home_opens_the_quit_popup_which_resumes_or_leaves_adding_the_progress_to_happiness_once()
    {
        var (f, g, track) = Open();
        using var _ = f;
        PetNeighbours.Games.StartRhythmGame();
        UntilArrow(f, g);
        Swipe(f, Way[g.expectedDirection]);
        Swipe(f, Way[g.expectedDirection]);
        g.OnHomeClicked();
        f.H.StepSeconds(0.5f);
        var popup = CommonUIManager.Get<Mossbud.Minigames.GameQuitPopup>()!;
        Assert.True(popup.gameObject.ActiveSelf);
        float paused = track.Time2;
        f.H.StepSeconds(1f);
        Assert.Equal(paused, track.Time2, 3);
        // Set just before quitting, so nothing earlier affects the sum. Two of twenty swipes make
        // a progress of 0.1, and 0.2 + 0.1 = 0.3.
        PetStatus.happiness = 0.2f;
        g.OnQuit();
        f.H.Step(2);
        Assert.Equal(0.3f, PetStatus.happiness, 3);
        Assert.False(g.gameObject.ActiveSelf);
        Assert.Equal(MossbudManager.State.Play, MainSceneFixture.PetState);
    }

    /// <summary>
    /// The sizes are compared without sign: in (-5, 1) x wins and its sign gives Left. The tie (2,
    /// 2) gives None, which is also the value passed as the second argument.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, Direction.Left)]
    [InlineData(5f, -1f, Direction.Right)]
    [InlineData(1f, -5f, Direction.Down)]
    [InlineData(0f, 3f, Direction.Up)]
    [InlineData(2f, 2f, Direction.None)]
    public void A_swipe_goes_the_way_of_its_larger_component(float x, float y, Direction way) =>
        Assert.Equal(way, RhythmGame.DirectionOf(new Vector2(x, y), Direction.None));
}

