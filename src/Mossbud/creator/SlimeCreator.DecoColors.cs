using System.Collections;
using System.Globalization;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

// The decoration colour and letters panel: a decoration whose pieces can be coloured gets a colour
// set (its own colours by default) or, for the letters decoration, up to three letters.
public sealed partial class SlimeCreator
{
    /// <summary>The set of the decoration's own colours (the catalogue's default set; its colours follow the decoration shown).</summary>
    public CreateElementDecoColor? defaultDecoColor;
    public GameObject? LettersPreview;
    public InputField? LetterInput;
    /// <summary>Most letters the player may type (the letter input's limit as set by the scene).</summary>
    public int maxLetterInputCharLimit = 3;
    public CreateElementButton? defaultColorButton;
    Routine? colorFade;

    void FindColorPanelObjects()
    {
        var data = CreateData.Instance;
        if (ChildrenColorPanel is null || MainPanel is null) return;
        var panel = ChildrenColorPanel.transform;
        LettersPreview = Find(MainPanel.transform, "LettersPreview");
        LetterInput = GameUtils.DeepChild<InputField>(panel, "LetterInput");
        if (LetterInput is not null)
        {
            if (LetterInput.characterLimit > 0) maxLetterInputCharLimit = LetterInput.characterLimit;
            LetterInput.characterLimit = 0;
        }
        defaultColorButton = GameUtils.DeepChild<CreateElementButton>(panel, "CreateDecoColorButton-Default");
        // The default button holds the decoration's own colours; every other catalogue set gets a button like it.
        defaultDecoColor = data?.decoColors.FirstOrDefault(c => c.defaultColor) ?? new CreateElementDecoColor { name = "Default", defaultColor = true };
        if (defaultColorButton is not null)
        {
            defaultColorButton.createElement = defaultDecoColor;
            BindClick(defaultColorButton, CreateElement.ElemType.decocolor);
            var parent = defaultColorButton.transform.Parent!;
            foreach (var set in data?.decoColors ?? new List<CreateElementDecoColor>())
            {
                if (set.defaultColor || set.colors.Count != 3) continue;
                var copy = Instantiate(defaultColorButton.gameObject, parent, false);
                var button = copy.GetComponent<CreateElementButton>()!;
                button.SetDecoColorData(set, "CreateDecoColorButton");
                if (GameUtils.DeepChild<Text>(copy.transform, "Text") is { } label) label.text = set.buttonLabel;
                BindClick(button, CreateElement.ElemType.decocolor);
            }
        }
    }

    /// <summary>Opens the panel for the decoration just previewed on the slime.</summary>
    void ShowChildColorPanel(CreateElementDeco deco)
    {
        UpdateElements(CreateElement.ElemType.decocolor, null);
        var panel = ChildrenColorPanel;
        if (panel is null || defaultDecoColor is null)
        {
            // Without the panel the decoration keeps its own colours.
            PrepareDefaultSet(deco, null);
            selectedDecoColor = defaultDecoColor;
            recipeDecoName = deco.name;
            recipeDecoColor = defaultDecoColor?.name ?? "";
            recipeDecoColorReal = defaultDecoColor?.Hex ?? "";
            OnCreateChildColorDone();
            return;
        }
        var t = panel.transform;
        GameUtils.FindDeepChild(t, "ChildColorScollRect")?.gameObject.SetActive(!deco.childSingleColor);
        bool letters = InLettersDeco;
        GameUtils.FindDeepChild(t, "TitleChoose")?.gameObject.SetActive(!letters && !deco.childSingleColor);
        GameUtils.FindDeepChild(t, "TitleNoChoose")?.gameObject.SetActive(!letters && deco.childSingleColor);
        GameUtils.FindDeepChild(t, "TitleLetterChoose")?.gameObject.SetActive(letters);
        GameUtils.FindDeepChild(t, "Preview")?.gameObject.SetActive(!letters);
        LettersPreview?.SetActive(letters);
        if (letters) SetLetterText(SlimeLetters.DefaultLetters);

        PrepareDefaultSet(deco, t);
        recipeDecoName = deco.name;
        recipeDecoColor = defaultDecoColor.name;
        recipeDecoColorReal = defaultDecoColor.Hex;
        defaultColorButton?.SetDecoColorData(defaultDecoColor, "");
        panel.SetActive(true);
        if (defaultColorButton is not null) OnChangeChildColor(defaultColorButton);
        else selectedDecoColor = defaultDecoColor;
    }

