namespace Mossbud.Minigames.Puffers;

// The search for a playable move, the hint, the reshuffle and the first-play tutorial.
public sealed partial class PuffersGame
{
    public bool CheckSolutions() => false;
    public void ShowTip() { }
    public void HideTip() { }
    public void UnsetOnboarding() { }
    void ShuffleStep() => SetState(State.PLAY_IDLE);
}
