/*
 * Drives a headless game along a player's path and writes down each input with its frame number,
 * so the script and the test run hold the same sequence. Each test calls Play, which creates a
 * Boot, passes the opening question and the lessons, runs the test's own steps, adds the quit line
 * and gives the lines to Check after the Boot is disposed. Within Boot, input goes through Tap,
 * Drag and Shift: they write the line for the coming frame, set the input or clock, then step.
 * Waiting writes nothing, but it moves the frame numbers of all later lines.
 */
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Pet;
using Mossbud.Profile;

namespace Mossbud.Tests.Tools;

/// <summary>
/// Writes and checks the player-path scripts (tools/scripts/gated-*.txt): each boots the game as the
/// window does (the loader first, the shipped configuration, no developer marker, no player
/// configuration) in an empty data folder, answers the birth-year question as an adult, plays the
/// intro and the first-care lessons as a new player does, and reaches its screen from the pet
/// screen by tapping what a player taps. Every press is written down at its
/// frame. When the screens move their buttons the check fails: write the scripts anew with
/// MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GatedScriptTests
/// </summary>
public class GatedScriptTests
{
    /// <summary>
    /// Used both by Boot and by the command in the header, so a replay starts at the same instant
    /// as the recording.
    /// </summary>
    const string Clock = "2026-03-01T12:00:00Z";

    /// <summary>
    /// The command written here repeats the seed, fixed step and clock that Boot passes to the
    /// game. Change them together, or a replay will not follow the recorded frames.
    /// </summary>
    static string[] Header(string script, string what) => new[]
    {
        "# " + what,
        "# Written by GatedScriptTests (MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GatedScriptTests).",
        "# Run in a fresh, empty data folder (no developer marker, no remote-config.json):",
        "#   xvfb-run -a ./run.sh --data-dir \"$(mktemp -d)\" --fixed-step --seed 1 --clock " + Clock + " --script tools/scripts/" + script,
    };

    /// <summary>The game booted as the window boots it, driven frame by frame, each press written down.</summary>
    sealed class Boot : IDisposable
    {
        public readonly string Dir;
        public readonly GameLoop Loop;
        /// <summary>
        /// The script as it grows: the header, then comments and inputs in frame order. MarkShot
        /// may put one line above the header.
        /// </summary>
        public readonly List<string> Lines;

        public Boot(string[] header)
        {
            // Each boot gets a folder with a new name, so no saved progress from another run can
            // change the path.
            Dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
            GameBoot.RegisterOptions();
            Loop = GameBoot.CreateLoop(HostOptions.Parse(new[] { "--headless", "--fixed-step", "--seed", "1", "--clock", Clock, "--data-dir", Dir }));
            Lines = new List<string>(header);
        }

        World W => Loop.World;
        /// <summary>
        /// The number of the frame that the next Step will run. Input lines must be written before
        /// stepping: after 80 frames, an input set now is written as frame 81.
        /// </summary>
        int Next => W.Clock.FrameCount + 1;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Loop.RunFrame(0f, null);
        }

