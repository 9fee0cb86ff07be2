using System.Collections;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>How a load override is used: not at all, for this load only, or written into the slime's own settings.</summary>
public enum SlimeOverrideMode
{
    None = 0,
    View = 1,
    Store = 2,
}

/// <summary>One load override: a mode and a value.</summary>
public struct SlimeOverride<T>
{
    public SlimeOverrideMode applyMode;
    public T value;

    public SlimeOverride(SlimeOverrideMode mode, T value) { applyMode = mode; this.value = value; }

    /// <summary>The value when the override is in <paramref name="mode"/>, else <paramref name="defaultValue"/>.</summary>
    public readonly T Get(T defaultValue, SlimeOverrideMode mode) => applyMode == mode ? value : defaultValue;
}

/// <summary>The overrides passed with every load; all None means none.</summary>
public struct SlimeInitOverrides
{
    public SlimeOverride<Color> textureOverrideColor;
    public SlimeOverride<bool> playSoundOnStart;
    public SlimeOverride<bool> applyInitialForces;
}

/// <summary>An empty scene component that marks the slime saver.</summary>
public sealed class SlimeSaver : Component { }

// Loading a slime into the live slime, the guarded switch, recolouring and saving.
public sealed partial class Slimer
{
    public const string PREF_SLIME_NAME = "slimeName";

    /// <summary>The built-in gallery list beside the built-in slime files.</summary>
    public const string BUILT_IN_LIST_FILE = "SlimeList.txt";

    /// <summary>The gallery entry of the loaded slime.</summary>
    public SlimeEntry uiElement;

    /// <summary>Rebuilds the live slime after a record has been applied.</summary>
    public void Init(SlimeInitOverrides overrides, bool keepDecos)
    {
        applyInitialForces = overrides.applyInitialForces.Get(applyInitialForces, SlimeOverrideMode.Store);
        bool poke = overrides.applyInitialForces.Get(applyInitialForces, SlimeOverrideMode.View);
        lightPulseStrength = 0f;
        isRefractionChanged = false;
        BuildSurface(poke);
        ReadSlimeTexture(overrides);
        UpdateReflection();
        CalculateRefractions();
        if (!keepDecos) CreateAllChildObjects();
        captureFrames.Clear();
    }

    /// <summary>Loads the slime of that name (its gallery entry: an unlisted name loads the default slime); errors go to the caller.</summary>
    public void ChangeSlime(string name, SlimeInitOverrides overrides = default, bool keepDecos = false) =>
        ChangeSlime(SlimeServices.Gallery.EntryOf(name), overrides, keepDecos);

    /// <summary>Loads the entry's slime at once (a saved one first, else the built-in one); errors go to the caller.</summary>
    public void ChangeSlime(SlimeEntry entry, SlimeInitOverrides overrides = default, bool keepDecos = false)
    {
        SlimeServices.Host.CrashlyticsLog("Changing slime");
        uiElement = entry;
        slimeName = entry.name;
        SlimeStorage.GetSlimeData(slimeName).Apply(this, overrides, keepDecos);
        if (string.IsNullOrEmpty(slimeUUID))
        {
            slimeUUID = SlimeNames.GetHashStr(slimeName)[..8];
            Log.Info("Empty slimeUUID. Generated: " + slimeUUID);
        }
        instanceGuid = Guid.NewGuid();
        displayLabel = entry.label ?? "";
        if (!(overrides.playSoundOnStart.applyMode == SlimeOverrideMode.View && !overrides.playSoundOnStart.value))
            audioPour?.Play();
    }

    public void ChangeSlimeColor(Color color)
    {
        textureOverrideColor = color;
        overrideTextureHue = true;
        ChangeTextureHueSaturation(color);
    }

    /// <summary>The guarded switch: the slime changes over this frame and the next two; a file that cannot be read falls back to the default slime.</summary>
    public void OnChangeSlime(string name, string source) => OnChangeSlime(SlimeServices.Gallery.EntryOf(name), source);

    /// <summary>The guarded switch to a gallery entry.</summary>
    public void OnChangeSlime(SlimeEntry entry, string source)
    {
        if (isChangeInProgress) throw new InvalidOperationException("slime change already in progress");
        IsAfterCreate = false;
        isChangeInProgress = true;
        if (StartCoroutine(ChangeSlimeRoutine(entry, source)) is null && isChangeInProgress)
        {
            // An inactive slime runs no routines: never leave the guard set.
            isChangeInProgress = false;
            Log.Error("Unable to change slime: the live slime is not active");
        }
    }

    IEnumerator ChangeSlimeRoutine(SlimeEntry entry, string source)
    {
        try
        {
            EnableSlimeGraphics();
            Bowl?.SetActive(false);
            if (!SwitchTo(ref entry)) yield break;
            Prefs.SetString(PREF_SLIME_NAME, entry.name);
            SlimeServices.Gallery.CountUse(entry.name);
            SlimeServices.Host.AnalyticsEvent("ChangeSlime", new Dictionary<string, object>
            {
                ["source"] = source,
                ["slime"] = slimeName.StartsWith(SlimeStorage.USER_SLIME_PREFIX, StringComparison.Ordinal) ? "user" : slimeName,
                ["FPS"] = avgFrameDuration > 0f ? GetRoundedFPS() : 30,
                ["purchased"] = SlimeServices.Gallery.AvailablePremadeSlimeCount,
                ["user"] = SlimeServices.Gallery.UserSlimeCount,
            });
            InitPlayMode();
            yield return null;
            yield return null;
            NotifHelper.SendEventsOnNotificationPermitted();
        }
        finally
        {
            isChangeInProgress = false;
            SlimeServices.FingerOverlay.Set();
        }
    }

