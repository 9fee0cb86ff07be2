using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The bubble that says an item opens at a later level; the next touch anywhere closes it.</summary>
public sealed class LockedInLevelMessage : Component
{
    public Animator? animator;
    public Text? Text;
    bool listening;

    public void Init()
    {
        animator = GetComponentInChildren<Animator>(true);
        Text = GameUtils.DeepChild<Text>(gameObject, "Text");
        Hide();
    }

    /// <summary>The rich text of the bubble for a (1-based) level.</summary>
    public static string MessageFor(int level) =>
        "Available only from Level <size=30><color=#FDE01D>" + level.ToString(CultureInfo.InvariantCulture) + "</color></size>";

    /// <summary>Shows the bubble at a world height, keeping its x and depth, for the level given.</summary>
    public void Show(float yPos, int level)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, yPos, p.Z);
        gameObject.SetActive(true);
        if (Text is not null)
        {
            Text.supportRichText = true;
            Text.text = MessageFor(level);
        }
        animator?.SetTrigger("Show");
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (listening) return;
        World.Current.Input.FingerDown += OnFingerDown;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        if (World.HasCurrent) World.Current.Input.FingerDown -= OnFingerDown;
        listening = false;
    }

    void OnFingerDown(Finger finger) => Hide();
}
