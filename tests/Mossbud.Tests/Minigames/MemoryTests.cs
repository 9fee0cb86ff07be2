/*
 * Plays the Memory minigame inside a stepped game harness: taps go in as screen presses, and
 * results are read from card states, the moves label, the score and the logged events. A test
 * opens the game on a main-scene fixture, picks a matching or a mismatched pair from the cards
 * still closed, taps them and steps time on until the game has judged them. The helpers go through
 * the static instances of the game and its manager, so they work only once the game has been
 * opened. After a deal the cards must have settled face down before the next tap. Tests of a
 * single rule set fields such as the moves left or the match timer directly.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Memory;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class MemoryTests
{
    /// <summary>
    /// The tutorial flag is stored before the game starts, so the first round is already dealt with
    /// or without the tutorial. The game is returned only when its cards can be tapped.
    /// </summary>
    static MainSceneFixture Open(bool tutorialDone, int seed = 7)
    {
        var f = new MainSceneFixture(seed);
        if (tutorialDone) UserData.SetTutorialDone(MemoryGame.gameID);
        GameRegistry.Play(MemoryScene.Name);
        WaitForCards(f);
        return f;
    }

    /// <summary>
    /// Game is still null in the first frames, hence the null-conditional. The count check is
    /// needed because All is true for an empty list, which would end the wait before a card is
    /// dealt.
    /// </summary>
    static void WaitForCards(MainSceneFixture f) =>
        f.H.StepUntil(() => Game?.state == MemoryGame.State.WAIT_FIRST && Game.boardCards.Count > 0 && Game.boardCards.All(c => c.IsClosed), 300);

    static MemoryGame Game => MemoryGame.Instance!;
    static MemoryGameManager Manager => MemoryGameManager.Instance!;
    static MemoryRoundData Round => Game.round!;

    /// <summary>
    /// Projects the card's world position through the game's own camera, so a tap lands on the card
    /// wherever the board's layout and scale have put it.
    /// </summary>
    static Vector2 ScreenOf(MemoryCard c)
    {
        var p = Game.GameCamera!.WorldToScreenPoint(c.transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger down on a card and up again (on <paramref name="upOn"/> when given).</summary>
    static void Tap(MainSceneFixture f, MemoryCard c, MemoryCard? upOn = null)
    {
        // Press, move and release each get a frame of their own, so the game sees the finger down
        // before it sees it lifted. The target is projected again after the first frame.
        var at = ScreenOf(c);
        f.H.Press(at.X, at.Y);
        f.H.Step();
        if (upOn is not null)
        {
            var to = ScreenOf(upOn);
            f.H.MoveTo(to.X, to.Y);
            f.H.Step();
        }
        f.H.Release();
        f.H.Step();
    }

    /// <summary>
    /// Groups the closed cards by picture and takes the first group that still has both. A picture
    /// with one card already open is passed over, and First throws when no pair is left.
    /// </summary>
    static (MemoryCard, MemoryCard) Pair() =>
        Game.boardCards.Where(c => c.IsClosed).GroupBy(c => c.element).Where(g => g.Count() == 2).Select(g => (g.First(), g.Last())).First();

    /// <summary>
    /// Takes the first closed card and the first closed one with another picture. Throws when the
    /// closed cards all share one picture, as when a single pair is left.
    /// </summary>
    static (MemoryCard, MemoryCard) Miss()
    {
        var closed = Game.boardCards.Where(c => c.IsClosed).ToList();
        var a = closed[0];
        return (a, closed.First(c => c.element != a.element));
    }

    /// <summary>
    /// An odd board cannot be split into pairs, so one side doubles. In these rows it is the
    /// shorter one, 1x7 becoming 2x7 and 5x3 becoming 5x6, and for the square 3x3 the height.
    /// </summary>
    [Theory]
    [InlineData("Board_12_3x4", 3, 4, null)]
    [InlineData("Board_56_7x8", 7, 8, null)]
    [InlineData("Board_9_3x3", 3, 6, "Odd number of cards on board Board_9_3x3. Changing to 3x6")]
    [InlineData("Board_15_5x3", 5, 6, "Odd number of cards on board Board_15_5x3. Changing to 5x6")]
    [InlineData("Board_7_1x7", 2, 7, "Odd number of cards on board Board_7_1x7. Changing to 2x7")]
    [InlineData("Board16", 4, 4, "Cannot parse board Board16")]
    [InlineData("Board_x_axb", 4, 4, "Cannot parse board Board_x_axb")]
    public void A_board_name_gives_its_size_odd_boards_double_and_unreadable_ones_are_four_by_four(string name, int w, int h, string? error)
    {
        using var hns = new Support.GameHarness(30f);
        var r = new MemoryRoundData();
        r.Init(name);
        Assert.Equal((w, h), (r.w, r.h));
        if (error is null) Assert.Empty(hns.Errors);
        else Assert.Contains(hns.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // A second Init with a readable, even name must change nothing: the size is settled by the
        // first call, even when that one fell back to 4 by 4.
        r.Init("Board_4_2x2");
        Assert.Equal((w, h), (r.w, r.h));
    }

    [Fact]
    public void The_deal_lays_rows_from_the_top_in_card_units_and_staggers_every_board_over_a_fifth_of_a_second()
    {
        using var f = Open(tutorialDone: true);
        void Deal(MemoryBoardType b)
        {
            // The old cards are cleared before the new round starts, so the lists checked below
            // hold this board alone.
            Game.Clear();
            Game.StartRound(new MemoryRoundData { board = b, moves = 10, movesLeft = 10 });
        }
        Deal(MemoryBoardType.Board_6_2x3);
        var pos = Game.boardCardsOrig.Select(c => c.boardPos).ToList();
        // Positions are centred on the board and counted in card sizes: two columns lie at -0.5
        // and 0.5, three rows at 1, 0 and -1, read left to right from the top.
        var expected = new[] { (-0.5f, 1f), (0.5f, 1f), (-0.5f, 0f), (0.5f, 0f), (-0.5f, -1f), (0.5f, -1f) };
        for (int k = 0; k < 6; k++)
        {
            Assert.Equal(expected[k].Item1 * Game.cardW, pos[k].X, 4);
            Assert.Equal(expected[k].Item2 * Game.cardH, pos[k].Y, 4);
        }
        Assert.Equal(3, Game.boardCards.Select(c => c.element).Distinct().Count());
        Assert.All(Game.boardCards.GroupBy(c => c.element), g => Assert.Equal(2, g.Count()));

        // A card's timer starts below zero by its place in the deal times 0.2 s over the card
        // count. The second card gets 0.2 / 4 = 0.05 on four cards and 0.2 / 16 = 0.0125 on
        // sixteen; the last of 56 gets 55 × 0.2 / 56 = 0.196.
        Deal(MemoryBoardType.Board_4_2x2);
        Assert.Equal(-0.05f, Game.boardCardsOrig[1].timer, 4);
        Deal(MemoryBoardType.Board_16_4x4);
        Assert.Equal(-0.0125f, Game.boardCardsOrig[1].timer, 4);
        Deal(MemoryBoardType.Board_56_7x8);
        Assert.Equal(-0.196f, Game.boardCardsOrig[^1].timer, 3);
        // The board is scaled by whichever of width and height is tighter, so that all 7 columns
        // and 8 rows fit the bounds.
        float s = MathF.Min(Game.BoardBounds!.width / (Game.cardW * 7), Game.BoardBounds.height / (Game.cardH * 8));
        Assert.Equal(s, Game.CardsHolder!.LocalScale.X, 4);
    }

    [Fact]
    public void A_found_pair_gives_its_move_back_and_a_miss_with_the_last_move_ends_the_round_and_the_cards_fly_home()
    {
        using var f = Open(tutorialDone: true);
        // With one move left, the second card takes the counter to 0 at once. Only the verdict
        // after the reflection gives the move back, so the round must not end in between.
        Round.movesLeft = 1;
        var moves = Manager.MemoryProgressPanel!.MovesNumber!;
        var (a, b) = Pair();
        Tap(f, a);
        Tap(f, b);
        Assert.Equal("0", moves.text);
        Assert.Equal(MemoryGame.State.REFLECT_PAIR, Game.state);
        f.H.StepSeconds(0.75f);
        Assert.Equal("1", moves.text);
        Assert.Equal(MemoryGame.State.WAIT_FIRST, Game.state);
        Assert.True(Manager.gamePoints > 0);

        // Round 1 (2 × 2) is won by the second pair; the next board is larger.
        var (a2, b2) = Pair();
        Tap(f, a2);
        Tap(f, b2);
        f.H.StepUntil(() => Manager.currentRoundIndex == 1, 200);
        WaitForCards(f);
        // Same start as above, but with a miss: nothing is given back, and the round goes over to
        // END_DELAY instead of WAIT_FIRST.
        Round.movesLeft = 1;
        var (c, d) = Miss();
        Tap(f, c);
        Tap(f, d);
        Assert.Equal("0", moves.text);
        // Brackets the length of the reflection: still running after 0.6 s, over by 0.75 s.
        f.H.StepSeconds(0.6f);
        Assert.Equal(MemoryGame.State.REFLECT_PAIR, Game.state);
        f.H.StepSeconds(0.15f);
        Assert.Equal(MemoryGame.State.END_DELAY, Game.state);
        f.H.StepSeconds(0.7f);
        Assert.Equal(MemoryGame.State.CLEARING, Game.state);
        var flying = Game.boardCardsOrig.Where(x => x.state == MemoryCard.State.BOARD_TO_DECK).ToList();
        // Each dealt card is either flying back or already asleep; none may stay on the board.
        Assert.Equal(Game.boardCardsOrig.Count, flying.Count + Game.boardCardsOrig.Count(x => x.IsSleeping));
        // Read from the last card to the first, the timers must not rise, so the card laid last is
        // the furthest along on its way home.
        var waits = Enumerable.Reverse(Game.boardCardsOrig).Where(x => x.state == MemoryCard.State.BOARD_TO_DECK).Select(x => x.timer).ToList();
        Assert.Equal(waits.OrderByDescending(t => t), waits);
        f.H.StepUntil(() => Manager.state == GameManager<MemoryGameManager>.State.SHOW_WIN, 200);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tutorial_miss_is_free_and_the_hint_points_at_the_partner_of_the_first_card()
    {
        using var f = Open(tutorialDone: false);
        // Before any tap the finger points at the first closed card.
        Assert.Equal(Game.boardCards.First(c => c.IsClosed), HintTarget());
        var (a, b) = Miss();
        int before = Round.movesLeft;
        Tap(f, a);
        var partner = Game.boardCards.First(c => c != a && c.element == a.element);
        // Gives the finger time to move on from the tapped card to its partner.
        f.H.StepSeconds(0.6f);
        Assert.Same(partner.transform, HintTarget()?.transform);
        Tap(f, b);
        f.H.StepSeconds(0.8f);
        // The miss has been judged by now, yet the move count is as before and the tutorial still
        // counts as not done.
        Assert.Equal(before, Round.movesLeft);
        Assert.False(UserData.GetTutorialDone(MemoryGame.gameID));
    }

    /// <summary>
    /// The finger may point at a child of the card, so the search climbs to the card itself,
    /// inactive objects included. Null means the finger points at nothing.
    /// </summary>
    static MemoryCard? HintTarget()
    {
        var finger = FingerPanel.Instance!;
        var target = finger.pointTo;
        return target is null ? null : target.gameObject.GetComponentInParent<MemoryCard>(true);
    }

    [Fact]
    public void A_touch_during_the_reflection_judges_at_once_and_a_press_released_on_another_card_opens_nothing()
    {
        using var f = Open(tutorialDone: true);
        f.H.StepUntil(() => Manager.currentRoundIndex == 0 && Game.state == MemoryGame.State.WAIT_FIRST, 10);
        // Replaces the small first board with twelve cards, so ten closed ones remain after the
        // miss.
        Game.Clear();
        Game.StartRound(new MemoryRoundData { board = MemoryBoardType.Board_12_3x4, moves = 10, movesLeft = 10 });
        WaitForCards(f);
        var (a, b) = Miss();
        Tap(f, a);
        Tap(f, b);
        Assert.Equal(MemoryGame.State.REFLECT_PAIR, Game.state);
        var third = Game.boardCards.First(c => c.IsClosed);
        var at = ScreenOf(third);
        // One press does two things within a single frame: it ends the reflection, turning the
        // open pair to NOMATCH, and it already counts as the press on the third card.
        f.H.Press(at.X, at.Y);
        f.H.Step();
        Assert.Equal(MemoryGame.State.WAIT_FIRST, Game.state);
        Assert.Equal(MemoryCard.State.NOMATCH, a.state);
        Assert.Equal(MemoryCard.State.HOVER, third.state);
        var other = Game.boardCards.First(c => c.IsClosed && c != third);
        var to = ScreenOf(other);
        // Sliding off the pressed card withdraws it, and the card under the finger at release was
        // not the one pressed, so both stay closed.
        f.H.MoveTo(to.X, to.Y);
        f.H.Step();
        Assert.Equal(MemoryCard.State.HOVER_OUT, third.state);
        f.H.Release();
        f.H.Step();
        Assert.Equal(MemoryCard.State.CLOSED, third.state);
        Assert.Equal(MemoryCard.State.CLOSED, other.state);
        Assert.Equal(MemoryGame.State.WAIT_FIRST, Game.state);
    }

    [Fact]
    public void No_picture_comes_back_while_unused_ones_remain_and_a_new_game_reshuffles()
    {
        using var f = Open(tutorialDone: true);
        var deck = MemoryGame.spriteOptions.Count;
        // The largest board tested here, 7 × 8, needs 56 / 2 = 28 different pictures.
        Assert.True(deck >= 28);
        var seen = new HashSet<string>();
        // An index at the end of the deck marks it as used up, so the next draw shuffles and
        // starts from the front. Draws of 8 then run only while a full 8 remain, since a draw
        // across the end could repeat a picture.
        MemoryGame.optionsStartIndex = deck;
        int dealt = 0;
        while (dealt + 8 <= deck)
        {
            foreach (var s in MemoryGame.GetRandomElements(8)) Assert.True(seen.Add(s.Name));
            dealt += 8;
        }
        var firstGame = MemoryGame.spriteOptions.Select(s => s.Name).ToList();
        // Init puts the index back at the end, so the draw of two that follows reshuffles first
        // and leaves the index at 2.
        Game.Init();
        Assert.Equal(deck, MemoryGame.optionsStartIndex);
        MemoryGame.GetRandomElements(2);
        Assert.NotEqual(firstGame, MemoryGame.spriteOptions.Select(s => s.Name).ToList());
        Assert.Equal(2, MemoryGame.optionsStartIndex);
        // A deck smaller than the board's pairs deals its pictures again.
        var small = MemoryGame.spriteOptions.Take(3).ToList();
        MemoryGame.spriteOptions = small;
        var many = MemoryGame.GetRandomElements(5);
        Assert.Equal(5, many.Count);
        Assert.Contains(f.H.Errors, e => e.Contains("dealt twice", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit 5 coins plus 5 for each round number: round 5 pays 5 + 25 = 30.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(5, 30)]
    public void Won_rounds_pay_by_their_number(int round, int coins)
    {
        using var h = new Support.GameHarness(30f);
        Assert.Equal(coins, new MemoryRoundData { showIndex = round }.CalcCoins());
    }

    [Theory]
    [InlineData(5f, 75)]
    [InlineData(31f, 5)]
    public void A_first_pair_scores_by_the_time_since_the_deal(float seconds, int points)
    {
        using var f = Open(tutorialDone: true);
        // The cards are opened and judged by direct calls with no frame in between, so the timer
        // keeps exactly the value set here.
        Game.matchTimer = seconds;
        var (a, b) = Pair();
        Game.OpenCard(a);
        Game.OpenCard(b);
        Game.CheckMatch();
        Assert.Equal(points, Manager.gamePoints);
    }

    [Fact]
    public void A_seeded_game_from_the_games_button_to_the_reward_screen()
    {
        using var f = Open(tutorialDone: false, seed: 5);
        // Round 1: find both pairs.
        while (Game.boardCards.Any(c => c.IsClosed) && Game.state == MemoryGame.State.WAIT_FIRST)
        {
            var (a, b) = Pair();
            Tap(f, a);
            Tap(f, b);
            // Outlasts the reflection, so the loop condition reads the state after the verdict.
            f.H.StepSeconds(0.8f);
        }
        f.H.StepUntil(() => Manager.currentRoundIndex == 1, 200);
        WaitForCards(f);
        Assert.True(UserData.GetTutorialDone(MemoryGame.gameID));
        Assert.Equal(10, Manager.gameCoins);
        // Round 2: misses until the moves run out.
        while (Game.state is MemoryGame.State.WAIT_FIRST)
        {
            var (c, d) = Miss();
            Tap(f, c);
            Tap(f, d);
            f.H.StepSeconds(0.8f);
            // Missed cards need time to turn face down again. Without the wait, Miss would choose
            // from fewer closed cards and could find no second picture.
            f.H.StepUntil(() => Game.state != MemoryGame.State.NOMATCH && Game.boardCards.All(x => x.state != MemoryCard.State.NOMATCH), 60);
        }
        f.H.StepUntil(() => Manager.state == GameManager<MemoryGameManager>.State.SHOW_WIN, 300);
        // Single demands exactly one such event although two rounds were played. Its 4 moves left
        // cannot belong to the round that ran out of moves, so it is the won first round that is
        // reported.
        var ended = f.Events().Single(e => e.name == "MemoryRoundEnded");
        Assert.Contains("roundIndex: 1", ended.data);
        Assert.Contains("movesLeft: 4", ended.data);
        Assert.Contains("duration: ", ended.data);
        Assert.Contains("MemoryGameEnded", f.EventNames());
        Assert.Equal(1, Prefs.GetInt("MemoryRoundsPlayed", 0));
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveInHierarchy);
        Assert.Empty(f.H.Errors);
    }
}
