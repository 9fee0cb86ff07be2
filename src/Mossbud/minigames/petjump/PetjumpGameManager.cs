using Kestovar.SDK;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// The manager of Petjump: rounds from the level set (the tutorial round only in the very first
/// game), four lives, a point for every landing by the time the pet stood on its bar, coins for the
/// caught bar coins and every won round, and the coloured backgrounds: the far sky takes each
/// round's theme and a cover fades over the playfield between attempts.
/// </summary>
public sealed class PetjumpGameManager : GameManager<PetjumpGameManager>
{
    public const string gameID = "Petjump";
    public const int StartLives = 4;

    public PetjumpLevelSet levelSet = new();
    public int realRoundIndex;
    public int roundOffset;
    public PetjumpRoundData? currentRound;
    public PetjumpGame? game;
    public PetjumpProgressPanel? PetjumpProgressPanel;
    public PetjumpBackground? FarBG, TransitionBG;

    public override string GameId => gameID;
    public override string SceneName => PetjumpScene.Name;
    protected override IGameHud? Hud => PetjumpProgressPanel;
    protected override LivesProgressPanel? LivesHud => PetjumpProgressPanel;
    protected override float ResetDelay => 0.25f;
    protected override int? AnalyticsRoundIndex => currentRound?.ShowIndex;
    protected override string? ContentError => levelSet.rounds.Count == 0 ? "the level set has no rounds" : null;

    public static void OpenGame() => Open(PetjumpScene.Name, OpenGame);

    /// <summary>The playfield keeps running behind the pause panel.</summary>
    public override bool PanelPausesPlay => false;

    protected override void FindParts()
    {
        game = GetComponent<PetjumpGame>();
        game?.Init();
        PetjumpProgressPanel = FindHud<PetjumpProgressPanel>("PetjumpProgressPanel");
        FarBG = GameUtils.DeepChild<PetjumpBackground>(transform, "FarBG");
        TransitionBG = GameUtils.DeepChild<PetjumpBackground>(transform, "TransitionBG");
        FarBG?.Init();
        TransitionBG?.Init();
        foreach (var r in levelSet.rounds) r.Validate();
    }

    List<PetjumpColorTheme> Themes => levelSet.colorThemes;

    /// <summary>The sky takes the first theme, and the cover starts opaque and lifts once the first round plays.</summary>
    protected override void OnStartingFlow(bool fresh)
    {
        if (Themes.Count > 0) FarBG?.SetTheme(Themes[0]);
        if (TransitionBG is null) return;
        TransitionBG.Hide();
        if (Themes.Count > 0) TransitionBG.SetTheme(Themes[0]);
        TransitionBG.ShowWithFade(0f, 0f);
        TransitionBG.HideWithFade(0f, 0.26f);
    }

    // ------------------------------------------------------------------ a game and its rounds

    public override void Reset()
    {
        ResetScores();
        roundOffset = UserData.GetTutorialDone(gameID) ? 1 : 0;
        SetNextRound();
        ResetLives(StartLives);
    }

    public override void SetNextRound()
    {
        if (TakeNextRound(levelSet.rounds, roundOffset) is not { } record)
        {
            Log.Error("The Petjump level set has no rounds");
            return;
        }
        realRoundIndex = roundOffset + currentRoundIndex;
        record.ShowIndex = currentRoundIndex + 1;
        currentRound = record;
        PetjumpProgressPanel?.Show(record);
        game?.StartRound(record);
        if (Themes.Count > 0) FarBG?.SetTheme(Themes[currentRoundIndex % Themes.Count]);
        ShowCoins();
        SetState(State.PLAY_ROUND);
    }

    protected override void ClearPlay() => game?.Clear();

    protected override void ClearBoard() => game?.Clear();

    // ------------------------------------------------------------------ points, coins, lives

    /// <summary>A landing: points by the time the pet stood on the bar it jumped from, from the maximum down to 5 over 30 s.</summary>
    public void OnJumpSuccess(float duration)
    {
        HiderTop?.Hide(false, true);
        float m = FirebaseHelper.GetFloat("PetjumpMaxPerJump", 100f, RemoteRange.Award);
        float v = Easings.Apply(m, 1f, duration, 30f, EaseFunc.SineEaseOut);
        AddPoints(5 * (int)MathF.Ceiling(v / 5f));
    }

    /// <summary>A caught bar coin pays at once; the counter moves when the coin lands on it.</summary>
    public void CatchBarCoins(int val) => AddGameCoins(val);

    public void AddRoundCoins()
    {
        int c = currentRound?.CalcCoins() ?? 0;
        PetjumpProgressPanel?.ShowRoundCoins(c);
        AddGameCoins(c);
    }

    // ------------------------------------------------------------------ the cover

    /// <summary>The cover fades in: in the next round's colours after a win, in the first theme's after a fall or the end.</summary>
    public void LevelTransition(bool toNext, float delay)
    {
        if (TransitionBG is null) return;
        if (Themes.Count > 0) TransitionBG.SetTheme(toNext ? Themes[(currentRoundIndex + 1) % Themes.Count] : Themes[0]);
        TransitionBG.ShowWithFade(delay, 0.3f);
    }

    /// <summary>The cover lifts once the playfield plays.</summary>
    public void TransitionOut() => TransitionBG?.HideWithFade(0f, 0.3f);
}
