using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>The gallery's read permission as its package answers it.</summary>
public enum GalleryPermission { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>
/// The green-screen fun mode: the player picks a picture and it becomes the skin of a clear slime,
/// blended with the jelly's own texture. Closing with a picture renders the screen into the fun
/// result panel. On the desktop the picture comes from an in-game picker of the pictures folder.
/// </summary>
public sealed class Greenscreen : Component
{
    public enum State { Inactive = 0, Init = 1, PermissionDenied = 2, Loading = 3, Loaded = 4 }

    public const string SlimeName = "__greenscreen";
    public const string ReadPermission = "android.permission.READ_EXTERNAL_STORAGE";

    public Slimer? slimer;
    public GameObject? MainPanel;
    public GameObject? InstructionsPanel;
    public GameObject? WorkingPanel;
    public GameObject? NoPermissionPanel;
    public GameObject? WorkingCloseBtn;
    public CanvasGroup? GreenScreenUI;
    public PicturePicker? Picker;
    /// <summary>The "loading" line of the working panel, shown while a picture loads.</summary>
    public GameObject? LoadingText;
    /// <summary>The buttons that only make sense with a picture on the slime (another picture, done).</summary>
    public GameObject[] PictureButtons = Array.Empty<GameObject>();
    public float stateStartTime;
    public State state;
    public float startTime;

    public static Greenscreen? Instance => Sole<Greenscreen>.Instance;

    protected override void Awake()
    {
        // The scene builder hands over "GreenscreenPanel" of the common canvas and its parts.
        Sole<Greenscreen>.Claim(this);
        MainPanel?.SetActive(false);
        if (NoPermissionPanel is not null)
        {
            GameUtils.FindDeepChild(NoPermissionPanel.transform, "DescAndroid")?.gameObject.SetActive(false);
            GameUtils.FindDeepChild(NoPermissionPanel.transform, "DesciOS")?.gameObject.SetActive(true);
        }
        state = State.Inactive;
    }

    protected override void Start() => slimer = GetComponent<Slimer>();

    public void SetState(State newState)
    {
        AppManager.CrashlyticsLog("Setting greenscreen state: " + state);
        if (state != State.Inactive && state == newState)
        {
            Log.Warning("New state is equal to old one: " + newState);
            return;
        }
        state = newState;
        stateStartTime = Time.TimeSinceStart;
    }

    /// <summary>Opens the mode on its instructions.</summary>
    public void Init()
    {
        AppManager.CrashlyticsLog("Init greenscreen");
        slimer ??= GetComponent<Slimer>();
        slimer?.EnableSlimeGraphics();
        AppTimer.Instance.Start(TimerSection.greenscreenTime);
        slimer?.Bowl?.SetActive(false);
        Slimer.SetFrameRate(false);
        SetState(State.Init);
        slimer?.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        PetScreenMenus.Hide();
        MainPanel?.SetActive(true);
        WorkingPanel?.SetActive(true);
        InstructionsPanel?.SetActive(true);
        WorkingCloseBtn?.SetActive(false);
        CheckIfPermissionDenied(GetPermission());
        AppManager.AnalyticsEvent("GreenscreenInit");
        AppManager.SetAnalyticsScreen("FunGreenscreen", "Fun");
    }

    public GalleryPermission GetPermission() =>
        SharingServices.Permissions.IsGranted(ReadPermission) ? GalleryPermission.Granted : GalleryPermission.Denied;

    public bool CheckIfPermissionDenied(GalleryPermission permission)
    {
        AppManager.CrashlyticsLog("Greenscreen permission denied: " + permission);
        bool denied = permission == GalleryPermission.Denied;
        NoPermissionPanel?.SetActive(denied);
        if (denied) SetState(State.PermissionDenied);
        return denied;
    }

    /// <summary>The select button: the picker of the player's pictures.</summary>
    public void OnSelectClick()
    {
        if (CheckIfPermissionDenied(GetPermission())) return;
        SetState(State.Loading);
        InstructionsPanel?.SetActive(false);
        StartCoroutine(PickRoutine());
    }

    IEnumerator PickRoutine()
    {
        yield return null;
        yield return null;
        AppManager.CrashlyticsLog("Greenscreen loading image");
        if (Picker is null)
        {
            SetGreenscreen(null);
            yield break;
        }
        Picker.Open(SharingServices.PicturesFolder, path => StartCoroutine(LoadPickedRoutine(path)));
    }

    IEnumerator LoadPickedRoutine(string? path)
    {
        yield return null;
        yield return null;
        Texture2D? picture = null;
        if (!string.IsNullOrEmpty(path))
        {
            try { picture = PictureFile.Load(path, PictureFile.MaxSide); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error("Greenscreen: the picture " + Path.GetFileName(path) + " cannot be used: " + e.Message);
                InAppMessage.Show(GameText.T("fun.greenscreen.unreadable", "That picture cannot be used. Try another one."));
            }
        }
        SetGreenscreen(picture);
    }

