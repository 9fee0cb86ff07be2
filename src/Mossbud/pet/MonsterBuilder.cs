/*
 * Builds the two halves of the monster play mode: BuildWorld makes the face templates and puts
 * MonsterSlime with its sounds on the slime, and BuildPanel makes the bar with the close button.
 * MonsterSlime's Awake looks up both templates and the panel by name and hides them, so the names
 * must match and the objects must exist by then; it does not look again. On Init it copies the eye
 * twice and the mouth once onto the slime's surface. The pictures are painted in code and kept as
 * resources by Art.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The monster slime mode's objects: the eye and mouth templates "MonsterEye" and "MonsterMouth"
/// (its animator opens the mouth on "Open"), the mode's three sounds on the live slime's object,
/// the component itself there, and the canvas panel "MonsterPanel" with its close button.
/// </summary>
public static class MonsterBuilder
{
    /// <summary>
    /// Looks for "Slimer" among the scene's root objects only; without one it returns null before
    /// anything is made.
    /// </summary>
    public static MonsterSlime? BuildWorld(Scene scene)
    {
        var slime = scene.GetRootGameObjects().FirstOrDefault(o => o.Name == "Slimer");
        if (slime is null) return null;

        var eye = new GameObject("MonsterEye");
        eye.AddChild("Visual").AddComponent<SpriteRenderer>(s => { s.Sprite = Art("eye"); s.SortingOrder = 6; });
        var mouth = new GameObject("MonsterMouth");
        mouth.AddChild("Visual").AddComponent<SpriteRenderer>(s => { s.Sprite = Art("mouth"); s.SortingOrder = 6; });
        // Shut holds the mouth at 0.55 of its height; Open peaks at 1.35 after 0.15 s and ends on
        // 0.55 again, so the return does not jump. A new "Open" may restart it midway.
        mouth.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Open")
            .State("Shut", 1f, s => s.Scale("Visual", AnimationCurve.Constant(0, 1, 1f), AnimationCurve.Constant(0, 1, 0.55f)))
            .State("Open", 0.8f, s => s.Scale("Visual", AnimationCurve.Smooth((0, 1f), (0.2f, 1.15f), (0.8f, 1f)), AnimationCurve.Smooth((0, 0.55f), (0.15f, 1.35f), (0.5f, 1.2f), (0.8f, 0.55f))))
            .Transition(AnimatorController.AnyState, "Open", t => t.When("Open"))
            .Transition("Open", "Shut", exitTime: 1f)
            .Default("Shut"));

        // The sources get no clip here; MonsterSlime.Init fills the empty ones. Each sound has its
        // own source because React skips a sound only while that same source is playing.
        var audio = slime.AddChild("MonsterAudio");
        var stretch = audio.AddComponent<AudioSource>();
        var yawn = audio.AddComponent<AudioSource>();
        var ouch = audio.AddComponent<AudioSource>();
        return slime.AddComponent<MonsterSlime>(m =>
        {
            m.audioStretch = stretch;
            m.audioYawn = yawn;
            m.audioOuch = ouch;
        });
    }

    /// <summary>The panel on the canvas while the mode is on: its title and the close button.</summary>
    public static void BuildPanel(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "MonsterPanel");
        // Stretched across the canvas and hung from its top edge: with the pivot at the top, the
        // panel covers 200 to 460 units below it.
        panel.AnchorMin = new Vector2(0f, 1f);
        panel.AnchorMax = new Vector2(1f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(0f, 260f);
        panel.AnchoredPosition = new Vector2(0f, -200f);
        var card = UiKit.Panel(panel, "Card", Palette.Ink.WithAlpha(0.9f)).rectTransform;
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 180f));
        var title = UiKit.Label(card, "Title", GameText.T("pet.monster.title", "Monster slime! Stretch it, poke it..."), TextStyle.Heading with { Color = Color.White });
        title.rectTransform.Stretch();
        title.rectTransform.OffsetMin = new Vector2(40f, 0f);
        // The button is 120 wide and centred 90 from the card's right edge, so it begins 150 in;
        // ending the title at 180 leaves a gap of 30.
        title.rectTransform.OffsetMax = new Vector2(-180f, 0f);
        title.bestFit = true;
        var close = UiKit.RoundButton(card, "CloseButton", "close", Palette.Pink, 120f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(120f, 120f));
        // The slime is looked up at the click, not captured here, so the panel can be built before
        // it exists.
        close.onClick.AddListener(static () =>
        {
            Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
            Slime.Slimer.Instance?.GetComponent<MonsterSlime>()?.OnClose();
        });
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Registers a painter for the path unless the resource is already there, then loads it. Any
    /// name but "eye" gets the mouth.
    /// </summary>
    static Sprite Art(string name)
    {
        var res = World.Current.Resources;
        var path = "Pet/Monster/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => name == "eye" ? Eye() : MouthArt());
        return res.Load<Sprite>(path)!;
    }

    static readonly Color Ink = new(0.16f, 0.08f, 0.14f);

    static Sprite Eye()
    {
        var p = new Painter(192, 192);
        var c = new Vector2(96, 96);
        p.Shadow(Shape.Circle(c, 84), 6, new Vector2(0, -5), new Color(0, 0, 0, 0.35f));
        p.Fill(Shape.Circle(c, 88), Ink);
        p.Fill(Shape.Circle(c, 80), Platform.Paint.Radial(c + new Vector2(-20, 24), 110, Palette.Hex("#F7FFB8"), Palette.Hex("#B8E04A")));
        // Six red strokes 60 degrees apart, turned by 0.3 radians; they end 76 from the centre,
        // inside the eye's disc of 80.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Fill(Shape.Capsule(c + dir * 52, c + dir * 76, 2.5f), new Color(0.85f, 0.25f, 0.3f, 0.55f));
        }
        p.Fill(Shape.Capsule(c + new Vector2(0, -44), c + new Vector2(0, 44), 16), Ink);
        p.Fill(Shape.Circle(c + new Vector2(-30, 34), 12), new Color(1, 1, 1, 0.85f));
        return p.ToSprite("monster-eye", pixelsPerUnit: 185f);
    }

    static Sprite MouthArt()
    {
        var p = new Painter(256, 160);
        var mouth = Shape.RoundedRect(new Rect(18, 24, 220, 112), 56);
        p.Shadow(mouth, 6, new Vector2(0, -5), new Color(0, 0, 0, 0.35f));
        p.Fill(mouth.Inflate(6), Ink);
        p.Fill(mouth, Palette.Hex("#6E1630"));
        // The circle's centre lies below the mouth's lower edge at 24, and And cuts it to the
        // mouth, so only a rounded tongue top shows.
        p.Fill(Shape.Circle(new Vector2(128, 20), 46).And(mouth), Palette.Hex("#FF6F91"));
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + i * 35;
            p.Fill(Shape.Polygon(new Vector2[] { new(x - 14, 136), new(x + 14, 136), new(x, 104) }), Color.White);
            // Lower teeth sit between the upper ones, so there is one fewer: a sixth would reach x
            // = 247, past the mouth's right edge at 238.
            if (i < 5) p.Fill(Shape.Polygon(new Vector2[] { new(x + 4, 24), new(x + 32, 24), new(x + 18, 52) }), Color.White);
        }
        return p.ToSprite("monster-mouth", pixelsPerUnit: 175f);
    }
}
