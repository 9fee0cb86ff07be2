using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.App;

/// <summary>Shared pieces of the shell's popups: the veil, the card with its ribbon title and close button, the popup animation.</summary>
public static class ShellUiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static string T(string key, string fallback) => Translations.Translate(key, fallback);

    /// <summary>Makes a built popup one of the common UI's: a modal panel whose close button answers the back key.</summary>
    public static void MarkPopup(GameObject root, Button? close)
    {
        if (root.GetComponent<ModalPanel>() is null) root.AddComponent<ModalPanel>();
        if (close is not null && close.GetComponent<AndroidBackHandler>() is null) close.gameObject.AddComponent<AndroidBackHandler>();
    }

    /// <summary>A full-screen popup root with a veil, and its card (named <paramref name="innerName"/>) with a title ribbon and a close button.</summary>
    public static (RectTransform root, RectTransform card, Button close) Popup(Transform parent, string name, string innerName, string title, Vector2 size, Color ribbon)
    {
        var root = UiKit.Rect(parent, name).Stretch();
        UiKit.Blocker(root, "Veil", Palette.Veil);
        var card = UiKit.Panel(root, innerName, Palette.Cream).rectTransform;
        card.Place(Center, new Vector2(0, 20), size);
        var rib = UiKit.Panel(card, "Ribbon", ribbon, false, 2f).rectTransform;
        rib.Place(new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(size.X * 0.7f, 130));
        var t = UiKit.Label(rib, "Title", title, TextStyle.Title with { Color = Color.White });
        t.rectTransform.Stretch();
        var close = UiKit.RoundButton(card, "CloseButton", "close", Palette.Pink, 100);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(100, 100));
        close.gameObject.AddComponent<ButtonSound>();
        return (root, card, close);
    }

    /// <summary>The card pops in on the given show triggers.</summary>
    public static Animator PopIn(GameObject card, params string[] triggers)
    {
        var c = new AnimatorController();
        foreach (var tr in triggers) c.Trigger(tr);
        c.State("Idle", 1f).State("Show", 0.35f, s => s.Scale("", 0.75f, 1f, Ease.OutBack).Alpha("", 0, 1)).State("Shown", 1f);
        foreach (var tr in triggers) c.Transition(AnimatorController.AnyState, "Show", x => x.When(tr));
        c.Transition("Show", "Shown", exitTime: 1f);
        return card.AddComponent<Animator>(a => a.controller = c);
    }

    /// <summary>A dark round mark over a button that shows its sound is off.</summary>
    public static GameObject OffMark(Transform button, string name, float size)
    {
        var mark = UiKit.Image(button, name, UiArt.Get(UiArt.Circle), Palette.Ink.WithAlpha(0.55f));
        mark.rectTransform.Stretch();
        var x = UiKit.Icon(mark.rectTransform, "Cross", "close", size * 0.55f, Color.White);
        x.rectTransform.Place(Center, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        return mark.gameObject;
    }

    public static Text Caption(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, TextStyle? style = null)
    {
        var l = UiKit.Label(parent, name, text, style ?? TextStyle.Caption);
        l.rectTransform.Place(anchor, pos, size);
        return l;
    }
}
