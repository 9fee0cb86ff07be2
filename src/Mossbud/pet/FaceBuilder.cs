/*
 * Assembles the pet's face as a tree of objects. Build creates the shared quads, then the eyes,
 * mouth, anchors and mood sprites through Part, which tags and places each one, and then adds the
 * animator, the photo camera and last the PetFace component. What is drawn sits in a child named
 * "Visual", whose path FaceController's clips address, so object names here and paths there must
 * change together.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The pet's face objects: "PetFaceChildren" with its controller and the parts tagged
/// "PetSlimeChild" that the face glues to the body at start-up — the two eyes ("EyeR" on the screen's
/// left), "Mouth" with "SwallowPos", the anchors accessories follow, and the little sprites of the
/// moods — and "PhotoCamera" for the photo booth.
/// </summary>
public static class FaceBuilder
{
    /// <summary>Where the face sits on the body (the slime's surface spans -5..5).</summary>
    public static readonly Vector2 EyeSpot = new(0.82f, 1.05f);
    public static readonly Vector2 MouthSpot = new(0f, 0.3f);

    /// <summary>
    /// Both eyes share one quad. The meshes are dropped whenever a world is created, and Build must
    /// fill them again before it calls Eye, which reads the field directly.
    /// </summary>
    static Mesh? eyeMesh, mouthMesh;
    static FaceBuilder() => World.Created += _ => { eyeMesh = null; mouthMesh = null; };

    public static PetFace Build(GameObject parent)
    {
        var face = parent.AddChild("PetFace");
        var children = face.AddChild("PetFaceChildren");
        eyeMesh ??= Mesh.CreateGrid(2, 2, 0.95f, 1.05f, "PetEyeQuad");
        mouthMesh ??= Mesh.CreateGrid(2, 2, 1.4f, 0.7f, "PetMouthQuad");

        Eye(children, "EyeR", new Vector3(-EyeSpot.X, EyeSpot.Y, -0.35f), 1f);
        Eye(children, "EyeL", new Vector3(EyeSpot.X, EyeSpot.Y, -0.35f), -1f);

        var mouth = Part(children, "Mouth", new Vector3(MouthSpot, -0.32f));
        var mouthVisual = mouth.AddChild("Visual");
        mouthVisual.AddComponent<MeshFilter>(f => f.SharedMesh = mouthMesh);
        mouthVisual.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(FaceShaders.Mouth) { Name = "PetMouth" });
        // A child of "Mouth" and not of its "Visual", so the clips that scale the mouth's picture
        // leave this point where it is.
        var swallow = mouth.AddChild("SwallowPos");
        swallow.transform.LocalPosition = new Vector3(0f, -0.05f, -0.1f);
        mouth.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.1f, 0.75f));
        mouth.AddComponent<PetMouth>();

        Part(children, "AnchorEyeL", new Vector3(EyeSpot.X, EyeSpot.Y, -0.45f));
        Part(children, "AnchorEyeR", new Vector3(-EyeSpot.X, EyeSpot.Y, -0.45f));
        Part(children, "AnchorNose", new Vector3(0f, 0.72f, -0.45f));
        Part(children, "AnchorChin", new Vector3(0f, -0.08f, -0.45f));

        Sprite(children, "BlushL", new Vector3(1.32f, 0.45f, -0.3f), "blush");
        Sprite(children, "BlushR", new Vector3(-1.32f, 0.45f, -0.3f), "blush");
        Sprite(children, "Zzz", new Vector3(1.35f, 1.95f, -0.4f), "zzz");
        Sprite(children, "Sparkle", new Vector3(-1.25f, 1.75f, -0.45f), "sparkle");
        Sprite(children, "Tear", new Vector3(1.05f, 0.6f, -0.42f), "tear");
        Sprite(children, "Sweat", new Vector3(-1.35f, 1.7f, -0.42f), "sweat");

        // Clip paths such as "EyeL/Visual" start at the animator's object, so it belongs on
        // "PetFaceChildren" and not on "PetFace".
        children.AddComponent<Animator>(a => a.controller = FaceController.Build());
        children.AddComponent<PetFaceEvents>();

        var photo = face.AddChild("PhotoCamera");
        photo.transform.Position = new Vector3(0f, 0.75f, -10f);
        photo.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            // Half the height of the view: 3.8 units are seen, from y = -1.15 to 2.65 around the
            // camera's 0.75.
            c.OrthographicSize = 1.9f;
            c.NearClipPlane = 0.3f;
            c.FarClipPlane = 100f;
            c.BackgroundColor = new Color(1f, 0.93f, 0.96f);
        });
        // Added last, so the whole tree is in place when PetFace is attached.
        return face.AddComponent<PetFace>();
    }

    static GameObject Part(GameObject parent, string name, Vector3 at)
    {
        var go = parent.AddChild(name);
        go.Tag = PetFace.PetSlimeChildTag;
        go.transform.LocalPosition = at;
        return go;
    }

    static void Eye(GameObject parent, string name, Vector3 at, float side)
    {
        var eye = Part(parent, name, at);
        var visual = eye.AddChild("Visual");
        visual.AddComponent<MeshFilter>(f => f.SharedMesh = eyeMesh);
        var mat = new Material(FaceShaders.Eye) { Name = "PetEye" };
        // Each eye needs its own material because the side differs: 1 for "EyeR", -1 for "EyeL".
        mat.SetFloat(FaceShaders.Side, side);
        mat.SetColor(FaceShaders.IrisColor, new Color(0.29f, 0.55f, 0.9f));
        visual.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
        eye.AddComponent<CircleCollider2D>(c => c.Radius = 0.47f);
        // Multiplying by side mirrors the offset towards the nose: "EyeR" at x = -0.82 gets +0.12,
        // "EyeL" at 0.82 gets -0.12.
        eye.AddComponent<PetEye>(e => e.gazeOffset = new Vector2(0.12f * side, -0.08f));
    }

    static void Sprite(GameObject parent, string name, Vector3 at, string art)
    {
        var part = Part(parent, name, at);
        var visual = part.AddChild("Visual");
        // Starts at zero alpha; the clips' alpha tracks on this "Visual" bring the sprite into
        // view.
        visual.AddComponent<SpriteRenderer>(r => { r.Sprite = FaceArt.Get(art); r.Color = new Color(1f, 1f, 1f, 0f); r.SortingOrder = 5; });
    }
}
