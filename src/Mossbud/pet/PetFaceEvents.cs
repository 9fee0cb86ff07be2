using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>Beside the face's animator: its animation events (the appear clips' ends, the voices) go to the face.</summary>
public sealed class PetFaceEvents : Component
{
    public void EyesAppearEnded() => PetFace.Instance?.EyesAppearEnded();
    public void MouthAppearEnded() => PetFace.Instance?.MouthAppearEnded();
    public void PlayVoice(string name) => PetFace.Instance?.PlayVoice(name);
}
