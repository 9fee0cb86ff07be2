/*
 * Two pieces of UI are put together in code here, a rating popup and a bar of social buttons, and
 * each builder returns the component that runs its piece. Both roots are switched off before they
 * are returned, so whoever holds the result has to activate them. Activating the popup's root is
 * what starts its pop-in: PopInOnEnable sits on that root and fires the "Show" trigger of the
 * card's animator. The buttons pass their clicks to RatePopup and SocialLinksBar, which decide
 * what happens next.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Scenes;

/// <summary>Builds the rate-us popup ("RatePopup") and the rating helper for the common UI canvas.</summary>
public static class RatingUiBuilder
{
    public static RatePopup Build(Transform parent)
    {
        var (root, card, close) = ShellUiKit.Popup(parent, "RatePopup", "RateInner", ShellUiKit.T("rate.title", "Enjoying Mossbud?"), new Vector2(860, 900), Palette.Pink);
        var stars = UiKit.Rect(card, "Stars", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(600, 140));
        // Index 2 is the middle star, so x runs -240, -120, 0, 120, 240; that star is also larger
        // and sits 12 units higher.
        for (int i = 0; i < 5; i++)
        {
            var s = UiKit.Icon(stars, "Star" + i, "star", i == 2 ? 130 : 110);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 120, i == 2 ? 12 : 0), new Vector2(i == 2 ? 130 : 110, i == 2 ? 130 : 110));
        }
        var body = UiKit.Label(card, "Body", ShellUiKit.T("rate.body", "Tell us with a few stars - it helps a lot!"), TextStyle.Body);
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(720, 120));
        var rate = UiKit.Button(card, "RateButton", ShellUiKit.T("rate.button", "Rate now"), Palette.Mint, "heart");
        rate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 130));
        rate.gameObject.AddComponent<ButtonSound>();
        ShellUiKit.PopIn(card.gameObject, "Show");

        var popup = root.gameObject.AddComponent<RatePopup>();
        rate.onClick.AddListener(popup.OnRate);
        close.onClick.AddListener(popup.Close);
        root.gameObject.SetActive(false);
        // The root is already inactive here, so the first pop-in waits for the first showing.
        root.gameObject.AddComponent<PopInOnEnable>(p => p.animator = card.gameObject.GetComponent<Animator>());
        ShellHooks.PopupBuilt(root.gameObject, close);

        // The helper hangs beside the popup under the same parent, so hiding the popup does not
        // switch it off.
        var helper = new GameObject("RatingHelper", null, parent);
        helper.AddComponent<RatingHelper>();
        return popup;
    }
}

/// <summary>Plays the card's pop-in each time the popup is shown.</summary>
public sealed class PopInOnEnable : Component
{
    public Animator? animator;
    protected override void OnEnable() => animator?.SetTrigger("Show");
}

/// <summary>Builds the games menu's social links bar ("SocialLinksBar"), hidden until refreshed.</summary>
public static class SocialLinksBarBuilder
{
    public static SocialLinksBar Build(Transform parent)
    {
        var bar = UiKit.Panel(parent, "SocialLinksBar", Color.White.WithAlpha(0.9f), true, 2f).rectTransform;
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(420, 150));
        var social = bar.gameObject.AddComponent<SocialLinksBar>();
        (string name, string type, string icon, Color color)[] buttons =
        {
            ("InstagramButton", "Instagram", "heart", Palette.Pink),
            ("TikTokButton", "TikTok", "music", Palette.Ink),
            ("YoutubeButton", "Youtube", "arrow_right", Palette.PinkDark),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // These locals are new on each pass, so each click handler keeps its own type.
            var (name, type, icon, color) = buttons[i];
            var b = UiKit.RoundButton(bar, name, icon, color, 110);
            // Offsets are -130, 0 and 130; a fourth button would need a new centre index and a
            // wider bar.
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 130, 0), new Vector2(110, 110));
            b.gameObject.AddComponent<ButtonSound>();
            b.onClick.AddListener(() => social.PressLink(type));
        }
        bar.gameObject.SetActive(false);
        return social;
    }
}
