using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>The lock overlay of a ball: its removal animation switches it off when done.</summary>
public sealed class PufferLock : Component
{
    public void Removed() => gameObject.SetActive(false);
}
