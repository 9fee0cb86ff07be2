/*
 * Builds the settings popup and the about panel. Each Build takes a card from ShellUiKit.Popup,
 * lays out the controls, adds the component that handles them to the root, and only then connects
 * the events to its methods. Finally MarkPopup makes the root modal and ties the close button to
 * the back key. The about panel is switched off before its contents are made, while the settings
 * popup is returned active.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.App;

/// <summary>Builds the settings popup ("SettingsPopup") for the common UI canvas.</summary>
public static class SettingsUiBuilder
{
    public static SettingsPopup Build(Transform parent)
    {
        var (root, card, close) = ShellUiKit.Popup(parent, "SettingsPopup", "PopupInner", ShellUiKit.T("settings.title", "Settings"), new Vector2(860, 1240), Palette.Sky);
        // Either trigger leads from any state to the same pop-in, so the card answers to both
        // names.
        ShellUiKit.PopIn(card.gameObject, "AndroidPA", "Android");
        // Anchors to the card's top edge, so a more negative y sits further down.
        var top = new Vector2(0.5f, 1f);

        // Music and sound: two big round buttons with their off marks.
        var music = UiKit.RoundButton(card, "MusicButton", "music", Palette.Lilac, 200);
        music.GetComponent<RectTransform>()!.Place(top, new Vector2(-150, -260), new Vector2(200, 200));
        // The mark is a child stretched over the button, so it covers the icon whenever it is
        // active. Its cross is 110 wide, 0.55 of the 200 passed here.
        ShellUiKit.OffMark(music.transform, "MusicOff", 200);
        ShellUiKit.Caption(card, "MusicLabel", ShellUiKit.T("settings.music", "Music"), top, new Vector2(-150, -445), new Vector2(280, 60), TextStyle.Body);
        var sfx = UiKit.RoundButton(card, "SfxButton", "sound", Palette.Mint, 200);
        sfx.GetComponent<RectTransform>()!.Place(top, new Vector2(150, -260), new Vector2(200, 200));
        ShellUiKit.OffMark(sfx.transform, "SFXOff", 200);
        ShellUiKit.Caption(card, "SoundLabel", ShellUiKit.T("settings.sound", "Sound"), top, new Vector2(150, -445), new Vector2(280, 60), TextStyle.Body);

        // Personalised ads consent.
        var ads = UiKit.Button(card, "PersonalizedAdsToggle", ShellUiKit.T("settings.ads", "Personalised ads"), Palette.Peach, "check");
        ads.GetComponent<RectTransform>()!.Place(top, new Vector2(0, -510), new Vector2(640, 110));
        // A child of the button, so it moves and hides with it; the anchor holds it 50 in from the
        // right edge.
        var block = UiKit.Icon(ads.transform, "Block", "lock", 60, Palette.Ink);
        block.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-50, 4), new Vector2(60, 60));

        var rate = UiKit.Button(card, "RateButton", ShellUiKit.T("settings.rate", "Rate us"), Palette.Lemon, "star");
        rate.GetComponent<RectTransform>()!.Place(top, new Vector2(0, -650), new Vector2(640, 120));

        // The "with" expression makes a changed copy, so the shared Body style keeps its own
        // colour and weight.
        var privacy = UiKit.Button(card, "PrivacyButton", ShellUiKit.T("settings.privacy", "Privacy"), Palette.SkyDark, null, TextStyle.Body with { Color = Color.White, Bold = true });
        // At 310 wide and 165 either side of the centre, this pair leaves a gap of 20 and spans
        // 640, the width of the buttons above.
        privacy.GetComponent<RectTransform>()!.Place(top, new Vector2(-165, -800), new Vector2(310, 96));
        var terms = UiKit.Button(card, "TermsButton", ShellUiKit.T("settings.terms", "Terms of use"), Palette.SkyDark, null, TextStyle.Body with { Color = Color.White, Bold = true });
        terms.GetComponent<RectTransform>()!.Place(top, new Vector2(165, -800), new Vector2(310, 96));

        ShellUiKit.Caption(card, "VerNumText", "Version:", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(760, 50));
        var id = ShellUiKit.Caption(card, "DeviceId", "", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(760, 50), TextStyle.Caption with { Size = 24 });
        id.raycastTarget = true;
        // An invisible surface over the device id that takes the taps. It shares the label's
        // anchor and offset, so move both together.
        var touch = UiKit.Image(card, "DeviceIdTouch", null, Color.Clear);
        touch.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(760, 60));

        var toggles = root.gameObject.AddComponent<AudioMusicToggles>();
        var popup = root.gameObject.AddComponent<SettingsPopup>();
        music.onClick.AddListener(toggles.OnToggleMusic);
        sfx.onClick.AddListener(toggles.OnToggleSFX);
        ads.onClick.AddListener(popup.OnPersonalizedAdsToggle);
        rate.onClick.AddListener(popup.OnRate);
        // The number alone tells the two documents apart: 1 for privacy, 2 for terms.
        privacy.onClick.AddListener(() => popup.OpenPolicy(1));
        terms.onClick.AddListener(() => popup.OpenPolicy(2));
        close.onClick.AddListener(popup.Hide);
        // The image is fully transparent, but it still has to be a raycast target for the button
        // on it to be pressed.
        touch.raycastTarget = true;
        // A pressed scale of 1 keeps the size unchanged, so a tap gives no visible hint of a
        // button.
        touch.gameObject.AddComponent<Button>(b => b.pressedScale = 1f).onClick.AddListener(popup.TapID);
        ShellUiKit.MarkPopup(root.gameObject, close);
        return popup;
    }
}

/// <summary>Builds the about panel ("Info") with its haptics and consent switches, the Instagram link, the version line and the device id.</summary>
public static class AboutUiBuilder
{
    public static AboutPanel Build(Transform parent)
    {
        var (root, card, close) = ShellUiKit.Popup(parent, "Info", "InfoInner", ShellUiKit.T("about.title", "About"), new Vector2(860, 1100), Palette.Lilac);
        // Hidden before the contents and AboutPanel are added, so their enable callbacks wait
        // until the panel is first shown.
        root.gameObject.SetActive(false);
        var top = new Vector2(0.5f, 1f);

        // Makes one labelled switch at the given height and returns it, so that its event can be
        // connected once the panel component exists.
        Toggle Row(string name, string label, float y)
        {
            // The label rides on the switch, so a hidden switch takes its label with it.
            var sw = UiKit.Switch(card, name, true);
            sw.GetComponent<RectTransform>()!.Place(top, new Vector2(250, y), new Vector2(150, 80));
            // Anchored to the switch's left edge and shifted by -260, which puts the text to the
            // left of the switch.
            var text = ShellUiKit.Caption(sw.transform, "Label", label, new Vector2(0f, 0.5f), new Vector2(-260, 0), new Vector2(460, 90), TextStyle.Body);
            text.alignment = TextAnchor.MiddleLeft;
            var block = UiKit.Image(sw.transform, "Block", UiArt.Get(UiArt.Pill), Palette.Ink.WithAlpha(0.12f));
            block.rectTransform.Stretch();
            return sw;
        }

        var vib = Row("VibrationToggle", ShellUiKit.T("about.vibrations", "Vibrations"), -250);
        var ads = Row("PersonalizedAdsToggle", ShellUiKit.T("about.ads", "Personalised ads"), -380);

        var insta = UiKit.Button(card, "InstagramButton", ShellUiKit.T("about.instagram", "Follow us"), Palette.Pink, "heart");
        insta.GetComponent<RectTransform>()!.Place(top, new Vector2(0, -540), new Vector2(560, 120));
        var alert = ShellUiKit.Caption(card, "ICloudAlert", "", top, new Vector2(0, -650), new Vector2(700, 60));
        // Starts empty and inactive, so it takes no part in the first display.
        alert.gameObject.SetActive(false);

        // Here the named object is only a holder and the text is its child "Text"; in the settings
        // popup the named object is the text itself. Code that looks up either one depends on that
        // difference.
        var ver = UiKit.Rect(card, "VersionNumber", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(760, 50));
        ShellUiKit.Caption(ver, "Text", "Version:", ShellUiKit.Center, Vector2.Zero, new Vector2(760, 50));
        var id = UiKit.Rect(card, "DeviceId", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(760, 60));
        ShellUiKit.Caption(id, "Text", "", ShellUiKit.Center, Vector2.Zero, new Vector2(760, 50), TextStyle.Caption with { Size = 24 });

        var panel = root.gameObject.AddComponent<AboutPanel>();
        // Connected after the switches are made, so their starting value does not reach the panel
        // as a change by the player.
        vib.onValueChanged.AddListener(panel.OnVibrationToggle);
        ads.onValueChanged.AddListener(panel.OnPersonalizedAdsToggle);
        insta.onClick.AddListener(panel.OpenInstagram);
        close.onClick.AddListener(() => root.gameObject.SetActive(false));
        // The holder has no graphic of its own, so a clear image gives the button an area to be
        // tapped.
        id.gameObject.AddComponent<UiImage>(i => { i.color = Color.Clear; i.raycastTarget = true; });
        id.gameObject.AddComponent<Button>(b => b.pressedScale = 1f).onClick.AddListener(panel.TapID);
        ShellUiKit.MarkPopup(root.gameObject, close);
        return panel;
    }
}
