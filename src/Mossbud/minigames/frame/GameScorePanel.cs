using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The score and high score of the running game, with the new-high-score badge shown once a game.</summary>
public sealed class GameScorePanel : Component
{
    public CreditTextView? ScoreNumber;
    public CreditTextView? HighScoreNumber;
    public Animator? NewHighScore;
    public bool highScoreBroken;
    public GameManagerBase? game;
    public float vfxScale = 1f;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        ScoreNumber = GameUtils.DeepChild<CreditTextView>(transform, "ScoreNumber");
        HighScoreNumber = GameUtils.DeepChild<CreditTextView>(transform, "HighScoreNumber");
        NewHighScore = GameUtils.DeepChild<Animator>(transform, "NewHighScore");
    }

    protected override void Awake() => Init();

    /// <summary>Binds to the running game and shows its numbers at once.</summary>
    public void Reset()
    {
        Init();
        game = AppManager.CurrentGame;
        if (game is null) return;
        ScoreNumber?.Set(game.GetGamePoints(), true);
        HighScoreNumber?.Set(game.GetHighScore(), true);
        highScoreBroken = game.IsNewHighScore();
        NewHighScore?.SetTrigger(highScoreBroken ? "IdleNew" : "Idle");
    }

    /// <summary>Both numbers count to the game's; the badge and its effect come the first time a high score is beaten.</summary>
    public void RefreshPoints()
    {
        Init();
        game ??= AppManager.CurrentGame;
        if (game is null) return;
        ScoreNumber?.Set(game.GetGamePoints(), false, CreditTextView.DEFAULT_DURATION);
        HighScoreNumber?.Set(game.GetHighScore(), false, CreditTextView.DEFAULT_DURATION);
        if (!game.IsNewHighScore() || highScoreBroken) return;
        NewHighScore?.SetTrigger("AppearNew");
        var at = (NewHighScore?.transform ?? transform).Position;
        VFXManager.Instance?.Show("NewHighScore", at)?.SetScaleFactor(vfxScale);
        highScoreBroken = true;
    }
}
