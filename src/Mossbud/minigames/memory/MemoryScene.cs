/*
 * Builds the memory game's objects in code, all under one root placed at Origin. Build lays out
 * the camera, the table and the board, makes a hidden card for MemoryGame to use as its template,
 * then adds the canvas and the HUD, and last the play and manager components that look these up.
 * BuildCard and BuildHud also attach the animators, whose states are driven by trigger and bool
 * names. Those names, and the child names used in searches and animation paths, are plain strings,
 * so a rename has to be made on both sides.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Memory;

/// <summary>
/// The scene "DS_MemoryGame": the manager object with the play, its camera "GameCamera" over a
/// table far from the pet's room, "BoardBounds" (the area the board fits), "CardsHolder",
/// "DeckSource", the card template, and the canvas with "MemoryProgressPanel" and "HiderTop".
/// </summary>
public static class MemoryScene
{
    /// <summary>
    /// Shared with FlowManager, so the name the manager opens and reports is the one the flow
    /// knows.
    /// </summary>
    public const string Name = FlowManager.SCENE_MEMORY;
    /// <summary>Under the pet screen's canvas, so the top bar's counters stay in sight over the game.</summary>
    public const int CanvasSortingOrder = Profile.ProfileUiBuilder.CanvasSortingOrder - 5;
    /// <summary>Where the table stands in the world, away from the pet's room and the other games.</summary>
    public static readonly Vector3 Origin = new(200f, 0f, 0f);
    /// <summary>
    /// Relative to Origin. The frame, the bounds and the cards' holder all add it, so they move
    /// together.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(0f, -1.1f);
    /// <summary>
    /// Used directly as the scale of "BoardBounds", and with 0.6 added to each side for the frame
    /// around it.
    /// </summary>
    public static readonly Vector2 BoardSize = new(8f, 10.4f);
    /// <summary>
    /// BuildCard gives this to the collider alone and does not scale the art by it, so a new size
    /// needs art to match.
    /// </summary>
    public static readonly Vector2 CardSize = new(1f, 1.3f);

    /// <summary>
    /// Anchor points as fractions of the parent, with y going up: (0.5, 1) is the middle of the top
    /// edge.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        var root = new GameObject("MemoryGameManager");
        var cam = GameSceneKit.GameCamera(root, Origin, Palette.Hex("#BDE7F2"));

        // Depth falls from the table at 6 through the frame at 4 and the bounds at 3 to the cards
        // at 0, and the sorting orders rise the same way, from -100 to the card's 1 to 3.
        Sprite(root, "Table", MemoryArt.Get("Table"), Origin + new Vector3(0, 0, 6f), -100).transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        var frame = Sprite(root, "BoardFrame", MemoryArt.Get("BoardFrame"), Origin + new Vector3(BoardCentre.X, BoardCentre.Y, 4f), -50);
        // The divisors turn a wanted size into a scale: 8.6 / 8.4 is about 1.02 across and 11 /
        // 11.2 about 0.98 down. They belong to the frame's art and must change with it.
        frame.transform.LocalScale = new Vector3((BoardSize.X + 0.6f) / 8.4f, (BoardSize.Y + 0.6f) / 11.2f, 1f);

        var bounds = Sprite(root, "BoardBounds", MemoryArt.Get("Pixel"), Origin + new Vector3(BoardCentre.X, BoardCentre.Y, 3f), -40);
        bounds.transform.LocalScale = new Vector3(BoardSize.X, BoardSize.Y, 1f);
        bounds.AddComponent<MemoryBoardBounds>();

        var holder = root.AddChild("CardsHolder");
        holder.transform.Position = Origin + new Vector3(BoardCentre.X, BoardCentre.Y, 0f);
        var deck = root.AddChild("DeckSource");
        // The board's lower edge is at -1.1 - 5.2 = -6.3, so this point lies 3.2 below it.
        deck.transform.Position = Origin + new Vector3(0f, -9.5f, 0f);

        var templates = root.AddChild("Templates");
        var card = BuildCard(templates);
        // The parent is switched off and not the card, so the template stays out of sight while
        // its own active flag remains set, and a copy put under an active parent shows at once.
        templates.SetActive(false);

        var canvas = Canvas.Create("MemoryCanvas", new Vector2(1080, 1920), 0.5f, CanvasSortingOrder, root.transform);
        BuildHud(canvas.transform);
        GameSceneKit.HiderTop(canvas.transform);

        root.AddComponent<MemoryGame>(g =>
        {
            g.cardTemplate = card;
            g.GameCamera = cam;
        });
        // A static field, so it is shared beyond this one component and set again by each Build.
        MemoryGame.spriteOptions = MemoryArt.Deck();
        // Added after MemoryGame and the HUD because its FindParts looks for both, the first on
        // this same object.
        var manager = root.AddComponent<MemoryGameManager>();
        // Replaces the empty set the manager starts with. A set without rounds is reported through
        // its ContentError.
        manager.levelSet = MemoryLevelSet.LoadDefault();
    }

    static GameObject Sprite(GameObject parent, string name, Sprite sprite, Vector3 position, int order) =>
        GameSceneKit.Sprite(parent, name, sprite, position, order);

    /// <summary>The card: a box collider (its size is the card's), "Body" with the back, the face and "CardFront", and the animator.</summary>
    public static GameObject BuildCard(GameObject parent)
    {
        var card = parent.AddChild("Card");
        card.AddComponent<BoxCollider2D>(b => b.Size = CardSize);
        // The animations scale and turn "Body" only, so the collider on the card itself keeps its
        // size while the card flips, grows or shrinks.
        var body = card.AddChild("Body");
        var back = body.AddChild("Back");
        back.AddComponent<SpriteRenderer>(r => { r.Sprite = MemoryArt.Get("CardBack"); r.SortingOrder = 1; });
        var face = body.AddChild("Face");
        face.transform.LocalPosition = new Vector3(0, 0, -0.01f);
        // Starts transparent, as in the "Closed" state, so a new card shows its back. The face and
        // the picture lie over the back and hide it just by becoming opaque.
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = MemoryArt.Get("CardFace"); r.SortingOrder = 2; r.Color = new Color(1, 1, 1, 0); });
        var front = body.AddChild("CardFront");
        front.transform.LocalPosition = new Vector3(0, 0, -0.02f);
        front.transform.LocalScale = new Vector3(0.56f, 0.56f, 1f);
        // No sprite is set here: the picture is blank until a copy of the card is given one.
        front.AddComponent<SpriteRenderer>(r => { r.SortingOrder = 3; r.Color = new Color(1, 1, 1, 0); });
        var pos = card.AddChild("FingerPos");
        pos.transform.LocalPosition = new Vector3(0, -0.2f, 0);
        card.AddComponent<MemoryCard>();
        // The animator shares its object with MemoryCard, whose AnimEnd the clips name as their
        // event.
        card.AddComponent<Animator>(a => a.controller = CardAnimation());
        return card;
    }

    /// <summary>
    /// Each pair is a time in seconds from the state's start and the value reached then.
    /// </summary>
    static AnimationCurve Curve(params (float, float)[] points) => AnimationCurve.Smooth(points);

    /// <summary>A step from 0 to 1 at <paramref name="at"/> (the face shows from the flip's middle).</summary>
    static AnimationCurve Step(float at, float from, float to, float end) =>
        new(new Keyframe(0f, from), new Keyframe(at - 0.001f, from), new Keyframe(at, to), new Keyframe(end, to));

    /// <summary>"CloseNow", "Hover", "Close", "Open", "Match" and "NoMatch"; the last two end in AnimEnd.</summary>
    public static AnimatorController CardAnimation()
    {
        // Paths from the animator's object down through the children made in BuildCard. Renaming a
        // child there breaks its animation.
        const string body = "Body", face = "Body/Face", pic = "Body/CardFront";
        // A flip is a squeeze of the width. "Open" starts at 1.08, the hovered size, and reaches
        // zero width at 0.13 s, the moment Step makes the face and picture opaque, so the swap
        // happens edge-on. "NoMatch" shakes until 0.24 s, then hides them the same way at 0.37 s.
        // Both AnimEnd events fall at 0.5 s, the full length of their states, so a changed length
        // needs its event moved too. "Close" is taken only from "Hover" and "Hovered"; the other
        // triggers act from any state, which lets "CloseNow" bring back a card from "Gone".
        return new AnimatorController()
            .Trigger("CloseNow").Trigger("Hover").Trigger("Close").Trigger("Open").Trigger("Match").Trigger("NoMatch")
            .State("Closed", 1f, s => s.Scale(body, 1f, 1f).Rotate(body, 0f, 0f).Alpha(face, 0f, 0f).Alpha(pic, 0f, 0f), loop: true)
            .State("Hover", 0.12f, s => s.Scale(body, 1f, 1.08f).Rotate(body, 0f, 0f).Alpha(face, 0f, 0f).Alpha(pic, 0f, 0f))
            .State("Hovered", 1f, s => s.Scale(body, 1.08f, 1.08f), loop: true)
            .State("Unhover", 0.12f, s => s.Scale(body, 1.08f, 1f))
            .State("Open", 0.26f, s => s
                .Scale(body, Curve((0f, 1.08f), (0.13f, 0f), (0.26f, 1f)), Curve((0f, 1.08f), (0.13f, 1.1f), (0.26f, 1f)))
                .Alpha(face, Step(0.13f, 0f, 1f, 0.26f)).Alpha(pic, Step(0.13f, 0f, 1f, 0.26f)))
            .State("Opened", 1f, s => s.Scale(body, 1f, 1f).Rotate(body, 0f, 0f).Alpha(face, 1f, 1f).Alpha(pic, 1f, 1f), loop: true)
            .State("Match", 0.5f, s => s
                .Scale(body, Curve((0f, 1f), (0.18f, 1.25f), (0.5f, 0f)))
                .Rotate(body, 0f, 20f)
                .Alpha(face, 1f, 1f).Alpha(pic, 1f, 1f)
                .Event(0.5f, nameof(MemoryCard.AnimEnd)))
            .State("Gone", 1f, s => s.Scale(body, 0f, 0f), loop: true)
            .State("NoMatch", 0.5f, s => s
                .Rotate(body, Curve((0f, 0f), (0.06f, 10f), (0.12f, -10f), (0.18f, 6f), (0.24f, 0f), (0.5f, 0f)))
                .Scale(body, Curve((0f, 1f), (0.24f, 1f), (0.37f, 0f), (0.5f, 1f)), Curve((0f, 1f), (0.5f, 1f)))
                .Alpha(face, Step(0.37f, 1f, 0f, 0.5f)).Alpha(pic, Step(0.37f, 1f, 0f, 0.5f))
                .Event(0.5f, nameof(MemoryCard.AnimEnd)))
            .Transition(AnimatorController.AnyState, "Closed", t => t.When("CloseNow"))
            .Transition(AnimatorController.AnyState, "Hover", t => t.When("Hover"))
            .Transition("Hover", "Hovered", exitTime: 1f)
            .Transition("Hover", "Unhover", t => t.When("Close"))
            .Transition("Hovered", "Unhover", t => t.When("Close"))
            .Transition("Unhover", "Closed", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Open", t => t.When("Open"))
            .Transition("Open", "Opened", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Match", t => t.When("Match"))
            .Transition("Match", "Gone", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "NoMatch", t => t.When("NoMatch"))
            .Transition("NoMatch", "Closed", exitTime: 1f)
            .Default("Closed");
    }

    /// <summary>"MemoryProgressPanel": pause, score, coins and exit on top; the round and the moves below.</summary>
    static void BuildHud(Transform canvas)
    {
        var panel = UiKit.Rect(canvas, "MemoryProgressPanel").Stretch();
        // Added before the top row is built, since HudTop takes its OnPressPause as a handler.
        var hud = panel.gameObject.AddComponent<MemoryProgressPanel>();
        GameSceneKit.HudTop(panel, hud.OnPressPause);

        var moves = GameHudKit.Pill(panel, "MovesPanel", GameHudKit.TopRight, new Vector2(-40, -230), new Vector2(240, 150)).rectTransform;
        var caption = UiKit.Label(moves, "MovesCaption", GameText.T("games.moves", "MOVES"), GameHudKit.Caption);
        caption.rectTransform.Place(Top, new Vector2(0, -26), new Vector2(240, 36));
        // MemoryProgressPanel finds this label by its name, and the "0" stands until Show writes
        // the round's moves.
        var number = UiKit.Label(moves, "MovesNumber", "0", GameHudKit.Number with { Color = Palette.Ink, Outline = default });
        number.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(240, 70));
        // Two layers, so the pop of a changed number and the low warning can run together: the
        // first only scales, the second only tints and turns. The empty path means the label
        // itself. When "Low" turns true, "Warn" shakes for 0.3 s and reaches pink at 0.6 s, then
        // "Warning" holds the colour. As "Low" is a bool, setting it true again on later moves
        // does not repeat the shake; it must first go false, which returns either state to "Calm".
        number.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Reset").Trigger("Change").Bool("Low")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f), loop: true)
            .State("Change", 0.3f, s => s.Scale("", Curve((0f, 1f), (0.12f, 1.35f), (0.3f, 1f))))
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Reset"))
            .Transition(AnimatorController.AnyState, "Change", t => t.When("Change"))
            .Transition("Change", "Idle", exitTime: 1f)
            .Default("Idle")
            .Layer("Low")
            .State("Calm", 1f, s => s.Tint("", Palette.Ink, Palette.Ink), loop: true, layer: 1)
            .State("Warn", 0.6f, s => s.Tint("", Palette.Ink, Palette.PinkDark).Rotate("", Curve((0f, 0f), (0.1f, 8f), (0.2f, -8f), (0.3f, 0f))), layer: 1)
            .State("Warning", 0.8f, s => s.Tint("", Palette.PinkDark, Palette.PinkDark), loop: true, layer: 1)
            .Transition("Calm", "Warn", t => t.When("Low"), layer: 1)
            .Transition("Warn", "Warning", exitTime: 1f, layer: 1)
            .Transition("Warn", "Calm", t => t.WhenNot("Low"), layer: 1)
            .Transition("Warning", "Calm", t => t.WhenNot("Low"), layer: 1)
            .Default("Calm", 1));

        GameHudKit.RoundCoinsPanel(panel, Centre, new Vector2(0, -80));
    }
}
