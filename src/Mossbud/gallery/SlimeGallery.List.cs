using Mossbud.Common;
using System.Collections;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>A sprite pair of a colour bottle: the container and its fill.</summary>
public sealed class ColorSprites
{
    public Sprite? container;
    public Sprite? fill;
}

/// <summary>One tab of the gallery: its root, its scroll view and the scrolling list inside it.</summary>
public struct TabData
{
    public GameObject tab;
    public ScrollRect? scroller;
    public FastScroller? slimeGrid;
}

// The gallery's list side: the slime tabs' lists, the look-ups and the thumbnails.
public sealed partial class SlimeGallery : Component, ISlimeListLayout
{
    /// <summary>The tabs in pager order.</summary>
    public enum Group
    {
        Fun = 0,
        User = 1,
        Album = 2,
        Quest = 3,
        Premade = 4,
        Store = 5,
    }

    public static SlimeGallery? Instance => Sole<SlimeGallery>.Instance;

    /// <summary>Where thumbnails are read and cached: the gallery screen's list, else the reduced list's.</summary>
    public static SlimeList? Images => Instance.IsAlive() ? Instance!.list : SlimeGalleryBasic.Instance.IsAlive() ? SlimeGalleryBasic.Instance!.list : null;

    public readonly SlimeList list = new();
    public readonly Dictionary<Group, TabData> Tabs = new();

    public ColorSprites? ColorSpritesNormal, ColorSpritesEyeShadow;

    /// <summary>Templates of the slime lists, set by the scene.</summary>
    public GameObject? slimeListHeaderTemplate, slimeListFooterTemplate, albumSpacer;
    public GameObject? ListQuestButton, CreateButton;
    /// <summary>The copy of the quest-list button placed in the quest list.</summary>
    public GameObject? ListQuestButtonInstance;

    public List<SlimeUIElement> slimeListElems => list.slimeListElems;
    public Dictionary<string, SlimeUIElement> nameToSlimeDict => list.nameToSlimeDict;
    public Dictionary<string, SlimeUIElement> uuidToSlimeDict => list.uuidToSlimeDict;
    public Dictionary<string, GameObject?> categories => list.categories;
    public ThumbnailCache slimeImages => list.slimeImages;
    public bool HasLocalUserSlimes => list.HasLocalUserSlimes;

    Routine? thumbnailRoutine;
    FastScroller? currentList;
    /// <summary>Set the first frame the screen shows: from then on the thumbnails load in the background.</summary>
    bool thumbnailsWanted;

    /// <summary>(Re)builds the list and the user, quest and premade tabs, then loads thumbnails in the background.</summary>
    public void CreateSlimeList()
    {
        var names = list.Build(this);
        if (thumbnailRoutine is not null) StopCoroutine(thumbnailRoutine);
        thumbnailRoutine = names.Count > 0 ? StartCoroutine(LoadThumbnailsOnceShown(names)) : null;
    }

    /// <summary>
    /// The thumbnail routine, held until the screen first shows: a run that never opens the gallery
    /// decodes none of its pictures. Rows in view when it opens read theirs at once (an entry's
    /// texture), the rest follow one a frame.
    /// </summary>
    IEnumerator LoadThumbnailsOnceShown(List<string> names)
    {
        while (!thumbnailsWanted)
        {
            if (SlimeSelectPanel is { } panel && !panel.ActiveInHierarchy) yield return null;
            else thumbnailsWanted = true;
        }
        yield return list.LoadSlimeImages(names);
    }

    public SlimeUIElement SlimeNameToElement(string slimename) => list.SlimeNameToElement(slimename);
    public bool SlimeUuidExists(string? uuid) => list.SlimeUuidExists(uuid);
    public SlimeUIElement GetSlimeUIFromUuid(string uuid) => list.GetSlimeUIFromUuid(uuid);
    public SlimeUIElement GetSlimeUIElement(string name) => list.GetSlimeUIElement(name);
    public int GetUserSlimeCount() => list.GetUserSlimeCount();
    public int GetAvailablePremadeSlimeCount() => list.GetAvailablePremadeSlimeCount();
    public Texture2D? GetSlimeImage(string name) => list.GetSlimeImage(name);

    /// <summary>The sum of the gallery slimes' effective prices (0: none are sold).</summary>
    public static int GetTotalGalleryCost() => Instance.IsAlive() ? Instance!.list.GetTotalGalleryCost() : 0;

    public ColorSprites GetColorSprite(ProtoColorType type) => PickColorSprites(type, ColorSpritesNormal, ColorSpritesEyeShadow);

    internal static ColorSprites PickColorSprites(ProtoColorType type, ColorSprites? normal, ColorSprites? eyeShadow) => type switch
    {
        ProtoColorType.Normal => normal ?? new ColorSprites(),
        ProtoColorType.EyeShadow => eyeShadow ?? new ColorSprites(),
        _ => throw new ArgumentException(string.Format("Undefined proto color type: {0}", (int)type)),
    };

    /// <summary>Switches the live slime to the entry, with the source "gallery"; input is blocked until it has started.</summary>
    public void OnBeforeChangeSlime(SlimeUIElement entry)
    {
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        void Completion()
        {
            Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
            try { Slimer.Instance?.OnChangeSlime(entry.name, "gallery"); }
            catch (InvalidOperationException e) { Log.Warning(e.Message); }
        }
        if (!(AdManager.Instance?.ShowIfAvailable(AdFlow.Change, Completion) ?? false)) Completion();
    }

    // ---------------------------------------------------------------- the slime tabs as the list's layout

    void ISlimeListLayout.ClearLists()
    {
        currentList = null;
        foreach (var g in new[] { Group.Premade, Group.Quest, Group.User })
            if (Tabs.TryGetValue(g, out var t)) t.slimeGrid?.Clear();
    }

    void ISlimeListLayout.SetCurrentList(Group tab) => currentList = Tabs.TryGetValue(tab, out var t) ? t.slimeGrid : null;

    GameObject? AddStatic(GameObject? template)
    {
        if (currentList is null || template is null) return null;
        var go = currentList.AddStaticItem(template);
        go.SetActive(true);
        return go;
    }

    void ISlimeListLayout.AddFooter() => AddStatic(slimeListFooterTemplate);

    GameObject? ISlimeListLayout.AddHeader(string title, string? icon)
    {
        var header = AddStatic(slimeListHeaderTemplate);
        if (header is null) return null;
        if (header.GetComponentInChildren<LocalizedText>(true) is { } lt) lt.Set(title, title);
        else if (header.GetComponentInChildren<Text>(true) is { } text) text.text = title;
        if (!string.IsNullOrEmpty(icon) && GameUtils.FindDeepChild(header, "Icon")?.GetComponent<UiImage>() is { } img)
            img.sprite = Resources.Load<Sprite>("UI/" + icon);
        return header;
    }

    void ISlimeListLayout.AddQuestButton() => ListQuestButtonInstance = AddStatic(ListQuestButton);
    void ISlimeListLayout.AddCreateButton() => AddStatic(CreateButton);
    void ISlimeListLayout.AddRow(GallerySlimeRowData row) => currentList?.AddDynamicItem(row);

    void ISlimeListLayout.AddSpacer(Group tab)
    {
        if (albumSpacer is null || !Tabs.TryGetValue(tab, out var t) || t.slimeGrid is null) return;
        t.slimeGrid.AddStaticItem(albumSpacer).SetActive(true);
    }

    void ISlimeListLayout.ReleaseUnusedAssets() => Resources.UnloadUnusedAssets();
}
