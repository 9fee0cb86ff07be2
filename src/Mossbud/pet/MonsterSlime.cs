using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// A small play mode: the live slime becomes the built-in "__monster" with two eyes and a mouth of
/// its own, and the mouth opens with a sound when the slime is stretched, tapped, or left alone for
/// 5 s. Sits on the live slime's object; the developer menu enters it (<see cref="Init"/>) and the
/// panel's close button leaves it (<see cref="OnClose"/>).
/// </summary>
public sealed class MonsterSlime : Component
{
    public const string MonsterSlimeName = "__monster";

    /// <summary>A touch that lifts within this time, having moved less than <see cref="TapMovement"/>, is a tap.</summary>
    public const float TapSeconds = 0.3f;
    public const float TapMovement = 40f;

    public AudioSource? audioStretch, audioYawn, audioOuch;
    public Slimer? slimer;
    public bool isActive;
    public GameObject? MainPanel;
    public GameObject? MonsterEye, MonsterMouth;
    public GameObject? Eye1, Eye2, Mouth;

    /// <summary>How often the mouth opened (tests read it).</summary>
    internal int OpenCount { get; private set; }

    protected override void Awake()
    {
        MonsterEye = FindInScene("MonsterEye");
        MonsterMouth = FindInScene("MonsterMouth");
        MonsterEye?.SetActive(false);
        MonsterMouth?.SetActive(false);
        MainPanel = FindInScene("MonsterPanel");
        MainPanel?.SetActive(false);
    }

    GameObject? FindInScene(string name)
    {
        var scene = gameObject.Scene;
        if (scene is null) return null;
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.Name == name) return root;
            if (GameUtils.ProbeDeepChild(root, name) is { } found) return found;
        }
        LookupMisses.Report(name, "scene " + scene.Name);
        return null;
    }

    protected override void Start() => slimer = GetComponent<Slimer>();

    /// <summary>Enters the mode: the monster slime with its own face, and the reactions.</summary>
    public void Init()
    {
        slimer ??= GetComponent<Slimer>();
        if (slimer is null || isActive) return;
        AssignSound(audioStretch, "MonsterStretch");
        AssignSound(audioYawn, "MonsterYawn");
        AssignSound(audioOuch, "MonsterOuch");
        Slimer.SetFrameRate(false);
        slimer.EnableSlimeGraphics();
        try
        {
            slimer.ChangeSlime(MonsterSlimeName);
        }
        catch (Exception e)
        {
            AppManager.LogException("The monster slime cannot be read", e);
            return;
        }
        // The pet's own face, menus and hints make way for the monster's, and so do its dirt, poop
        // and the snail that comes for it: they are the pet's, not the monster's.
        SlimeLoan.Borrow(this);
        FingerPanel.Instance?.Hide();
        MossbudManager.Instance?.PetFaceChildren?.SetActive(false);
        if (MossbudMenu.Instance is { } menu) menu.IsActive = false;
        CreateChildObjects();
        isActive = true;
        MainPanel?.SetActive(true);
        slimer.StartCoroutine(Reactions());
    }

    /// <summary>A source without a clip takes the synthesised sound of that name.</summary>
    static void AssignSound(AudioSource? source, string name)
    {
        if (source is null || source.Clip is not null) return;
        if (AudioManager.Instance is { } audio && audio.nameToClip.TryGetValue(name, out var clip)) source.Clip = clip.clip;
    }

    /// <summary>The monster's eyes and mouth, glued to fixed vertices of the surface.</summary>
    public void CreateChildObjects()
    {
        var s = slimer!;
        s.ClearChildren(false);
        int xmax = s.xmax, ymax = s.ymax, xmid = xmax / 2;
        var list = new List<ChildSlime>();
        Eye1 = Place(s, list, MonsterEye, xmid + xmax / 10, ymax / 3, -0.7f, 0f);
        Eye2 = Place(s, list, MonsterEye, xmid - xmax / 10, ymax / 3, -0.8f, 180f);
        Mouth = Place(s, list, MonsterMouth, xmid, ymax / 4, -0.52f, 0f);
        s.children ??= new List<List<ChildSlime>>();
        s.currentDecoIndex = 0;
        if (s.children.Count == 0) s.children.Add(list);
        else s.CurChildren = list;
        Resources.UnloadUnusedAssets();
    }

    static GameObject? Place(Slimer s, List<ChildSlime> into, GameObject? template, int column, int row, float height, float zRotation)
    {
        if (template is null || s.SlimeChildren is null) return null;
        var go = Instantiate(template, s.SlimeChildren.transform);
        go.SetActive(true);
        var child = new ChildSlime(go, s.vi(column, row), s.xmax, 1f, false, height, zRotation, false);
        child.Update(s.newPos);
        into.Add(child);
        return go;
    }

    /// <summary>Once a frame while the mode is on: stretches, taps and a quiet spell open the mouth.</summary>
    IEnumerator Reactions()
    {
        float lastTouch = Time.TimeSinceStart;
        try
        {
            while (isActive)
            {
                bool tapped = false, stretched = false;
                foreach (var f in Input.Fingers)
                {
                    if (!Slimer.IsTouchingSlime(f)) continue;
                    tapped |= f.Up && f.Age <= TapSeconds && f.TotalMovement < TapMovement;
                    stretched |= Vector2.Distance(f.StartScreenPosition, f.ScreenPosition) > 0.2f * Screen.Width;
                    lastTouch = Time.TimeSinceStart;
                }
                if (stretched) React(audioStretch);
                if (tapped) React(audioOuch);
                if (Time.TimeSinceStart - lastTouch > 5f)
                {
                    lastTouch = Time.TimeSinceStart;
                    React(audioYawn);
                }
                yield return null;
            }
        }
        finally
        {
            slimer?.DisableFingers();
        }
    }

    void React(AudioSource? sound)
    {
        if (sound is null || sound.IsPlaying) return;
        sound.Pitch = GameRandom.Range(1.4f, 1.8f);
        sound.Play();
        OpenCount++;
        Mouth?.GetComponentInChildren<Animator>()?.SetTrigger("Open");
    }

    /// <summary>Leaves the mode: the panel goes and the pet's looks come back.</summary>
    public void OnClose()
    {
        isActive = false;
        SlimeLoan.Return(this);
        MainPanel?.SetActive(false);
        MossbudManager.Instance?.PetFaceChildren?.SetActive(true);
        if (MossbudMenu.Instance is { } menu) menu.IsActive = true;
        if (MossbudManager.Instance is { } pet) pet.LoadSavedSlime("");
        else slimer?.ChangeToSavedSlime();
    }
}
