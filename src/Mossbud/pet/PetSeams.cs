using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>Installs the pet screen in the seams of the subsystems that reach it; called by <see cref="AppWiring.Connect"/>.</summary>
public static class PetSeams
{
    public static void Connect()
    {
        SlimeServices.Dresser = new PetDresser();
        SlimeServices.Pet = new PetForSlime();
        ProfileNeighbours.PetScreen = new PetForProfile();
    }

    /// <summary>The pet's face and the items a touch may hold, as the live slime sees them.</summary>
    sealed class PetForSlime : ISlimePet
    {
        /// <summary>The slime passes points of its own space; the face looks at world points.</summary>
        public void LookAt(Vector3 point, int priority)
        {
            if (PetFace.Instance is not { } face) return;
            var s = Slimer.Instance;
            face.LookAt(s is null ? point : s.transform.TransformPoint(point), priority);
        }
        public bool IsTouchingItem(Finger finger) => MossbudManager.IsTouchingFinger(finger);
    }
}
