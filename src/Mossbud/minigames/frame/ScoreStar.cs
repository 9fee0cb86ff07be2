using Mossbud.Common;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>A star of a HUD that pops with its numbered sound.</summary>
public sealed class ScoreStar : Component
{
    public int index = 1;

    public void Pop() => GetComponent<Animator>()?.SetTrigger("Pop");

    public void PlayPopSfx() => Owner.Expect(AudioManager.Instance, "Play")?.Play("StarProgress" + index.ToString(CultureInfo.InvariantCulture));
}
