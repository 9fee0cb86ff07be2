/*
 * Moves one object from the pose it has at construction to a target pose over a set time. The
 * constructor records both ends and the first frame that may run. Update then waits for that
 * frame, starts the clock, writes an eased pose on each call, and at the end writes the exact
 * targets and clears isActive.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// An eased move of one object's world position, local rotation and (when it has a camera) its
/// orthographic size. The owner calls <see cref="Update"/> once per frame while it holds the move.
/// </summary>
public sealed class MoveTransform
{
    public Transform trans;
    public Camera? camera;
    public float startTime = -1000f;
    public float duration;
    public int startFrame;
    public Vector3 posFrom, posTo;
    public Quaternion rotFrom, rotTo;
    public float cameraSizeFrom, cameraSizeTo;
    public EaseFunc easing;
    public bool isActive;

    public MoveTransform(Transform t, Vector3? posTarget = null, Quaternion? rotTarget = null, float? cameraSize = null,
        float duration = 1f, int frameDelay = 1, EaseFunc easing = EaseFunc.Linear)
    {
        if (posTarget is null && rotTarget is null) throw new ArgumentNullException("No targets defined");
        trans = t;
        posFrom = t.Position;
        // An omitted target becomes the starting value and Update still writes it, so a
        // rotation-only move also holds the position still.
        posTo = posTarget ?? posFrom;
        rotFrom = t.LocalRotation;
        rotTo = rotTarget ?? rotFrom;
        startTime = -1000f;
        this.duration = duration;
        this.easing = easing;
        startFrame = Time.FrameCount + frameDelay;
        if (cameraSize is float size)
        {
            camera = t.gameObject.GetComponent<Camera>();
            if (camera is not null)
            {
                cameraSizeFrom = camera.OrthographicSize;
                cameraSizeTo = size;
            }
        }
        isActive = true;
    }

    public void Update()
    {
        if (!isActive || Time.FrameCount < startFrame) return;
        // A negative startTime means not started, so time runs from the first call past the frame
        // delay, not from construction.
        if (startTime < 0f) startTime = Time.TimeSinceStart;
        var elapsed = Time.TimeSinceStart - startTime;
        // With a duration of zero this fails at once, and the first call that gets here lands on
        // the targets.
        if (elapsed < duration)
        {
            trans.Position = Easings.Apply(posFrom, posTo, elapsed, duration, easing, 1f);
            trans.LocalRotation = Easings.Apply(rotFrom, rotTo, elapsed, duration, easing, 1f);
            if (camera is not null) camera.OrthographicSize = Easings.Apply(cameraSizeFrom, cameraSizeTo, elapsed, duration, easing, 1f);
        }
        else
        {
            trans.Position = posTo;
            trans.LocalRotation = rotTo;
            if (camera is not null) camera.OrthographicSize = cameraSizeTo;
            isActive = false;
        }
    }
}
