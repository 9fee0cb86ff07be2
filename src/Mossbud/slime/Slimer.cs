using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The live slime: a 41 by 41 vertex elastic surface that the fingers press, poke, stretch and
/// swipe. Each frame it reads the fingers, moves the vertices, relaxes a net of springs, lets
/// bubbles rise and updates its mesh, and it answers with sound and vibration. Split over several
/// files by concern: this one holds the fields, the surface build and the per-frame step.
/// </summary>
public sealed partial class Slimer : Component
{
    public enum SlimeViewMode
    {
        FullScreen = 0,
        CircleBowl = 1,
        QuestBowl = 2,
    }

    /// <summary>Touch id of the tutorial's demo finger.</summary>
    public const int DemoFingerId = 99;


    static Slimer() => World.Created += _ =>
    {
        FitDecoToScreen = true;
        renderQuality = RenderQuality.High;
        NewlyCreatedSlimeID = "";
    };

    /// <summary>The live slime of the scene.</summary>
    public static Slimer? Instance => Sole<Slimer>.Instance;

    public static bool FitDecoToScreen = true;
    public static RenderQuality renderQuality = RenderQuality.High;
    public const string DEFAULT_SLIME_NAME = "milkshake_pink_flowers";
    public static string NewlyCreatedSlimeID = "";

    // ---- the grid

    public int xmax = 41;
    public int ymax = 41;
    public float xSize = 10f;
    public float ySize = 10f;
    public int xmid;
    public int ymid;

    public Vector3[] origPos = Array.Empty<Vector3>();
    public Vector3[] newPos1 = Array.Empty<Vector3>();
    public Vector3[] newPos2 = Array.Empty<Vector3>();
    /// <summary>The buffer written in the current (sub-)step; after the frame, the shown positions.</summary>
    public Vector3[] newPos = Array.Empty<Vector3>();
    /// <summary>The buffer read in the current (sub-)step.</summary>
    public Vector3[] prevPos = Array.Empty<Vector3>();
    public VectorData[] vecData = Array.Empty<VectorData>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Color32[] colors = Array.Empty<Color32>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public int[] tris = Array.Empty<int>();
    public Mesh? mesh;
    Vector2[] baseUvs = Array.Empty<Vector2>();
    Color32[] meshColors = Array.Empty<Color32>();

    // ---- tunables (copied from the slime record when a slime is loaded)

    public float physicsSpeed = 1f;
    public float velocityDecay = 0.01f;
    public float stretchFactor = 0.49f;
    public float tightnessFactor = 1f;
    public float relativeMovementConstraint = 0.2f;
    public bool isFixedDuringSwipe = true;
    public float fingerPressStrength = 0.5f;
    public float fingerRadius = 1f;
    public float fingerStrength = 1f;
    public float materialStickiness;
    public float pokeEffect;
    public FlipProtectionLevel flipProtectionLevel = FlipProtectionLevel.None;
    public float bubbleFrequency;
    public bool isStickyBubble;
    public float shadowEnhancementFactor;
    public float shadowEnhancementThreshold;
    public float refractionLevel;
    public Texture? reflectionMap;
    public float reflectionIntensity;
    public SpecialEffect specialEffect = SpecialEffect.None;
    public Color ambientLightColor = new(0f, 0f, 0f, 0f);
    public bool overrideTextureHue;
    public Color textureOverrideColor = new(0f, 0f, 0f, 0f);
    public bool applyInitialForces;
    public VibrationType vibrationStart = VibrationType.None;
    public VibrationType vibrationMove = VibrationType.None;
    public VibrationType vibrationEnd = VibrationType.None;
    public float vibrationMoveDistance = 1f;
    public float movementSoundDecayDuration = 0.8f;
    public bool isStartAudioPlaying;

    // ---- identity and scene references

    public string slimeName = "";
    public string displayLabel = "";
    public string slimeUUID = "";
    public string canisterID = "";
    public Light? slimelight;
    public Light? ChildLight;
    public Light? PointLight;
    public Light? DirectionalLight;
    public Texture2D? colorGradImage;
    public MeshRenderer? myRenderer;
    public Camera? MainCamera;
    public GameObject? Bowl;
    public GameObject? SlimeChildren;
    public Collider2D? blocker;
    public float initialCameraSize;
    public float initialCameraSizeBowl;
    public Vector3 initialCameraPos;
    /// <summary>Fading groups of interface items; kept empty.</summary>
    public List<Component> fadeItems = new();
    /// <summary>The app's first-run time: always the app root's (the slime itself does not use it; the catalogue's time locks do).</summary>
    public DateTime firstRunTime => SlimeServices.Host.FirstRunTime;
    public Queue<SlimeCaptureFrame> captureFrames = new();
    public Guid instanceGuid = Guid.NewGuid();

