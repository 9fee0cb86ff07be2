using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

// The element lists: built once from a template, usable elements first, refreshed when they open or
// an element is unlocked; locked elements fade and do not click, special offers carry a badge, and
// a sought element is brought into view.
public sealed partial class SlimeCreator
{
    public readonly Dictionary<CreateElement, CreateElementButton> elementsToButtons = new();
    public readonly Dictionary<CreateElement.ElemType, List<CreateElementButton>> elementButtons = new();
    public readonly Dictionary<CreateElement.ElemType, Transform> elementButtonParents = new();
    public bool isPopulated;
    public Color overlayColor = new(1f, 0.8866397f, 0.9635627f, 1f);
    CreateElement? scrollTo;

    /// <summary>The element to bring into view when the next list that holds it opens.</summary>
    public CreateElement? ScrollTo { set => scrollTo = value; }

    /// <summary>Locked for the creator: locked in the album, and either onboarding or not on special offer.</summary>
    public bool IsElementLocked(CreateElement element) =>
        element.IsLockedInAlbum && (isOnboarding || !element.IsSpecialOffer);

    /// <summary>The unlocked elements in list order, then the locked ones in list order.</summary>
    public IEnumerable<T> SortedElements<T>(IEnumerable<T> list, Func<T, CreateElement> element)
    {
        var all = list.ToList();
        return all.Where(x => !IsElementLocked(element(x))).Concat(all.Where(x => IsElementLocked(element(x))));
    }

    /// <summary>Builds one list from its template (once: the template is gone afterwards).</summary>
    IEnumerable<bool> PopulateButtons<T>(GameObject? panel, string templateName, List<T> elements, CreateElement.ElemType type) where T : CreateElement
    {
        if (panel is null) yield break;
        var template = GameUtils.FindDeepChild(panel.transform, templateName);
        if (template is null) yield break;
        template.gameObject.SetActive(false);
        var parent = template.Parent!;

        float s = GameUtils.IsDeviceTabletAspectRatio ? 0.8f : 1f;
        template.LocalScale = new Vector3(s, s, 1f);
        if (parent.gameObject.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.cellSize *= s;
            grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            grid.constraintCount = GameUtils.IsDeviceTabletAspectRatio ? 2 : 3;
            int count = grid.constraintCount;
            float h = grid.cellSize.Y * count + grid.padding.top + grid.padding.bottom + grid.gridSpacing.Y * (count - 1);
            if (GameUtils.FindParent(parent, "CreateSelectionArea") is RectTransform area)
                area.SizeDelta = new Vector2(area.SizeDelta.X, h);
        }

        elementButtonParents[type] = parent;
        var buttons = new List<CreateElementButton>();
        elementButtons[type] = buttons;
        var prefix = templateName.Replace("Base", "", StringComparison.Ordinal);
        var made = new Dictionary<CreateElement, CreateElementButton>();
        int index = 0;
        foreach (var element in SortedElements(elements, e => e))
        {
            var copy = Instantiate(template.gameObject, parent, false);
            copy.SetActive(true);
            var button = copy.GetComponent<CreateElementButton>() ?? copy.AddComponent<CreateElementButton>();
            button.SetElementData(element, prefix);
            BindClick(button, type);
            elementsToButtons[element] = button;
            made[element] = button;
            button.index = index++;
            yield return true;
        }
        foreach (var element in elements)
            if (made.TryGetValue(element, out var b)) buttons.Add(b);
        Destroy(template.gameObject);
    }

    void BindClick(CreateElementButton button, CreateElement.ElemType type)
    {
        var click = button.GetComponent<Button>();
        if (click is null) return;
        click.onClick.RemoveAllListeners();
        click.onClick.AddListener(() => Owner.Expect(Mossbud.App.AudioManager.Instance, "Play")?.Play("ElemSelect", 0f));
        switch (type)
        {
            case CreateElement.ElemType.proto: click.onClick.AddListener(() => OnCreateProto(button)); break;
            case CreateElement.ElemType.color: click.onClick.AddListener(() => OnCreateColor(button)); break;
            case CreateElement.ElemType.deco: click.onClick.AddListener(() => OnCreateChildren(button)); break;
            case CreateElement.ElemType.decocolor: click.onClick.AddListener(() => OnChangeChildColor(button)); break;
        }
    }

    /// <summary>
    /// Puts a list's buttons in the order a list built now would have (the unlocked elements first):
    /// a list built ahead, before the first creation, follows the unlocks made since.
    /// </summary>
    void SortAsBuiltNow(CreateElement.ElemType type)
    {
        if (!elementButtons.TryGetValue(type, out var buttons)) return;
        int i = 0;
        bool moving = false;
        foreach (var button in SortedElements(buttons, b => b.createElement!))
        {
            if (!moving && button.index != i) moving = true;
            if (moving)
            {
                button.transform.SetAsLastSibling();
                button.index = i;
            }
            i++;
        }
    }