        public void StepUntil(Func<bool> condition, int maxFrames, string what)
        {
            // The condition is tested before each step, so one that already holds costs no frame.
            // The frame at which it first holds decides the numbers of all lines that follow.
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return;
                Step();
            }
            throw new Xunit.Sdk.XunitException(what + " never happened");
        }

        public void Comment(string text) => Lines.Add("# " + text);

        public void MarkShot()
        {
            // The mark must be the first line, and looking for it there makes a second call do
            // nothing: the first marked frame stays.
            if (!Lines[0].StartsWith("# shot ", StringComparison.Ordinal)) Lines.Insert(0, $"# shot {Next}");
        }

        /// <summary>
        /// Points in the game count y from the bottom, the script counts it from the top: on a
        /// screen 1000 high, y 200 is written as 800. The invariant culture keeps the text the same
        /// on every machine.
        /// </summary>
        string P(Vector2 s) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.X)} {MathF.Round(W.Screen.Height - s.Y)}");

        /// <summary>A tap: down for one frame, then up, then the given frames of waiting.</summary>
        public void Tap(Vector2 screen, int wait)
        {
            // Rounded before use, so the game gets the very point that the script records.
            var p = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
            // After 100 frames, the down is written for frame 101 and the up for frame 102. The
            // whole tap takes 2 + wait frames.
            Lines.Add($"{Next} down {P(p)}");
            W.Input.Raw.PointerPosition = p;
            W.Input.Raw.PrimaryDown = true;
            Step();
            Lines.Add($"{Next} up");
            W.Input.Raw.PrimaryDown = false;
            Step();
            Step(wait);
        }

        /// <summary>Taps the active button of that name once it can be pressed.</summary>
        public void TapButton(string name, int wait = 20) =>
            TapWhen(() => Buttons.FirstOrDefault(b => b.Name == name && b.gameObject.ActiveInHierarchy && b.interactable), name, wait);

        /// <summary>Taps the button <paramref name="find"/> gives once it is on the screen and has stood still for a while.</summary>
        public void TapWhen(Func<Button?> find, string what, int wait)
        {
            // Looks the button up again on each call, because it may be hidden, replaced or
            // disabled between frames; the result is then null.
            Vector2? Centre() => find() is { } b ? ((RectTransform)b.transform).ScreenBounds.Center : null;
            StepUntil(() => Centre() is { } c && OnScreen(c), 1800, what + " showing");
            // Buttons slide and pop in: the tap waits until this one has stood still for a while.
            var at = Centre()!.Value;
            // Fifteen frames in a row must each move the button less than half a pixel; a larger
            // move starts the count again. After 120 frames the tap goes ahead anyway, so a button
            // that never rests cannot hold up the script.
            for (int still = 0, frames = 0; still < 15 && frames < 120; frames++)
            {
                Step();
                // If the button is gone for a frame, its last place stands in, and that frame
                // counts as still.
                var now = Centre() ?? at;
                still = Vector2.Distance(now, at) < 0.5f ? still + 1 : 0;
                at = now;
            }
            // Checked a second time, since the button may have slid away after it was first seen
            // on the screen.
            Assert.True(OnScreen(at), what + " is off the screen");
            Tap(at, wait);
        }

        /// <summary>The button of the shown album card of that element, the special offers' own or the album row's.</summary>
        public Button? AlbumCardButton(string element, bool offer) =>
            W.Scenes.LoadedScenes.SelectMany(s => s.roots).SelectMany(r => r.GetComponentsInChildren<Mossbud.Gallery.AlbumCard>())
                .Where(c => c.gameObject.ActiveInHierarchy && c.Element?.name == element && c.Element.IsSpecialOffer == offer)
                .Select(c => c.GetComponent<Button>()).FirstOrDefault(b => b is { interactable: true });

        bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < W.Screen.Width && p.Y < W.Screen.Height;

        /// <summary>Moves the game's clock on, as a player coming back later.</summary>
        public void Shift(double hours, int wait = 5)
        {
            // Written and applied before the same frame runs, so a replay moves the clock at the
            // same point. Shifts add up: 0.02 and then 1 leave the clock 1.02 hours ahead.
            Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Next} shift {hours}"));
            W.Clock.Shift += TimeSpan.FromHours(hours);
            Step(1 + wait);
        }

        /// <summary>The birth-year question answered with the first adult year, the ads question with no.</summary>
        public void PassTheGateAsAnAdult()
        {
            Comment("The birth-year question: one step down the wheel is the youngest adult year, then \"That's me!\"; no personalised ads.");
            // The loader fades out over the question first.
            StepUntil(() => W.Clock.FrameCount >= 80, 100, "the loader's end");
            TapButton("NextButton", 20);
            TapButton("AgreeButton", 20);
            TapButton("RejectButton", 30);
            // Stops here if the wheel gives another year, rather than at some later screen; the
            // photo script needs an adult to be able to share.
            Assert.True(GatePanel.IsSenior, "the wheel's year is not an adult's");
        }

        /// <summary>A press at the first point, moved along the rest <paramref name="framesPerPoint"/> frames apart, then up.</summary>
        public void Drag(IReadOnlyList<Vector2> path, int framesPerPoint, int wait)
        {
            // The path needs at least one point; a single point makes a press held in place.
            var at = new Vector2(MathF.Round(path[0].X), MathF.Round(path[0].Y));
            Lines.Add($"{Next} down {P(at)}");
            W.Input.Raw.PointerPosition = at;
            W.Input.Raw.PrimaryDown = true;
            // The first point is held as long as the others, so a drag lasts points ×
            // framesPerPoint + 1 + wait frames. The feeding path of 13 points, with 3 frames each
            // and a wait of 90, takes 130.
            Step(framesPerPoint);
            foreach (var q0 in path.Skip(1))
            {
                var q = new Vector2(MathF.Round(q0.X), MathF.Round(q0.Y));
                Lines.Add($"{Next} move {P(q)}");
                W.Input.Raw.PointerPosition = q;
                Step(framesPerPoint);
            }
            Lines.Add($"{Next} up");
            W.Input.Raw.PrimaryDown = false;
            Step(1 + wait);
        }

        /// <summary>
        /// Stirs the slime in strokes (a finger circling it for a second, then lifted: each ingredient
        /// asks for a new press) until the condition holds.
        /// </summary>
        public void StirUntil(Func<bool> condition, int maxStrokes, string what)
        {
            // The condition is looked at only between strokes, so a stroke is always finished and
            // the finger lifted before the next tap. If it holds at the start, nothing is pressed.
            for (int stroke = 0; !condition(); stroke++)
            {
                Assert.True(stroke < maxStrokes, what + " never came");
                // Read again for each stroke, so the circle follows the slime if it has moved.
                var c = SlimeCentre;
                // Sixty points, one per frame, 0.4 radians apart on a circle of 120 pixels: 59 ×
                // 0.4 = 23.6 radians, a little under four turns.
                Drag(Enumerable.Range(0, 60).Select(i => c + new Vector2(MathF.Cos(i * 0.4f), MathF.Sin(i * 0.4f)) * 120f).ToList(), 1, 5);
            }
        }

        static int Onboarding => UserData.OnboardingState;

        /// <summary>
        /// Projects the slime's world position through its own camera. Both must exist, so this can
        /// be used only once the slime is in the scene; the taps of the intro aim at the middle of
        /// the screen instead.
        /// </summary>
        static Vector2 SlimeCentre
        {
            get
            {
                var s = Mossbud.Slime.Slimer.Instance!;
                var p = s.MainCamera!.WorldToScreenPoint(s.transform.Position);
                return new Vector2(p.X, p.Y);
            }
        }

        /// <summary>
        /// A new player's first minutes: the intro's door and parcel, a tap for the eyes and one for
        /// the mouth, then the first-care lessons one tab after another (stir, feed, wash, sleep).
        /// </summary>
        public void MeetThePet()
        {
            Comment("The intro: a tap opens the door, a tap opens the parcel.");
            // The lessons wait for the game's own state and not for a fixed number of frames. A
            // longer animation then changes the recorded numbers, but the path still gets through.
            StepUntil(() => Onboarding == (int)PetOnboardingState.IntroWaitKnock, 600, "the knock at the door");
            Step(10);
            Tap(new Vector2(W.Screen.Width / 2f, W.Screen.Height / 2f), 0);
            // The hint finger pointing at the parcel is the sign that the next tap will be meant
            // for it.
            StepUntil(() => FingerPanel.Instance?.pointTo?.Name == "SlimePackage", 600, "the parcel on the doorstep");
            Step(10);
            Tap(new Vector2(W.Screen.Width / 2f, W.Screen.Height / 2f), 0);
            StepUntil(() => Onboarding == (int)PetOnboardingState.TouchForEyes, 600, "the slime out of its parcel");
            Step(30);

            Comment("A tap on the slime for its eyes, another for its mouth.");
            Tap(SlimeCentre, 0);
            // Compared with true because the panel may be missing: null is not true, so the wait
            // goes on.
            StepUntil(() => FingerPanel.Instance?.IsActive(false) == true, 600, "the hint for the mouth");
            Step(10);
            Tap(SlimeCentre, 0);
            StepUntil(() => Onboarding == (int)PetOnboardingState.FirstPlay, 600, "the mouth");
            Step(30);

            Comment("The first play: stir the slime until its happiness fills.");
            // The game's state ends the loop, so the script holds as many rounds as the happiness
            // needs. The bound turns a lesson that never ends into a failure.
            for (int round = 0; Onboarding == (int)PetOnboardingState.FirstPlay; round++)
            {
                Assert.True(round < 10, "stirring never filled the happiness");
                var c = SlimeCentre;
                var path = new List<Vector2>();
                for (int i = 0; i <= 48; i++)
                {
                    // Sixteen steps of π/8 make a turn, so the 49 points go round three times and
                    // end where they began.
                    float a = i * MathF.PI / 8f;
                    path.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f);
                }
                Drag(path, 3, 30);
            }
            Step(60);

            Comment("The first meal: the Eat tab, the food dragged from its plate into the mouth.");
            TapButton("MenuButtonEat", 40);
            for (int round = 0; Onboarding == (int)PetOnboardingState.FirstFeed; round++)
            {
                Assert.True(round < 5, "feeding never filled the fullness");
                // The food must be back on its plate before each round, or the drag would start
                // with nothing under the finger.
                StepUntil(() => DraggableFood.Instance?.state == DraggableFood.State.WAIT, 600, "the food on its plate");
                Step(20);
                // The food is a screen widget and the mouth a point in the world, so only the
                // mouth needs projecting to get both ends in screen pixels.
                var food = DraggableFood.Instance!.FoodImageRT!.ScreenBounds.Center;
                var mouth = PetSpace.WorldToScreen(PetMouth.Instance!.GetSwallowPos());
                var path = new List<Vector2>();
                // Thirteen points on a straight line, both ends included: i = 0 is the food, i = 6
                // the middle, i = 12 the mouth.
                for (int i = 0; i <= 12; i++) path.Add(Vector2.Lerp(food, mouth, i / 12f));
                Drag(path, 3, 90);
            }
            Step(60);

            Comment("The first wash: the Wash tab, the sponge scrubbed over the dirt.");
            TapButton("MenuButtonWash", 40);
            for (int round = 0; Onboarding == (int)PetOnboardingState.FirstWash; round++)
            {
                Assert.True(round < 10, "washing never filled the cleanliness");
                StepUntil(() => Sponge.Instance?.state == Sponge.State.IDLE, 600, "the sponge in its place");
                Step(10);
                // The path starts on the sponge, so that the press picks it up before the moves
                // carry it to the dirt.
                var path = new List<Vector2> { PetSpace.WorldToScreen(Sponge.Instance!.transform.Position) };
                // Built anew each round from the spots still active. Each adds six points, by
                // turns 40 pixels left and right of it, so two spots give 13 points with the
                // start.
                foreach (var d in DirtManager.Instance!.dirtItems)
                    if (d.isActive)
                    {
                        var at = PetSpace.WorldToScreen(d.transform.Position);
                        for (int i = 0; i < 6; i++) path.Add(at + new Vector2(i % 2 == 0 ? -40f : 40f, 0f));
                    }
                Drag(path, 3, 40);
            }
            Step(60);

            Comment("The first sleep: the Sleep tab, the lamp off; once the pet has rested, the lamp on.");
            TapButton("MenuButtonSleep", 40);
            TapButton("LampButton", 0);
            // The limit lies just under 1, so the wait does not depend on a float reaching exactly
            // 1.
            StepUntil(() => PetStatus.sleeping && PetStatus.wakefullness >= 0.9999f, 900, "a rested pet");
            Step(30);
            TapButton("LampButton", 60);
            // Each lesson's loop is passed over if the game is not in that lesson's state, so this
            // is what proves that all of them were completed.
            Assert.Equal((int)PetOnboardingState.Done, Onboarding);
            // Each test's own part starts from here. The state alone is not enough: a dialog or
            // the level-up animation could still be in the way of the first tap.
            StepUntil(() => MossbudManager.Instance is { } m && m.state == MossbudManager.State.Sleep && Shown("GalleryButton") && !ModalPanel.IsAnyActive
                && !PetNeighbours.LevelBadge.IsDuringLevelUpAnimation, 900, "the pet screen after the level-up");
            Step(30);
        }

        /// <summary>
        /// Leaves ten frames after the last recorded one for the final input to take effect in a
        /// replay. The line is only written down; the game driven here does not run it.
        /// </summary>
        public void Quit() => Lines.Add($"{Next + 10} quit");

        /// <summary>
        /// Walks the loaded scenes on each use, so buttons of a scene loaded meanwhile are found.
        /// Callers check for themselves that a button is active.
        /// </summary>
        IEnumerable<Button> Buttons => W.Scenes.LoadedScenes.SelectMany(s => s.roots).SelectMany(r => r.GetComponentsInChildren<Button>());

        /// <summary>
        /// Answers for the present frame without waiting, which suits a dialog that may or may not
        /// come.
        /// </summary>
        public bool Shown(string name) => Buttons.Any(b => b.Name == name && b.gameObject.ActiveInHierarchy && b.interactable);

        public Vector2 CentreOf(string name) =>
            ((RectTransform)(Buttons.FirstOrDefault(b => b.Name == name && b.gameObject.ActiveInHierarchy)
                ?? throw new InvalidOperationException("No active button " + name)).transform).ScreenBounds.Center;

        public List<string> EventNames() =>
            File.Exists(Path.Combine(Dir, AnalyticsJournal.FileName))
                ? File.ReadAllLines(Path.Combine(Dir, AnalyticsJournal.FileName)).ToList()
                : new List<string>();

        public void Dispose()
        {
            // The loop goes first, so that the game has ended before its data folder is deleted. A
            // folder that cannot be deleted because of an I/O error is left behind and does not
            // fail the test.
            Loop.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    static string RepoFile(string name)
    {
        // Climbs from the test output to the folder that holds the solution, so the result does
        // not depend on the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mossbud.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("No repository above the tests"), "tools", "scripts", name);
    }

    static void Check(string script, List<string> lines)
    {
        var path = RepoFile(script);
        // Joined with "\n" on every platform, because the comparison is exact: one input that
        // comes a frame later is enough to fail it.
        var text = string.Join("\n", lines) + "\n";
        // Writing comes before comparing, so a run in write mode passes with the new text.
        if (Environment.GetEnvironmentVariable("MOSSBUD_WRITE_GAME_SCRIPTS") == "1") File.WriteAllText(path, text);
        Assert.True(File.Exists(path) && File.ReadAllText(path) == text,
            $"tools/scripts/{script} no longer reaches its screen: write it anew with MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GatedScriptTests");
    }

    /// <summary>
    /// Boots the game in a fresh data folder, answers the birth-year question as an adult, plays
    /// <paramref name="play"/> and quits, then checks the script written down against tools/scripts.
    /// </summary>
    static void Play(string script, string what, Action<Boot> play)
    {
        // Declared outside the using block so that the check comes after the game has been shut
        // down. If a step fails, Check is not reached and the stored script stays as it was.
        List<string> lines;
        using (var b = new Boot(Header(script, what)))
        {
            b.PassTheGateAsAnAdult();
            b.MeetThePet();
            play(b);
            b.Quit();
            lines = b.Lines;
        }
        Check(script, lines);
    }

    [Fact]
    public void The_sheep_script_puts_the_pet_to_sleep_and_opens_the_counting_game()
    {
        Play("gated-sheep.txt", "The sheep-counting game from the sleep room, as the shipped configuration offers it.", b =>
        {
            b.Comment("The sleep tab, the lamp: the pet sleeps and the sheep is offered; its button opens the game.");
            b.TapButton("MenuButtonSleep", 30);
            b.TapButton("LampButton", 60);
            b.TapButton("SheepCircle", 60);
            // The button's tap only starts the opening; the game's instance shows that it is
            // there, and 60 frames more pass before the shot is marked.
            b.StepUntil(() => Mossbud.Minigames.Sheep.SheepGame.Instance is not null, 300, "the sheep game");
            b.Step(60);
            b.MarkShot();
        });
    }

    [Fact]
    public void The_missions_script_opens_the_daily_missions_and_claims_the_login_task()
    {
        Play("gated-missions.txt", "The daily missions from the top bar's icon, the day's login task claimed for its credits.", b =>
        {
            // Taken before the claim, so the test checks the gain of 500 and not a total that the
            // lessons may change.
            int credits = Economics.Instance!.Credits;
            b.Comment("The missions icon, then the login task's claim button.");
            b.TapButton("MissionsIcon", 30);
            Assert.True(DailyMissionsManager.Instance!.mainPanel!.ActiveSelf, "the icon opened no missions");
            b.TapButton("ClaimBtn", 40);
            Assert.Equal(MissionStatus.Claimed, DailyMissionsManager.Instance.activeMissions[MissionType.Login].Status);
            Assert.Equal(credits + 500, Economics.Instance.Credits);
            b.MarkShot();
            b.Step(10);
        });
    }

    [Fact]
    public void The_coins_chest_script_opens_the_store_which_closes_into_the_welcome_chest()
    {
        Play("gated-coins-chest.txt", "The credits store from the top bar's \"+\": no offers on the desktop, it closes by itself and the welcome coins chest opens.", b =>
        {
            int credits = Economics.Instance!.Credits;
            b.Comment("The \"+\" by the credits; the store says it has no offers and closes into the chest: open it, collect.");
            b.TapButton("GetCoinsBtn", 30);
            Assert.True(StorePanel.Instance!.gameObject.ActiveSelf, "the + opened no store");
            // No tap closes the store: TapButton waits up to 1800 frames for the chest's button,
            // which covers the time until the store has closed by itself.
            b.TapButton("OpenButton", 60);
            // The credits are already there once the chest is opened; the claim button after it
            // only has to close the panel.
            Assert.Equal(credits + 500, Economics.Instance.Credits);
            b.MarkShot();
            b.TapButton("ClaimButton", 60);
            Assert.False(CoinsRewardPanel.Instance!.gameObject.ActiveSelf);
        });
    }

    [Fact]
    public void The_album_levels_script_opens_the_album_and_the_level_badges_stage_dialog()
    {
        Play("gated-album-levels.txt", "Album levels: the album tab with its level-locked rows, then the level badge's stage dialog.", b =>
        {
            // The path below is recorded for this level mode, so another mode fails here and not
            // at a missing button.
            Assert.Equal(1, Mossbud.Gallery.LevelPanel.GetLevelMode());
            b.Comment("The level badge in the top bar opens the stage dialog; OK; then the gallery's album tab with its level-locked rows.");
            b.TapButton("LevelPanel", 30);
            Assert.True(Mossbud.Gallery.StageLockedPanel.Instance!.gameObject.ActiveInHierarchy, "the badge opened no stage dialog");
            b.TapButton("OkButton", 30);
            // The dialog has to be gone before the gallery's button is tapped.
            Assert.False(Mossbud.Gallery.StageLockedPanel.Instance.gameObject.ActiveSelf);
            b.TapButton("GalleryButton", 40);
            b.TapButton("Toggle-Album", 60);
            Assert.True(Mossbud.Gallery.SlimeGallery.IsGalleryActive, "no album");
            b.MarkShot();
            b.Step(10);
        });
    }

    [Fact]
    public void The_photo_script_takes_a_photo_in_the_dress_room_and_shares_it_as_an_adult()
    {
        Play("gated-photo-share.txt", "A photo from the dress room's photo booth, shared: the adult who answered the birth-year question may share.", b =>
        {
            // Checked at the start, since without sharing the last step of this path could not be
            // reached.
            Assert.True(AppManager.IsSharingEnabled());
            b.Comment("The dress tab, as the finger shows after the lessons.");
            b.TapButton("MenuButtonDress", 40);
            b.Comment("Three looks put on first, so the booth's camera shows: the flowers, then a lemon and a peach colour bought with pet coins.");
            b.TapButton("DecoTabButton", 30);
            b.TapButton("ElementButton-__deco_flowers", 30);
            b.TapButton("ColorTabButton", 30);
            // Each colour takes two taps, the element and then the coins button that pays for it;
            // the flowers took one.
            foreach (var colour in new[] { "lemon", "peach" })
            {
                b.TapButton("ElementButton-" + colour, 30);
                b.TapButton("CoinsButton", 40);
            }
            // One press for the flowers and one for each of the two colours.
            Assert.Equal(3, UserData.CustomizePressCount);
            b.Comment("The camera button; once the photo has developed, Share.");
            b.TapButton("PhotoButtonAnim", 30);
            b.TapButton("ShareBtn", 60);
            Assert.Equal(1, Mossbud.Platform.Prefs.GetInt("ShareCount", 0));
            b.MarkShot();
        });
    }

    [Fact]
    public void The_letters_script_waits_for_the_letters_among_the_albums_special_offers_takes_them_and_creates_with_them()
    {
        Play("gated-letters.txt", "The Letters decoration: taken from the album's special offers, then put into a new slime in the creator.", b =>
        {
            const string letters = "__deco_letters";
            var element = Mossbud.Slime.CreateData.Instance!.elements.First(e => e.name == letters);
            // If the letters were open from the start, the search below would prove nothing.
            Assert.True(element.IsLockedInAlbum, "a new player has the letters already");
            b.Comment("The first offers come a minute after the first start, new ones every hour: each hour the gallery's album tab, then back.");
            // 0.02 hours are 72 seconds, just past the minute after which the first offers come.
            b.Shift(0.02, 10);
            // The first look comes before any hourly shift. The search ends with a failure if the
            // look after 48 shifts still finds no letters.
            for (int hour = 0; ; hour++)
            {
                b.TapButton("GalleryButton", 40);
                b.TapButton("Toggle-Album", 60);
                if (b.AlbumCardButton(letters, true) is not null) break;
                Assert.True(hour < 48, "the letters were never on offer");
                b.TapButton("CloseButton", 40);
                b.Shift(1, 60);
                // The tip does not come on every round, so it is tapped away only when it shows;
                // waiting for it would fail the rounds without it.
                if (b.Shown("Later"))
                {
                    b.Comment("The gift tip: later.");
                    b.TapButton("Later", 40);
                }
            }
            b.Comment("The letters are on offer: a tap takes them.");
            b.TapWhen(() => b.AlbumCardButton(letters, true), "the letters' offer", 60);
            Assert.False(element.IsLockedInAlbum, "the offer did not give the letters");
            b.Comment("The letters' card in the album, \"Create with it\": the creator opens.");
            // The same element, but now the card in the album's own row: false leaves out the
            // special offers' cards.
            b.TapWhen(() => b.AlbumCardButton(letters, false), "the letters' card", 40);
            b.TapButton("CreateButton", 60);
            var creator = Mossbud.Creator.SlimeCreator.Instance!;
            // Finds the button through the creator's own table by type and name, and gives null
            // while it is hidden or disabled, so TapWhen keeps waiting.
            Button? Of(Mossbud.Slime.CreateElement.ElemType type, string name) =>
                creator.elementsToButtons.FirstOrDefault(p => p.Key.type == type && p.Key.name == name).Value?.GetComponent<Button>() is { } x
                && x.gameObject.ActiveInHierarchy && x.interactable ? x : null;
            b.Comment("A glossy base, stirred in; no colour; the letters.");
            b.TapWhen(() => Of(Mossbud.Slime.CreateElement.ElemType.proto, "glossy"), "the glossy base", 30);
            b.StirUntil(() => creator.state == Mossbud.Creator.SlimeCreator.State.ColorSelect, 30, "the colour list");
            b.TapWhen(() => Of(Mossbud.Slime.CreateElement.ElemType.color, "None"), "no colour", 30);
            b.StepUntil(() => creator.state == Mossbud.Creator.SlimeCreator.State.ChildrenSelect, 600, "the decoration list");
            b.TapWhen(() => Of(Mossbud.Slime.CreateElement.ElemType.deco, letters), "the letters in the creator", 60);
            Assert.True(creator.LettersPreview!.ActiveInHierarchy, "no letters to pick");
            b.Comment("Its three letters as they come, OK, and stirred in.");
            b.TapButton("CreateChildColorOkButton", 30);
            // The condition is that the state has been left, so the creator must already be in
            // ChildrenStir when the 30 frames after OK are over; otherwise no stroke would be
            // made.
            b.StirUntil(() => creator.state != Mossbud.Creator.SlimeCreator.State.ChildrenStir, 30, "the letters stirred in");
            Assert.Contains(letters, creator.recipeData.decos!);
            b.Step(30);
            b.MarkShot();
            b.Step(10);
        });
    }

    [Fact]
    public void The_energy_script_spends_the_energy_on_quest_attempts_until_the_no_energy_screen_then_it_refills()
    {
        Play("gated-energy.txt", "Energy: each quest attempt costs 10, so the eleventh start finds the bar empty and the no-energy screen; three minutes later 20 are back.", b =>
        {
            var economics = Economics.Instance!;
            // The count of ten attempts rests on a full bar of 100 at 10 each.
            Assert.Equal(100, economics.Energy);
            b.Comment("Ten times: the gallery's Fun tab, the quest card, Play (10 energy), then leave the level.");
            for (int attempt = 1; attempt <= 10; attempt++)
            {
                b.TapButton("GalleryButton", 30);
                b.TapButton("Toggle-Fun", 40);
                b.TapButton("QuestCard", 40);
                b.TapButton("PlayButton", 60);
                // The energy goes when Play is tapped, before the level is left: the third attempt
                // leaves 70. As the next round expects 60, leaving must not give any back.
                Assert.Equal(100 - 10 * attempt, economics.Energy);
                b.TapButton("QuestCancelButton", 30);
                b.TapButton("QuestCancelConfirmButton", 60);
            }
            b.Comment("The eleventh start: the bar is empty, the no-energy screen shows.");
            b.TapButton("GalleryButton", 30);
            b.TapButton("Toggle-Fun", 40);
            b.TapButton("QuestCard", 40);
            b.TapButton("PlayButton", 40);
            // The panel is not a button, so it is searched for by name under each scene root;
            // First throws if no root has it.
            var panel = b.Loop.World.Scenes.LoadedScenes.SelectMany(s => s.roots).Select(r => GameUtils.FindDeepChild(r.transform, "QuestNoEnergyPanel")).First(t => t is not null)!;
            Assert.True(panel.gameObject.ActiveInHierarchy, "no no-energy screen");
            b.MarkShot();
            b.Step(20);
            b.Comment("Three minutes later one refill step of 20 is back.");
            // 0.05 hours are three minutes, one refill step: the bar goes from 0 to 20.
            b.Shift(0.05, 10);
            Assert.Equal(20, economics.Energy);
        });
    }
}
