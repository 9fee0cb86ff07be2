using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>Puts the creator into its neighbours' seams; called by <c>AppWiring.Connect</c>.</summary>
public static class CreatorSeams
{
    public static void Connect()
    {
        GalleryServices.Creator = new CreatorForGallery();
        PetNeighbours.PhotoBooth = new PhotoBoothForPet();
        Profile.ProfileNeighbours.Creator = new CreatorForProfile();
    }
}

/// <summary>The creator as the daily missions see it: how many slimes were finished.</summary>
public sealed class CreatorForProfile : Profile.IProfileCreator
{
    public int GetCompletedCreationCount() => SlimeCreator.GetCompletedCreationCount();
}

/// <summary>The creator as the gallery sees it: its count, whether it is open, opening it, labels.</summary>
public sealed class CreatorForGallery : IGalleryCreator
{
    public int GetCompletedCreationCount() => SlimeCreator.GetCompletedCreationCount();
    public bool IsInactive => SlimeCreator.Instance?.IsInactive ?? true;
    public void Open() => SlimeCreator.Instance?.Open();
    public void OnCreateProto(CreateElement element) => SlimeCreator.Instance?.OnCreateProto(element);
    public void OnCreateChildren(CreateElement element) => SlimeCreator.Instance?.OnCreateChildren(element);
    public void OnCreateColor(CreateElement element) => SlimeCreator.Instance?.OnCreateColor(element);
    public void UpdateElements(CreateElement.ElemType type, CreateElement element) => SlimeCreator.Instance?.UpdateElements(type, element);

    /// <summary>Opens the creator with the element's button brought into view.</summary>
    public void CreateFromCard(CreateElement element)
    {
        if (SlimeCreator.Instance is not { } creator) return;
        creator.ScrollTo = element;
        creator.Open();
    }
    public string NormalizeLabelText(string? label) =>
        SlimeCreator.Instance?.NormalizeLabelText(label) ?? SlimeCreator.NormalizeLabel(label, SlimeCreator.DefaultLabelCharLimit);
}
