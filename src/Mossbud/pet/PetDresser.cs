/*
 * Passes each request of the dressing code on to the object that shows it: the pet manager, the
 * slime, the face or the draggable food. Each target is looked up at the time of the call, and a
 * call whose target is missing does nothing. The current looks are static on MossbudManager, so
 * they are written even when no pet exists.
 */
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>What applying a catalogue element does to the pet: the current looks and what the slime and the face show.</summary>
public sealed class PetDresser : IPetDresser
{
    /// <summary>
    /// Tells only about the pet manager; the slime, the face and the food are checked separately by
    /// the methods that use them.
    /// </summary>
    public bool Exists => MossbudManager.Instance is not null;

    public void SetCurrentLook(CreateElement.ElemType type, string name)
    {
        // Only records the name, and a type without a case changes nothing. Showing the look on
        // the pet takes a separate call to one of the methods below.
        switch (type)
        {
            case CreateElement.ElemType.proto: MossbudManager.CurrentProto = name; break;
            case CreateElement.ElemType.color: MossbudManager.CurrentColor = name; break;
            case CreateElement.ElemType.deco: MossbudManager.CurrentDeco = name; break;
            case CreateElement.ElemType.iriscolor: MossbudManager.CurrentIrisColor = name; break;
            case CreateElement.ElemType.accessory: MossbudManager.CurrentPetAccessory = name; break;
        }
    }

    public void LoadSavedSlime(string previewProto) => MossbudManager.Instance?.LoadSavedSlime(previewProto);

    public void ChangeSlimeColor(Color color) => Slimer.Instance?.ChangeSlimeColor(color);

    public void SetEyelidFromSlimeColor(Color color) => PetFace.Instance?.SetEyelidFromSlimeColor(color);

    public void ApplyDecoFromSlimeFile(string slimeName)
    {
        var s = Slimer.Instance;
        if (s is null) return;
        try
        {
            // Reading and applying share one try, so a failure in either is logged and the method
            // ends before any child objects are created.
            SlimeStorage.GetSlimeData(slimeName).ApplyChildren(s, true);
        }
        catch (Exception e)
        {
            App.AppManager.LogException($"The decorations \"{slimeName}\" cannot be read", e);
            return;
        }
        // Must come after ApplyChildren, which gives the slime the children that these objects are
        // created for.
        s.CreateAllChildObjects();
    }

    /// <summary>No decorations on the live slime (its external children stay) and both saved slots "None".</summary>
    public void ResetDeco()
    {
        Slimer.Instance?.ResetDecorations();
        // Both slots are cleared even without a live slime. SetCurrentLook writes only the first,
        // so this is the one place here that touches the second.
        MossbudManager.CurrentDeco = MossbudManager.None;
        MossbudManager.CurrentDeco2 = MossbudManager.None;
    }

    public void SetIrisColor(Color color, bool effect) => PetFace.Instance?.SetIrisColor(color, effect);

    public void ApplyAccessory(CreateElementAccessory? accessory, bool effect) => MossbudManager.Instance?.ApplyAccessory(accessory, effect);

    public void ShowDressupVFX(bool bought) => MossbudManager.Instance?.ShowDressupVFX(bought);

    public void PutFoodOnPlate(CreateElementFood food) => DraggableFood.Instance?.Set(food);
}
