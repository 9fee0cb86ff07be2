/*
 * Builds the objects of the pet menu's rooms and of the food store in code, one public method for
 * each. Each method hangs its objects under the RectTransform it is given, and those with controls
 * connect them to the menu or store passed in. PictureButton supplies the round buttons, and the
 * Animators added here hold the states that other code drives by trigger or bool. Object names
 * matter: PlayRoomMenu finds its parts by name, and animation states address children by name.
 * Creation order matters too, since later siblings are drawn over earlier ones. Nothing checks for
 * an earlier build, so a second call on the same parent adds a second set.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The rooms' objects on the pet menu: the play room's buttons, the eat room's table and plate, the sleep room's night and lamp, the food store.</summary>
public static class RoomsBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted from the bottom, so offsets from
    /// BottomRight need a negative x to move inwards, as the sheep's -150 does.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A round button with a painted picture, a soft press and a call-to-action shake on its holder.</summary>
    static (RectTransform holder, Button button) PictureButton(Transform parent, string holderName, string buttonName, Sprite picture, Vector2 anchor, Vector2 at, float size, Color back)
    {
        // The holder is an empty square around the button, so a caller can hide or animate the
        // whole group, captions and badges included. No Animator is added here: the games and
        // store buttons get theirs on the holder, the dance and lamp buttons on the button object.
        var holder = UiKit.Rect(parent, holderName, anchor, at, new Vector2(size, size));
        var circle = UiKit.Image(holder, buttonName, UiArt.Get(UiArt.Circle), back);
        circle.raycastTarget = true;
        circle.rectTransform.Stretch();
        var pic = UiKit.Image(circle.rectTransform, "Picture", picture, Color.White);
        pic.preserveAspect = true;
        // The picture takes 72% of the button and sits 4 units above its middle; at size 200 that
        // is 144 units.
        pic.rectTransform.Place(Centre, new Vector2(0f, 4f), new Vector2(size * 0.72f, size * 0.72f));
        var button = circle.gameObject.AddComponent<Button>(b => b.targetGraphic = circle);
        return (holder, button);
    }

    // ------------------------------------------------------------------ play room

    public static void Play(RectTransform room, PlayRoomMenu menu)
    {
        // PlayRoomMenu.OnInit looks up GamesButtonHolder, RhythmButtonHolder, RhythmButtonAnim and
        // RhythmRVBadge by these names. They must exist before it runs, or its fields stay null
        // and its null checks quietly skip the buttons.
        var (games, gamesButton) = PictureButton(room, "GamesButtonHolder", "GamesButton", RoomArt.Get("games"), BottomLeft, new Vector2(150f, 330f), 190f, Palette.Mint);
        Caption(games, GameText.T("pet.play.games", "Games"));
        gamesButton.onClick.AddListener(menu.OnGames);
        games.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.8f, 1.05f));

        var (rhythm, rhythmButton) = PictureButton(room, "RhythmButtonHolder", "RhythmButtonAnim", RoomArt.Get("note"), BottomLeft, new Vector2(150f, 560f), 170f, Palette.Lilac);
        Caption(rhythm, GameText.T("pet.play.dance", "Dance"));
        rhythmButton.onClick.AddListener(menu.OnRhythmPress);
        // PlayRoomMenu.SetRhythmButton fires CTA on every refresh while its conditions hold, and
        // NoSelf keeps a running shake from starting over. The shake is done by 0.5 s of the 1.6 s
        // loop, so each round ends in about a second of rest. No transition leads out of CTA, so
        // it goes on looping once triggered.
        rhythmButton.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("CTA")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f).Rotate("", 0f, 0f))
            .State("CTA", 1.6f, s => s
                .Rotate("", AnimationCurve.Smooth((0, 0), (0.1f, -8f), (0.2f, 8f), (0.3f, -6f), (0.45f, 0), (1.6f, 0)))
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.2f, 1.12f), (0.5f, 1f), (1.6f, 1f))), loop: true)
            .Transition(AnimatorController.AnyState, "CTA", t => t.When("CTA").NoSelf())
            .Default("Idle"));
        var badge = UiKit.Icon(rhythm, "RhythmRVBadge", "star", 56, Palette.Lemon);
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(56f, 56f));
        // SetRhythmButton hides the badge as well; doing it here covers the time before the first
        // refresh.
        badge.gameObject.SetActive(false);
    }

    /// <summary>
    /// The label is 240 wide, more than the 170 and 190 of its holders, so a longer translation may
    /// reach past the button.
    /// </summary>
    static void Caption(RectTransform holder, string text)
    {
        var label = UiKit.Label(holder, "Caption", text, TextStyle.Counter with { Size = 36 });
        label.rectTransform.Place(Bottom, new Vector2(0f, -20f), new Vector2(240f, 54f));
    }

    // ------------------------------------------------------------------ eat room

    public static void Eat(RectTransform room, EatRoomMenu menu)
    {
        var table = UiKit.Image(room, "EatTable", RoomArt.Get("table"), Color.White);
        table.type = UiImage.Type.Sliced;
        table.rectTransform.AnchorMin = new Vector2(0f, 0f);
        table.rectTransform.AnchorMax = new Vector2(1f, 0f);
        table.rectTransform.Pivot = Bottom;
        // The anchors span the room's full width, so the x of SizeDelta is added to that width: a
        // room 1080 wide gives a table of 1040, with 20 free on each side. Slicing keeps the
        // corners in shape at whatever width results.
        table.rectTransform.SizeDelta = new Vector2(-40f, 200f);
        table.rectTransform.AnchoredPosition = new Vector2(0f, 180f);

        // The plate, the food and the store icon hang under this one object rather than the room,
        // so they can be shown or hidden together while the table stays.
        var content = UiKit.Rect(room, "TableContent").Stretch();
        var plateImage = UiKit.Image(content, "FoodPlate", RoomArt.Get("plate"), Color.White);
        // The table covers y 180 to 380 above the room's bottom edge; the plate is placed at 320
        // and created later, so it is drawn on top of it.
        plateImage.rectTransform.Place(Bottom, new Vector2(0f, 320f), new Vector2(380f, 190f));
        var plate = plateImage.rectTransform;
        var anchor = UiKit.Rect(plate, "FoodAnchor", Centre, new Vector2(0f, -8f), Vector2.Zero);

        // A point without size that carries the Animator, while the visible food is its child. The
        // states animate "FoodImage" only, which leaves this object's own position and scale
        // alone.
        var foodRt = UiKit.Rect(anchor, "DraggableFood", Centre, Vector2.Zero, Vector2.Zero);
        var image = UiKit.Image(foodRt, "FoodImage", null, Color.White);
        image.raycastTarget = true;
        image.preserveAspect = true;
        image.rectTransform.AnchorMin = image.rectTransform.AnchorMax = Centre;
        // The food's pivot, not its middle, lands on the anchor point, so it comes from FoodArt
        // together with the art.
        image.rectTransform.Pivot = FoodArt.Pivot;
        image.rectTransform.AnchoredPosition = Vector2.Zero;
        image.rectTransform.SizeDelta = new Vector2(250f, 250f);
        // Appear plays through and goes on to Rest by itself. Disappear has no way out but a new
        // Appear trigger, so the food stays shrunk and transparent until then, and Drag has no
        // effect meanwhile. Drag is a bool because holding lasts: Held is entered from Rest or
        // Appear and blends back to Rest once it is cleared. The strings in Scale and Alpha are
        // the child's name, so renaming FoodImage means changing them too.
        foodRt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Appear").Trigger("Disappear").Bool("Drag")
            .State("Rest", 1f, s => s.Scale("FoodImage", 1f, 1f).Alpha("FoodImage", 1f, 1f))
            .State("Appear", 0.35f, s => s.Scale("FoodImage", 0.3f, 1f, Ease.OutBack).Alpha("FoodImage", 0f, 1f))
            .State("Held", 0.2f, s => s.Scale("FoodImage", 1f, 1.15f, Ease.OutCubic).Alpha("FoodImage", 1f, 1f))
            .State("Disappear", 0.5f, s => s.Scale("FoodImage", 1.1f, 0.15f, Ease.InCubic).Alpha("FoodImage", AnimationCurve.Smooth((0, 1f), (0.35f, 1f), (0.5f, 0f))))
            .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Appear", "Rest", exitTime: 1f)
            .Transition("Rest", "Held", t => t.When("Drag"))
            .Transition("Appear", "Held", t => t.When("Drag"))
            .Transition("Held", "Rest", t => t.WhenNot("Drag"), 0.15f)
            .Default("Rest"));
        foodRt.gameObject.AddComponent<DraggableFood>();

        var nav = UiKit.Rect(plate, "NavButtons").Stretch();
        var left = UiKit.RoundButton(nav, "Prev", "arrow_left", Palette.Peach, 110f);
        left.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(-90f, 0f), new Vector2(110f, 110f));
        left.onClick.AddListener(menu.OnPrevFood);
        var right = UiKit.RoundButton(nav, "Next", "arrow_right", Palette.Peach, 110f);
        right.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f));
        right.onClick.AddListener(menu.OnNextFood);

        var count = UiKit.Image(plate, "FoodCount", UiArt.Get(UiArt.Circle), Palette.MintDark);
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, 10f), new Vector2(78f, 78f));
        var countText = UiKit.Label(count.rectTransform, "FoodCountLabel", "2", TextStyle.Counter with { Size = 36 });
        countText.rectTransform.Stretch();
        // Starts hidden; the count shows only after other code activates this object.
        count.gameObject.SetActive(false);

        var (store, storeButton) = PictureButton(content, "FoodStoreIcon", "StoreButton", UiArt.Get("shop")!, BottomLeft, new Vector2(130f, 470f), 150f, Palette.Lemon);
        // The click sound is played here, ahead of ShowFoodStore, so opening the store from
        // elsewhere does not have to click. The play room's handlers play it themselves instead.
        storeButton.onClick.AddListener(() => { Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick(); menu.ShowFoodStore(); });
        // CTA starts a shake that loops every 1.5 s until the Idle trigger brings back Still. With
        // NoSelf, repeating either trigger in its own state changes nothing.
        store.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("CTA").Trigger("Idle")
            .State("Still", 1f, s => s.Scale("", 1f, 1f).Rotate("", 0f, 0f))
            .State("Calling", 1.5f, s => s
                .Rotate("", AnimationCurve.Smooth((0, 0), (0.1f, -10f), (0.2f, 10f), (0.3f, -8f), (0.45f, 0), (1.5f, 0)))
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.2f, 1.15f), (0.5f, 1f), (1.5f, 1f))), loop: true)
            .Transition(AnimatorController.AnyState, "Calling", t => t.When("CTA").NoSelf())
            .Transition(AnimatorController.AnyState, "Still", t => t.When("Idle").NoSelf())
            .Default("Still"));
    }

    // ------------------------------------------------------------------ wash room

    /// <summary>The two rests of the wash room's tools, left of the pet above the bar: the sponge's, and above it the toilet paper's (the pill's too).</summary>
    public static void Wash(RectTransform room)
    {
        // Both are bare positions without size or picture, in the same column and 310 units apart.
        UiKit.Rect(room, "SpongePos", BottomLeft, new Vector2(170f, 330f), Vector2.Zero);
        UiKit.Rect(room, "ToiletPaperPos", BottomLeft, new Vector2(170f, 640f), Vector2.Zero);
    }

    // ------------------------------------------------------------------ sleep room

    public static void Sleep(RectTransform room, SleepRoomMenu menu)
    {
        // Must be created before the room's other objects: it covers the whole room and takes
        // taps, so the lamp, the drink and the buttons added later stay above it and can still be
        // pressed.
        var night = UiKit.Image(room, "NightOverlay", UiArt.Get(UiArt.Gradient), new Color(0.08f, 0.06f, 0.22f, 0.62f));
        night.raycastTarget = true;
        night.rectTransform.Stretch();
        // A press scale of 1 and a white press colour leave the night unchanged while it is
        // touched, although the entire sky is a button. MossbudMenu.Instance is looked up at the
        // tap, so it need not exist while building.
        night.gameObject.AddComponent<Button>(b => { b.targetGraphic = night; b.pressedScale = 1f; b.pressedColor = Color.White; })
            .onClick.AddListener(() => MossbudMenu.Instance?.OnTapSleep());
        // The stars are children of the night, so they appear and vanish with it.
        var sky = UiKit.Rect(night.rectTransform, "Stars").Stretch();
        // A generator of its own with a constant seed gives the same sky on every build. Size, x,
        // y and pulse time are drawn in that order for each star, so adding or moving a draw
        // changes the stars that follow.
        var rng = new GameRandom.Generator(7);
        for (int i = 0; i < 18; i++)
        {
            var star = UiKit.Image(sky, "Star" + i, RoomArt.Get("star"), Color.White.WithAlpha(0.8f));
            float s = rng.Range(18f, 40f);
            star.rectTransform.Place(BottomLeft, new Vector2(rng.Range(40f, 1040f), rng.Range(760f, 1760f)), new Vector2(s, s));
            star.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(rng.Range(1.4f, 2.6f), 1.3f));
        }
        // The menu gets the reference directly, as the night starts hidden and is switched from
        // outside this method.
        menu.NightOverlay = night.gameObject;
        night.gameObject.SetActive(false);

        var (lamp, lampButton) = PictureButton(room, "LampHolder", "LampButton", RoomArt.Get("lamp_on"), BottomLeft, new Vector2(150f, 360f), 200f, Palette.Cream.WithAlpha(0.95f));
        lampButton.onClick.AddListener(menu.OnLamp);
        // Relies on PictureButton naming its image "Picture"; the lookup is not checked, and the
        // light states below write to the result.
        var lampPicture = GameUtils.DeepChild<UiImage>(lampButton.transform, "Picture")!;
        // Both sprites are fetched once, so the states merely swap references. Each swap is an
        // event at 0.001 s, practically on entering the state. The default state is On, in line
        // with the lit picture the button is created with. As the shake has its own layer, it can
        // play in either light without changing it; it runs once for 0.6 s and returns to Still.
        var lit = RoomArt.Get("lamp_on");
        var unlit = RoomArt.Get("lamp_off");
        // Layer 0 is the light (the picture follows the switch triggers), layer 1 the call-to-action shake.
        lampButton.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("LightSwitchOff").Trigger("LightSwitchOn").Trigger("CTA")
            .State("On", 1f, s => s.Event(0.001f, () => lampPicture.sprite = lit))
            .State("Off", 1f, s => s.Event(0.001f, () => lampPicture.sprite = unlit))
            .Transition(AnimatorController.AnyState, "Off", t => t.When("LightSwitchOff"))
            .Transition(AnimatorController.AnyState, "On", t => t.When("LightSwitchOn"))
            .Default("On")
            .Layer("Shake")
            .State("Still", 1f, s => s.Scale("", 1f, 1f).Rotate("", 0f, 0f), layer: 1)
            .State("Shake", 0.6f, s => s
                .Rotate("", AnimationCurve.Smooth((0, 0), (0.1f, -10f), (0.2f, 10f), (0.3f, -8f), (0.45f, 4f), (0.6f, 0)))
                .Scale("", AnimationCurve.Smooth((0, 1f), (0.2f, 1.15f), (0.6f, 1f))), layer: 1)
            .Transition(AnimatorController.AnyState, "Shake", t => t.When("CTA"), layer: 1)
            .Transition("Shake", "Still", exitTime: 1f, layer: 1)
            .Default("Still", layer: 1));
        // The lamp needs nothing more from its holder, unlike the customize and sheep buttons,
        // which are hidden through theirs.
        _ = lamp;

        var (customize, customizeButton) = PictureButton(room, "CustomizeButtonHolder", "CustomizeButton", PetArt.Get("shirt"), BottomLeft, new Vector2(150f, 600f), 160f, Palette.Pink);
        customizeButton.onClick.AddListener(menu.OnCustomize);
        var badge = UiKit.Image(customize, "CountNew", UiArt.Get(UiArt.Circle), Palette.PinkDark);
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(60f, 60f));
        UiKit.Label(badge.rectTransform, "CountNewText", "1", TextStyle.Counter with { Size = 30 }).rectTransform.Stretch();
        // Badge and button are hidden separately, so showing the button does not bring up the
        // badge.
        badge.gameObject.SetActive(false);
        customize.gameObject.SetActive(false);

        var drink = UiKit.Rect(room, "EnergyDrink", BottomLeft, Vector2.Zero, new Vector2(130f, 200f));
        var bottle = UiKit.Image(drink, "Bottle", RoomArt.Get("drink"), Color.White);
        bottle.raycastTarget = true;
        bottle.preserveAspect = true;
        bottle.rectTransform.Stretch();
        var glow = UiKit.Image(drink, "Glow", UiArt.Get(UiArt.Glow), Palette.Lemon.WithAlpha(0f));
        glow.rectTransform.Place(Centre, Vector2.Zero, new Vector2(260f, 260f));
        // The glow is created after the bottle and would cover it; as first sibling it is drawn
        // behind.
        glow.rectTransform.SetAsFirstSibling();
        var rv = UiKit.Icon(drink, "EnergyRVBadge", "star", 50, Palette.Lemon);
        rv.rectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(50f, 50f));
        rv.gameObject.SetActive(false);
        // Active outranks Ready: Ready is entered only while Active is off, and Active leads to
        // Drinking from whichever state is current. Since Active is a bool that stays set, NoSelf
        // is what lets Drinking loop instead of being entered again and again. Drinking ends in
        // Idle, from where a Ready still set leads on to Ready, so after a drink the bottle passes
        // briefly through its dimmed look. Glow, created with alpha 0, is visible only through
        // these states.
        drink.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Bool("Ready").Bool("Active")
            .State("Idle", 1f, s => s.Scale("Bottle", 0.85f, 0.85f).Alpha("Glow", 0f, 0f).Alpha("Bottle", 0.75f, 0.75f))
            .State("Ready", 1.2f, s => s.Scale("Bottle", AnimationCurve.Smooth((0, 1f), (0.6f, 1.08f), (1.2f, 1f))).Alpha("Glow", AnimationCurve.Smooth((0, 0.3f), (0.6f, 0.8f), (1.2f, 0.3f))).Alpha("Bottle", 1f, 1f), loop: true)
            .State("Drinking", 0.5f, s => s.Scale("Bottle", AnimationCurve.Smooth((0, 1.1f), (0.25f, 0.9f), (0.5f, 1.1f))).Rotate("Bottle", AnimationCurve.Smooth((0, -20f), (0.25f, -35f), (0.5f, -20f))).Alpha("Glow", 1f, 1f).Alpha("Bottle", 1f, 1f), loop: true)
            .Transition("Idle", "Ready", t => t.When("Ready").WhenNot("Active"), 0.2f)
            .Transition("Ready", "Idle", t => t.WhenNot("Ready").WhenNot("Active"), 0.2f)
            .Transition(AnimatorController.AnyState, "Drinking", t => t.When("Active").NoSelf(), 0.1f)
            .Transition("Drinking", "Idle", t => t.WhenNot("Active"), 0.2f)
            .Default("Idle"));
        // Added before the button, whose listener needs this component's OnPress.
        var energy = drink.gameObject.AddComponent<EnergyDrink>();
        drink.gameObject.AddComponent<Button>(b => { b.targetGraphic = bottle; b.pressedScale = 0.92f; }).onClick.AddListener(energy.OnPress);
        drink.gameObject.SetActive(false);

        var (sheep, sheepButton) = PictureButton(room, "SheepButton", "SheepCircle", RoomArt.Get("sheep"), BottomRight, new Vector2(-150f, 700f), 170f, Palette.Sky);
        sheepButton.onClick.AddListener(menu.OnSheep);
        sheep.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ food store

    public static void FoodStore(RectTransform panel, FoodStore store)
    {
        // The veil comes first, so it lies behind the card: a tap beside the card closes the store
        // through the same UserHide as the close button.
        UiKit.Blocker(panel, "Veil", Palette.Veil).onClick.AddListener(store.UserHide);
        var card = UiKit.Panel(panel, "Card", Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0f, 60f), new Vector2(980f, 700f));
        var ribbon = UiKit.Image(card, "Ribbon", UiArt.Get(UiArt.Pill), Palette.Peach);
        ribbon.type = UiImage.Type.Sliced;
        // Anchored to the middle of the card's top edge, so the ribbon follows the card if its
        // height changes.
        ribbon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(620f, 130f));
        var title = UiKit.Label(ribbon.rectTransform, "Title", GameText.T("pet.foodstore.title", "Snack Shop"), TextStyle.Title with { Color = Color.White, Shadow = new Color(0.6f, 0.3f, 0.2f, 0.4f) });
        title.rectTransform.Stretch();
        var sub = UiKit.Label(card, "Subtitle", GameText.T("pet.foodstore.subtitle", "Pick a treat for your slime!"), TextStyle.Body);
        sub.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 60f));

        // The shelf scrolls sideways, and the line that sets the padding expects a
        // HorizontalLayoutGroup on the content; with vertical: true that unchecked lookup would no
        // longer fit.
        var scroll = UiKit.ScrollView(card, "Shelf", vertical: false, spacing: 26f, out var content);
        scroll.GetComponent<RectTransform>()!.Place(Centre, new Vector2(0f, -50f), new Vector2(920f, 420f));
        ((HorizontalLayoutGroup)content.gameObject.GetComponent<HorizontalLayoutGroup>()!).padding = new RectOffset(24, 24, 40, 40);
        // The template sits in the shelf's content but stays inactive, so it does not show up as a
        // food of its own.
        var template = ElementButtonBuilder.Build(content, "FoodButton", 250f, restingIcons: true);
        template.gameObject.SetActive(false);

        var close = UiKit.RoundButton(card, "CloseButton", "close", Palette.PinkDark, 110f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(110f, 110f));
        close.onClick.AddListener(store.UserHide);
    }
}
