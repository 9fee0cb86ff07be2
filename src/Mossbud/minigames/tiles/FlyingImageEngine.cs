/*
 * Runs short flights of pooled images, each driven by one signed clock. MoveWithAnimation takes an
 * object from the stack and queues a record whose curTime starts at minus the delay. Update then
 * poses the image, advances the clock and, once it has passed wantedTime, returns the object and
 * calls OnFinish. The stack holds idle objects and imagesUsed the flights in progress; Take and
 * Return switch objects on and off between the two.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>One flight: an image that first grows over its delay, then flies and shrinks back.</summary>
public sealed class FlyingImage
{
    public GameObject? container;
    public UiImage? img;
    public Vector3 moveFrom, moveTo;
    /// <summary>
    /// Seconds on one axis: below zero the image grows, from zero to wantedTime it flies. With
    /// delay 0.5 and wantedTime 1, curTime runs from -0.5 to just past 1.
    /// </summary>
    public float curTime, wantedTime, delay;
    public Action? OnFinish;
}

/// <summary>A small pool of images flying from one point to another (the bonus icons of vanishing tiles).</summary>
public sealed class FlyingImageEngine : Component
{
    public GameObject? imgPref;
    public Vector3 initScale = Vector3.One;
    public Transform? spritesRoot;
    readonly Stack<GameObject> flyingImages = new();
    public readonly List<FlyingImage> imagesUsed = new();
    public int numInit = 5;
    bool isInitilized;

    public static FlyingImageEngine? Instance => Sole<FlyingImageEngine>.Instance;

    protected override void Awake()
    {
        Sole<FlyingImageEngine>.Claim(this);
        spritesRoot = GameUtils.DeepChild(transform, "SortingProgressPanel");
    }

    protected override void OnDestroy()
    {
        Sole<FlyingImageEngine>.Release(this);
    }

    protected override void OnEnable()
    {
        if (isInitilized) return;
        isInitilized = true;
        imagesUsed.Clear();
        initScale = Vector3.One;
        var made = new List<GameObject>();
        for (int i = 0; i < numInit; i++) made.Add(Take());
        // Objects go back only after all are taken; returning each inside the first loop would let
        // Take pop the same one again and leave a pool of one.
        foreach (var o in made) Return(o);
    }

    protected override void OnDisable()
    {
        // Flights cut short here give back their objects, but their OnFinish is not run.
        foreach (var f in imagesUsed) if (f.container is not null) Return(f.container);
        imagesUsed.Clear();
    }

    GameObject Take()
    {
        var o = flyingImages.Count > 0 ? flyingImages.Pop() : CreateNewImage();
        o.SetActive(true);
        return o;
    }

    void Return(GameObject o)
    {
        o.SetActive(false);
        flyingImages.Push(o);
    }

    public GameObject CreateNewImage()
    {
        var o = Instantiate(imgPref!, spritesRoot ?? transform);
        o.Name = "FlyingImage";
        return o;
    }

    public GameObject MoveWithAnimation(Sprite? sprite, Vector3 from, Vector3 to, float time, float delay, Action? onFinish)
    {
        var o = Take();
        var img = o.GetComponent<UiImage>() ?? GameUtils.DeepChild<UiImage>(o.transform, "Image");
        if (img is not null)
        {
            img.sprite = sprite;
            img.transform.Position = from;
            img.transform.LocalScale = initScale;
        }
        imagesUsed.Add(new FlyingImage { container = o, img = img, moveFrom = from, moveTo = to, curTime = -delay, wantedTime = time, OnFinish = onFinish, delay = delay });
        return o;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < imagesUsed.Count; i++)
        {
            var f = imagesUsed[i];
            if (f.curTime > f.wantedTime)
            {
                if (f.container is not null) Return(f.container);
                // Removed before the callback, so OnFinish can start a new flight; i steps back so
                // that the flight sliding into this slot is not skipped.
                imagesUsed.RemoveAt(i--);
                f.OnFinish?.Invoke();
                continue;
            }
            if (f.img is not null)
            {
                var t = f.img.transform;
                // With delay 0.5 and curTime -0.25, growth is 0.25 / 0.5 = 0.5 before easing. A
                // zero delay starts at 0 and skips this branch, so the image begins at double
                // size.
                if (f.curTime < 0f)
                    t.LocalScale = Vector3.Lerp(initScale, 2f * initScale, Easings.Interpolate(Math.Clamp((f.delay + f.curTime) / MathF.Max(f.delay, 1e-5f), 0f, 1f), EaseFunc.ExponentialEaseOut));
                else
                {
                    float p = Math.Clamp(f.curTime / MathF.Max(f.wantedTime, 1e-5f), 0f, 1f);
                    // X and Z move linearly while Y is eased in, which bends the path.
                    t.Position = new Vector3(
                        f.moveFrom.X + (f.moveTo.X - f.moveFrom.X) * p,
                        f.moveFrom.Y + (f.moveTo.Y - f.moveFrom.Y) * Easings.Interpolate(p, EaseFunc.CubicEaseIn),
                        f.moveFrom.Z + (f.moveTo.Z - f.moveFrom.Z) * p);
                    t.LocalScale = Vector3.Lerp(2f * initScale, initScale, Easings.Interpolate(p, EaseFunc.QuadraticEaseIn));
                }
            }
            f.curTime += dt;
        }
    }
}
