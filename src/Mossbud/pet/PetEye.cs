using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// One of the pet's eyes: its iris follows a target (eased, pushed up to 0.8 of the eye towards it,
/// resting at <see cref="gazeOffset"/> when the target is near), its colours come from the looks,
/// and it tells whether a finger presses it.
/// </summary>
public sealed class PetEye : Component
{
    public Material? eyeMat;
    public Vector3 lookAtTarget;
    public Vector3 lookAtPos;
    public Vector2 gazeOffset;
    public Collider2D? col;

    protected override void Awake()
    {
        var renderer = GetComponentInChildren<MeshRenderer>(true);
        eyeMat = renderer is null ? null : renderer.Materials[^1];
        col = GetComponentInChildren<Collider2D>(true);
        StopLooking();
        lookAtPos = lookAtTarget;
    }

    public void LookAt(Vector3 target) => lookAtTarget = target;

    /// <summary>Straight ahead: the target is the eye itself.</summary>
    public void StopLooking() => lookAtTarget = transform.Position;

    /// <summary>Once a frame, after all other work: the gaze point eases towards the target and the iris is drawn there.</summary>
    public void UpdateFollow()
    {
        lookAtPos += (lookAtTarget - lookAtPos) * Mathf.Clamp01(Time.DeltaTime * 10f);
        if (eyeMat is null) return;
        eyeMat.SetVector(FaceShaders.IrisFollow, IrisFollowFor(lookAtPos));
    }

    /// <summary>The iris vector for a gaze point: towards it by up to 0.8 over 4 units, the rest offset giving way by up to 60 %.</summary>
    public Vector4 IrisFollowFor(Vector3 point)
    {
        var p = transform.InverseTransformPoint(point);
        float a = MathF.Atan2(p.X, p.Y);
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var own = transform.Position;
        float dist = Vector2.Distance(new Vector2(own.X, own.Y), new Vector2(point.X, point.Y));
        float amount = Easings.Apply(0f, 0.8f, Math.Clamp(dist, 0f, 4f), 4f, EaseFunc.SineEaseOut);
        var offset = gazeOffset * (1f - Mathf.Clamp01(amount * 0.75f));
        return new Vector4(d.X * amount + offset.X, d.Y * amount + offset.Y, 0f, 0f);
    }

    /// <summary>A finger presses the eye now (not one that started on the interface or holds the food or the pill).</summary>
    public bool DetectPoking()
    {
        if (col is null) return false;
        var cam = Camera.Main;
        if (cam is null) return false;
        var fingers = Input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.StartedOverGui || MossbudManager.IsTouchingFinger(f)) continue;
            var w = cam.ScreenToWorldPoint(new Vector3(f.ScreenPosition, -cam.transform.Position.Z));
            if (col.OverlapPoint(new Vector2(w.X, w.Y))) return true;
        }
        return false;
    }

    public void SetIrisColor(Color c) => eyeMat?.SetColor(FaceShaders.IrisColor, c);

    public void SetEyelidColor(Color c) => eyeMat?.SetColor(FaceShaders.EyelidColor, c);

    /// <summary>The lid from the body's colour: saturation and value each 1.75 times (at most 1).</summary>
    public void SetEyelidFromSlimeColor(Color c) => SetEyelidColor(LidFromSlimeColor(c));

    public static Color LidFromSlimeColor(Color c)
    {
        GameUtils.RGBToHSV(c, out var h, out var s, out var v);
        var lid = Slime.Slimer.HsvToRgb(h, MathF.Min(1f, s * 1.75f), MathF.Min(1f, v * 1.75f));
        return new Color(lid.R, lid.G, lid.B, 1f);
    }
}
