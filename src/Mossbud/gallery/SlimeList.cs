using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>The two entries of a gallery row (one when the second cell is blank).</summary>
public sealed class GallerySlimeRowData
{
    public readonly List<SlimeUIElement> elements = new(2);
}

/// <summary>Where the display list puts its items: the scrolling lists of the slime tabs.</summary>
public interface ISlimeListLayout
{
    /// <summary>Empties the lists of the user, quest and premade tabs.</summary>
    void ClearLists();
    /// <summary>Items go to this tab's list from now on.</summary>
    void SetCurrentList(SlimeGallery.Group tab);
    void AddFooter();
    /// <summary>A category header; answers the header's object (the premade category buttons scroll to it).</summary>
    GameObject? AddHeader(string title, string? icon);
    void AddQuestButton();
    void AddCreateButton();
    /// <summary>A new row; it may still get its second entry.</summary>
    void AddRow(GallerySlimeRowData row);
    void AddSpacer(SlimeGallery.Group tab);
    void ReleaseUnusedAssets();
}

/// <summary>
/// The gallery's list: the player's saved slimes (own, gifts, quest) and the built-in list file
/// "SlimeList.txt", with the look-ups by name and uuid and the thumbnail cache. The gallery screen
/// builds it with a layout and fills its tabs; the reduced list builds it without one (no headers,
/// no rows, built-in costs not read).
/// </summary>
public sealed class SlimeList
{
    public const string LIST_FILE = "SlimeList.txt";
    public const string USER_HEADER = "My Slimes";
    public const string GIFT_HEADER = "Gifts from Friends";
    public const string QUEST_HEADER = "Va-Zo's Slimes";
    const string DevHeaderLine = "!Hidden - Development;categoryUserIcon&";

    /// <summary>Hidden development rows are shown only in the development editor, which the desktop game never is.</summary>
    public const bool SHOW_INTERNAL_GALLERY_ROWS = true;
    static bool IsDevelopmentEditor => false;
    static bool ShowInternal => SHOW_INTERNAL_GALLERY_ROWS && IsDevelopmentEditor;

    public readonly List<SlimeUIElement> slimeListElems = new();
    public readonly Dictionary<string, SlimeUIElement> nameToSlimeDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SlimeUIElement> uuidToSlimeDict = new(StringComparer.Ordinal);
    /// <summary>Lower-case header title → the header object (display list only).</summary>
    public readonly Dictionary<string, GameObject?> categories = new(StringComparer.Ordinal);
    /// <summary>Name → thumbnail, or none when it could not be read (failures are cached too); the most recent <see cref="ThumbnailCacheSize"/>.</summary>
    public readonly ThumbnailCache slimeImages = new(ThumbnailCacheSize);

    /// <summary>Thumbnails kept decoded: three screens of cells.</summary>
    public const int ThumbnailCacheSize = 48;

    /// <summary>The side a thumbnail is decoded at: the size its cell draws it.</summary>
    public const int ThumbnailSide = 320;

    /// <summary>The most pixels decoded at once for one thumbnail (a 1024 by 1024 picture); a larger one that cannot be read at a reduced scale is refused.</summary>
    public const long MaxThumbnailDecodePixels = 1024 * 1024;

    public bool HasLocalUserSlimes { get; private set; }

    /// <summary>The built-in slimes shown in the premade tab, in list order.</summary>
    public readonly List<string> premadeNames = new();

    /// <summary>
    /// Builds the list from scratch. With a layout the tabs are filled too and the names whose
    /// thumbnails to load are answered, in list order.
    /// </summary>
    public List<string> Build(ISlimeListLayout? layout)
    {
        slimeListElems.Clear();
        nameToSlimeDict.Clear();
        uuidToSlimeDict.Clear();
        categories.Clear();
        premadeNames.Clear();
        layout?.ClearLists();
        var thumbnails = new List<string>();
        var lines = CollectLines();
        var walk = new Walk(this, layout, thumbnails);
        foreach (var line in lines) walk.Line(line);
        walk.End();
        saved.Clear();
        return thumbnails;
    }

    /// <summary>The source lines in list order: fixed headers, saved names, the list file, development lines.</summary>
    List<string> CollectLines()
    {
        var lines = new List<string>(64) { "!" + USER_HEADER + ";categoryUserIcon" };
        var gifts = new List<string>();
        var quests = new List<string>();
        HasLocalUserSlimes = false;
        saved.Clear();
        foreach (var name in SavedNames())
        {
            if (!SlimeNames.ParseName(name, out _, out _, out var isLocal, out var isQuest, out _, out _)) continue;
            saved[name] = new SlimeUIElement(name, 0, null, null);
            if (!isLocal) gifts.Add(name);
            else if (isQuest) quests.Add(name);
            else
            {
                lines.Add(name);
                HasLocalUserSlimes = true;
            }
        }
        if (gifts.Count > 0)
        {
            lines.Add("!" + GIFT_HEADER + ";categoryGiftIcon");
            lines.AddRange(gifts);
        }
        lines.Add("!" + QUEST_HEADER + ";categoryQuestIcon");
        for (int i = quests.Count - 1; i >= 0; i--) lines.Add(quests[i]);

        GallerySlimeItem.IsLikeEnabled = FirebaseHelper.GetBool("GalleryLikeEnabled", false);

        var dev = new List<string>();
        foreach (var line in ReadListFile())
        {
            if (IsInternalEntry(line)) dev.Add(line + "&");
            else lines.Add(line);
        }
        if (dev.Count > 0)
        {
            lines.Add(DevHeaderLine);
            dev.Sort(StringComparer.Ordinal);
            lines.AddRange(dev);
        }
        return lines;
    }

