/*
 * Keeps the moves counter in step with the MemoryRoundData last given to Show. RefreshMove rereads
 * that same object, so moves spent elsewhere appear only when it is called. Both end in LowCheck,
 * which drives the warning apart from the text.
 */
using System.Globalization;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Memory;

/// <summary>The HUD of the memory game: round number, moves left with their low warning, score and coins.</summary>
public sealed class MemoryProgressPanel : GameHudPanel
{
    public static MemoryProgressPanel? Instance => Sole<MemoryProgressPanel>.Instance;

    public Text? MovesNumber;
    public Animator? MovesNumberAnimator;
    public MemoryRoundData? round;

    protected override void Register() => Sole<MemoryProgressPanel>.Claim(this);

    protected override void FindParts()
    {
        MovesNumber = GameUtils.DeepChild<Text>(transform, "MovesNumber");
        MovesNumberAnimator = MovesNumber?.gameObject.GetComponent<Animator>();
    }

    public void Show(MemoryRoundData r)
    {
        round = r;
        ShowPanel(r.showIndex);
        if (MovesNumber is not null) MovesNumber.text = r.movesLeft.ToString(CultureInfo.InvariantCulture);
        LowCheck();
        // Sends the number back to "Idle", cutting short a "Change" pop left from the round
        // before.
        MovesNumberAnimator?.SetTrigger("Reset");
    }

    /// <summary>The counter changes, with its "Change" pop, only when its number does.</summary>
    public void RefreshMove()
    {
        if (round is null || MovesNumber is null) return;
        var text = round.movesLeft.ToString(CultureInfo.InvariantCulture);
        if (MovesNumber.text != text)
        {
            MovesNumber.text = text;
            MovesNumberAnimator?.SetTrigger("Change");
        }
        LowCheck();
    }

    /// <summary>
    /// The warning starts at the limit itself: with lastMovesIndication 3, 3 moves left warns and 4
    /// does not. Without a round or a game in play it is cleared.
    /// </summary>
    public void LowCheck()
    {
        var game = MemoryGame.Instance;
        bool low = game is not null && game.IsPlaying() && round is not null && round.movesLeft <= game.lastMovesIndication;
        MovesNumberAnimator?.SetBool("Low", low);
    }
}