    /// <summary>
    /// Loads the slime, or the default one when its file is missing, cannot be read or cannot be
    /// applied (a record that fails half-way is never left on the live slime); false when nothing
    /// could be loaded. A missing file is one warning line; other failures are logged with their cause.
    /// </summary>
    bool SwitchTo(ref SlimeEntry entry)
    {
        var name = entry.name;
        try
        {
            ChangeSlime(entry);
            return true;
        }
        catch (Exception e) when (name != DEFAULT_SLIME_NAME)
        {
            if (e is SlimeNotFoundException) Log.Warning("Unable to load slime: " + name + " (no such slime). Loading default...");
            else
            {
                Log.Warning("Unable to load slime: " + name + ". Loading default...");
                SlimeServices.Host.LogException("Unable to load slime: " + name, e);
            }
            try
            {
                entry = SlimeServices.Gallery.EntryOf(DEFAULT_SLIME_NAME);
                ChangeSlime(entry);
                return true;
            }
            catch (Exception e2)
            {
                SlimeServices.Host.LogException("Unable to load the default slime", e2);
                return false;
            }
        }
        catch (Exception e)
        {
            SlimeServices.Host.LogException("Unable to change slime: " + name, e);
            return false;
        }
    }

    /// <summary>Ends when no guarded switch runs, or after <paramref name="maxWait"/> frames with an error log.</summary>
    public IEnumerator WaitForChangeSlime(int maxWait)
    {
        for (int i = 0; ; i++)
        {
            if (!isChangeInProgress) yield break;
            if (i >= maxWait)
            {
                Log.Error("Timeout for WaitForChangeSlime (maxWait=" + maxWait + ")");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Switches back to the slime last chosen through the switch (the default slime on a first run).</summary>
    public void ChangeToSavedSlime() => OnChangeSlime(Prefs.GetString(PREF_SLIME_NAME, DEFAULT_SLIME_NAME), "fallback");

    /// <summary>Saves the live slime as a new user slime; the live slime is not reloaded.</summary>
    public void InitSlimeAndSave(bool createUUID, bool isLocal, bool isQuest, string namePrefix)
    {
        if (createUUID) slimeUUID = SlimeNames.CreateSlimeUUID();
        slimeName = SlimeStorage.CreateUserFname(slimeUUID, isLocal, isQuest, displayLabel, canisterID, namePrefix);
        var path = SlimeStorage.GetPersistentFname(slimeName);
        var record = new SlimeData(this);
        try
        {
            SlimeStorage.CreateFolders();
            SlimeStorage.SaveSlimeData(path, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SlimeServices.Host.AnalyticsEvent("ErrorIO", new Dictionary<string, object>
            {
                ["location"] = "SaveSlime",
                ["message"] = e.Message,
                ["fname"] = slimeName,
                ["path"] = path,
            });
            throw;
        }
        SaveIcon(record);
        NewlyCreatedSlimeID = slimeUUID;
        SlimeServices.Gallery.CreateSlimeList();
        Log.Info("Saved slime to: " + path);
    }

    /// <summary>
    /// Writes the gallery thumbnail of the slime just saved: a JPG painted from its record, written
    /// atomically. A failure is reported and logged; the saved slime stands without a thumbnail.
    /// </summary>
    void SaveIcon(SlimeData record)
    {
        string iconPath = "";
        try
        {
            iconPath = SlimeStorage.GetPersistentIconFname(slimeName);
            var icon = SlimeIcon.Paint(record);
            AtomicFile.WriteAllBytes(iconPath, icon.EncodeToJPG(90));
        }
        catch (Exception e)
        {
            Log.Error("Unable to write the icon of " + slimeName + ": " + e.Message);
            SlimeServices.Host.AnalyticsEvent("ErrorIO", new Dictionary<string, object>
            {
                ["location"] = "SaveIcon",
                ["message"] = e.Message,
                ["fname"] = slimeName,
                ["path"] = iconPath,
            });
        }
    }

    /// <summary>Deletes a saved slime's icon and file; built-in files are never touched.</summary>
    public static void DeleteSlime(string name)
    {
        AtomicFile.Delete(SlimeStorage.GetPersistentIconFname(name));
        AtomicFile.Delete(SlimeStorage.GetPersistentFname(name));
    }

    public void OnLoad()
    {
        SlimeServices.Host.CrashlyticsLog("Loading slime");
        if (string.IsNullOrWhiteSpace(slimeName)) return;
        ChangeSlime(slimeName);
    }

    /// <summary>A development action: writes the live slime over its built-in file and lists it.</summary>
    public void OnSave()
    {
        SlimeServices.Host.CrashlyticsLog("Saving slime");
        if (string.IsNullOrWhiteSpace(slimeName)) return;
        if (renderQuality != RenderQuality.High)
        {
            Log.Error("Saving only allowed when RENDER_QUALITY == RenderQuality.High");
            return;
        }
        SlimeStorage.SaveSlimeData(SlimeStorage.GetAssetFname(slimeName), new SlimeData(this));
        var list = Path.Combine(Application.StreamingAssetsPath, BUILT_IN_LIST_FILE);
        var lines = File.Exists(list) ? File.ReadAllText(list).Split(new[] { "\r\n", "\n" }, StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
        if (!lines.Any(l => l.Split(';')[0] == slimeName))
            AtomicFile.WriteAllText(list, string.Concat(lines.Select(l => l + "\n")) + slimeName + "\n");
        SlimeServices.Gallery.CreateSlimeList();
    }

    public void OnDeleteDisabled() => Log.Info("DeleteDisabled");
}
