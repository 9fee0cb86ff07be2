using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The gallery's list without any display: the live slime turns names into entries through it,
/// counts uses and reports the counts, and it is rebuilt after every save of a slime.
/// </summary>
public sealed class SlimeGalleryBasic : Component
{
    public static SlimeGalleryBasic? Instance => Sole<SlimeGalleryBasic>.Instance;


    public const bool SHOW_INTERNAL_GALLERY_ROWS = SlimeList.SHOW_INTERNAL_GALLERY_ROWS;

    public readonly SlimeList list = new();

    public List<SlimeUIElement> slimeListElems => list.slimeListElems;
    public Dictionary<string, SlimeUIElement> nameToSlimeDict => list.nameToSlimeDict;
    public Dictionary<string, SlimeUIElement> uuidToSlimeDict => list.uuidToSlimeDict;
    public ThumbnailCache slimeImages => list.slimeImages;
    public bool HasLocalUserSlimes => list.HasLocalUserSlimes;

    /// <summary>The sprite pairs of the colour bottles, as the gallery screen holds them.</summary>
    public ColorSprites? ColorSpritesNormal, ColorSpritesEyeShadow;

    bool built;

    protected override void Awake()
    {
        if (Instance.IsAlive()) Log.Error("Muliple SlimeGalleryBasic instances detected");
        Sole<SlimeGalleryBasic>.Claim(this);
    }

    protected override void Start()
    {
        if (built) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        CreateSlimeList();
        Log.Info($"SlimeGalleryBasic list built in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms");
    }

    /// <summary>Builds the list from the saved slimes and the built-in file; no tabs, rows or thumbnails.</summary>
    public void CreateSlimeList()
    {
        list.Build(null);
        built = true;
    }

    /// <summary>Builds the list the first time it is asked for (a name is looked up before the scene has started).</summary>
    SlimeList Built()
    {
        if (!built) CreateSlimeList();
        return list;
    }

    public SlimeUIElement SlimeNameToElement(string slimename) => Built().SlimeNameToElement(slimename);
    public SlimeUIElement GetSlimeUIElement(string name) => Built().GetSlimeUIElement(name);
    public bool SlimeUuidExists(string? uuid) => Built().SlimeUuidExists(uuid);
    public SlimeUIElement GetSlimeUIFromUuid(string uuid) => Built().GetSlimeUIFromUuid(uuid);
    public int GetUserSlimeCount() => Built().GetUserSlimeCount();
    public int GetAvailablePremadeSlimeCount() => Built().GetAvailablePremadeSlimeCount();
    public IReadOnlyList<string> PremadeNames => Built().premadeNames;
    public Texture2D? GetSlimeImage(string name) => list.GetSlimeImage(name);
    public ColorSprites GetColorSprite(Slime.ProtoColorType type) => SlimeGallery.PickColorSprites(type, ColorSpritesNormal, ColorSpritesEyeShadow);
}
