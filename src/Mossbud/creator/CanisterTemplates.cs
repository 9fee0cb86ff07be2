/*
 * Builds one jar object per canister kind and stores it in the kind's canisterTemplate. Build
 * walks the catalogue, Template stacks the CreatorArt layers under the shared holder and adds the
 * Animator and Canister components, and Controller describes the moves those layers make. The
 * holder is made on demand and forgotten when a new world is created, so templates built after
 * that go under a fresh one.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// Makes the template object of every canister kind of the catalogue: the jar's back glass, the
/// slime's picture, the front glass, the lid and the label band, with an animator that has one
/// trigger per <see cref="Canister.AnimType"/>. The templates wait in an inactive holder; holders
/// copy them (<see cref="Canister.CreateCanister"/>).
/// </summary>
public static class CanisterTemplates
{
    /// <summary>
    /// The same 400 by 480 box in which CreatorArt paints the jar parts; change both together, or
    /// the art is stretched.
    /// </summary>
    public const float Width = 400f, Height = 480f;

    static GameObject? holder;
    /// <summary>
    /// Without this reset, templates of a new world could be hung under an object of the old one.
    /// </summary>
    static CanisterTemplates() => World.Created += _ => holder = null;

    /// <summary>Gives every canister kind without one its template.</summary>
    public static void Build(CreateData? data)
    {
        if (data is null) return;
        // Kinds with a live template are skipped, so a repeated call only fills gaps; a reference
        // to a destroyed object is replaced.
        foreach (var kind in data.canisters)
            if (kind.canisterTemplate is null || !kind.canisterTemplate.IsAlive()) kind.canisterTemplate = Template(kind);
    }

    static GameObject Holder()
    {
        if (holder.IsAlive()) return holder!;
        holder = new GameObject("CanisterTemplates", new RectTransform());
        // Switched off before the first template goes under it, so no template is drawn.
        holder.SetActive(false);
        return holder;
    }

    static GameObject Template(CreateElementCanister kind)
    {
        // The same fallback as in CanisterHolder.Set, which compares this id to decide whether the
        // held jar can be reused.
        var id = string.IsNullOrEmpty(kind.id) ? CreateElementCanister.DEFAULT_CANISTER : kind.id;
        var root = UiKit.Rect(Holder().transform, "Canister_" + id);
        root.SizeDelta = new Vector2(Width, Height);
        var jar = root.gameObject;

        // Later siblings draw over earlier ones, so the order is back, picture, front, lid, band.
        // "Lid" and "Burst" are also the paths that Controller animates: renaming a child here
        // breaks its moves.
        var back = UiKit.Image(root, "Back", CreatorArt.Jar(id, "back"));
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var picture = UiKit.Image(root, "SlimeImage", null);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(270, 270));
        var front = UiKit.Image(root, "Front", CreatorArt.Jar(id, "front"));
        front.raycastTarget = false;
        front.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var lid = UiKit.Image(root, "Lid", CreatorArt.Jar(id, "lid"));
        lid.raycastTarget = false;
        lid.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));

        var band = UiKit.Image(root, "LabelBackground", CreatorArt.Get("band"));
        band.type = UiImage.Type.Sliced;
        band.raycastTarget = false;
        band.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(330, 92));
        var label = UiKit.Label(band.rectTransform, "SlimeLabel", "", TextStyle.Heading with { Size = 40 });
        label.rectTransform.Stretch(10);
        label.bestFit = true;
        band.gameObject.SetActive(false);

        var burst = UiKit.Image(root, "Burst", CreatorArt.Get("burst"));
        burst.raycastTarget = false;
        burst.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 560));
        // Moved behind the back glass; at 560 wide it shows round the 400 wide jar.
        burst.transform.SetAsFirstSibling();
        burst.gameObject.SetActive(false);

        jar.AddComponent<Animator>(a => a.controller = Controller());
        jar.AddComponent<Canister>(c => c.canisterID = id);
        return jar;
    }

    static AnimationCurve Keys(params (float t, float v)[] keys) => AnimationCurve.Smooth(keys);

    /// <summary>The jar's moves: resting, falling in, the lid falling on or flying off, a slow grow, and a pop with a burst.</summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        // The trigger, the state and the transition share the enum's name, so a new AnimType also
        // needs a state of that name below.
        foreach (var t in Enum.GetNames<Canister.AnimType>()) c.Trigger(t);
        // The empty path is the jar itself. Idle begins and ends at scale 1, so its loop does not
        // jump, and it puts the lid back in place and hides the burst left by PopAndBurst.
        c.State("Idle", 3f, s => s.Scale("", Keys((0, 1), (1.5f, 1.015f), (3, 1))).Move("Lid", Vector2.Zero, Vector2.Zero).Active("Burst", false), loop: true)
         .State("Fall", 0.7f, s => s.Move("", new Vector2(0, 900), Vector2.Zero, Ease.OutBack).Active("Burst", false))
         .State("LidFall", 0.5f, s => s.Move("Lid", new Vector2(0, 320), Vector2.Zero, Ease.OutBack))
         .State("ScaleSlow", 2f, s => s.Scale("", 0.85f, 1f, Ease.InOutSine))
         .State("LidFlyOff", 0.6f, s => s.Move("Lid", Vector2.Zero, new Vector2(120, 700), Ease.InCubic).Rotate("Lid", 0, -40).Alpha("Lid", 1, 0))
         .State("LidOff", 1f, s => s.Active("Lid", false), loop: true)
         .State("PopAndBurst", 0.7f, s => s
            .Scale("", Keys((0, 0.3f), (0.3f, 1.12f), (0.5f, 0.96f), (0.7f, 1f)))
            .Active("Burst", true).Scale("Burst", 0.4f, 1.5f, Ease.OutCubic).Alpha("Burst", 1f, 0f));
        foreach (var t in Enum.GetNames<Canister.AnimType>())
        {
            var name = t;
            c.Transition(AnimatorController.AnyState, name, x => x.When(name));
        }
        // One-shot moves return to Idle once played through. LidFlyOff goes on to LidOff instead,
        // which loops with the lid hidden, so the jar stays open until another trigger.
        c.Transition("Fall", "Idle", exitTime: 1f)
         .Transition("LidFall", "Idle", exitTime: 1f)
         .Transition("ScaleSlow", "Idle", exitTime: 1f)
         .Transition("LidFlyOff", "LidOff", exitTime: 1f)
         .Transition("PopAndBurst", "Idle", exitTime: 1f);
        return c;
    }
}
