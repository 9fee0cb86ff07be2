using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// A worn accessory (glasses, a hat...): its anchors take the place of the face's anchors every
/// frame, and the glasses' anchor sits between the eyes, turned with them, so the art follows the
/// squeezed body.
/// </summary>
public sealed class PetAccessory : Component
{
    public PetFace? face;
    public bool ready;
    public Transform? AnchorEyeL, AnchorEyeR, AnchorNose, AnchorChin, AnchorGlasses;
    public float glassesAngle;
    public Transform? __AnchorEyeL, __AnchorEyeR, __AnchorNose, __AnchorChin;
    bool initDone;

    protected override void Awake() => Init();

    /// <summary>Once: the anchors of the accessory and of the face.</summary>
    public void Init()
    {
        if (initDone) return;
        initDone = true;
        AnchorEyeL = GameUtils.DeepChild(transform, "AnchorEyeL");
        AnchorEyeR = GameUtils.DeepChild(transform, "AnchorEyeR");
        AnchorNose = GameUtils.DeepChild(transform, "AnchorNose");
        AnchorChin = GameUtils.DeepChild(transform, "AnchorChin");
        AnchorGlasses = GameUtils.DeepChild(transform, "AnchorGlasses");
        face = PetFace.Instance ?? FirstFace();
        if (face is null)
        {
            Log.Error("No face found");
            return;
        }
        __AnchorEyeL = GameUtils.DeepChild(face.transform, "AnchorEyeL");
        __AnchorEyeR = GameUtils.DeepChild(face.transform, "AnchorEyeR");
        __AnchorNose = GameUtils.DeepChild(face.transform, "AnchorNose");
        __AnchorChin = GameUtils.DeepChild(face.transform, "AnchorChin");
        Log.Info("Accessory Ready");
        ready = true;
        Follow();
    }

    static PetFace? FirstFace()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                if (root.GetComponentInChildren<PetFace>(true) is { } f) return f;
        return null;
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (ready) Follow();
    }

    /// <summary>The anchors onto the face's; the glasses between the eyes, turned as the eyes are.</summary>
    public void Follow()
    {
        Copy(AnchorEyeL, __AnchorEyeL);
        Copy(AnchorEyeR, __AnchorEyeR);
        Copy(AnchorNose, __AnchorNose);
        Copy(AnchorChin, __AnchorChin);
        if (AnchorGlasses is null || AnchorEyeL is null || AnchorEyeR is null) return;
        var l = AnchorEyeL.Position;
        var r = AnchorEyeR.Position;
        AnchorGlasses.Position = new System.Numerics.Vector3((l.X + r.X) * 0.5f, (l.Y + r.Y) * 0.5f, AnchorGlasses.Position.Z);
        var e = AnchorGlasses.LocalEulerAngles;
        AnchorGlasses.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, MathF.Atan2(l.Y - r.Y, l.X - r.X) * (180f / MathF.PI));
    }

    static void Copy(Transform? own, Transform? faceAnchor)
    {
        if (own is null || faceAnchor is null) return;
        own.Position = faceAnchor.Position;
        own.Rotation = faceAnchor.Rotation;
    }
}
