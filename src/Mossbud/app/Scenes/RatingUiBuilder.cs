/*
 * Creates the rate popup, the paged star panel and the social links bar, and connects buttons to
 * their handlers. Both popups start from ShellUiKit.Popup, which supplies the card and close
 * button, and end in MarkPopup, which adds the modal panel and back-key handler. The rate popup
 * also animates: PopIn puts an animator on its card, and PopInOnEnable on its root fires the
 * trigger. The rate popup and the links bar are returned inactive, the star panel active.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.App;

/// <summary>Builds the rate-us popup ("RatePopup") and the rating helper for the common UI canvas.</summary>
public static class RatingUiBuilder
{
    public static RatePopup Build(Transform parent)
    {
        var (root, card, close) = ShellUiKit.Popup(parent, "RatePopup", "RateInner", ShellUiKit.T("rate.title", "Enjoying Mossbud?"), new Vector2(860, 900), Palette.Pink);
        var stars = UiKit.Rect(card, "Stars", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(600, 140));
        for (int i = 0; i < 5; i++)
        {
            // Index 2 is the middle star: 130 wide and raised by 12, the others 110 and level. The
            // x offsets run -240, -120, 0, 120, 240.
            var s = UiKit.Icon(stars, "Star" + i, "star", i == 2 ? 130 : 110);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 120, i == 2 ? 12 : 0), new Vector2(i == 2 ? 130 : 110, i == 2 ? 130 : 110));
        }
        var body = UiKit.Label(card, "Body", ShellUiKit.T("rate.body", "Tell us with a few stars - it helps a lot!"), TextStyle.Body);
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(720, 120));
        var rate = UiKit.Button(card, "RateButton", ShellUiKit.T("rate.button", "Rate now"), Palette.Mint, "heart");
        rate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 130));
        rate.gameObject.AddComponent<ButtonSound>();
        // The trigger name must match the one PopInOnEnable sets, or the card has no transition to
        // answer it.
        ShellUiKit.PopIn(card.gameObject, "Show");

        var popup = root.gameObject.AddComponent<RatePopup>();
        rate.onClick.AddListener(popup.OnRate);
        close.onClick.AddListener(popup.Close);
        // Hidden before PopInOnEnable is added, so its OnEnable belongs to a real showing and not
        // to the build.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<PopInOnEnable>(p => p.animator = card.gameObject.GetComponent<Animator>());
        ShellUiKit.MarkPopup(root.gameObject, close);

        // A sibling of the popup rather than its child, so hiding the popup does not deactivate
        // the helper.
        var helper = new GameObject("RatingHelper", null, parent);
        helper.AddComponent<RatingHelper>();
        return popup;
    }
}

/// <summary>Builds the older star-rating panel ("RatePanel" with its star, feedback and thanks pages) for the UI canvas.</summary>
public static class StarRatingUiBuilder
{
    public static GameObject Build(Transform parent)
    {
        var (root, card, close) = ShellUiKit.Popup(parent, "RatePanel", "RateInner", ShellUiKit.T("rate.stars.title", "Rate Mossbud"), new Vector2(860, 900), Palette.Lemon);
        // Three pages stretch over the same card, so one should be active at a time. The feedback
        // and thanks pages are switched off below, which leaves this one showing first.
        var starsPage = UiKit.Rect(card, "RateStarPanel").Stretch();
        var row = UiKit.Rect(starsPage, "RateStars", new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(640, 130));
        var done = UiKit.Button(starsPage, "RateDoneButton", ShellUiKit.T("rate.stars.done", "Done"), Palette.Mint);
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 120));
        for (int i = 0; i < 5; i++)
        {
            // Names count from 1, so index 0 is "Star1", while the rate popup counts from "Star0".
            // Steps of 128 for five stars fill the row's width of 640.
            var star = UiKit.RoundButton(row, "Star" + (i + 1), "star", Color.White, 120);
            star.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 128, 0), new Vector2(120, 120));
            star.highlightedColor = Palette.Lemon;
            star.disabledColor = Palette.Line;
        }
        var feedback = UiKit.Rect(card, "RateFeedbackPanel").Stretch();
        var input = UiKit.InputField(feedback, "FeedbackInput", ShellUiKit.T("rate.feedback.hint", "What could be better?"));
        input.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 260));
        var send = UiKit.Button(feedback, "SendButton", ShellUiKit.T("rate.feedback.send", "Send"), Palette.Sky);
        send.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 120));
        feedback.gameObject.SetActive(false);
        var thanks = UiKit.Rect(card, "RateThanksPanel").Stretch();
        UiKit.Label(thanks, "Thanks", ShellUiKit.T("rate.thanks", "Thank you!"), TextStyle.Heading).rectTransform.Stretch();
        thanks.gameObject.SetActive(false);
        // Hides the root only; the active state of the pages inside stays as it was.
        close.onClick.AddListener(() => root.gameObject.SetActive(false));
        ShellUiKit.MarkPopup(root.gameObject, close);
        return root.gameObject;
    }
}

/// <summary>Plays the card's pop-in each time the popup is shown.</summary>
public sealed class PopInOnEnable : Component
{
    /// <summary>
    /// Set by the builder because the animator sits on the card, not on this object. When null,
    /// enabling plays nothing.
    /// </summary>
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
        // Added before the loop because the click handlers capture it.
        var social = bar.gameObject.AddComponent<SocialLinksBar>();
        (string name, string type, string icon, Color color)[] buttons =
        {
            ("InstagramButton", "Instagram", "heart", Palette.Pink),
            ("TikTokButton", "TikTok", "music", Palette.Ink),
            ("YoutubeButton", "Youtube", "arrow_right", Palette.PinkDark),
        };
        // Subtracting 1 centres exactly three buttons, at -130, 0 and 130. A fourth would land at
        // 260, beyond the bar's half width of 210, so a longer list needs a new offset and width.
        for (int i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own type and not the
            // last one.
            var (name, type, icon, color) = buttons[i];
            var b = UiKit.RoundButton(bar, name, icon, color, 110);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 130, 0), new Vector2(110, 110));
            b.gameObject.AddComponent<ButtonSound>();
            b.onClick.AddListener(() => social.PressLink(type));
        }
        bar.gameObject.SetActive(false);
        return social;
    }
}
