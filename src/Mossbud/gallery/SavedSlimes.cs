using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The gallery's changes to saved slimes: deleting one (icon and file) and giving one a new label
/// (its file renamed with the label part of the name changed). Built-in slimes are never touched.
/// Both lists are rebuilt afterwards.
/// </summary>
public static class SavedSlimes
{
    /// <summary>Deletes a saved slime; when it was the live slime, the default slime takes its place.</summary>
    public static bool Delete(SlimeUIElement e)
    {
        if (!e.IsDeleteable || string.IsNullOrEmpty(e.name)) return false;
        try
        {
            Slimer.DeleteSlime(e.name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            AppManager.LogException("Unable to delete slime " + e.name, ex);
            return false;
        }
        SlimeGallery.Images?.ForgetImage(e.name);
        SlimeServices.Gallery.CreateSlimeList();
        var live = Slimer.Instance;
        if (live is not null && live.slimeName == e.name)
        {
            try { live.OnChangeSlime(Slimer.DEFAULT_SLIME_NAME, "gallery"); }
            catch (InvalidOperationException ex) { Log.Warning(ex.Message); }
        }
        return true;
    }

    /// <summary>
    /// The file name with its label replaced (sort key, version, uuid, flags and canister kept); none
    /// when the name carries no label part or the label would make the name too long.
    /// </summary>
    public static string? RenamedFileName(string name, string label)
    {
        int at = name.IndexOf('@');
        if (at < 0 || !name.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal)) return null;
        var encoded = GameUtils.Base64NoSlashEncode(label);
        if (encoded.Length > SlimeNames.MAX_ENCODED_LABEL_LENGTH) return null;
        var renamed = name[..(at + 1)] + encoded;
        return SlimeNames.IsValidSlimeName(renamed) ? renamed : null;
    }

    /// <summary>
    /// Gives a saved slime a new label: the file under its new name is written (atomically) before the
    /// old file and icon go, so a failure leaves one complete file. Answers the new name, or none when
    /// nothing changed.
    /// </summary>
    public static string? Rename(string name, string label)
    {
        label = label.Trim();
        if (label.Length == 0 || !SlimeNames.ParseName(name, out _, out _, out _, out _, out var old, out _) || old == label) return null;
        var renamed = RenamedFileName(name, label);
        if (renamed is null)
        {
            Log.Warning("Unable to rename slime " + name + ": no label part, or the label is too long");
            return null;
        }
        try
        {
            var oldFile = SlimeStorage.GetPersistentFname(name);
            if (!File.Exists(oldFile)) return null;
            AtomicFile.WriteAllBytes(SlimeStorage.GetPersistentFname(renamed), SlimeStorage.ReadSlimeFile(oldFile));
            var oldIcon = SlimeStorage.GetPersistentIconFname(name);
            if (File.Exists(oldIcon)) AtomicFile.WriteAllBytes(SlimeStorage.GetPersistentIconFname(renamed), File.ReadAllBytes(oldIcon));
            File.Delete(oldFile);
            if (File.Exists(oldIcon)) File.Delete(oldIcon);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SlimeFormatException)
        {
            AppManager.LogException("Unable to rename slime " + name, ex);
            return null;
        }
        MoveKey(SlimeUIElement.LIKE_KEY, name, renamed);
        MoveKey(SlimeUIElement.USAGE_KEY, name, renamed);
        if (Prefs.GetString(Slimer.PREF_SLIME_NAME, "") == name) Prefs.SetString(Slimer.PREF_SLIME_NAME, renamed);
        SlimeGallery.Images?.ForgetImage(name);
        SlimeServices.Gallery.CreateSlimeList();
        return renamed;
    }

    static void MoveKey(string prefix, string from, string to)
    {
        if (!Prefs.HasKey(prefix + from)) return;
        Prefs.SetInt(prefix + to, Prefs.GetInt(prefix + from, 0));
        Prefs.DeleteKey(prefix + from);
    }
}

/// <summary>The small yes/no popup that confirms deleting a saved slime.</summary>
public sealed class SlimeDeleter : Component
{
    public static SlimeDeleter? Instance => Sole<SlimeDeleter>.Instance;


    public SlimeUIElement pending;

    protected override void Awake()
    {
        Sole<SlimeDeleter>.Claim(this);
        gameObject.SetActive(false);
    }

