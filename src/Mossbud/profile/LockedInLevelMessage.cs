using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The bubble that says an item opens at a later level; it ends by itself (<see cref="MessageBubble"/>).</summary>
public sealed class LockedInLevelMessage : MessageBubble
{
    public Text? Text;

    public void Init()
    {
        animator = GetComponentInChildren<Animator>(true);
        Text = GameUtils.DeepChild<Text>(gameObject, "Text");
        Hide();
    }

    /// <summary>
    /// The rich text of the bubble for a (1-based) level: the number larger than the words, in a deep
    /// orange that reads on the white bubble.
    /// </summary>
    public static string MessageFor(int level) =>
        "Available only from Level <size=48><color=#D9480F>" + level.ToString(CultureInfo.InvariantCulture) + "</color></size>";

    /// <summary>Shows the bubble at a world height, keeping its x and depth, for the level given.</summary>
    public void Show(float yPos, int level)
    {
        if (Text is not null)
        {
            Text.supportRichText = true;
            Text.text = MessageFor(level);
        }
        ShowAt(yPos);
    }
}