    /// <summary>The saved slimes of this build, parsed once: the walk takes their entries from here.</summary>
    readonly Dictionary<string, SlimeUIElement> saved = new(StringComparer.Ordinal);

    /// <summary>The saved slimes' names, ascending.</summary>
    static List<string> SavedNames()
    {
        var names = new List<string>();
        try
        {
            var dir = SlimeStorage.GetPersistentFilePath();
            if (Directory.Exists(dir))
                foreach (var path in Directory.EnumerateFiles(dir, "*.slm"))
                    names.Add(Path.GetFileNameWithoutExtension(path));
            names.Sort(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Unable to list the saved slimes: " + e.Message);
        }
        return names;
    }

    /// <summary>The built-in list file's lines that hold something; none (logged) when it cannot be read.</summary>
    static string[] ReadListFile()
    {
        var read = GameUtils.ReadFromFile(Path.Combine(Application.StreamingAssetsPath, LIST_FILE));
        if (!read.Succeeded)
        {
            Log.Error("Unable to read the built-in slime list " + LIST_FILE + ": " + read.Error);
            return Array.Empty<string>();
        }
        // A line of blanks would be an entry without a name (a blank, untappable cell): dropped like an empty line.
        return read.Text.Split(new[] { "\r\n", "\n" }, StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !string.IsNullOrWhiteSpace(l)).ToArray();
    }

    static bool IsInternalEntry(string line)
    {
        var t = line.Trim();
        if (t.StartsWith('#') || t.StartsWith('!')) return false;
        return SlimeStorage.IsSlimeInternal(EntryName(line.Split(';')[0]));
    }

    /// <summary>An entry's name field: trimmed, without folder and extension.</summary>
    static string EntryName(string field) => Path.GetFileNameWithoutExtension(field.Trim());

    /// <summary>The tab a header of that title belongs to.</summary>
    public static SlimeGallery.Group TabOf(string title) => title switch
    {
        USER_HEADER or GIFT_HEADER => SlimeGallery.Group.User,
        QUEST_HEADER => SlimeGallery.Group.Quest,
        _ => SlimeGallery.Group.Premade,
    };

    /// <summary>The walk over the source lines, with the display state of the list being filled.</summary>
    sealed class Walk
    {
        readonly SlimeList list;
        readonly ISlimeListLayout? layout;
        readonly List<string> thumbnails;
        readonly HashSet<SlimeGallery.Group> used = new();
        GallerySlimeRowData? row;
        int column;
        bool footerPending;
        bool hasList;

        public Walk(SlimeList list, ISlimeListLayout? layout, List<string> thumbnails)
        {
            this.list = list;
            this.layout = layout;
            this.thumbnails = thumbnails;
        }

        public void Line(string line)
        {
            var t = line.Trim();
            if (t.StartsWith('#')) return;
            if (t.StartsWith('!'))
            {
                if (layout is not null) Header(line, t);
                return;
            }
            Entry(line);
        }

        void Header(string line, string trimmed)
        {
            if (line.EndsWith('&'))
            {
                if (!ShowInternal) return;
                trimmed = trimmed.Replace("&", "");
            }
            var parts = trimmed.Replace("!", "").Split(';');
            var title = parts[0].Trim();
            var icon = parts.Length > 1 ? parts[1].Trim() : null;
            if (footerPending && hasList) layout!.AddFooter();
            var tab = TabOf(title);
            layout!.SetCurrentList(tab);
            hasList = true;
            used.Add(tab);
            list.categories[title.ToLowerInvariant()] = layout.AddHeader(title, icon);
            footerPending = true;
            if (title == QUEST_HEADER || title == USER_HEADER)
            {
                if (title == QUEST_HEADER) layout.AddQuestButton();
                else layout.AddCreateButton();
                row = new GallerySlimeRowData();
                row.elements.Add(SlimeUIElement.EmptyElement);
                layout.AddRow(row);
                column = 1;
            }
            else column = 0;
        }

        void Entry(string line)
        {
            bool hidden = line.EndsWith('&');
            if (hidden) line = line.Replace("&", "");
            var parts = line.Split(';');
            var name = EntryName(parts[0]);
            int cost = 0;
            if (layout is not null && parts.Length > 1 && Economics.EconomicsMode != Economics.Mode.Inactive)
            {
                var field = parts[1].Trim();
                if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out cost))
                {
                    cost = 0;
                    Log.Warning("SlimeList.txt: cost '" + field + "' is not a whole number, 0 is used: " + line);
                }
            }
            var canister = parts.Length > 2 ? parts[2] : "";
            var extra = hidden && (layout is not null || ShowInternal) ? "[ " + line + " ]" : "";
            var e = parts.Length == 1 && !hidden && list.saved.TryGetValue(name, out var parsed) ? parsed : new SlimeUIElement(name, cost, extra, canister);
            bool shown = layout is not null && (!hidden || ShowInternal);
            if (shown && hasList)
            {
                if (column == 0 || row is null)
                {
                    row = new GallerySlimeRowData();
                    layout!.AddRow(row);
                }
                row.elements.Add(e);
                thumbnails.Add(name);
                column = (column + 1) % 2;
            }
            if (!hidden && !e.isUser && name.Length > 0) list.premadeNames.Add(name);
            list.slimeListElems.Add(e);
            list.nameToSlimeDict[name] = e;
            if (!string.IsNullOrEmpty(e.uuid)) list.uuidToSlimeDict[e.uuid] = e;
        }