    /// <summary>Refreshes the order and the look of one list, highlighting <paramref name="newElement"/>; nothing for a list never built.</summary>
    public void UpdateElements(CreateElement.ElemType type, CreateElement? newElement)
    {
        if (!elementButtons.TryGetValue(type, out var buttons)) return;
        if (Economics.EconomicsMode == Economics.Mode.Gacha) SortAsBuiltNow(type);
        foreach (var button in buttons)
        {
            var element = button.createElement!;
            ColorizeCard(button);
            GameUtils.FindDeepChild(button.gameObject, "OfferBadge")?.SetActive(element.IsSpecialOffer);
            GameUtils.FindDeepChild(button.gameObject, "PurchaseDoneFX")?.SetActive(newElement is not null && element == newElement);
            button.gameObject.SetActive(true);
        }
        // The onboarding's hidden items stay hidden.
        if (type is CreateElement.ElemType.color or CreateElement.ElemType.deco && state != State.Inactive) ApplyOnboardingItems(type);
    }

    /// <summary>A locked button fades and does not click; its "Overlay" takes the lock tint.</summary>
    public void ColorizeCard(CreateElementButton button)
    {
        bool locked = IsElementLocked(button.createElement!);
        foreach (var g in button.GetComponentsInChildren<Graphic>(true))
        {
            var c = g.color;
            g.color = g.gameObject.Name == "Overlay" ? (locked ? overlayColor : Color.White) : c.WithAlpha(locked ? 0.3f : 1f);
        }
        if (GameUtils.FindDeepChild(button.gameObject, "LockIcon") is { } lockIcon)
        {
            lockIcon.SetActive(locked);
            if (lockIcon.GetComponent<Graphic>() is { } g) g.color = g.color.WithAlpha(1f);
        }
        if (button.GetComponent<Button>() is { } click) click.Enabled = !locked;
    }

    /// <summary>One frame after a list opens: the sought element's button is centred in its view as far as the content allows.</summary>
    IEnumerator ScrollToElement()
    {
        yield return null;
        if (scrollTo is null || MainPanel is null) yield break;
        CreateElementButton? found = null;
        foreach (var b in MainPanel.GetComponentsInChildren<CreateElementButton>(false))
            if (b.gameObject.ActiveInHierarchy && b.createElement == scrollTo) { found = b; break; }
        if (found is null) yield break;
        scrollTo = null;
        var rt = (RectTransform)found.transform;
        var content = rt.Parent as RectTransform;
        Log.Info(found.gameObject.Name + " - " + rt.AnchoredPosition.X.ToString("0.#", CultureInfo.InvariantCulture));
        if (!isOnboarding) GameUtils.FindDeepChild(found.gameObject, "PurchaseDoneFX")?.SetActive(true);
        var scroll = content?.Parent?.Parent?.gameObject.GetComponent<ScrollRect>() ?? content?.Parent?.gameObject.GetComponent<ScrollRect>();
        if (content is null || scroll is null) yield break;
        scroll.velocity = Vector2.Zero;
        var view = (RectTransform)scroll.transform;
        float W = view.Size.X, w = rt.Size.X, C = content.Size.X;
        if (W > C) yield break;
        float x = rt.AnchoredPosition.X - rt.Pivot.X * w;
        float target = Math.Clamp((W - w) / 2f - x, W - C, 0f);
        if (isOnboarding) target -= w / 3f;
        content.AnchoredPosition = new Vector2(target, content.AnchoredPosition.Y);
    }

    /// <summary>During the first creation the items the remote list names stay hidden after a refresh.</summary>
    void ApplyOnboardingItems(CreateElement.ElemType type)
    {
        if (MainPanel is null) return;
        var hide = OnboardHideItems;
        if (type == CreateElement.ElemType.color)
        {
            GameUtils.FindDeepChild(MainPanel.transform, "CreateProtoColorButton-None")?.gameObject.SetActive(!isOnboarding);
            if (isOnboarding && hide.Contains("color-gray", StringComparison.Ordinal))
                GameUtils.FindDeepChild(MainPanel.transform, "CreateProtoColorButton-Gray")?.gameObject.SetActive(false);
        }
        else if (isOnboarding && hide.Contains("deco-none", StringComparison.Ordinal) && slimer?.currentDecoIndex == 0)
            GameUtils.FindDeepChild(MainPanel.transform, "CreateDecoButton-None")?.gameObject.SetActive(false);
    }
}
