using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>The HUD of Petjump: round number, score, coins, lives, pause and exit; play goes on behind the pause panel.</summary>
public sealed class PetjumpProgressPanel : LivesProgressPanel
{
    public static PetjumpProgressPanel? Instance => Sole<PetjumpProgressPanel>.Instance;

    /// <summary>The round the panel was shown for.</summary>
    public PetjumpRoundData? round;

    protected override void Register() => Sole<PetjumpProgressPanel>.Claim(this);

    public void Show(PetjumpRoundData shown)
    {
        round = shown;
        ShowPanel(shown.ShowIndex);
    }
}
