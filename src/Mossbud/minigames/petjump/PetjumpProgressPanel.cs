using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>The HUD of Petjump: round number, score, coins, lives, pause and exit; play goes on behind the pause panel.</summary>
public sealed class PetjumpProgressPanel : LivesProgressPanel
{
    static PetjumpProgressPanel? instance;
    static PetjumpProgressPanel() => World.Created += _ => instance = null;
    public static PetjumpProgressPanel? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The round the panel was shown for.</summary>
    public PetjumpRoundData? round;

    protected override void Register() => instance = this;

    public void Show(PetjumpRoundData shown)
    {
        round = shown;
        ShowPanel(shown.ShowIndex);
    }
}
