/*
 * Turns tables of timed face poses into an animator controller with four layers. Build declares
 * the parameters first, then lets Expressions, Blink, Poke and Photo add their states; the last
 * three use fixed layer indices 1, 2 and 3, so their order of calls matters. Clips go through
 * Hold, Loop or Clip to Tracks, which writes one curve for each pose value. Transitions then wires
 * the expression states together by name, so a state's name, its trigger and its count in Variants
 * must agree. The face is driven from outside by setting the parameters and the layer weights.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The pet face's animation controller, authored in code: layer "Expressions" with every mood,
/// reaction and variant as a clip of face poses, layer "Blink" (the lids shut, weighted by the
/// face), layer "Poke" (a poked eye squeezed, weighted by the face) and layer "Photo" (poses picked
/// by frame for the photo booth). A pose is every value of the eyes, the mouth and the little face
/// sprites at once, so no clip leaves a value behind it.
/// </summary>
public static class FaceController
{
    /// <summary>One moment of the face.</summary>
    public readonly record struct Pose
    {
        /// <summary>
        /// Lid closure of both eyes, from 0 for open to 1 for shut. Tracks adds WinkR to it for one
        /// eye and caps the sum at 1.
        /// </summary>
        public float Blink { get; init; }
        /// <summary>
        /// Extra closure for "EyeR" alone, the eye on the left of the screen; it also raises that
        /// eye's squint.
        /// </summary>
        public float WinkR { get; init; }
        public float Squint { get; init; }
        public float Pupil { get; init; } = 1f;
        public float Tilt { get; init; }
        /// <summary>
        /// Signed: the poses here run from -0.7, when the pet refuses, to 1, when it is happy.
        /// </summary>
        public float Smile { get; init; } = 0.4f;
        public float Open { get; init; }
        public float Width { get; init; } = 0.6f;
        public float Round { get; init; }
        public float Tongue { get; init; }
        public float Blush { get; init; }
        /// <summary>
        /// EyeX, EyeY and Mouth are scales of the "Visual" objects. Zero makes a part vanish, and
        /// values a little above 1 give the overshoot when it pops in.
        /// </summary>
        public float EyeX { get; init; } = 1f;
        public float EyeY { get; init; } = 1f;
        public float Mouth { get; init; } = 1f;
        /// <summary>
        /// This and the three values below are sprite alphas, zero by default, so a pose shows only
        /// the sprites it names.
        /// </summary>
        public float Zzz { get; init; }
        public float Sparkle { get; init; }
        public float Tear { get; init; }
        public float Sweat { get; init; }

        /// <summary>
        /// The field initialisers run only through this constructor. A default(Pose) skips it and
        /// is all zeros, which scales the eyes and the mouth to nothing, so start a pose from new()
        /// or from Rest.
        /// </summary>
        public Pose() { }
    }

    /// <summary>
    /// The neutral face, and the base for most "with" variations. One-shot clips usually end on it
    /// because the idle loop's first key is the same pose, which keeps the way back smooth.
    /// </summary>
    public static readonly Pose Rest = new();
    static readonly Pose Hidden = new() { EyeX = 0f, EyeY = 0f, Mouth = 0f };
    static readonly Pose EyesOnly = new() { Mouth = 0f };
    static readonly Pose Follow = new() { Smile = 0.55f, Pupil = 1.08f };
    static readonly Pose FollowPlay = new() { Smile = 0.85f, Open = 0.18f, Squint = 0.18f, Blush = 0.45f, Width = 0.55f };
    static readonly Pose Happy = new() { Squint = 0.95f, Smile = 1f, Open = 0.5f, Width = 0.6f, Blush = 0.85f, Tongue = 0.4f };
    static readonly Pose Asleep = new() { Blink = 1f, Smile = 0.2f, Width = 0.32f, Zzz = 1f };
    static readonly Pose SickFace = new() { Blink = 0.42f, Smile = -0.55f, Width = 0.42f, Tilt = -0.35f, Pupil = 0.85f, Sweat = 1f };
    static readonly Pose Wow = new() { Pupil = 1.35f, Open = 0.75f, Round = 0.65f, EyeX = 1.08f, EyeY = 1.12f, Sparkle = 1f, Blush = 0.4f };

    public const string Any = AnimatorController.AnyState;

    /// <summary>Triggers fired with a variant, and how many clips each has.</summary>
    public static readonly (string trigger, int count)[] Variants =
    {
        ("RhythmRight", 7), ("MunchFood", 3), ("PetDrag", 3), ("Happy", 2), ("IdleAction", 6), ("Whistle", 4), ("PokeMouth", 3),
    };

    /// <summary>
    /// Each trigger named in Variants must be listed here too, since Build takes only the index
    /// parameter from Variants and the trigger itself from this array.
    /// </summary>
    public static readonly string[] Triggers =
    {
        "Idle", "AppearEyes", "AppearMouth", "IrisChange", "RhythmStart", "RhythmEnd", "RhythmRight", "Hungry", "Tired", "Bored",
        "Dirty", "GoSick", "Heal", "PressPill", "ReleasePill", "PressFood", "ReleaseFood", "PetNo", "MunchFood", "PetDrag", "Happy",
        "BuyAsset", "Wakeup", "IdleAction", "Whistle", "Yawn", "PokeMouth",
    };

    /// <summary>
    /// Unlike triggers, these keep their value until the face changes them. "Sleep" and "Sick" are
    /// also names of states: the bool leads into the state and, once cleared, lets it go.
    /// </summary>
    public static readonly string[] Bools = { "Now", "Satisfied", "EyesFollow", "PlayMode", "Sleep", "Sick", "PokeLeft", "PokeRight" };

    /// <summary>The clip's part paths below "PetFaceChildren".</summary>
    public const string EyeL = "EyeL/Visual", EyeR = "EyeR/Visual", MouthPath = "Mouth/Visual";

    public static AnimatorController Build()
    {
        var c = new AnimatorController();
        c.layers[0].name = "Expressions";
        foreach (var t in Triggers) c.Trigger(t);
        // "Satisfied" alone starts true. A mood state leaves for idle while it is true, so a mood
        // lasts only if the bool has been set to false.
        foreach (var b in Bools) c.Bool(b, b == "Satisfied");
        c.Int("FoodEffect");
        // Gives each variant trigger an int that picks its clip: "Happy" fired with "HappyIndex" =
        // 1 plays "Happy1".
        foreach (var (t, _) in Variants) c.Int(t + "Index");

        // Expressions fills the layer a new controller already has, index 0. The three calls after
        // it each add one layer, and their states name it by number, so swapping the calls would
        // put states on the wrong layer.
        Expressions(c);
        Blink(c);
        Poke(c);
        Photo(c);
        return c;
    }

    // ------------------------------------------------------------------ expressions

    static void Expressions(AnimatorController c)
    {
        Hold(c, "PetFaceHidden", Hidden);
        Hold(c, "EyesOnly", EyesOnly);
        // The eyes grow past full size (1.25 by 1.3), dip to about 0.9 and settle at 1. The
        // "EyesAppearEnded" event lies 0.01 s before the end so that it falls inside the clip,
        // ahead of the exit to "EyesOnly".
        Clip(c, "AppearEyes", 0.8f, s => s.Event(0.79f, "EyesAppearEnded").Event(0.05f, "PlayVoice", "PetHmm"),
            (0f, Hidden with { Blink = 1f }), (0.35f, EyesOnly with { EyeX = 1.25f, EyeY = 1.3f, Blink = 0.6f }), (0.55f, EyesOnly with { EyeX = 0.92f, EyeY = 0.9f }), (0.8f, EyesOnly));
        Clip(c, "AppearMouth", 0.7f, s => s.Event(0.69f, "MouthAppearEnded").Event(0.3f, "PlayVoice", "PetGiggle"),
            (0f, EyesOnly), (0.3f, Rest with { Mouth = 1.3f, Smile = 1f, Open = 0.45f, Squint = 0.5f }), (0.7f, Rest));
        Clip(c, "AppearAll", 0.5f, null, (0f, Hidden), (0.3f, Rest with { EyeX = 1.15f, EyeY = 1.15f, Mouth = 1.15f }), (0.5f, Rest));

        // A loop's first and last keys hold the same pose, so nothing jumps when it starts again.
        // The middle key carries the movement, here a slight stretch of the eyes that reads as
        // breathing.
        Loop(c, PetFace.IdleState, 3f, (0f, Rest), (1.5f, Rest with { EyeY = 1.03f, Smile = 0.45f }), (3f, Rest));
        Loop(c, PetFace.IdleFollowState, 2f, (0f, Follow), (1f, Follow with { EyeY = 1.04f }), (2f, Follow));
        Loop(c, PetFace.IdleFollowPlayState, 1.2f, (0f, FollowPlay), (0.6f, FollowPlay with { Open = 0.28f, EyeY = 1.05f }), (1.2f, FollowPlay));

        // Moods hold while the need stays low.
        var hungry = Rest with { Open = 0.65f, Round = 0.45f, Pupil = 1.3f, Smile = -0.1f, Tilt = -0.3f, Tongue = 0.3f };
        // The middle key is written as a change to the mood's own base pose, so an edit to the
        // base moves the whole loop and only the differences pulse.
        Loop(c, "Hungry", 1.6f, (0f, hungry), (0.8f, hungry with { Open = 0.85f, Tongue = 0.9f, EyeY = 1.05f }), (1.6f, hungry));
        var tired = Rest with { Blink = 0.55f, Tilt = -0.25f, Smile = -0.05f, Width = 0.4f };
        Loop(c, "Tired", 2.4f, (0f, tired), (1.4f, tired with { Blink = 0.75f }), (2.4f, tired));
        var bored = Rest with { Smile = 0f, Width = 0.34f, Blink = 0.3f, Pupil = 0.92f };
        Loop(c, "Bored", 2.4f, (0f, bored), (1.2f, bored with { Width = 0.28f }), (2.4f, bored));
        var dirty = Rest with { Smile = -0.6f, Squint = 0.25f, Tilt = 0.3f, Width = 0.4f, Sweat = 1f };
        Loop(c, "Dirty", 1.8f, (0f, dirty), (0.9f, dirty with { EyeX = 0.95f }), (1.8f, dirty));

        // Sleep.
        Clip(c, "FallAsleep", 1.2f, s => s.Event(0.1f, "PlayVoice", "PetYawn"),
            (0f, Rest), (0.5f, Rest with { Blink = 0.6f, Open = 0.6f, Round = 0.8f }), (1.2f, Asleep));
        // Starts on the Asleep pose that ends "FallAsleep", so the transition between them needs
        // no fade.
        Loop(c, "Sleep", 2.6f, s => s.Event(0.2f, "PlayVoice", "PetSnore"),
            (0f, Asleep), (1.3f, Asleep with { EyeY = 0.97f, Round = 0.3f, Open = 0.08f }), (2.6f, Asleep));
        // "WakeUp" and "Wakeup" differ only in the case of one letter, yet they are two states.
        // This one is the short way out of "Sleep" when the "Sleep" bool is cleared.
        Clip(c, "WakeUp", 0.8f, null, (0f, Asleep), (0.5f, Rest with { Blink = 0.4f }), (0.8f, Rest));
        // The longer waking, played from any state by the "Wakeup" trigger: no sleep letters, a
        // yawn, then a happy face that fades to idle.
        Clip(c, "Wakeup", 1.6f, s => s.Event(0.2f, "PlayVoice", "PetYawn").Event(1.0f, "PlayVoice", "PetGiggle"),
            (0f, Asleep with { Zzz = 0f }), (0.6f, Rest with { Blink = 0.8f, Open = 0.9f, Round = 0.8f, EyeY = 0.9f }), (1.0f, Happy), (1.6f, Happy));

        // Sickness.
        Clip(c, "GoSick", 0.7f, s => s.Event(0.1f, "PlayVoice", "PetSad"), (0f, Rest), (0.35f, SickFace with { EyeY = 0.85f }), (0.7f, SickFace));
        Loop(c, "Sick", 2f, (0f, SickFace), (1f, SickFace with { Blink = 0.55f, EyeX = 0.97f }), (2f, SickFace));
        Clip(c, "Heal", 1.2f, s => s.Event(0.2f, "PlayVoice", "PetGiggle"),
            (0f, SickFace), (0.35f, Wow), (0.7f, Happy with { Sparkle = 1f }), (1.2f, Happy));

        // Food and the pill.
        var eager = Rest with { Open = 0.9f, Round = 0.2f, Pupil = 1.25f, Smile = 0.35f, Tongue = 0.5f, Width = 0.6f };
        // A loop, because it must last as long as food is held before the pet; it has no exit by
        // time and ends on "ReleaseFood" or another reaction.
        Loop(c, "Eager", 0.8f, (0f, eager), (0.4f, eager with { Open = 1f, EyeY = 1.06f }), (0.8f, eager));
        var no = Rest with { Smile = -0.7f, Blink = 0.85f, Width = 0.3f, Tilt = 0.2f };
        Clip(c, "PetNo", 0.9f, s => s.Event(0.05f, "PlayVoice", "PetNo"),
            (0f, no), (0.2f, no with { EyeX = 0.9f }), (0.4f, no with { EyeX = 1.05f }), (0.6f, no with { EyeX = 0.92f }), (0.9f, Rest));
        var pill = Rest with { Open = 0.65f, Round = 0.5f, Blink = 0.3f, Smile = -0.2f, Sweat = 0.7f };
        Loop(c, "PillOpen", 1f, (0f, pill), (0.5f, pill with { Open = 0.75f }), (1f, pill));
        for (int i = 0; i < 3; i++) Munch(c, i);
        // This clip and the four after it follow a munch, chosen by "FoodEffect" in Transitions;
        // no trigger starts them directly.
        Clip(c, "FoodSpicy", 1.4f, s => s.Event(0.1f, "PlayVoice", "PetWow"),
            (0f, Rest with { Blush = 1f, Open = 0.8f, Squint = 0.6f, Tear = 1f, Tongue = 1f }), (0.7f, Rest with { Blush = 1f, Open = 0.9f, Squint = 0.8f, Tear = 1f, Tongue = 1f, EyeY = 1.1f }), (1.4f, Rest));
        // The shiver comes from the eye width alone, which swings between 1.06 and 0.94 every 0.15
        // s and then eases back to rest.
        Clip(c, "FoodColdShake", 1.2f, null,
            (0f, Rest with { Blink = 0.3f, Smile = -0.2f }), (0.15f, Rest with { Blink = 0.3f, EyeX = 1.06f }), (0.3f, Rest with { Blink = 0.3f, EyeX = 0.94f }),
            (0.45f, Rest with { Blink = 0.3f, EyeX = 1.06f }), (0.6f, Rest with { Blink = 0.3f, EyeX = 0.94f }), (1.2f, Rest));
        Clip(c, "FoodBahh", 1.2f, s => s.Event(0.1f, "PlayVoice", "PetGiggle"),
            (0f, Rest with { Open = 0.5f, Tongue = 1f, Squint = 0.8f }), (0.8f, Rest with { Open = 0.55f, Tongue = 1f, Squint = 0.8f }), (1.2f, Rest));
        Clip(c, "FoodBurpSmall", 0.7f, s => s.Event(0.05f, "PlayVoice", "PetBurp"),
            (0f, Rest with { Round = 0.8f, Open = 0.4f, Pupil = 1.2f }), (0.7f, Rest));
        Clip(c, "FoodBurpBig", 1f, s => s.Event(0.05f, "PlayVoice", "PetBurp"),
            (0f, Rest with { Round = 1f, Open = 0.85f, Squint = 0.6f, EyeY = 1.1f }), (0.5f, Rest with { Round = 1f, Open = 0.7f, Squint = 0.7f }), (1f, Happy with { Blush = 0.4f }));

        // Happy reactions, the drag, buying, the iris change.
        Clip(c, "Happy0", 1.2f, s => s.Event(0.05f, "PlayVoice", "PetGiggle"), (0f, Rest), (0.2f, Happy), (0.9f, Happy with { EyeY = 1.06f }), (1.2f, Rest));
        Clip(c, "Happy1", 1.4f, s => s.Event(0.05f, "PlayVoice", "PetHappy"), (0f, Rest), (0.25f, Wow), (0.6f, Happy), (1.1f, Happy), (1.4f, Rest));
        // Also the base for two drag clips, the last mouth poke and one dance move, so a change
        // here shows in all of them.
        var giggle = Happy with { Open = 0.35f, Blush = 0.6f };
        Clip(c, "PetDrag0", 0.8f, s => s.Event(0.05f, "PlayVoice", "PetGiggle"), (0f, Rest), (0.2f, giggle), (0.8f, Rest));
        Clip(c, "PetDrag1", 0.8f, s => s.Event(0.05f, "PlayVoice", "PetWow"), (0f, Rest), (0.2f, Wow with { Sparkle = 0f }), (0.8f, Rest));
        Clip(c, "PetDrag2", 0.9f, s => s.Event(0.05f, "PlayVoice", "PetHappy"),
            (0f, Rest), (0.2f, giggle with { WinkR = 1f, Squint = 0.3f }), (0.9f, Rest));
        Clip(c, "BuyAsset", 1.4f, s => s.Event(0.05f, "PlayVoice", "PetWow"), (0f, Rest), (0.25f, Wow), (0.9f, Happy with { Sparkle = 1f }), (1.4f, Rest));
        Clip(c, "IrisChange", 0.7f, null, (0f, Rest), (0.2f, Rest with { Pupil = 1.3f, Sparkle = 1f, EyeY = 1.08f }), (0.7f, Rest));

        // Idle actions, whistles, the yawn, pokes of the mouth.
        Clip(c, "IdleAction0", 1.2f, null, (0f, Rest), (0.2f, Rest with { Blink = 1f }), (0.35f, Rest), (0.5f, Rest with { Blink = 1f }), (0.65f, Rest), (1.2f, Rest));
        Clip(c, "IdleAction1", 1.6f, s => s.Event(0.1f, "PlayVoice", "PetHappy"), (0f, Rest), (0.3f, Rest with { Smile = 1f, Width = 0.65f, Blush = 0.5f }), (1.2f, Rest with { Smile = 1f, Width = 0.65f, Blush = 0.5f }), (1.6f, Rest));
        Clip(c, "IdleAction2", 1.4f, s => s.Event(0.05f, "PlayVoice", "PetWow"), (0f, Rest), (0.2f, Wow with { Sparkle = 0f, Blush = 0f }), (1f, Wow with { Sparkle = 0f, Blush = 0f }), (1.4f, Rest));
        Clip(c, "IdleAction3", 1.6f, null, (0f, Rest), (0.3f, Rest with { Round = 0.9f, Open = 0.1f, Width = 0.3f, Blush = 1f, EyeY = 0.92f }), (1.2f, Rest with { Round = 0.9f, Open = 0.1f, Width = 0.3f, Blush = 1f, EyeY = 0.92f }), (1.6f, Rest));
        Clip(c, "IdleAction4", 1.5f, s => s.Event(0.1f, "PlayVoice", "PetGiggle"), (0f, Rest), (0.25f, Rest with { Open = 0.45f, Tongue = 1f, WinkR = 1f, Smile = 0.6f }), (1.1f, Rest with { Open = 0.45f, Tongue = 1f, WinkR = 1f, Smile = 0.6f }), (1.5f, Rest));
        Clip(c, "IdleAction5", 2f, s => s.Event(0.1f, "PlayVoice", "PetHmm"), (0f, Rest), (0.5f, Rest with { Blink = 0.6f, Smile = 0.2f }), (1.5f, Rest with { Blink = 0.65f, Smile = 0.2f }), (2f, Rest));
        for (int i = 0; i < 4; i++)
        {
            // The variants are computed from the index: number 0 has Open 0.12, Blink 0.45 and
            // lasts 1.8 s, number 3 has Open 0.21, Blink 0.55 and lasts 2.4 s.
            var whistle = Rest with { Round = 1f, Open = 0.12f + 0.03f * i, Width = 0.25f, Blink = 0.45f + 0.1f * (i % 2), Smile = 0.2f };
            // The last two keys move with the length, at 2.1 s and 2.4 s for number 3, so the face
            // always takes 0.3 s to return to rest.
            Clip(c, "Whistle" + i, 1.8f + 0.2f * i, s => s.Event(0.2f, "PlayVoice", "PetWhistle"),
                (0f, Rest), (0.3f, whistle), (0.9f, whistle with { Open = whistle.Open + 0.06f }), (1.5f + 0.2f * i, whistle), (1.8f + 0.2f * i, Rest));
        }
        Clip(c, PetFace.YawnState, 2.2f, s => s.Event(0.2f, "PlayVoice", "PetYawn"),
            (0f, Rest), (0.6f, Rest with { Open = 1f, Round = 0.7f, Blink = 0.9f, EyeY = 0.9f }), (1.6f, Rest with { Open = 1f, Round = 0.75f, Blink = 0.95f, EyeY = 0.88f }), (2.2f, Rest));
        var ouch = Rest with { Smile = -0.4f, Open = 0.3f, Squint = 0.5f, Blink = 0.4f };
        Clip(c, "PokeMouth0", 0.6f, s => s.Event(0.02f, "PlayVoice", "PetNo"), (0f, ouch), (0.6f, Rest));
        Clip(c, "PokeMouth1", 0.7f, s => s.Event(0.02f, "PlayVoice", "PetHmm"), (0f, ouch with { Round = 0.8f, Smile = 0f }), (0.7f, Rest));
        Clip(c, "PokeMouth2", 0.7f, s => s.Event(0.02f, "PlayVoice", "PetGiggle"), (0f, giggle), (0.7f, Rest));

        // The dance.
        var dance = Rest with { Smile = 0.9f, Squint = 0.3f, Open = 0.2f, Blush = 0.4f };
        Loop(c, "Dance", 1f, (0f, dance), (0.5f, dance with { EyeY = 1.1f, EyeX = 0.95f, Open = 0.35f }), (1f, dance));
        // The bound must equal the count for "RhythmRight" in Variants, because Transitions builds
        // state names up to that count.
        for (int i = 0; i < 7; i++)
        {
            // Seven clips share four poses: 0 to 3 take one each, and 4, 5 and 6 repeat those of
            // 0, 1 and 2.
            var pose = (i % 4) switch
            {
                0 => Happy,
                1 => Wow with { Sparkle = 0f },
                2 => giggle with { WinkR = 1f },
                _ => Rest with { Smile = 1f, Open = 0.6f, Tongue = 0.5f, Squint = 0.5f },
            };
            // Starts and ends on the dance pose, since the clip cuts into the "Dance" loop and
            // returns to it.
            Clip(c, "RhythmRight" + i, 0.5f, null, (0f, dance), (0.12f, pose), (0.5f, dance));
        }

        Transitions(c);
    }

    /// <summary>
    /// Builds one chewing clip in which the mouth opens on even keys and shuts on odd ones, three
    /// bites in all, before coming to rest. A higher index opens wider and chews slower: index 0
    /// steps by 0.18 s and lasts 1.08 s, index 2 steps by 0.24 s and lasts 1.44 s.
    /// </summary>
    static void Munch(AnimatorController c, int i)
    {
        var open = Rest with { Open = 0.55f + 0.1f * i, Round = 0.2f * i, Blush = 0.4f };
        var shut = Rest with { Open = 0f, Squint = 0.6f, Smile = 0.7f, Blush = 0.5f, Width = 0.45f };
        float step = 0.18f + 0.03f * i;
        var keys = new List<(float, Pose)>();
        for (int k = 0; k <= 5; k++) keys.Add((k * step, k % 2 == 0 ? open : shut));
        keys.Add((6 * step, Rest));
        // The second munch sound is timed to key 2, where the mouth opens again, so it keeps pace
        // with the step.
        Clip(c, "MunchFood" + i, 6 * step, s => s.Event(0.02f, "PlayVoice", "PetMunch").Event(step * 2, "PlayVoice", "PetMunch"), keys.ToArray());
    }

    /// <summary>
    /// Wires the expression states by name and trigger, so it has to run after the states are
    /// defined. Where the conditions of two transitions overlap, the narrower one is added first;
    /// keep that order when adding more.
    /// </summary>
    static void Transitions(AnimatorController c)
    {
        const float Fade = 0.18f;
        string[] idles = { PetFace.IdleState, PetFace.IdleFollowState, PetFace.IdleFollowPlayState };
        string[] moods = { "Hungry", "Tired", "Bored", "Dirty" };

        // The first appearance: eyes, then mouth, or everything at once; a pet asleep opens asleep.
        c.Transition("PetFaceHidden", "AppearEyes", t => t.When("AppearEyes"));
        // The three ways out on "Idle" overlap, so the order tells them apart: asleep goes
        // straight to "Sleep", "Now" skips the entrance, and the bare trigger plays "AppearAll".
        c.Transition("PetFaceHidden", "Sleep", t => t.When("Idle").When("Sleep"));
        c.Transition("PetFaceHidden", PetFace.IdleState, t => t.When("Idle").When("Now"));
        c.Transition("PetFaceHidden", "AppearAll", t => t.When("Idle"));
        c.Transition("AppearEyes", "EyesOnly", exitTime: 1f);
        c.Transition("EyesOnly", "AppearMouth", t => t.When("AppearMouth"));
        c.Transition("EyesOnly", PetFace.IdleState, t => t.When("Idle"));
        c.Transition("AppearMouth", PetFace.IdleState, exitTime: 1f);
        c.Transition("AppearAll", PetFace.IdleState, exitTime: 1f);

        // The idle trio follows the gaze and the play room.
        foreach (var idle in idles)
        {
            // The three conditions in this loop exclude each other, so the bools settle on one
            // idle state: following in play mode, following otherwise, or not following, where
            // "PlayMode" has no say. The name checks keep a state from leading to itself.
            if (idle != PetFace.IdleFollowPlayState) c.Transition(idle, PetFace.IdleFollowPlayState, t => t.When("EyesFollow").When("PlayMode"), Fade);
            if (idle != PetFace.IdleFollowState) c.Transition(idle, PetFace.IdleFollowState, t => t.When("EyesFollow").WhenNot("PlayMode"), Fade);
            if (idle != PetFace.IdleState) c.Transition(idle, PetFace.IdleState, t => t.WhenNot("EyesFollow"), Fade);
        }

        // From the calm states: sleep, sickness and the moods.
        foreach (var calm in idles.Concat(moods))
        {
            // "Now" cuts to the sleeping loop without the yawn. It must come before the plain
            // "Sleep" transition, whose condition also holds in that case.
            c.Transition(calm, "Sleep", t => t.When("Sleep").When("Now"));
            c.Transition(calm, "FallAsleep", t => t.When("Sleep"), Fade);
            // The bool alone fades straight into being sick. The "GoSick" trigger plays the
            // falling-ill clip first and then enters the same loop, which lasts only while the
            // bool is set.
            c.Transition(calm, "Sick", t => t.When("Sick"), Fade);
            // A mood can change into any other mood, but skips itself, so these transitions do not
            // restart the mood already showing when its trigger fires again.
            foreach (var m in moods) if (m != calm) c.Transition(calm, m, t => t.When(m), 0.25f);
        }
        foreach (var m in moods) c.Transition(m, PetFace.IdleState, t => t.When("Satisfied"), 0.3f);

        c.Transition("FallAsleep", "Sleep", exitTime: 1f);
        c.Transition("Sleep", "WakeUp", t => t.WhenNot("Sleep"));
        c.Transition("WakeUp", PetFace.IdleState, exitTime: 1f);
        c.Transition("GoSick", "Sick", exitTime: 1f);
        c.Transition("Sick", PetFace.IdleState, t => t.WhenNot("Sick"), Fade);
        c.Transition("Eager", PetFace.IdleState, t => t.When("ReleaseFood"), Fade);
        c.Transition("PillOpen", PetFace.IdleState, t => t.When("ReleasePill"), Fade);
        c.Transition("Dance", PetFace.IdleState, t => t.When("RhythmEnd"), Fade);

        // Reactions from any state, each back to idle when its clip ends.
        c.Transition(Any, PetFace.IdleState, t => t.When("Idle"), Fade);
        c.Transition(Any, "GoSick", t => t.When("GoSick"));
        c.Transition(Any, "Heal", t => t.When("Heal"));
        c.Transition(Any, "Eager", t => t.When("PressFood"), Fade);
        c.Transition(Any, "PetNo", t => t.When("PetNo"));
        c.Transition(Any, "PillOpen", t => t.When("PressPill"), Fade);
        c.Transition(Any, PetFace.IdleState, t => t.When("ReleaseFood"), Fade);
        c.Transition(Any, PetFace.IdleState, t => t.When("ReleasePill"), Fade);
        c.Transition(Any, "BuyAsset", t => t.When("BuyAsset"));
        c.Transition(Any, "Wakeup", t => t.When("Wakeup"));
        c.Transition(Any, "IrisChange", t => t.When("IrisChange"));
        c.Transition(Any, PetFace.YawnState, t => t.When("Yawn"), Fade);
        c.Transition(Any, "Dance", t => t.When("RhythmStart"), Fade);
        foreach (var (trigger, count) in Variants)
            for (int i = 0; i < count; i++)
            {
                // The condition lambda captures this copy. A for loop has one shared variable, so
                // a lambda that ran after the loop would see the final count, an index no clip
                // has.
                int k = i;
                // An index outside the range in Variants matches no transition, and the trigger
                // then starts nothing here. Drags and idle actions blend in over 0.18 s, the other
                // reactions over a quicker 0.08 s.
                c.Transition(Any, trigger + k, t => t.When(trigger).WhenEquals(trigger + "Index", k), trigger == "PetDrag" || trigger == "IdleAction" ? Fade : 0.08f);
            }

        // One-shot clips that return to idle by themselves. "Eager", "PillOpen" and "Dance" are
        // left out because they loop until their own trigger ends them.
        foreach (var back in new[] { "Heal", "PetNo", "BuyAsset", "Wakeup", "IrisChange", PetFace.YawnState, "FoodSpicy", "FoodColdShake", "FoodBahh", "FoodBurpSmall", "FoodBurpBig" })
            c.Transition(back, PetFace.IdleState, exitTime: 1f, duration: Fade);
        foreach (var (trigger, count) in Variants)
            for (int i = 0; i < count; i++)
            {
                var state = trigger + i;
                if (trigger == "MunchFood")
                {
                    // The effect transitions come before the unconditional one below, which leaves
                    // at the same exit time. A "FoodEffect" of 21 leads to "FoodBurpSmall"; a
                    // value not listed here falls through to idle.
                    c.Transition(state, "FoodSpicy", t => t.WhenEquals("FoodEffect", 1), exitTime: 1f);
                    c.Transition(state, "FoodColdShake", t => t.WhenEquals("FoodEffect", 2), exitTime: 1f);
                    c.Transition(state, "FoodBahh", t => t.WhenEquals("FoodEffect", 3), exitTime: 1f);
                    c.Transition(state, "FoodBurpSmall", t => t.WhenEquals("FoodEffect", 21), exitTime: 1f);
                    c.Transition(state, "FoodBurpBig", t => t.WhenEquals("FoodEffect", 22), exitTime: 1f);
                }
                // A dance move goes back to "Dance" and not to idle, so the dance carries on until
                // "RhythmEnd".
                c.Transition(state, trigger == "RhythmRight" ? "Dance" : PetFace.IdleState, exitTime: 1f, duration: Fade);
            }
        // The face starts with its eyes and mouth scaled to zero and stays so until a trigger such
        // as "AppearEyes" or "Idle" arrives.
        c.Default("PetFaceHidden");
    }

    // ------------------------------------------------------------------ the other layers

    static void Blink(AnimatorController c)
    {
        // Weight 0 means the shut lids have no effect until the face raises it. The state sets
        // only the blink value, so the expression below keeps its mouth, pupils and sprites.
        c.Layer("Blink", 0f);
        c.State("Blink", 1f, s => s.Float(EyeL, FaceShaders.Blink, 1f, 1f).Float(EyeR, FaceShaders.Blink, 1f, 1f), loop: true, layer: 1);
    }

    static void Poke(AnimatorController c)
    {
        c.Layer("Poke", 0f);
        // The index the layer gets from being added third; it must match the order of calls in
        // Build.
        const int layer = 2;
        c.State("PokeIdle", 1f, null, loop: true, layer: layer);
        c.State("PokeLeft", 0.4f, s => Squeezed(s, EyeL), loop: true, layer: layer);
        c.State("PokeRight", 0.4f, s => Squeezed(s, EyeR), loop: true, layer: layer);
        c.State("PokeBoth", 0.4f, s => Squeezed(Squeezed(s, EyeL), EyeR), loop: true, layer: layer);
        // The three conditions exclude each other, and NoSelf keeps a bool that stays set from
        // restarting its state. No transition leads back to "PokeIdle", so after both bools clear,
        // the layer's weight is what takes the squeeze off the face.
        c.Transition(Any, "PokeBoth", t => t.When("PokeLeft").When("PokeRight").NoSelf(), layer: layer);
        c.Transition(Any, "PokeLeft", t => t.When("PokeLeft").WhenNot("PokeRight").NoSelf(), layer: layer);
        c.Transition(Any, "PokeRight", t => t.When("PokeRight").WhenNot("PokeLeft").NoSelf(), layer: layer);
        c.Default("PokeIdle", layer);
    }

    /// <summary>
    /// Returns the state, so that calls can be nested to squeeze both eyes in "PokeBoth".
    /// </summary>
    static AnimatorState Squeezed(AnimatorState s, string eye) =>
        s.Float(eye, FaceShaders.Squint, 0.85f, 0.85f).Float(eye, FaceShaders.Blink, 0.55f, 0.55f).Scale(eye, 0.88f, 0.88f);

    /// <summary>The photo poses: one pose a sixth of the clip, picked by frame.</summary>
    static void Photo(AnimatorController c)
    {
        c.Layer("Photo", 0f);
        var poses = new[]
        {
            Happy, Wow with { Sparkle = 0f }, Rest with { Smile = 1f, Width = 0.65f, Blush = 0.6f, WinkR = 1f },
            Rest with { Open = 0.45f, Tongue = 1f, Squint = 0.6f, Smile = 0.6f }, Rest with { Round = 0.9f, Open = 0.12f, Width = 0.28f, Blush = 1f },
            FollowPlay,
        };
        var keys = new List<(float, Pose)>();
        // Six poses over 2 s give a third of a second each. Pose 2 covers 0.667 s to 1 s, so its
        // middle is at 0.833 s, or 5/12 of the clip. Another pose would shorten each share, and
        // whatever picks the frame must then divide by the new count.
        float seg = 2f / poses.Length;
        for (int i = 0; i < poses.Length; i++)
        {
            keys.Add((i * seg, poses[i]));
            // The closing key repeats the pose 1 ms before the next one begins, so the value stays
            // flat across the share and the change is squeezed into that last millisecond.
            keys.Add(((i + 1) * seg - 0.001f, poses[i]));
        }
        Clip(c, "PhotoPoses", 2f, null, keys.ToArray(), layer: 3, stepped: true);
        c.Default("PhotoPoses", 3);
    }

    // ------------------------------------------------------------------ clips from poses

    static void Hold(AnimatorController c, string name, Pose p) => Loop(c, name, 1f, (0f, p), (1f, p));

    /// <summary>
    /// Without this overload the caller would have to pass null for the extra step; it forwards to
    /// the one below.
    /// </summary>
    static void Loop(AnimatorController c, string name, float duration, params (float, Pose)[] keys) => Loop(c, name, duration, null, keys);

    /// <summary>
    /// The pose curves are laid down first, and extra then adds events such as voices to the same
    /// state.
    /// </summary>
    static void Loop(AnimatorController c, string name, float duration, Action<AnimatorState>? extra, params (float, Pose)[] keys) =>
        c.State(name, duration, s => { Tracks(s, keys, false); extra?.Invoke(s); }, loop: true);

    static void Clip(AnimatorController c, string name, float duration, Action<AnimatorState>? extra, params (float, Pose)[] keys) =>
        c.State(name, duration, s => { Tracks(s, keys, false); extra?.Invoke(s); });

    /// <summary>
    /// Unlike the overload above, this one chooses a layer and can hold poses flat; the photo clip
    /// uses it.
    /// </summary>
    static void Clip(AnimatorController c, string name, float duration, Action<AnimatorState>? extra, (float, Pose)[] keys, int layer, bool stepped) =>
        c.State(name, duration, s => { Tracks(s, keys, stepped); extra?.Invoke(s); }, layer: layer);

    /// <summary>
    /// Turns the pose keys into one curve for each animated value of the face. All values are
    /// written even when they never change, which keeps a clip from inheriting leftovers of the one
    /// before. A new field in Pose does nothing until it gets a track here.
    /// </summary>
    static void Tracks(AnimatorState s, (float t, Pose p)[] keys, bool stepped)
    {
        // Samples one value from every pose at that pose's time, so value may combine several
        // fields, as the wink does.
        AnimationCurve Curve(Func<Pose, float> value)
        {
            if (stepped)
            {
                var flat = new Keyframe[keys.Length];
                // Zero tangents on both sides keep the curve level between two equal keys, so a
                // held pose does not drift or overshoot.
                for (int i = 0; i < keys.Length; i++) flat[i] = new Keyframe(keys[i].t, value(keys[i].p), 0f, 0f);
                return new AnimationCurve(flat);
            }
            var k = new (float, float)[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].t, value(keys[i].p));
            return AnimationCurve.Smooth(k);
        }
        foreach (var eye in new[] { EyeL, EyeR })
        {
            bool right = eye == EyeR;
            // With Blink 0.4 and WinkR 1 the winking eye gets 1, not 1.4, and the other eye 0.4.
            s.Float(eye, FaceShaders.Blink, Curve(p => MathF.Min(1f, p.Blink + (right ? p.WinkR : 0f))));
            // A wink squints its eye by at least 0.6 of its strength: Squint 0.3 with WinkR 1
            // gives 0.6 on "EyeR" and 0.3 on "EyeL", while a stronger Squint of 0.95 stays as it
            // is.
            s.Float(eye, FaceShaders.Squint, Curve(p => right && p.WinkR > 0f ? MathF.Max(p.Squint, p.WinkR * 0.6f) : p.Squint));
            s.Float(eye, FaceShaders.Pupil, Curve(p => p.Pupil));
            // Both eyes get the same number, with no mirroring here; the side is a separate value
            // that FaceBuilder sets on each eye's material.
            s.Float(eye, FaceShaders.LidTilt, Curve(p => p.Tilt));
            s.Scale(eye, Curve(p => p.EyeX), Curve(p => p.EyeY));
        }
        s.Float(MouthPath, FaceShaders.Smile, Curve(p => p.Smile));
        s.Float(MouthPath, FaceShaders.Open, Curve(p => p.Open));
        s.Float(MouthPath, FaceShaders.Width, Curve(p => p.Width));
        s.Float(MouthPath, FaceShaders.Round, Curve(p => p.Round));
        s.Float(MouthPath, FaceShaders.Tongue, Curve(p => p.Tongue));
        // A single curve scales the mouth evenly, whereas the eyes take separate curves for width
        // and height.
        s.Scale(MouthPath, Curve(p => p.Mouth));
        // These paths repeat the object names given in FaceBuilder, and each must end in the child
        // that holds the renderer. Both cheeks share one value.
        s.Alpha("BlushL/Visual", Curve(p => p.Blush));
        s.Alpha("BlushR/Visual", Curve(p => p.Blush));
        s.Alpha("Zzz/Visual", Curve(p => p.Zzz));
        s.Alpha("Sparkle/Visual", Curve(p => p.Sparkle));
        s.Alpha("Tear/Visual", Curve(p => p.Tear));
        s.Alpha("Sweat/Visual", Curve(p => p.Sweat));
    }
}