        public void End()
        {
            if (layout is null) return;
            if (footerPending && hasList) layout.AddFooter();
            foreach (var tab in used) layout.AddSpacer(tab);
            layout.ReleaseUnusedAssets();
        }
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>The entry of a name; an unlisted name falls back to the default slime (logged), and a missing default slime raises.</summary>
    public SlimeUIElement SlimeNameToElement(string slimename)
    {
        if (nameToSlimeDict.TryGetValue(slimename, out var e)) return e;
        if (slimename == Slimer.DEFAULT_SLIME_NAME)
            throw new ArgumentException("Unable to load default slime: " + Slimer.DEFAULT_SLIME_NAME);
        Log.Error("Unable to change slime: " + slimename);
        return SlimeNameToElement(Slimer.DEFAULT_SLIME_NAME);
    }

    public bool SlimeUuidExists(string? uuid) => !string.IsNullOrEmpty(uuid) && uuidToSlimeDict.ContainsKey(uuid);

    /// <summary>The entry of a uuid; ask <see cref="SlimeUuidExists"/> first (an unknown uuid raises).</summary>
    public SlimeUIElement GetSlimeUIFromUuid(string uuid) => uuidToSlimeDict[uuid];

    public SlimeUIElement GetSlimeUIElement(string name)
    {
        foreach (var e in slimeListElems)
            if (e.name == name) return e;
        throw new InvalidOperationException("Missing Slime");
    }

    public int GetUserSlimeCount()
    {
        int n = 0;
        foreach (var e in slimeListElems)
            if (e.name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal)) n++;
        return n;
    }

    public int GetAvailablePremadeSlimeCount()
    {
        int n = 0;
        foreach (var e in slimeListElems)
            if (!e.name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal) && e.Cost > 0 && e.IsPurchased) n++;
        return n;
    }

    public int GetTotalGalleryCost()
    {
        int sum = 0;
        foreach (var e in slimeListElems) sum += e.Cost;
        return sum;
    }

    // ---------------------------------------------------------------- thumbnails

    /// <summary>The thumbnail of a slime: its saved icon, else its built-in one; read once, failures cached as none.</summary>
    public Texture2D? GetSlimeImage(string name)
    {
        if (slimeImages.TryGetValue(name, out var cached)) return cached;
        Texture2D? tex = null;
        string path = "";
        try
        {
            var persistent = SlimeStorage.GetPersistentIconFname(name);
            path = File.Exists(persistent) ? persistent : SlimeStorage.GetAssetIconFname(name);
            var read = GameUtils.ReadFromFile(path);
            if (!read.Succeeded) throw new IOException(read.Error);
            tex = ImageCodec.DecodeFitted(read.Bytes, ThumbnailSide, MaxThumbnailDecodePixels);
            tex.Name = name;
        }
        catch (Exception e)
        {
            tex = null;
            if (!SlimeStorage.IsSlimeInternal(name)) Log.Warning("Error loading icon file - " + path + ": " + e.Message);
        }
        slimeImages[name] = tex;
        return tex;
    }

    /// <summary>
    /// Decodes the thumbnails in order, at most one a frame, skipping those already cached, up to what
    /// the cache keeps: the rest are read when their cells show them.
    /// </summary>
    public IEnumerator LoadSlimeImages(IReadOnlyList<string> names)
    {
        foreach (var name in names.Take(ThumbnailCacheSize))
        {
            if (slimeImages.ContainsKey(name)) continue;
            GetSlimeImage(name);
            yield return null;
        }
    }

    /// <summary>Forgets a cached thumbnail (its icon was written or deleted).</summary>
    public void ForgetImage(string name) => slimeImages.Remove(name);
}
