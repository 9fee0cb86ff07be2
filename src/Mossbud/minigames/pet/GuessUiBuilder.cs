/*
 * Lays out the guessing game's panel in code and hands it to GuessingGame, which finds the pieces
 * by object name, so the names given here must match those searched for there. Build registers the
 * art, makes the hidden colour list and the cards, then calls WakeUp, which looks the pieces up
 * and hides the panel until a game opens. Colours and answer texts set here are placeholders that
 * the game overwrites for each deal or pick. The card on the Fun tab starts a game through Play,
 * and its PreparesGuessAhead component has the slime painted while the card is in view.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Minigames.Pet;

/// <summary>
/// Builds the guessing game into the main scene: <see cref="GuessingGame"/> on the live slime, its
/// panel "GuessPanel" on the canvas (the hidden colour list "GuessColorOptions", the start panel with
/// the two answers, the stir panel with the picked colour and the slider, the right and wrong
/// panels), and the guess button on the gallery's Fun tab. The panel holds no full-screen picture,
/// so touches between its cards reach the slime in its bowl.
/// </summary>
public static class GuessUiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down and offsets from Bottom positive to go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The colours to guess, in hue order so that similar ones stand side by side (the first and the last meet).</summary>
    public static readonly (string key, string name, string hex)[] Colors =
    {
        ("guess.color.red", "Red", "#EE3B45"),
        ("guess.color.orange", "Orange", "#FF8A1F"),
        ("guess.color.yellow", "Yellow", "#FFD21F"),
        ("guess.color.green", "Green", "#3FC24A"),
        ("guess.color.blue", "Blue", "#2F7DF0"),
        ("guess.color.purple", "Purple", "#8A4BE0"),
        ("guess.color.pink", "Pink", "#FF5FB0"),
    };

    static string T(string key, string fallback) => GameText.T(key, fallback);

    /// <summary>
    /// The order matters: the art is registered before any picture asks for the drop, and WakeUp
    /// comes after all four panels because it searches for them by name.
    /// </summary>
    public static GuessingGame Build(GameObject slime, Transform canvas)
    {
        GuessArt.Register(World.Current.Resources);
        var panel = UiKit.Rect(canvas, "GuessPanel").Stretch();
        panel.gameObject.AddComponent<Mossbud.Slime.BorrowsSlimeClean>();
        // Under the top bar, so the credits it pays fly to a counter in view.
        if (GameUtils.FindDeepChild(canvas, "InfoPanel") is { } info) panel.SetSiblingIndex(info.GetSiblingIndex());

        // DealAnswers reads its choices from these children: the image's colour becomes the swatch
        // and the object's name, a text key, becomes the answer's label. Their order matters too,
        // since WrongIndex skips the right colour's neighbours. With 7 colours and yellow (index
        // 2) right, the wrong answer is index 0, 4, 5 or 6, never orange or green. At least four
        // options are needed.
        var options = UiKit.Rect(panel, "GuessColorOptions");
        foreach (var (key, _, hex) in Colors)
            UiKit.Image(options, key, UiArt.Get(UiArt.Circle), Palette.Hex(hex)).raycastTarget = false;

        // A game already on the slime is reused. WakeUp returns early while MainPanel is null, so
        // a wake during AddComponent finds nothing, and the explicit call below does the work once
        // the panel is set.
        var game = slime.GetComponent<GuessingGame>() ?? slime.AddComponent<GuessingGame>();
        game.MainPanel = panel.gameObject;
        game.GuessColorOptions = options.gameObject;

        StartPanel(panel, game);
        StirPanel(panel);
        ResultPanel(panel, "GuessCorrectPanel", T("guess.correct.title", "You guessed it!"), T("guess.correct.body", "That's the slime's true colour."), true, game);
        ResultPanel(panel, "GuessWrongPanel", T("guess.wrong.title", "Not this time!"), T("guess.wrong.body", "The slime was hiding another colour."), false, game);
        game.WakeUp();
        FunButton(canvas, game);
        return game;
    }

    static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var card = UiKit.Panel(parent, name, Color.White.WithAlpha(0.94f)).rectTransform;
        card.Place(anchor, pos, size);
        return card;
    }

    /// <summary>The start panel: the question at the top with the cancel button, the two answers at the bottom.</summary>
    static void StartPanel(RectTransform panel, GuessingGame game)
    {
        var start = UiKit.Rect(panel, "GuessColorStartPanel").Stretch();
        var card = Card(start, "Question", Top, new Vector2(0, -300), new Vector2(940, 230));
        var title = UiKit.Label(card, "Title", T("guess.start.title", "What colour is this slime?"), TextStyle.Heading);
        title.rectTransform.Place(Top, new Vector2(-30, -40), new Vector2(760, 80));
        title.bestFit = true;
        var body = UiKit.Label(card, "Body", T("guess.start.body", "Pick a colour, then stir to find out!"), TextStyle.Body with { Color = Palette.Muted });
        body.rectTransform.Place(Bottom, new Vector2(-30, 40), new Vector2(760, 70));
        body.bestFit = true;
        var close = UiKit.RoundButton(card, "GuessCancelButton", "close", Palette.PinkDark, 96);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(96, 96));
        close.gameObject.AddComponent<ButtonSound>();
        // Hides the finger hint, then closes the game, which brings back the pet's own slime. The
        // button sits on the start panel, which the reveal hides, so it serves only until a pick
        // is made.
        close.onClick.AddListener(() => { game.GuessCancelRequest(); game.OnGuessCancel(); });
        Answers(start);
    }

    /// <summary>
    /// Builds two blank answer buttons. DealAnswers finds "Color" and "Text" under each, fills them
    /// and replaces the click listeners at every deal, so none is added here. It matches buttons to
    /// answers by child position, so "GuessColors" should hold nothing but these two, in this
    /// order.
    /// </summary>
    static void Answers(RectTransform start)
    {
        var buttons = UiKit.Rect(start, "GuessButtons");
        buttons.Place(Bottom, new Vector2(0, 170), new Vector2(960, 210));
        var colors = UiKit.Rect(buttons, "GuessColors").Stretch();
        for (int i = 0; i < 2; i++)
        {
            var rt = UiKit.Rect(colors, "GuessColor" + (i + 1));
            // The centres are 480 apart and each button is 450 wide, which leaves a gap of 30 and
            // fits the row's 960.
            rt.Place(Centre, new Vector2(i == 0 ? -240 : 240, 0), new Vector2(450, 190));
            var img = rt.gameObject.AddComponent<UiImage>(x => { x.sprite = UiArt.Get(UiArt.Button); x.type = UiImage.Type.Sliced; x.color = Color.White; });
            rt.gameObject.AddComponent<Button>(b => b.targetGraphic = img);
            rt.gameObject.AddComponent<ButtonSound>();
            var drop = UiKit.Image(rt, "Color", UiArt.Get(GuessArt.Drop), Palette.Pink);
            drop.raycastTarget = false;
            drop.preserveAspect = true;
            drop.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 8), new Vector2(130, 130));
            var text = UiKit.Label(rt, "Text", "", TextStyle.Heading with { Size = 52 });
            text.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20, 8), new Vector2(260, 110));
            text.bestFit = true;
        }
    }

    static void StirPanel(RectTransform panel)
    {
        var card = Card(panel, "StirSlimePanel", Bottom, new Vector2(0, 150), new Vector2(960, 300));
        var title = UiKit.Label(card, "Title", T("guess.stir", "Stir the slime to reveal its colour!"), TextStyle.Heading);
        title.rectTransform.Place(Top, new Vector2(90, -45), new Vector2(720, 90));
        title.bestFit = true;
        // Pink only until OnGuessMade gives it the colour of the pressed answer.
        var picked = UiKit.Image(card, "GuessedColor", UiArt.Get(GuessArt.Drop), Palette.Pink);
        picked.raycastTarget = false;
        picked.preserveAspect = true;
        picked.rectTransform.Place(new Vector2(0f, 1f), new Vector2(45, -50), new Vector2(130, 130));
        var caption = UiKit.Label(card, "GuessedCaption", T("guess.picked", "Your pick"), TextStyle.Caption);
        caption.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20, -190), new Vector2(180, 44));
        var slider = UiKit.Slider(card, "StirSlider", 0f, Palette.Mint);
        ((RectTransform)slider.transform).Place(Bottom, new Vector2(90, 55), new Vector2(720, 90));
        // The bar only displays progress: Reveal sets it every frame from the stirring time, so
        // dragging is turned off and the handle hidden.
        slider.interactable = false;
        if (GameUtils.DeepChild(slider.transform, "Handle") is { } handle) handle.gameObject.SetActive(false);
        if (slider.GetComponent<UiBlocker>() is { } blocker) blocker.Enabled = false;
        // WakeUp picks up this component through the "StirSlider" object and initialises it.
        slider.gameObject.AddComponent<SliderEaser>();
    }

    /// <summary>
    /// Makes either result card. OnGuessDiscovered shows one as the closing spiral begins, so it is
    /// on screen while the last frames are still painted; finishing the game from it ends that loop
    /// early.
    /// </summary>
    static void ResultPanel(RectTransform panel, string name, string title, string body, bool right, GuessingGame game)
    {
        var card = Card(panel, name, Bottom, new Vector2(0, 110), new Vector2(940, 460));
        var ribbon = UiKit.Panel(card, "Ribbon", right ? Palette.Mint : Palette.Lilac).rectTransform;
        ribbon.Place(Top, new Vector2(0, 40), new Vector2(700, 120));
        var t = UiKit.Label(ribbon, "Title", title, TextStyle.Title with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.5f) });
        t.rectTransform.Stretch();
        t.bestFit = true;
        var b = UiKit.Label(card, "Body", body, TextStyle.Body);
        // The right card's text sits higher, at 95 instead of 40, to leave room for the reward
        // row.
        b.rectTransform.Place(Centre, new Vector2(0, right ? 95 : 40), new Vector2(820, 70));
        b.bestFit = true;
        if (right)
        {
            var reward = UiKit.Rect(card, "Reward");
            reward.Place(Centre, new Vector2(0, 5), new Vector2(420, 90));
            var coin = UiKit.Icon(reward, "CoinIcon", "coin", 80, Palette.Lemon);
            coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(80, 80));
            // Read once, when the panel is built, with 1000 shown if there is no Economics
            // instance. The invariant format groups thousands with a comma, so 1000 reads
            // "+1,000".
            int credits = Profile.Economics.Instance?.CreditsGuess ?? 1000;
            var amount = UiKit.Label(reward, "RewardText", "+" + credits.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), TextStyle.Heading with { Size = 60 });
            amount.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(300, 90));
        }
        var button = UiKit.Button(card, right ? "GuessCollectButton" : "GuessOkButton", right ? T("guess.collect", "Collect") : T("guess.ok", "OK"), right ? Palette.MintDark : Palette.Sky, right ? "check" : null);
        button.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 35), new Vector2(420, 120));
        button.gameObject.AddComponent<ButtonSound>();
        // Both cards end in the same call; whether credits are paid depends on the stored verdict,
        // not on which button was pressed.
        button.onClick.AddListener(game.OnGuessDone);
        card.gameObject.SetActive(false);
    }

    /// <summary>The guess button on the gallery's Fun tab: the gallery closes and a game opens.</summary>
    static void FunButton(Transform canvas, GuessingGame game)
    {
        // Without the tab or its grid the game is still built and returned, but has no card to
        // start it or prepare it ahead.
        if (GameUtils.FindDeepChild(canvas, "Tab.Fun") is not { } fun || GameUtils.FindDeepChild(fun, "SlimeGrid") is not RectTransform grid)
        {
            Log.Warning("The gallery's Fun tab is missing: the guessing game has no button");
            return;
        }
        var card = UiKit.Panel(grid, "GuessCard", Palette.Peach).rectTransform;
        // Under the quest card and the fun modes' buttons.
        card.Place(Top, new Vector2(0, -1000), new Vector2(940, 250));
        var title = UiKit.Label(card, "Title", T("guess.card.title", "Guess the colour"), TextStyle.Title with { Color = Color.White });
        title.rectTransform.Place(Top, new Vector2(140, -30), new Vector2(600, 90));
        title.bestFit = true;
        int x = 0;
        foreach (var (_, _, hex) in new[] { Colors[0], Colors[2], Colors[4] })
        {
            var drop = UiKit.Image(card, "Drop" + x, UiArt.Get(GuessArt.Drop), Palette.Hex(hex));
            drop.raycastTarget = false;
            drop.preserveAspect = true;
            // Each drop goes 60 right and 20 down from the last: (80, 20), (140, 0), (200, -20).
            // At 100 wide they overlap by 40.
            drop.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80 + x * 60, 20 - x * 20), new Vector2(100, 100));
            x++;
        }
        var button = UiKit.Button(card, "GuessButton", T("guess.card.play", "Play"), Palette.PinkDark, "palette");
        button.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(140, 25), new Vector2(420, 120));
        button.gameObject.AddComponent<ButtonSound>();
        button.onClick.AddListener(() =>
        {
            Gallery.SlimeGallery.Instance?.Hide();
            // Play opens a game at once if a guess is available, which is always so outside
            // Rewarded mode; otherwise it goes through the rewarded offer first.
            game.Play();
        });
        card.gameObject.AddComponent<PreparesGuessAhead>(p => p.game = game);
    }
}

/// <summary>On the gallery's guess card: the game's slime is prepared while the card is shown.</summary>
public sealed class PreparesGuessAhead : Component
{
    public GuessingGame? game;

    /// <summary>
    /// Runs each time the card is enabled, but PrepareAhead keeps a flag and does its work only on
    /// the first call. With no game set, nothing happens.
    /// </summary>
    protected override void OnEnable() => game?.PrepareAhead();
}
