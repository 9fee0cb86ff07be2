using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>The HUD of the Puffers game: round number, moves, goal signs, score and coins.</summary>
public sealed class PuffersProgressPanel : Component
{
    static PuffersProgressPanel? instance;
    static PuffersProgressPanel() => World.Created += _ => instance = null;
    public static PuffersProgressPanel? Instance => instance.IsAlive() ? instance : null;

    public PufferRoundData? round;

    bool ready;

    /// <summary>Registers the panel and finds its parts once (the manager may hide it before it first wakes).</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
    }

    protected override void Awake() => Init();

    public void Show(PufferRoundData round)
    {
        this.round = round;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        Init();
        gameObject.SetActive(false);
    }
    public void RefreshMove() { }
    public void RefreshGoals() { }
    public void SetCoins(int coins, bool wait) { }
    public bool IsBusy() => false;
    public void GoalsDisappear() { }
}