    /// <summary>Applies a picked picture as the slime's skin; none shows the instructions again.</summary>
    public void SetGreenscreen(Texture2D? picture)
    {
        AppManager.CrashlyticsLog("Setting Greenscreen texture");
        if (state == State.Inactive) return;
        WorkingCloseBtn?.SetActive(false);
        if (picture is null)
        {
            InstructionsPanel?.SetActive(true);
            WorkingPanel?.SetActive(true);
            WorkingCloseBtn?.SetActive(false);
            SetState(State.Init);
            return;
        }
        var s = slimer ?? GetComponent<Slimer>() ?? throw new InvalidOperationException("No live slime for the green screen");
        s.ChangeSlime(SlimeName, default, false);

        float aspect = Screen.Width / (float)Screen.Height;
        var wide = Widen(picture, aspect);
        var mat = s.SlimeMaterial;
        var target = mat?.MainTexture;
        int tw = target?.Width ?? SlimeAssets.TextureSize, th = target?.Height ?? SlimeAssets.TextureSize;
        var fitted = TextureScaler.CropAndScale(wide, tw, th);
        if (!ReferenceEquals(wide, picture)) EngineObject.Destroy(wide);
        fitted.WrapMode = TextureWrapMode.Clamp;
        fitted.Name = "__user";
        Blend(fitted.RawPixels, s.reusablePixels);
        fitted.Apply();
        if (mat is not null) mat.MainTexture = fitted;

        InstructionsPanel?.SetActive(false);
        WorkingPanel?.SetActive(false);
        AppManager.AnalyticsEvent("GreenscreenLoad");
        SetState(State.Loaded);
        FingerPanel.Instance?.StirSample(2f);
        startTime = Time.TimeSinceStart;
    }

    /// <summary>Every picture pixel becomes 0.4 of the jelly's pixel and 0.6 of its own, all four channels.</summary>
    public static void Blend(Color32[] picture, Color32[] slime)
    {
        int n = Math.Min(picture.Length, slime.Length);
        for (int k = 0; k < n; k++)
        {
            var a = slime[k];
            var b = picture[k];
            picture[k] = new Color32(Mix(a.R, b.R), Mix(a.G, b.G), Mix(a.B, b.B), Mix(a.A, b.A));
        }
    }

    static byte Mix(byte slime, byte picture) => (byte)Math.Clamp((int)(0.4f * slime + 0.6f * picture + 0.5f), 0, 255);

    /// <summary>
    /// The width a portrait picture is padded to on a screen of aspect <paramref name="aspect"/>
    /// (width / height): n = min(h, trunc(w / (a · 1.05))); the picture's own width when n is less.
    /// </summary>
    public static int WidenedWidth(int width, int height, float aspect)
    {
        int n = (int)Math.Min(height, width / (aspect * 1.05f));
        return n >= width ? n : width;
    }

    /// <summary>The picture padded to <see cref="WidenedWidth"/> with clear margins, centred; the picture itself when not padded.</summary>
    public static Texture2D Widen(Texture2D picture, float aspect)
    {
        int n = WidenedWidth(picture.Width, picture.Height, aspect);
        if (n == picture.Width) return picture;
        var wide = new Texture2D(n, picture.Height, TextureFormat.ARGB32, false);
        wide.SetPixels32((n - picture.Width) / 2, 0, picture.Width, picture.Height, picture.RawPixels);
        wide.Apply();
        return wide;
    }

    protected override void Update()
    {
        if (state == State.Loading) WorkingCloseBtn?.SetActive(Time.TimeSinceStart - stateStartTime > 3f);
        LoadingText?.SetActive(state == State.Loading);
        foreach (var b in PictureButtons) b.SetActive(state == State.Loaded);
        if (GreenScreenUI is null || state == State.Inactive) return;
        if (slimer is { isFingerTouching: true })
        {
            GreenScreenUI.interactable = false;
            if (GreenScreenUI.alpha > 0.01f) GreenScreenUI.alpha = MathF.Max(0f, GreenScreenUI.alpha - 0.2f);
        }
        else
        {
            GreenScreenUI.interactable = true;
            if (GreenScreenUI.alpha < 0.99f) GreenScreenUI.alpha = MathF.Min(1f, GreenScreenUI.alpha + 0.1f);
        }
    }

    /// <summary>The desktop has no settings page for the app's permissions: the player is told where the pictures are read from.</summary>
    public void OnOpenSettings()
    {
        Log.Info("Greenscreen: no settings page to open here; pictures are read from " + SharingServices.PicturesFolder);
        ToastBoard.For(World.Current).Show(GameText.T("fun.greenscreen.folder", "Pictures are read from"), SharingServices.PicturesFolder);
    }