    /// <summary>
    /// Colour i of the default set is the current decoration's child material i at full alpha (white
    /// for an auto-colour decoration), clear when it has none; the previews take the pieces' looks.
    /// </summary>
    void PrepareDefaultSet(CreateElementDeco deco, Transform? panel)
    {
        var set = defaultDecoColor;
        if (set is null) return;
        while (set.colors.Count < 3) set.colors.Add(Color.Clear);
        var current = slimer?.CurDeco;
        var mats = current?.childMaterials;
        var second = current?.childMaterials2;
        var preview = panel is null ? null : GameUtils.DeepChild(panel, "Preview");
        for (int i = 0; i < 3; i++)
        {
            var c = new Color(0f, 0f, 0f, 0f);
            Texture? t1 = null, t2 = null;
            Color c2 = Color.White;
            if (mats is not null && i < mats.Length && mats[i] is { } m)
            {
                GetMaterialAttributes(out t1, out c, m);
                if (deco.childAutoColor) c = Color.White;
                // Pieces drawn from their mesh alone get a painted picture of their shape.
                t1 ??= CreatorArt.PieceTexture(current?.childObject?.Name ?? "Bead");
            }
            if (second is not null && i < second.Length && second[i] is { } m2) GetMaterialAttributes(out t2, out c2, m2);
            set.colors[i] = c;
            if (InLettersDeco)
            {
                if (LettersPreview is not null && GameUtils.DeepChild<UiImage>(LettersPreview.transform, "LetterIcon" + Digit(i)) is { } icon)
                    icon.color = Color.White;
                continue;
            }
            if (preview is null) continue;
            foreach (var d in GameUtils.FindDeepChildren(preview, "D" + Digit(i)))
            {
                if (GameUtils.ProbeChildByName(d, d.Name) is not null)
                {
                    float k = Mathf.Lerp(0.375f, 1f, ((current?.childScale ?? 1f) - 0.8f) / 5f);
                    d.LocalScale = new System.Numerics.Vector3(k, k, k);
                }
                if (d.gameObject.GetComponent<UiImage>() is { } img)
                {
                    img.sprite = t1 is Texture2D tx ? Sprite.Create(tx, "D" + Digit(i)) : null;
                    img.color = c.WithAlpha(0f);
                    img.Enabled = t1 is not null;
                }
                if (GameUtils.ProbeChildByName(d, "DC")?.gameObject.GetComponent<UiImage>() is { } dc) // the second colour layer, on the decorations that have one
                {
                    dc.sprite = t2 is Texture2D tx2 ? Sprite.Create(tx2, "DC") : null;
                    dc.color = c2;
                    dc.Enabled = t2 is not null;
                }
            }
        }
    }

