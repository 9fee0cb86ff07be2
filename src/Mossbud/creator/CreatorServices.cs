using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>The album's special offer, as an element button that carries one opens it.</summary>
public interface ICreatorSpecialOffer
{
    /// <summary>Offers the element; <paramref name="hideAction"/> runs when the offer closes.</summary>
    void Show(CreateElement element, Action? hideAction);
}

/// <summary>
/// The creator's seams: the neighbours that land after it. Each starts as a null object (no offer
/// shown); <c>AppWiring.Connect</c> installs the real ones. Reset with every new world.
/// </summary>
public static class CreatorServices
{
    static CreatorServices() => World.Created += _ => Reset();

    public static ICreatorSpecialOffer SpecialOffer { get; set; } = NullSpecialOffer.Instance;

    public static void Reset()
    {
        SpecialOffer = NullSpecialOffer.Instance;
    }
}

public sealed class NullSpecialOffer : ICreatorSpecialOffer
{
    public static readonly NullSpecialOffer Instance = new();
    public void Show(CreateElement element, Action? hideAction) => Log.Info("No special offer to open for " + element);
}

/// <summary>Puts the creator into its neighbours' seams; called by <c>AppWiring.Connect</c>.</summary>
public static class CreatorSeams
{
    public static void Connect() => GalleryServices.Creator = new CreatorForGallery();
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

/// <summary>Reads gift links. Only the entry is here so far; decoding comes with the gifts.</summary>
public sealed class GiftReceiver : Component
{
    /// <summary>The links handed over so far in this run, oldest first.</summary>
    public readonly List<string> receivedLinks = new();

    public void Init(string link)
    {
        receivedLinks.Add(link);
        Log.Info("GiftReceiver: gift link received");
    }
}

/// <summary>The share sheet and store bridge. On the desktop these only log.</summary>
public static class NativeShare
{
    public static void RefreshNotificationData() { }

    public static void OpenAppstorePage(string numericId, string packageId) =>
        Log.Info("Store page: market://details?id=" + packageId);

    public static void Share(string text, string imagePath, string videoPath, string subject, GameObject? callbackObject, string callbackHandler) =>
        Log.Info("Share sheet: " + (string.IsNullOrEmpty(imagePath) ? videoPath : imagePath));
}

/// <summary>The photo booth. Only its set-up is here so far.</summary>
public sealed class PhotoBoothPanel : Component
{
    public void Init() => gameObject.SetActive(false);
}