    /// <summary>The close button: with a picture on the slime, the fun result panel.</summary>
    public void OnClose()
    {
        AppManager.CrashlyticsLog("Closing green screen");
        FingerPanel.Instance?.Hide();
        float duration = state == State.Loaded ? Time.TimeSinceStart - startTime : 0f;
        AppManager.AnalyticsEvent("GreenscreenClose", new Dictionary<string, object>
        {
            ["state"] = state.ToString(),
            ["duration"] = duration,
        }, true, duration);
        bool result = state == State.Loaded;
        if (result) FunDonePanel.Instance?.RenderAndShow(FunDonePanel.FunGame.greenscreen);
        OnFinalize();
        if (!result) PetScreenMenus.Show();
    }

    public bool OnFinalize()
    {
        AppManager.CrashlyticsLog("Finalizing greenscreen");
        Picker?.Close();
        if (state != State.Inactive)
        {
            MainPanel?.SetActive(false);
            SetState(State.Inactive);
        }
        return false;
    }
}

/// <summary>
/// Reads a picture the player picked. It is outside input: the file must be a regular file of at
/// most <see cref="MaxBytes"/>, the header must name at most <see cref="MaxDimension"/> pixels a
/// side before anything is decoded, and the decoded picture is scaled to a longer side of at most
/// the given size.
/// </summary>
public static class PictureFile
{
    public const int MaxBytes = 20 * 1024 * 1024;
    public const int MaxDimension = 8192;
    public const int MaxSide = 1024;

    public static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };

    /// <summary>The picture, scaled down to at most <paramref name="maxSide"/>; throws <see cref="IOException"/> or <see cref="InvalidDataException"/>.</summary>
    public static Texture2D Load(string path, int maxSide)
    {
        var data = DataFile.ReadAllBytes(path, MaxBytes);
        var size = ImageCodec.ReadSize(data) ?? throw new InvalidDataException("Not a PNG or JPG picture");
        if (size.width > MaxDimension || size.height > MaxDimension)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "The picture is {0} by {1} pixels; at most {2} a side is used", size.width, size.height, MaxDimension));
        var full = ImageCodec.Decode(data, MaxDimension);
        int longer = Math.Max(full.Width, full.Height);
        if (longer <= maxSide) return full;
        float k = maxSide / (float)longer;
        var scaled = full.Resized(Math.Max(1, (int)(full.Width * k)), Math.Max(1, (int)(full.Height * k)), FilterMode.Bilinear);
        EngineObject.Destroy(full);
        return scaled;
    }

    /// <summary>The PNG and JPG files of a folder and its subfolders (two levels), newest first, at most <paramref name="limit"/>.</summary>
    public static List<string> List(string folder, int limit = 60)
    {
        var found = new List<FileInfo>();
        void Walk(DirectoryInfo dir, int depth)
        {
            try
            {
                foreach (var f in dir.EnumerateFiles())
                    if (Extensions.Contains(f.Extension.ToLowerInvariant()) && !f.Name.StartsWith('.')) found.Add(f);
                if (depth < 2)
                    foreach (var d in dir.EnumerateDirectories())
                        if (!d.Name.StartsWith('.') && (d.Attributes & FileAttributes.ReparsePoint) == 0) Walk(d, depth + 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The pictures folder " + dir.Name + " cannot be listed: " + e.Message);
            }
        }
        var root = new DirectoryInfo(folder);
        if (root.Exists) Walk(root, 0);
        return found.OrderByDescending(f => f.LastWriteTimeUtc).Take(limit).Select(f => f.FullName).ToList();
    }
}

/// <summary>
/// The in-game picture picker: the player's pictures, newest first, one row each; a row picks its
/// file, the cancel button picks none. Rows are made when it opens.
/// </summary>
public sealed class PicturePicker : Component
{
    public RectTransform? List;
    public Text? EmptyText;
    public readonly List<string> files = new();
    Action<string?>? answer;

    public bool IsOpen => gameObject.ActiveSelf;

    public void Open(string folder, Action<string?> onPicked)
    {
        answer = onPicked;
        files.Clear();
        files.AddRange(PictureFile.List(folder));
        gameObject.SetActive(true);
        if (List is not null)
        {
            for (int i = List.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(List.GetChild(i).gameObject);
            foreach (var file in files) PicturePickerUi.Row(List, file, () => Choose(file));
        }
        if (EmptyText is not null)
        {
            EmptyText.gameObject.SetActive(files.Count == 0);
            EmptyText.text = GameText.T("fun.picker.empty", "No pictures yet. Put a PNG or JPG into {FOLDER}.").Replace("{FOLDER}", folder, StringComparison.Ordinal);
        }
    }

    public void Choose(string? file)
    {
        var a = answer;
        answer = null;
        gameObject.SetActive(false);
        a?.Invoke(file);
    }

    public void Cancel() => Choose(null);

    /// <summary>Closes without answering (the mode was closed).</summary>
    public void Close()
    {
        answer = null;
        gameObject.SetActive(false);
    }
}