    // ---- run-time state of the step

    public float currentPhysicsSpeed = 1f;
    public float physicsStrength;
    public float avgFrameDuration;
    public float lastFpsCounterDisplay;
    public bool isFirstTimerLogged;
    public bool isChildCreationRunning;
    public bool isChangeInProgress;
    public bool IsAfterCreate;

    /// <summary>The surface has been built (the first slime load happened).</summary>
    public bool IsSurfaceBuilt => vecData.Length == xmax * ymax && vecData.Length > 0;

    /// <summary>The generator bubbles draw from; the world's when not set.</summary>
    internal GameRandom.Generator? physicsRandom;
    GameRandom.Generator Rng => physicsRandom ?? World.Current.Random;

    /// <summary>Centre-out order of the spring pass: the vertex indices, built with the surface.</summary>

    public int vi(int x, int y) => x + y * xmax;

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        if (Sole<Slimer>.HeldByOther(this)) Log.Error("Muliple Slimer instances detected");
        Sole<Slimer>.Claim(this);

        myRenderer = GetComponent<MeshRenderer>();
        if (myRenderer is not null && myRenderer.SharedMaterial is not null) _ = myRenderer.Material;

        MainCamera = FindSceneObject("MainCamera")?.GetComponent<Camera>() ?? Camera.Main;
        if (MainCamera is not null)
        {
            initialCameraSize = MainCamera.OrthographicSize;
            initialCameraSizeBowl = initialCameraSize * 2.2f;
            initialCameraPos = MainCamera.transform.Position;
        }

        SlimeChildren = GameUtils.FindDeepChild(gameObject, "SlimeChildren");
        Bowl = GameUtils.FindDeepChild(gameObject, "Bowl");
        Bowl?.SetActive(false);
        fadeItems = new List<Component>();

