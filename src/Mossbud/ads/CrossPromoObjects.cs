/*
 * Builds the whole cross-promotion canvas in code, with no prefab or scene file. Build is the
 * entry point: it hangs the banner, the carousel and the message panel under one root, in that
 * order, because later siblings draw over earlier ones. Inside the carousel the same rule puts the
 * video overlay over the pages and arrows. The carousel panel, its page template and the video
 * overlay are left inactive, so of these parts only the banner object starts switched on. No
 * references are kept here, so the object names are the link to the code that drives these
 * objects.
 */
using System.Numerics;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Components;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Ads;

/// <summary>
/// The cross-promotion canvas "CrossProCanvas" of the main scene, above every other canvas: the
/// cross-promotion banner, the carousel with its page template and video overlay, and the app's
/// message popup last, so messages show above the carousel. The object names are the ones the
/// carousel, the banner and the cross-promotion network look for.
/// </summary>
public static class CrossPromoObjects
{
    public const string CanvasName = "CrossProCanvas";
    public const int SortingOrder = 200;

    /// <summary>The banner's own height in canvas units, kept while no ad banner gives it one.</summary>
    public const float BannerHeight = 160f;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Shared by the carousel backdrop and the video veil; at 0.93 alpha a trace of what lies
    /// behind still shows.
    /// </summary>
    static readonly Color Veil = new(0.13f, 0.08f, 0.17f, 0.93f);

    public static Canvas Build()
    {
        var canvas = Canvas.Create(CanvasName, new Vector2(1080, 1920), 0.5f, SortingOrder);
        var root = canvas.transform;
        BuildBanner(root);
        BuildCarousel(root);
        CommonUiBuilder.BuildMessagePanel(root);
        // Attached after the three parts exist, so whatever it looks up beneath itself can already
        // be found.
        canvas.gameObject.AddComponent<CrossProCanvas>();
        return canvas;
    }

