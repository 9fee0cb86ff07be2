using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// What the HUD panels of the games with lives (Muncher, Petjump) share: the round or step number,
/// the score with the high score, the coins and the "+coins" pop-up, the lives and the exit button,
/// all found by name, forwarding to the frame's pieces.
/// </summary>
public abstract class LivesProgressPanel : GameHudPanel
{
    public Animator? LivesView;
    public Text? LivesText;

    protected override void FindParts()
    {
        LivesView = GameUtils.DeepChild<Animator>(transform, "LivesView");
        LivesText = GameUtils.DeepChild<Text>(transform, "LivesText");
    }

    /// <summary>The lives; a lost one plays "Change", otherwise "Reset".</summary>
    public void SetLives(int lives, bool anim)
    {
        if (LivesText is not null) LivesText.text = lives.ToString(CultureInfo.InvariantCulture);
        LivesView?.SetTrigger(anim ? "Change" : "Reset");
    }

    public void SetProgress(int progress) { }
    public void LowCheck() { }
    public void RefreshMove() { }

    /// <summary>"LivesView": a heart with the number of lives ("LivesText"), popping on "Change" and settling on "Reset".</summary>
    public static Animator BuildLivesView(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var pill = GameHudKit.Pill(parent, "LivesView", anchor, pos, new Vector2(200, 110)).rectTransform;
        var heart = UiKit.Image(pill, "Heart", UiArt.Get("heart"), Palette.PinkDark);
        heart.preserveAspect = true;
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(84, 84));
        var text = UiKit.Label(pill, "LivesText", "4", GameHudKit.Number with { Color = Palette.Ink, Outline = default });
        text.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(90, 90));
        return pill.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Change").Trigger("Reset")
            .State("Idle", 1f, s => s.Scale("Heart", 1f, 1f).Tint("Heart", Palette.PinkDark, Palette.PinkDark), loop: true)
            .State("Change", 0.5f, s => s
                .Scale("Heart", AnimationCurve.Smooth((0f, 1f), (0.12f, 0.6f), (0.3f, 1.25f), (0.5f, 1f)))
                .Tint("Heart", Color.White, Palette.PinkDark)
                .Rotate("LivesText", AnimationCurve.Smooth((0f, 0f), (0.1f, 12f), (0.2f, -12f), (0.3f, 0f))))
            .Transition(AnyStateName, "Change", t => t.When("Change"))
            .Transition(AnyStateName, "Idle", t => t.When("Reset"))
            .Transition("Change", "Idle", exitTime: 1f)
            .Default("Idle"));
    }

    const string AnyStateName = AnimatorController.AnyState;
}