        PointLight = FindSceneObject("PointLight")?.GetComponent<Light>();
        DirectionalLight = FindSceneObject("DirectionalLight")?.GetComponent<Light>();
        ChildLight = FindSceneObject("ChildrenDirectionalLight")?.GetComponent<Light>();
        PointLight?.gameObject.SetActive(false);
        DirectionalLight?.gameObject.SetActive(true);
        slimelight = DirectionalLight;
    }

    protected override void Start()
    {
        fingerDataDict = new Dictionary<int, FingerData>();
        captureFrames = new Queue<SlimeCaptureFrame>();
        Application.TargetFrameRate = 30;
        GameUtils.referenceFPS = 30f;
        InitShakeFilter();
        FindAudioSources();
        lastFpsCounterDisplay = Time.TimeSinceStart;
    }

    protected override void OnDestroy()
    {
        Sole<Slimer>.Release(this);
    }

    /// <summary>A scene object by name: a root object, or a descendant of one.</summary>
    static GameObject? FindSceneObject(string name)
    {
        var scenes = World.Current.Scenes.LoadedScenes;
        foreach (var scene in scenes)
            foreach (var r in scene.GetRootGameObjects())
                if (r.Name == name) return r;
        foreach (var scene in scenes)
            foreach (var r in scene.GetRootGameObjects())
            {
                var found = GameUtils.ProbeDeepChild(r, name);
                if (found is not null) return found;
            }
        LookupMisses.Report(name, "the loaded scenes");
        return null;
    }

    // ------------------------------------------------------------------ building the surface

    /// <summary>
    /// Builds the surface afresh: a new mesh, the rest dome with its ripple, new vertex records and
    /// springs, and both position buffers at rest. Every slime load runs this, so nothing of the
    /// previous slime's motion survives. Pokes the surface when <paramref name="initialForces"/>.
    /// </summary>
    public void BuildSurface(bool initialForces = false)
    {
        CaptureAudioBases();
        vibrationFingerDistance = 0f;

        mesh = new Mesh("SlimeSurface");
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;

        int n = xmax * ymax;
        newPos1 = new Vector3[n];
        newPos2 = new Vector3[n];
        origPos = new Vector3[n];
        vecData = new VectorData[n];
        colors = new Color32[n];
        meshColors = new Color32[n];
        uvs = new Vector2[n];
        normals = Array.Empty<Vector3>();
        baseUvs = new Vector2[n];
        xmid = xmax / 2;
        ymid = ymax / 2;
        tris = new int[(xmax * 6 - 6) * (ymax - 1)];

        for (int i = 0; i < ymax; i++)
            for (int j = 0; j < xmax; j++)
            {
                int e = j + i * xmax;
                float r = xmax * 0.6f;
                float dj = j - xmid, di = i - ymid;
                float h = MathF.Sqrt(MathF.Max(0f, r * r - dj * dj - di * di));
                origPos[e] = new Vector3(
                    Mathf.Lerp(0f, xSize, j / (float)(xmax - 1)) - xSize * 0.5f,
                    Mathf.Lerp(0f, ySize, i / (float)(ymax - 1)) - ySize * 0.5f,
                    xSize * (h / xmax) * -0.01f);
                baseUvs[e] = new Vector2(j / (float)(xmax - 1), i / (float)(ymax - 1));
                colors[e] = new Color32(0, 0, 255, 255);
                meshColors[e] = new Color32(255, 255, 255, 255);
            }

        int t = 0;
        for (int i = 0; i < ymax - 1; i++)
            for (int j = 0; j < xmax - 1; j++)
            {
                int a = j + i * xmax;
                tris[t++] = a; tris[t++] = a + xmax; tris[t++] = a + xmax + 1;
                tris[t++] = a + xmax + 1; tris[t++] = a + 1; tris[t++] = a;
            }

        for (int y = 0; y < ymax; y++)
            for (int a = 0; a < xmax; a++)
            {
                bool isFixed = y == 0 || a == 0 || a == xmax - 1 || y == ymax - 1;
                vecData[vi(a, y)] = new VectorData(isFixed);
                AddConstraint(a, y, a + 1, y, 1f);
                AddConstraint(a, y, a, y + 1, 1f);
                AddConstraint(a, y, a + 1, y + 1, 1f);
                AddConstraint(a, y, a + 2, y, 0.7f);
                AddConstraint(a, y, a, y + 2, 0.7f);
                AddConstraint(a, y, a + 2, y + 2, 0.7f);
            }

        for (int i = 0; i < ymax; i++)
            for (int j = 0; j < xmax; j++)
                origPos[j + i * xmax].Z += MathF.Sin((i + j) / 10f) * 0.2f;
        Array.Copy(origPos, newPos1, n);
        Array.Copy(origPos, newPos2, n);

        mesh.Vertices = (Vector3[])origPos.Clone();
        mesh.UV = baseUvs;
        mesh.Colors = meshColors;
        mesh.Triangles = tris;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        normals = mesh.Normals;
        Array.Copy(baseUvs, uvs, n);

        newPos = newPos1;
        prevPos = newPos2;
        BuildSpringSchedule();
        OnSurfaceBuilt();

        if (initialForces) MakeRandomForce(0.2f);

        transform.LocalRotation = Quaternion.Identity;
        SurfaceSpacingChanged(origPos[1].X - origPos[0].X, origPos[xmax].Y - origPos[0].Y);
        captureFrames.Clear();
    }

    /// <summary>Adds a spring from (x1, y1) to (x2, y2) at their present rest distance; nothing outside the grid.</summary>
    void AddConstraint(int x1, int y1, int x2, int y2, float strength)
    {
        if (x2 < 0 || y2 < 0 || x2 >= xmax || y2 >= ymax) return;
        int a = vi(x1, y1), b = vi(x2, y2);
        vecData[a].AddConstraint(b, Distance(origPos[a], origPos[b]), strength);
    }

    /// <summary>The 3D distance, summed x, y, z in that order.</summary>
    internal static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>The look (refraction offsets, reflection) follows a new surface.</summary>
    partial void OnSurfaceBuilt();

    /// <summary>Decorations learn the rest grid spacing of a new surface.</summary>
    partial void SurfaceSpacingChanged(float xDist, float yDist);

    // ------------------------------------------------------------------ operations

    public void SetViewMode(SlimeViewMode viewMode)
    {
        SlimeServices.Host.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Set view mode :{0}", viewMode));
        if (MainCamera is not null) MainCamera.transform.Position = initialCameraPos;
        switch (viewMode)
        {
            case SlimeViewMode.FullScreen:
                if (MainCamera is not null) MainCamera.OrthographicSize = initialCameraSize;
                blocker = null;
                break;
            case SlimeViewMode.CircleBowl:
            case SlimeViewMode.QuestBowl:
            {
                var mine = viewMode == SlimeViewMode.CircleBowl ? "CircleBowl" : "QuestBowl";
                var other = viewMode == SlimeViewMode.CircleBowl ? "QuestBowl" : "CircleBowl";
                if (Bowl is not null)
                {
                    GameUtils.FindDeepChild(Bowl, other)?.SetActive(false);
                    var bowl = GameUtils.FindDeepChild(Bowl, mine);
                    bowl?.SetActive(true);
                    blocker = bowl?.GetComponent<Collider2D>();
                }
                if (MainCamera is not null) MainCamera.OrthographicSize = initialCameraSizeBowl;
                break;
            }
        }
    }

    /// <summary>The engine's target frame rate: 60 on screens heavy with user interface, else 30.</summary>
    public static void SetFrameRate(bool isGUIMode) => Application.TargetFrameRate = isGUIMode ? 60 : 30;

    /// <summary>The smoothed frame rate rounded to 30, 20, 15 or 5.</summary>
    public int GetRoundedFPS() => RoundFPS(1f / avgFrameDuration);

    internal static int RoundFPS(float fps) => fps > 25f ? 30 : fps > 20f ? 20 : fps < 10f ? 5 : 15;

    /// <summary>60 random pokes of the given strength, never within three vertices of the border.</summary>
    public void MakeRandomForce(float force)
    {
        var rng = Rng;
        for (int k = 0; k < 60; k++)
        {
            float amount = rng.Range(-force, force);
            int x = rng.Range(3, xmax - 3);
            int y = rng.Range(3, ymax - 3);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    vecData[vi(x + dx, y + dy)].velocity.Z += amount / (1f + MathF.Sqrt(dx * dx + dy * dy));
        }
    }

    /// <summary>Stops all motion and flattens the shown buffer.</summary>
    public void StopSlimeMovement()
    {
        for (int i = 0; i < vecData.Length; i++)
        {
            vecData[i].velocity = Vector3.Zero;
            newPos[i].Z = 0f;
        }
    }

    /// <summary>A scene control sets the physics speed.</summary>
    public void OnSquishChange(float v) => physicsSpeed = v;

    // ------------------------------------------------------------------ the per-frame step

    protected override void Update()
    {
        if (!SlimeServices.Host.IsAppReady || myRenderer is null || !myRenderer.Enabled || !IsSurfaceBuilt) return;
        float dt = Time.DeltaTime;

        inDrag = false;
        targetSlimeMoveAudioVol = 0f;
        avgFrameDuration = LerpU(dt, avgFrameDuration, 0.05f);
        if (Time.TimeSinceStart - lastFpsCounterDisplay > 10f)
        {
            LogFrameRate();
            lastFpsCounterDisplay = Time.TimeSinceStart;
        }
        if (RenderSettings.AmbientLight != ambientLightColor) RenderSettings.AmbientLight = ambientLightColor;
        SoundUpkeep();
        HandleDeviceShake();
        ResetVertexFlags();
        TouchPass();
        MoveSoundFollowsFinger();
        CreateBubbleEffect();
        SwapAndCopyBuffers();
        Integrate();
        RelaxSprings();
        ApplySpecialEffects();
        FirstRunFpsReport();
        UpdateChildSlimes();
        RecalcNormals();
        UpdateMoveVolume();
        float f = GameUtils.LerpTimeFactor(0.8f);
        currentPhysicsSpeed = physicsSpeed + (currentPhysicsSpeed - physicsSpeed) * Mathf.Clamp01(f);
    }

    /// <summary>The "--- FPS: " line, composed in a buffer kept for it, so the frame that writes it allocates nothing.</summary>
    void LogFrameRate()
    {
        const string prefix = "--- FPS: ";
        var line = fpsLine.AsSpan();
        prefix.CopyTo(line);
        if ((1f / avgFrameDuration).TryFormat(line[prefix.Length..], out int n, "##.00", CultureInfo.InvariantCulture))
            Log.Info((ReadOnlySpan<char>)line[..(prefix.Length + n)]);
        else
            Log.Info(prefix + (1f / avgFrameDuration).ToString("##.00", CultureInfo.InvariantCulture));
    }

    readonly char[] fpsLine = new char[64];

    /// <summary>Unity-style lerp without clamping: a + (b - a) t.</summary>
    static float LerpU(float a, float b, float t) => a + (b - a) * t;

    void ResetVertexFlags()
    {
        var vd = vecData;
        for (int i = 0; i < vd.Length; i++)
        {
            ref var v = ref vd[i];
            if (!v.isBubble)
            {
                v.isLastFixed = v.isCurrentlyFixed;
                v.isCurrentlyFixed = v.isPermanentlyFixed;
            }
            v.isFlipped = false;
        }
    }

    void SwapAndCopyBuffers()
    {
        prevPos = newPos;
        newPos = ReferenceEquals(prevPos, newPos1) ? newPos2 : newPos1;
        Array.Copy(prevPos, newPos, newPos.Length);
    }

    void Integrate()
    {
        float decay = currentPhysicsSpeed > physicsSpeed * 1.1f ? 0.3f : velocityDecay;
        float cps = currentPhysicsSpeed;
        physicsStrength = cps * cps * cps * cps;
        float k = physicsSpeed * physicsSpeed * 0.02f;
        float keep = 1f - decay;
        if (IntegrateIntoWork(keep, k)) return;
        var vd = vecData;
        var pos = newPos;
        var rest = origPos;
        for (int i = 0; i < vd.Length; i++)
        {
            ref var v = ref vd[i];
            if (v.isCurrentlyFixed)
            {
                v.velocity = Vector3.Zero;
                continue;
            }
            ref var p = ref pos[i];
            float vx = v.velocity.X * keep, vy = v.velocity.Y * keep, vz = v.velocity.Z * keep;
            v.velocity = new Vector3(vx, vy, vz);
            float z = p.Z + (rest[i].Z - p.Z) * k + vz;
            p.Z = z < -6f ? -6f : z > 6f ? 6f : z;
            p.X += vx;
            p.Y += vy;
        }
    }

    void FirstRunFpsReport()
    {
        if (isFirstTimerLogged || !SlimeServices.Host.IsFirstRun || !isFingerActive || Time.RealtimeSinceStartup <= 10f) return;
        int fps = GetRoundedFPS();
        var data = new Dictionary<string, object>
        {
            ["fps"] = fps,
            ["slime"] = slimeName,
            ["activeTier"] = "Tier3",
            ["shaderLevel"] = 33,
            ["graphicsDevType"] = "OpenGLCore",
            ["graphicsDevName"] = "OpenGL 3.3",
            ["devName"] = "Desktop",
            ["devModel"] = RuntimeInformation.OSDescription,
        };
        SlimeServices.Host.AnalyticsEvent("FirstFPS", data);
        SlimeServices.Host.AnalyticsEvent(fps == 30 ? "FirstFPS-Fast" : "FirstFPS-Slow", new Dictionary<string, object>(data));
        isFirstTimerLogged = true;
    }

    /// <summary>Lights animate (the look of the slime).</summary>
    partial void ApplySpecialEffects();

    /// <summary>Decorations follow the surface.</summary>
    partial void UpdateChildSlimes();

    /// <summary>Texture offsets follow the surface slope (the look of the slime).</summary>
    partial void CalculateRefractions();

    /// <summary>
    /// The mesh takes the shown positions; its normals are recomputed and turned toward the viewer,
    /// flattened by depth when shadow enhancement is on; then the texture offsets follow.
    /// </summary>
    void RecalcNormals()
    {
        if (mesh is null) return;
        mesh.Vertices = newPos;
        var nrm = normals.Length == newPos.Length ? normals : new Vector3[newPos.Length];
        GridNormals(newPos, nrm, out var min, out var max);
        normals = nrm;
        mesh.Normals = nrm;
        mesh.Bounds = Bounds.FromMinMax(min, max);
        CalculateRefractions();
    }
}