    /// <summary>Asks whether to delete the entry.</summary>
    public static void Ask(SlimeUIElement e)
    {
        if (!e.IsDeleteable || Instance is not { } deleter) return;
        deleter.pending = e;
        deleter.gameObject.SetActive(true);
        if (GameUtils.FindDeepChild(deleter.gameObject, "SlimeName")?.GetComponent<Text>() is { } t) t.text = e.localizedLabel ?? "";
    }

    public void OnYes()
    {
        gameObject.SetActive(false);
        var e = pending;
        pending = default;
        SavedSlimes.Delete(e);
    }

    public void OnNo()
    {
        pending = default;
        gameObject.SetActive(false);
    }
}

/// <summary>
/// The live slime's name tag: the pencil opens the name field with the slime's label; when editing
/// ends the new label is written back into the saved slime's file name.
/// </summary>
public sealed class SlimeRenamer : Component
{
    public InputField? input;
    public Slimer? slimer;
    public GameObject? renamePanel;

    protected override void Awake()
    {
        input ??= GameUtils.FindInCanvas("DummySlimeNameInput")?.gameObject.GetComponent<InputField>();
        if (input is not null)
        {
            input.characterLimit = 0;
            input.onValueChanged.AddListener(_ => OnRenameType());
            input.onEndEdit.AddListener(_ => OnRenameDone());
            input.gameObject.SetActive(false);
        }
        slimer = GetComponent<Slimer>();
        renamePanel ??= GameUtils.FindInCanvas("RenamePanel")?.gameObject;
    }

    /// <summary>The live slime: the one this component sits on, else the current one.</summary>
    Slimer? Live => slimer.IsAlive() ? slimer : slimer = Slimer.Instance;

    /// <summary>Whether the live slime is one the player may rename: their own saved slime, not a quest slime.</summary>
    public static bool CanRename(SlimeEntry e) => e.isUser && e.isLocal && !e.isQuest && e.name.Contains('@');

    public void OnRenameSlime()
    {
        var slimer = Live;
        if (input is null || slimer is null) return;
        input.gameObject.SetActive(true);
        input.text = slimer.displayLabel.Trim();
        if (UiSystem.Current is { } ui) ui.Selected = input.gameObject;
        renamePanel?.SetActive(false);
    }

    public void OnRenameType()
    {
        if (input is null) return;
        var normal = GalleryServices.Creator.NormalizeLabelText(input.text);
        if (normal != input.text) input.text = normal;
    }

    public void OnRenameDone()
    {
        if (input is null) return;
        input.text = GalleryServices.Creator.NormalizeLabelText(input.text).Trim();
        input.gameObject.SetActive(false);
        renamePanel?.SetActive(true);
        var slimer = Live;
        if (slimer is null || !CanRename(slimer.uiElement)) return;
        var renamed = SavedSlimes.Rename(slimer.slimeName, input.text);
        if (renamed is null) return;
        slimer.slimeName = renamed;
        slimer.displayLabel = input.text;
        slimer.uiElement = SlimeServices.Gallery.EntryOf(renamed);
        RefreshTag();
    }

    protected override void Update() => RefreshTag();

    /// <summary>The name tag shows the live slime's label while it is the player's own saved slime.</summary>
    void RefreshTag()
    {
        var slimer = Live;
        if (renamePanel is null || slimer is null || (input is not null && input.gameObject.ActiveSelf)) return;
        bool show = CanRename(slimer.uiElement);
        if (renamePanel.ActiveSelf != show) renamePanel.SetActive(show);
        if (!show) return;
        nameText ??= GameUtils.FindDeepChild(renamePanel, "SlimeName")?.GetComponent<Text>();
        if (nameText is null) return;
        // A slime without a name says what the pencil is for.
        var label = slimer.uiElement.localizedLabel;
        bool unnamed = string.IsNullOrEmpty(label);
        var shown = unnamed ? NoNameText : label;
        if (nameText.text != shown)
        {
            nameText.text = shown;
            nameText.color = unnamed ? Palette.Ink.WithAlpha(0.5f) : Palette.Ink;
        }
    }

    Text? nameText;

    static string NoNameText => GameText.T("gallery.rename.empty", "Name your slime");
}