    static string Digit(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A colour-set button was pressed: it is selected and the previews fade to its colours.</summary>
    public void OnChangeChildColor(CreateElementButton button)
    {
        if (!HandleElementClick(button) || button.DecoColor is not { } set) return;
        ChildrenColorPanel?.GetComponent<AudioSource>()?.Play();
        if (button.transform.Parent is { } row)
            foreach (var sibling in row.Children)
                GameUtils.FindChildByName(sibling, "Selector")?.gameObject.SetActive(sibling == button.transform);
        selectedDecoColor = set;
        if (colorFade is not null) StopCoroutine(colorFade);
        colorFade = StartCoroutine(ChangeChildColorGrad(set));
        recipeDecoColor = set.name;
        recipeDecoColorReal = set.Hex;
    }

    /// <summary>The previews fade from the colours they have reached to the set's, over 0.5 s (the square of the time).</summary>
    IEnumerator ChangeChildColorGrad(CreateElementDecoColor set)
    {
        var groups = new List<UiImage>[3];
        for (int i = 0; i < 3; i++)
        {
            groups[i] = new List<UiImage>();
            Transform? root = InLettersDeco ? LettersPreview?.transform : ChildrenColorPanel is null ? null : GameUtils.DeepChild(ChildrenColorPanel.transform, "Preview");
            if (root is null) continue;
            var name = (InLettersDeco ? "LetterIcon" : "D") + Digit(i);
            foreach (var t in GameUtils.FindDeepChildren(root, name))
                if (t.gameObject.GetComponent<UiImage>() is { } img) groups[i].Add(img);
        }
        if (set.colors.Count != 3) throw new ArgumentException("Unfamiliar number of colors in CreateColorData");
        float t0 = Time.TimeSinceStart;
        yield return null;
        while (true)
        {
            float f = (Time.TimeSinceStart - t0) / 0.5f;
            f *= f;
            for (int i = 0; i < 3; i++)
                foreach (var img in groups[i]) img.color = Color.Lerp(img.color, set.colors[i], f);
            if (Time.TimeSinceStart - t0 >= 0.5f) break;
            yield return null;
        }
        colorFade = null;
    }

    /// <summary>The panel's cancel: the decoration shown as a preview is taken off again.</summary>
    public void OnCancelChildColor()
    {
        var list = slimer?.decoData;
        if (list is { Count: > 0 }) list.RemoveAt(list.Count - 1);
    }

    /// <summary>The cancel button: off comes the preview, and the decoration list shows again.</summary>
    public void OnCancelChildColorButton()
    {
        OnCancelChildColor();
        ChildrenColorPanel?.SetActive(false);
        ChildrenPanel?.SetActive(true);
    }

    // ------------------------------------------------------------------ letters

    /// <summary>The letters in visual order with Arabic letters in their isolated forms, one per preview tile.</summary>
    public void SetLetterText(string letters)
    {
        letters = BidiText.ToVisual(letters, arabicIsolatedForms: true);
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(letters);
        while (e.MoveNext()) elements.Add((string)e.Current);
        if (LettersPreview is not null)
            for (int i = 0; i < 3; i++)
                if (GameUtils.DeepChild<Text>(LettersPreview.transform, "Letter" + Digit(i)) is { } t)
                    t.text = i < elements.Count ? elements[i] : "";
        recipeDecoLetters = letters;
    }

    /// <summary>The letters preview was tapped: the letters are cleared and the input takes the keyboard.</summary>
    public void ShowLetterInput()
    {
        SetLetterText("");
        if (LetterInput is not null)
        {
            LetterInput.text = recipeDecoLetters;
            if (UiSystem.Current is { } ui) ui.Selected = LetterInput.gameObject;
        }
        if (LettersPreview is not null)
        {
            GameUtils.DeepChild<Animator>(LettersPreview.transform, "LetterIcons")?.SetTrigger("Idle");
            GameUtils.FindDeepChild(LettersPreview.transform, "LetterLabel")?.gameObject.SetActive(false);
        }
    }

    /// <summary>The letter input changed (or, <paramref name="ended"/>, was finished): no emoji, "ABC" for none, at most the limit.</summary>
    public void OnLettersChange(bool ended)
    {
        var text = LetterInput?.text ?? "";
        var letters = NormalizeLetters(text, ended, maxLetterInputCharLimit);
        if (LetterInput is not null && LetterInput.text != letters) LetterInput.text = letters;
        SetLetterText(letters);
        if (ended && LettersPreview is not null) GameUtils.FindDeepChild(LettersPreview.transform, "LetterLabel")?.gameObject.SetActive(true);
    }

    /// <summary>Letters as the decoration takes them: without emoji, "ABC" when an ended input is empty, cut to whole text elements.</summary>
    public static string NormalizeLetters(string text, bool ended, int limit)
    {
        var letters = GameUtils.RemoveEmojis(text);
        if (ended && letters.Length == 0) letters = SlimeLetters.DefaultLetters;
        var sb = new System.Text.StringBuilder();
        int n = 0;
        var e = StringInfo.GetTextElementEnumerator(letters);
        while (e.MoveNext() && n < limit)
        {
            var piece = (string)e.Current;
            if (piece.Length == 0 || char.IsControl(piece[0])) continue;
            sb.Append(piece);
            n++;
        }
        return sb.ToString();
    }

    /// <summary>A material's main texture and its colour at full alpha.</summary>
    public static void GetMaterialAttributes(out Texture? texture, out Color color, Material material)
    {
        texture = material.MainTexture;
        color = material.Color.WithAlpha(1f);
    }

    /// <summary>Each preview of the panel's "PreviewDecos" gets a plain copy inside it and, inside that, a second layer "DC" drawn first.</summary>
    public static void PrepareDecoPreviews(Transform panel)
    {
        var holder = GameUtils.DeepChild(panel, "PreviewDecos");
        if (holder is null) return;
        foreach (var n in holder.Children.ToArray())
        {
            if (GameUtils.ProbeChildByName(n, n.Name) is not null) continue;
            // Copies are made beside their original, then moved in (a copy made inside what it copies would copy itself).
            var n2 = Instantiate(n.gameObject, holder, true);
            n2.transform.SetParent(n, true);
            n2.Name = n.Name;
            foreach (var c in n2.GetComponentsInChildren<UiImage>(true)) c.shadowSprite = null;
            foreach (var c in n2.GetComponentsInChildren<Text>(true)) { c.shadowColor = default; c.outlineColor = default; }
            var dc = Instantiate(n2, holder, true);
            dc.transform.SetParent(n2.transform, true);
            dc.Name = "DC";
            dc.transform.SetAsFirstSibling();
        }
    }
}
