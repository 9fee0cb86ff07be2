using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>Installs the pet screen in the seams of the subsystems that reach it; called by <see cref="AppWiring.Connect"/>.</summary>
public static class PetSeams
{
    public static void Connect()
    {
        SlimeServices.Dresser = new PetDresser();
        SlimeServices.Pet = new PetForSlime();
    }

    /// <summary>The pet's face and the items a touch may hold, as the live slime sees them.</summary>
    sealed class PetForSlime : ISlimePet
    {
        public void LookAt(Vector3 point, int priority) => PetFace.Instance?.LookAt(point, priority);
        public bool IsTouchingItem(Finger finger) => MossbudManager.IsTouchingFinger(finger);
    }
}