    /// <summary>
    /// Makes a strip along the bottom edge: the anchors span the full width and the zero width
    /// delta adds nothing, so a canvas 1080 units wide gives a banner of 1080 by 160. The pivot at
    /// the bottom makes a change of height grow the strip upwards.
    /// </summary>
    static void BuildBanner(Transform root)
    {
        var rt = UiKit.Rect(root, CrossPromoAds.BannerObjectName);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, BannerHeight);
        var picture = rt.gameObject.AddComponent<UiImage>(i => { i.raycastTarget = true; i.color = Color.White; });
        var frame = UiKit.Image(rt, "Frame", CrossPromoArt.BannerFrame(), Color.White);
        frame.type = UiImage.Type.Sliced;
        frame.rectTransform.Stretch();
        // Created before the button because the click listener binds to this instance.
        var banner = rt.gameObject.AddComponent<CrossPromoBanner>();
        rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = picture; b.pressedScale = 0.98f; b.onClick.AddListener(banner.OnPressBanner); });
    }

    /// <summary>
    /// Assembles the panel from back to front: backdrop, scrolling pages, arrows, then video. The
    /// arrows get no click handler here, so their names must stay in step with the code that looks
    /// them up.
    /// </summary>
    static void BuildCarousel(Transform root)
    {
        var rt = UiKit.Rect(root, CrossPromoAds.panelName).Stretch();
        var backdrop = UiKit.Image(rt, "Backdrop", UiArt.Get(UiArt.Gradient), Veil);
        backdrop.rectTransform.Stretch();
        // Takes the touches that miss the pages and buttons, so they don't reach the screen
        // underneath.
        backdrop.raycastTarget = true;
        backdrop.sprite = null;

        var content = UiKit.Rect(rt, "Content").Stretch();

        var scrollRt = UiKit.Rect(content, "CrossPromoScrollRect").Stretch();
        var viewport = UiKit.Rect(scrollRt, "CrossPromoViewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        // Starts with no width at the viewport's left edge and grows to the right as pages are
        // added.
        var pages = UiKit.Rect(viewport, "CrossPromoContent");
        pages.AnchorMin = new Vector2(0, 0);
        pages.AnchorMax = new Vector2(0, 1);
        pages.Pivot = new Vector2(0, 0.5f);
        pages.SizeDelta = Vector2.Zero;
        // Pages are stretched to the viewport's height but keep their own width, which paging
        // depends on.
        pages.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.childControlHeight = true;
            g.childForceExpandHeight = true;
            g.childControlWidth = false;
            g.childForceExpandWidth = false;
        });
        // Sets the content's width from its pages: three pages of 1080 give 3240 units to scroll
        // through. Height stays with the anchors.
        pages.gameObject.AddComponent<ContentSizeFitter>(f =>
        {
            f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            f.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        });
        scrollRt.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = pages;
            s.horizontal = true;
            s.vertical = false;
            // The pager moves the content after a drag; no glide of the scroll view's own.
            s.inertia = false;
        });

        var left = UiKit.RoundButton(content, "MoveLeftButton", "arrow_left", Color.White.WithAlpha(0.9f), 120);
        left.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(80, 120), new Vector2(120, 120));
        TintIcon(left);
        var right = UiKit.RoundButton(content, "MoveRightButton", "arrow_right", Color.White.WithAlpha(0.9f), 120);
        right.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-80, 120), new Vector2(120, 120));
        TintIcon(right);

        BuildVideo(content);

        var carousel = rt.gameObject.AddComponent<CrossPromoCarousel>();
        // The template hangs under the panel and not under the scroll content, so the layout never
        // counts it as a page.
        carousel.CrossPromoPrefab = BuildPageTemplate(rt);
        rt.gameObject.SetActive(false);
    }

    /// <summary>
    /// Recolours the button's "Icon" child so that it stands out on the white face; a button
    /// without such a child is left as it is.
    /// </summary>
    static void TintIcon(Button b)
    {
        if (GameUtils.DeepChild<UiImage>(b.transform, "Icon") is { } icon) icon.color = Palette.Ink;
    }

    /// <summary>
    /// Builds the pattern for one carousel page and returns it inactive. The select and close
    /// buttons get no click handler here, and the image no sprite; the CrossPromoCarousel name
    /// constants are the way to find them.
    /// </summary>
    static RectTransform BuildPageTemplate(Transform parent)
    {
        var page = UiKit.Rect(parent, "CrossPromoPrefab");
        page.AnchorMin = new Vector2(0, 0);
        page.AnchorMax = new Vector2(0, 1);
        page.Pivot = new Vector2(0, 0.5f);
        page.SizeDelta = new Vector2(1080, 0);
        // Repeats the width set in SizeDelta just above; change both together, or page and layout
        // disagree.
        page.gameObject.AddComponent<LayoutElement>(e => e.preferredWidth = 1080);

        var card = UiKit.Panel(page, "Card", Color.White);
        card.rectTransform.Stretch();
        // Leaves 330 units below the card for the select button and 170 above. On a page of 1080
        // by 1920 the card is 960 by 1420.
        card.rectTransform.OffsetMin = new Vector2(60, 330);
        card.rectTransform.OffsetMax = new Vector2(-60, -170);
        var image = UiKit.Image(card.rectTransform, CrossPromoCarousel.ItemCampaignImage, null, Color.White);
        image.rectTransform.Stretch(22);
        // Campaign pictures of other proportions are fitted inside the card, not distorted.
        image.preserveAspect = true;
        image.raycastTarget = true;

        var footer = UiKit.Panel(card.rectTransform, "ByKestovarPanel", Palette.Ink.WithAlpha(0.78f), false, 1.6f);
        footer.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(380, 64));
        var by = UiKit.Label(footer.rectTransform, "Text", GameText.T("crosspromo.by", "by Kestovar"), TextStyle.Caption with { Color = Color.White, Size = 30 });
        by.rectTransform.Stretch();
        footer.gameObject.SetActive(false);

        var bottom = UiKit.Rect(page, "BottomArea").Stretch();
        bottom.gameObject.AddComponent<ResizeBySafeAreaBottom>();
        var select = UiKit.Rect(bottom, CrossPromoCarousel.ItemSelectButtonName, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(760, 160));
        UiImage? first = null;
        // The three coloured backgrounds fill the same rectangle and all stay active, so
        // PurpleBtn, made last, covers the others until some are hidden.
        foreach (var (name, color) in new[] { ("RedBtn", Palette.Hex("#F0566A")), ("BlueBtn", Palette.SkyDark), ("PurpleBtn", Palette.LilacDark) })
        {
            var bg = UiKit.Image(select, name, UiArt.Get(UiArt.Button), color);
            bg.type = UiImage.Type.Sliced;
            bg.raycastTarget = true;
            bg.rectTransform.Stretch();
            var label = UiKit.Label(bg.rectTransform, "Text", "", TextStyle.Button with { Size = 56 });
            label.rectTransform.Stretch();
            // The uneven insets lift the text: 18 below and 6 above leave 136 of the 160 units,
            // centred 6 above the button's middle.
            label.rectTransform.OffsetMin = new Vector2(30, 18);
            label.rectTransform.OffsetMax = new Vector2(-30, -6);
            label.bestFit = true;
            label.gameObject.AddComponent<LocalizedText>();
            first ??= bg;
        }
        // Must follow the loop, which sets first to the RedBtn image on its first pass.
        select.gameObject.AddComponent<Button>(b => { b.targetGraphic = first; b.pressedScale = 0.95f; });
        select.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.4f, 1.05f, 0f));

        var top = UiKit.Rect(page, "TopArea").Stretch();
        top.gameObject.AddComponent<ResizeBySafeAreaTop>();
        var close = UiKit.RoundButton(top, CrossPromoCarousel.ItemCloseButtonName, "close", Palette.Ink.WithAlpha(0.85f), 104);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-46, -112), new Vector2(104, 104));

        page.gameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the overlay inactive. Its veil takes touches, so the pages behind can't be dragged or
    /// pressed during a video.
    /// </summary>
    static void BuildVideo(Transform parent)
    {
        var rt = UiKit.Rect(parent, "CrossVideo").Stretch();
        var veil = UiKit.Image(rt, "VideoVeil", null, Veil);
        veil.rectTransform.Stretch();
        veil.raycastTarget = true;
        var video = UiKit.Rect(rt, "VideoTexture", Centre, new Vector2(0, 60), new Vector2(846, 1500));
        var screen = video.gameObject.AddComponent<UiImage>(i => { i.raycastTarget = true; i.color = Color.White; });
        video.gameObject.AddComponent<VideoPlayer>();
        var controller = rt.gameObject.AddComponent<CrossVideoController>();
        video.gameObject.AddComponent<Button>(b => { b.targetGraphic = screen; b.pressedScale = 0.98f; b.onClick.AddListener(controller.VideoClicked); });

        var ringBack = UiKit.Image(rt, "CircleTrack", CrossPromoArt.Ring(), Color.White.WithAlpha(0.3f));
        // Track and filling share one position and size, so move them together. With centred
        // pivots they lie within the video's top right corner: the ring reaches 378 across and 788
        // up, the picture 423 and 810.
        ringBack.rectTransform.Place(Centre, new Vector2(330, 740), new Vector2(96, 96));
        var ring = UiKit.Image(rt, "CircleFilling", CrossPromoArt.Ring(), Color.White);
        ring.type = UiImage.Type.Filled;
        ring.fillMethod = UiImage.FillMethod.Radial360;
        ring.fillOrigin = 2;
        // Starts empty, so only the faint track shows until the fill is raised.
        ring.fillAmount = 0f;
        ring.rectTransform.Place(Centre, new Vector2(330, 740), new Vector2(96, 96));
        rt.gameObject.SetActive(false);
    }
}
