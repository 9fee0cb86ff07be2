/*
 * Takes the player through a level's choices: each step shows the buttons named in the current
 * level's option lists, or moves on when its list is empty. A tap handler works only in its own
 * selection state, passes the pick through HandleAnswer, records it in userAnswers, then sets a
 * stir state and starts that step's coroutine. Showing a step only switches existing buttons on
 * and off, so the buttons must be built from their templates first. A decoration with materials
 * takes a detour through the colour panel while the state stays ChildrenSelect, and
 * OnQuestChildColorDone ends that detour. The same decoration code serves both decorations, with
 * slimer.currentDecoIndex deciding which slots it reads and writes.
 */
using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Quest;

// The selection steps: the option buttons, the order of the steps, the handling of a pick and the
// decoration colour panel with its preview.
public sealed partial class QuestManager
{
    public const string PROTO_PANEL = "QuestProtoPanel", COLOR_PANEL = "QuestColorPanel", CHILDREN_PANEL = "QuestChildrenPanel";
    public const string COLOR_SET_TEMPLATE = "QuestDecoColorButtonBase";
    /// <summary>Distance between the parts of the decoration colour panel's preview.</summary>
    public const float PREVIEW_PART_SPACING = 200f;
    /// <summary>
    /// In seconds, measured against Time.TimeSinceStart.
    /// </summary>
    const float GradientDuration = 0.5f;

    /// <summary>The decoration colour panel's buttons in hierarchy order; the first is the default-colour button.</summary>
    readonly List<CreateElementButton> colorSetButtons = new();
    /// <summary>
    /// One sprite per texture, kept so that opening the colour panel again does not create new
    /// ones.
    /// </summary>
    readonly Dictionary<Texture, Sprite> previewSprites = new();
    /// <summary>
    /// The colour easing now running, or null. ChangeChildColor stops it before starting another,
    /// as two at once would pull the same images towards different colours.
    /// </summary>
    Routine? gradient;

    // ---------------------------------------------------------------- building the buttons

    /// <summary>Clones the template once for every element, in catalogue order, under the template's row; later starts find no template.</summary>
    public void PopulateButtons<T>(string templateName, IReadOnlyList<T> elements) where T : CreateElement
    {
        // An iterator does nothing until it is enumerated, so this empty loop is what builds the
        // buttons.
        foreach (var _ in PopulateButtonSteps(templateName, elements)) { }
    }

    /// <summary><see cref="PopulateButtons"/> a button at a time.</summary>
    IEnumerable<bool> PopulateButtonSteps<T>(string templateName, IReadOnlyList<T> elements) where T : CreateElement
    {
        var template = Find(templateName);
        if (template is null) yield break;
        // Added to the template before cloning so that every copy has a group: InitElement resets
        // it and HandleAnswer fades it.
        if (template.GetComponent<CanvasGroup>() is null) template.AddComponent<CanvasGroup>();
        // Cuts the four letters of "Base": "QuestProtoButtonBase" gives the prefix
        // "QuestProtoButton".
        var prefix = templateName.EndsWith("Base", StringComparison.Ordinal) ? templateName[..^4] : templateName;
        var parent = template.transform.Parent;
        foreach (var element in elements)
        {
            var copy = Instantiate(template, parent);
            copy.SetActive(true);
            var button = copy.GetComponent<CreateElementButton>() ?? copy.AddComponent<CreateElementButton>();
            try
            {
                button.SetElementData(element, prefix);
            }
            catch (ArgumentException e)
            {
                // An element that cannot be shown costs only its own button; the loop goes on with
                // the next one.
                Log.Error("Quest option " + element.name + " cannot be shown: " + e.Message);
                Destroy(copy);
                continue;
            }
            button.ShowTutorialBG = false;
            BindOption(button, templateName);
            // Hands control back after each button so that a caller can spread the work. The
            // template is removed only when the enumeration runs to its end.
            yield return true;
        }
        // The name leaves panels as well, so that no destroyed object stays registered under it.
        panels.Remove(templateName);
        // Detached first, so that the row no longer counts the template among its children,
        // whenever the destruction takes effect.
        template.transform.SetParent(null);
        Destroy(template);
    }

    /// <summary>What a tap on an option button of that template calls.</summary>
    void BindOption(CreateElementButton button, string templateName)
    {
        var click = button.GetComponent<Button>();
        if (click is null) return;
        // Leaves the button with a single handler, so one tap cannot count as two picks.
        click.onClick.RemoveAllListeners();
        switch (templateName)
        {
            case "QuestProtoButtonBase": click.onClick.AddListener(() => OnQuestProto(button)); break;
            case "QuestProtoColorButtonBase": click.onClick.AddListener(() => OnQuestColor(button)); break;
            case "QuestDecoButtonBase": click.onClick.AddListener(() => OnQuestChildren(button)); break;
            case COLOR_SET_TEMPLATE: click.onClick.AddListener(() => OnChangeChildColor(button)); break;
        }
    }

    /// <summary>
    /// The colour panel's set buttons: one per catalogue colour set made from the panel's template,
    /// the default set's first. The scene cannot know the catalogue before it is read, so they are
    /// made once the catalogue is there.
    /// </summary>
    void PrepareColorSetButtons()
    {
        // The list is refilled from the panel below, so a second call, which finds no template,
        // collects the same buttons again without doubling them.
        colorSetButtons.Clear();
        var template = Find(COLOR_SET_TEMPLATE);
        var data = CreateData.Instance;
        if (template is not null && data is not null)
        {
            var parent = template.transform.Parent;
            // The default set must come first because OpenColorPanel takes the button at index 0
            // as the default one. Within both groups the catalogue order is kept.
            foreach (var set in data.decoColors.Where(c => c.defaultColor).Concat(data.decoColors.Where(c => !c.defaultColor)))
            {
                var copy = Instantiate(template, parent);
                copy.SetActive(true);
                if (copy.GetComponent<CanvasGroup>() is null) copy.AddComponent<CanvasGroup>();
                var button = copy.GetComponent<CreateElementButton>() ?? copy.AddComponent<CreateElementButton>();
                try
                {
                    button.SetDecoColorData(set, "QuestDecoColorButton");
                }
                catch (ArgumentException e)
                {
                    Log.Error("Quest colour set " + set.name + " cannot be shown: " + e.Message);
                    Destroy(copy);
                    continue;
                }
                BindOption(button, COLOR_SET_TEMPLATE);
            }
            panels.Remove(COLOR_SET_TEMPLATE);
            template.transform.SetParent(null);
            Destroy(template);
        }
        // Collected from the panel, inactive buttons included, rather than from the loop above.
        // The name test keeps out the template, which is still there when the catalogue was not.
        if (QuestChildrenColorPanel is not null)
            foreach (var b in QuestChildrenColorPanel.GetComponentsInChildren<CreateElementButton>(true))
                if (b.gameObject.Name != COLOR_SET_TEMPLATE) colorSetButtons.Add(b);
    }

    /// <summary>
    /// Needs MainPanel to be set.
    /// </summary>
    void PrepareDecoPreviews()
    {
        PrepareColorSetButtons();
        SlimeCreator.PrepareDecoPreviews(MainPanel!.transform);
    }

    // ---------------------------------------------------------------- showing a step's options

    /// <summary>Shows the buttons under the panel whose element is among the options, hides the others.</summary>
    public void InitElements(string panelName, List<string> options)
    {
        var panel = Find(panelName);
        if (panel is null) return;
        // Inactive buttons are searched too, since those hidden for an earlier level may be needed
        // now. A button without an element is hidden.
        foreach (var b in panel.GetComponentsInChildren<CreateElementButton>(true))
            InitElement(b, b.createElement is { } e && options.Contains(e.name));
    }

    /// <summary>
    /// Showing a button also undoes what a refused pick left on it: HandleAnswer makes it
    /// untappable and fades it to 0.3. A hidden button keeps that look until it is next shown.
    /// </summary>
    public static void InitElement(CreateElementButton button, bool isActive)
    {
        button.gameObject.SetActive(isActive);
        if (!isActive) return;
        if (button.GetComponent<CanvasGroup>() is { } g)
        {
            g.interactable = true;
            g.alpha = 1f;
        }
    }

    // ---------------------------------------------------------------- the step order

    public void ShowProtoSelection()
    {
        // Without proto options there is nothing to pick: the level's own proto goes in with
        // fastStir set, and userAnswers is left untouched.
        var data = CreateData.Instance;
        if (!currentLevelData.HasProtoOptions)
        {
            fastStir = true;
            SetState(State.ProtoStir);
            if (data is not null && data.allProtos.TryGetValue(currentLevelData.protoAnswer, out var proto))
                StartCoroutine(CreateProtoWithAnimation(proto, 1f, true));
            else Log.Error("Unknown quest proto " + currentLevelData.protoAnswer);
            return;
        }
        InitElements(PROTO_PANEL, currentLevelData.protoOptions);
        SetState(State.ProtoSelect);
        // Must follow InitElements, because the row's spacing and width depend on which buttons
        // are active.
        FixList("ProtosScrollRect");
        if (currentLevelIndex == 0) ShowOnboarding();
    }

    /// <summary>
    /// A level without colour options goes straight to the decoration, with no colour stir in
    /// between.
    /// </summary>
    public void ShowProtoColorsSelection()
    {
        if (!currentLevelData.HasProtoColorOptions)
        {
            ShowDecoSelection();
            return;
        }
        InitElements(COLOR_PANEL, currentLevelData.protoColorOptions);
        SetState(State.ColorSelect);
        FixList("ColorScrollRect");
        if (currentLevelIndex == 0) ShowOnboarding();
    }

    /// <summary>The slot names and level fields of the decoration being chosen (the second one from index 1).</summary>
    bool SecondDeco => slimer is { currentDecoIndex: > 0 };
    /// <summary>
    /// Worked out anew at each use: index 0, or no slimer, gives DECO and index 1 gives DECO2.
    /// Changing currentDecoIndex therefore redirects all the decoration code.
    /// </summary>
    string DecoSlot => SecondDeco ? ChallengeData.DECO2 : ChallengeData.DECO;
    string DecoColorSlot => SecondDeco ? ChallengeData.DECO_COLOR2 : ChallengeData.DECO_COLOR;

    /// <summary>
    /// Also the way a level ends: when the current decoration slot has no options, the summary
    /// follows.
    /// </summary>
    public void ShowDecoSelection()
    {
        var options = currentLevelData.GetOptions(DecoSlot);
        if (options.Count == 0)
        {
            ShowSummary();
            return;
        }
        // With two decorations the token is "#1" at index 0 and "#2" at index 1; with one it is
        // empty.
        var number = currentLevelData.HasDecoOptions2 ? "#" + ((slimer?.currentDecoIndex ?? 0) + 1).ToString(CultureInfo.InvariantCulture) : "";
        Localization.Table.SetToken("DECO_NUMBER", number);
        InitElements(CHILDREN_PANEL, options);
        SetState(State.ChildrenSelect);
        FixList("ChildrenScrollRect");
        if (currentLevelIndex == 0) ShowOnboarding();
    }

    /// <summary>
    /// A missing view, or one without the list component, is skipped.
    /// </summary>
    void FixList(string name) => Find(name)?.GetComponent<QuestHorizontalList>()?.FixList();

    // ---------------------------------------------------------------- picks

    public void OnQuestProto(CreateElementButton button)
    {
        // The state moves on as soon as a pick is taken, so a second tap during the stir is
        // ignored.
        if (state != State.ProtoSelect || button.Proto is not { } proto) return;
        // A refused pick ends here with nothing recorded and the state unchanged, so the player
        // can choose again.
        if (HandleAnswer(button, ChallengeData.PROTO, proto.name == currentLevelData.protoAnswer)) return;
        userAnswers.protoAnswer = proto.name;
        fastStir = false;
        SetState(State.ProtoStir);
        StartCoroutine(CreateProtoWithAnimation(proto, StirDurationFactor * 15f, false));
    }

    public void OnQuestColor(CreateElementButton button)
    {
        if (state != State.ColorSelect || button.Color is not { } color) return;
        if (HandleAnswer(button, ChallengeData.PROTO_COLOR, color.name == currentLevelData.protoColorAnswer)) return;
        userAnswers.protoColorAnswer = color.name;
        SetState(State.ColorStir);
        // The colour named NONE has a routine of its own, and its colour value is not used.
        if (color.name == ChallengeData.NONE) StartCoroutine(CreateColorNoneCR());
        else StartCoroutine(CreateColorWithAnimation(color.color, StirDurationFactor * 10f));
    }

    /// <summary>
    /// Counts a wrong pick for its slot; in the alert mode a wrong pick is refused (the button fades
    /// and shakes) and answers true. Any other pick is taken, with its sound.
    /// </summary>
    public bool HandleAnswer(CreateElementButton button, string elementType, bool isCorrect)
    {
        bool alert = questMode == (int)SummaryMode.AlertDuringPlay;
        if (!isCorrect)
        {
            // A slot's first mistake finds no entry and n is 0. GetStarRating reads these counts
            // in the alert mode only, and a slot without an entry scores in full: one slot of
            // three with two mistakes gives 0.67 + 2 = 2.67, which is 2 stars.
            levelMistakes.TryGetValue(elementType, out var n);
            levelMistakes[elementType] = n + 1;
            if (alert)
            {
                if (button.GetComponent<CanvasGroup>() is { } g)
                {
                    // Switched off at once, before the fade, so that the same wrong button cannot
                    // add a second mistake.
                    g.interactable = false;
                    StartCoroutine(FadeGroup(g, 1f, 0.3f, 0.5f));
                }
                button.GetComponent<Animator>()?.SetTrigger("Mistake");
                Owner.Expect(AudioManager.Instance, "Play")?.Play("ChoiceMistake");
                return true;
            }
        }
        // Outside the alert mode wrong picks get here too, and "ElemSelect" sounds the same for
        // right and wrong.
        Owner.Expect(AudioManager.Instance, "Play")?.Play(alert ? "ChoiceCorrect" : "ElemSelect");
        return false;
    }

    /// <summary>
    /// Checks on every frame that the group still exists, as its button may be destroyed during the
    /// fade. The loop stops short of the end value, so that is set afterwards.
    /// </summary>
    static IEnumerator FadeGroup(CanvasGroup g, float from, float to, float duration)
    {
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            if (!g.IsAlive()) yield break;
            g.alpha = float.Lerp(from, to, t / duration);
            yield return null;
        }
        if (g.IsAlive()) g.alpha = to;
    }

    // ---------------------------------------------------------------- the decoration step

    public void OnQuestChildren(CreateElementButton button)
    {
        if (state != State.ChildrenSelect || button.Deco is not { } deco || slimer is not { } s) return;
        // A colour chosen for an earlier decoration must not carry over to this one.
        selectedDecoColor = null;
        var slot = DecoSlot;
        if (HandleAnswer(button, slot, deco.name == currentLevelData.GetAnswer(slot))) return;
        userAnswers.SetAnswer(slot, deco.name);
        // The decoration is put on the slime before the colour is asked for, because the test
        // below and the colour panel read its materials from CurDeco.
        if (deco.name != ChallengeData.NONE) SlimeStorage.GetSlimeData(deco.name).ApplyChildrenTemp(s);
        // With no decoration, or one without materials, there is nothing to colour, so the stir
        // follows directly.
        if (deco.name == ChallengeData.NONE || s.CurDeco?.childMaterials is not { Length: > 0 })
        {
            OnQuestChildColorDone();
            return;
        }
        OpenColorPanel(deco);
    }

    /// <summary>
    /// The caller has checked slimer and CurDeco. Without a panel the step is finished as if no
    /// colour could be chosen.
    /// </summary>
    void OpenColorPanel(CreateElementDeco deco)
    {
        var panel = QuestChildrenColorPanel;
        var s = slimer!;
        if (panel is null) { OnQuestChildColorDone(); return; }
        var colorSlot = DecoColorSlot;
        var options = currentLevelData.GetOptions(colorSlot);
        var answer = currentLevelData.GetAnswer(colorSlot);
        bool alert = questMode == (int)SummaryMode.AlertDuringPlay;

        CreateElementButton? firstShown = null, answerButton = null;
        foreach (var b in colorSetButtons)
        {
            var set = b.DecoColor;
            bool shown = set is not null && options.Contains(set.name);
            InitElement(b, shown);
            if (shown) firstShown ??= b;
            // Noted even when the button is hidden: a level without colour options still previews
            // its own colour.
            if (set is not null && set.name == answer) answerButton = b;
        }
        var defaultButton = colorSetButtons.Count > 0 ? colorSetButtons[0] : null;

        bool noChoice = deco.childSingleColor || options.Count == 0;
        SetPanelChild(panel, "ScrollRectHolder", !noChoice);
        SetPanelChild(panel, "TitleChoose", !noChoice);
        SetPanelChild(panel, "TitleNoChoose", noChoice);
        // The player cannot pick, so the level's colour is recorded. If there is an initial
        // button, ChangeChildColor below then writes that button's set.
        if (noChoice) userAnswers.SetAnswer(colorSlot, answer);

        // A single-colour decoration with options starts from the default button, otherwise the
        // first button shown is used, and with no options the answer's button. It stays null when
        // none of these exists.
        var initial = deco.childSingleColor && options.Count > 0 ? defaultButton : firstShown ?? answerButton;

        var cur = s.CurDeco!;
        var preview = GameUtils.FindDeepChild(panel.transform, "Preview");
        for (int i = 0; i < 3; i++)
        {
            Texture? texture = null, texture2 = null;
            var color = Color.Clear;
            var color2 = Color.Clear;
            if (cur.childMaterials is { } mats && i < mats.Length && mats[i] is { } m)
            {
                SlimeCreator.GetMaterialAttributes(out texture, out color, m);
                // For a decoration with childAutoColor, white replaces the material's colour in
                // both layers.
                if (deco.childAutoColor) color = Color.White;
            }
            if (cur.childMaterials2 is { } mats2 && i < mats2.Length && mats2[i] is { } m2)
            {
                SlimeCreator.GetMaterialAttributes(out texture2, out color2, m2);
                if (deco.childAutoColor) color2 = Color.White;
            }
            // The default set takes on the colours of the decoration being opened, so its contents
            // change from one to the next. This must come before shownColor is read, as the
            // initial button may be this very one.
            if (defaultButton?.DecoColor is { } def)
            {
                while (def.colors.Count < 3) def.colors.Add(Color.Clear);
                def.colors[i] = color;
            }
            // Without an initial button the preview keeps the colours it has.
            Color? shownColor = initial?.DecoColor is { } iset && i < iset.colors.Count ? iset.colors[i] : null;
            // In the alert mode the preview stays neutral until a colour is picked.
            if (alert && !noChoice) shownColor = NoSelectedDecoColor;
            // Pieces drawn without a texture show their painted shape.
            bool hasPart = cur.childMaterials is { } all && i < all.Length && all[i] is not null;
            bool hasPart2 = cur.childMaterials2 is { } all2 && i < all2.Length && all2[i] is not null;
            if (preview is not null) SetPreviewPart(preview, i, cur.childScale, PartSprite(texture, hasPart, cur), shownColor, PartSprite(texture2, hasPart2, cur), color2);
        }
        // Needs the loop finished, since it counts the parts that SetPreviewPart left active.
        if (preview is not null) CentrePreviewParts(preview);
        // Set again with its own set so that the button shows the colours just written into it.
        if (defaultButton?.DecoColor is { } dset) defaultButton.SetDecoColorData(dset, "");
        SetPanelChild(panel, "CloseBtn", !alert);
        // In the alert mode with a choice there is neither OK nor close: the right colour ends the
        // step by itself once the preview has eased to it.
        SetPanelChild(panel, "OkButton", noChoice || !alert);
        if (panel.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        panel.SetActive(true);
        HideElementHint();
        // Passed as an initial choice, so it is neither judged nor counted as a mistake.
        if (initial is not null) ChangeChildColor(initial, true);
        SetHintIfNeeded();
        FixList("ChildColorScollRect");
    }

    /// <summary>The parts shown stand side by side around the middle: a decoration of two parts is not lopsided.</summary>
    static void CentrePreviewParts(Transform preview)
    {
        if (GameUtils.FindDeepChild(preview, "PreviewDecos") is not { } holder) return;
        int shown = 0;
        foreach (var part in holder.Children) if (part.gameObject.ActiveSelf) shown++;
        int k = 0;
        foreach (var part in holder.Children)
        {
            if (!part.gameObject.ActiveSelf || part is not RectTransform rt) continue;
            // Two parts stand at -100 and 100, three at -200, 0 and 200. Hidden parts take no
            // place, hence the count beforehand.
            rt.AnchoredPosition = new Vector2((k++ - (shown - 1) / 2f) * PREVIEW_PART_SPACING, rt.AnchoredPosition.Y);
        }
    }

    static void SetPanelChild(GameObject panel, string name, bool active) => GameUtils.FindDeepChild(panel, name)?.SetActive(active);

    /// <summary>Part i of the preview: its pieces' texture tinted (alpha 0, the gradient fades it in) and scaled by the decoration's size.</summary>
    Sprite? PartSprite(Texture? texture, bool hasPart, DecoElement deco) =>
        texture is not null ? PreviewSprite(texture) : hasPart ? QuestArt.Piece(deco.childObject?.Name ?? "") : null;

    void SetPreviewPart(Transform preview, int i, float childScale, Sprite? texture, Color? color, Sprite? texture2, Color color2)
    {
        var name = "D" + i.ToString(CultureInfo.InvariantCulture);
        foreach (var node in GameUtils.FindDeepChildren(preview, name))
        {
            // Only a node holding a child of the same name is scaled, or nested nodes would
            // multiply their scales. A childScale of 1 gives 0.4, 3.5 gives 0.7 and 6 gives 1;
            // beyond that it keeps growing, as float.Lerp does not clamp.
            if (GameUtils.ProbeChildByName(node, name) is not null)
                node.LocalScale = new Vector3(float.Lerp(0.4f, 1f, (childScale - 1f) / 5f));
            if (node.gameObject.GetComponent<UiImage>() is { } img)
            {
                img.sprite = texture;
                if (color is { } c) img.color = new Color(c.R, c.G, c.B, 0f);
            }
            // A part without a sprite is hidden, which also takes it out of the centring.
            node.gameObject.SetActive(texture is not null);
            if (GameUtils.ProbeChildByName(node, "DC") is { } dc) // the second colour layer, on the decorations that have one
            {
                if (dc.gameObject.GetComponent<UiImage>() is { } img2)
                {
                    img2.sprite = texture2;
                    // Given its full colour at once, because GradientRoutine eases only the D0 to
                    // D2 images.
                    img2.color = color2;
                }
                dc.gameObject.SetActive(texture2 is not null);
            }
        }
    }

    Sprite PreviewSprite(Texture texture)
    {
        if (!previewSprites.TryGetValue(texture, out var sprite)) previewSprites[texture] = sprite = Sprite.Create(texture, texture.Name);
        return sprite;
    }

    public void OnChangeChildColor(CreateElementButton button) => ChangeChildColor(button, false);

    /// <summary>
    /// Serves both the player's taps and the preset made on opening, which isInit tells apart.
    /// Either is recorded as the answer, so pressing OK without a tap keeps the preset.
    /// </summary>
    public void ChangeChildColor(CreateElementButton colorButton, bool isInit)
    {
        if (colorButton.DecoColor is not { } set) return;
        selectedDecoColor = set;
        var colorSlot = DecoColorSlot;
        bool alert = questMode == (int)SummaryMode.AlertDuringPlay;
        if (!isInit && HandleAnswer(colorButton, colorSlot, set.name == currentLevelData.GetAnswer(colorSlot))) return;
        userAnswers.SetAnswer(colorSlot, set.name);
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Shine");
        // Opening in the alert mode with more than one option marks no button and shows neutral
        // colours, though the preset is recorded.
        var selected = currentLevelData.GetOptions(colorSlot).Count > 1 && isInit && alert ? null : colorButton;
        if (colorButton.transform.Parent is { } row)
            foreach (var sibling in row.Children)
                GameUtils.FindChildByName(sibling, "Selector")?.gameObject.SetActive(selected is not null && sibling == selected.transform);
        // While the onboarding overlay is up, the colour is accepted at once, the preset included,
        // and the easing is skipped.
        if (QuestOnboardPanelOverlay is { ActiveSelf: true })
        {
            OnQuestChildColorDone();
            return;
        }
        var colors = selected is null ? new[] { NoSelectedDecoColor, NoSelectedDecoColor, NoSelectedDecoColor } : set.colors.ToArray();
        if (gradient is not null) StopCoroutine(gradient);
        // Only a tap in the alert mode finishes the step by itself; a wrong one has already
        // returned above.
        gradient = StartCoroutine(GradientRoutine(colors, alert && !isInit));
    }

    /// <summary>The preview's parts ease to the colours over 0.5 s; the panel waits meanwhile.</summary>
    IEnumerator GradientRoutine(Color[] colors, bool autoDone)
    {
        var panel = QuestChildrenColorPanel;
        var group = panel?.GetComponent<CanvasGroup>();
        if (group is not null) group.interactable = false;
        var parts = new List<UiImage>[3];
        var preview = panel is null ? null : GameUtils.FindDeepChild(panel.transform, "Preview");
        for (int i = 0; i < 3; i++)
        {
            parts[i] = new List<UiImage>();
            if (preview is null) continue;
            // Several nodes may bear the same name, and all their images are eased together.
            foreach (var node in GameUtils.FindDeepChildren(preview, "D" + i.ToString(CultureInfo.InvariantCulture)))
                if (node.gameObject.GetComponent<UiImage>() is { } img) parts[i].Add(img);
        }
        float start = Time.TimeSinceStart;
        yield return null;
        while (true)
        {
            float p = Math.Clamp((Time.TimeSinceStart - start) / GradientDuration, 0f, 1f);
            float f = MathF.Min(1f, p * p);
            for (int i = 0; i < 3; i++)
            {
                var target = i < colors.Length ? colors[i] : NoSelectedDecoColor;
                // Each frame starts from the colour reached so far, not from the first one, so the
                // steps add up: halfway through the time, f is 0.25 of what remains. At the end f
                // is 1 and the target is met exactly.
                foreach (var img in parts[i]) img.color = Color.LerpUnclamped(img.color, target, f);
            }
            // Tested after the colours are set, so the last pass has always run with p at 1.
            if (Time.TimeSinceStart - start >= GradientDuration) break;
            yield return null;
        }
        gradient = null;
        if (group is not null) group.interactable = true;
        if (autoDone) OnQuestChildColorDone();
    }

    /// <summary>The colour panel's OK (and every decoration step without a colour choice): the decoration is stirred in.</summary>
    public void OnQuestChildColorDone()
    {
        // The OK button, the easing and the onboarding shortcut can all call this; only the first
        // call in a step gets through, so a decoration is stirred in once.
        if (state != State.ChildrenSelect) return;
        SetState(State.ChildrenStir);
        var data = CreateData.Instance;
        var deco = userAnswers.GetAnswer(DecoSlot);
        var colorName = userAnswers.GetAnswer(DecoColorSlot);
        bool autoColor = false;
        CreateElementDeco? element = null;
        if (deco != ChallengeData.NONE && data is not null)
        {
            data.allDecos.TryGetValue(deco, out element);
            if (data.allDecoColors.TryGetValue(colorName, out var set))
            {
                // Automatic colouring needs both a decoration that supports it and the default
                // set; any other set is painted onto the materials instead.
                autoColor = element is { childAutoColor: true } && set.defaultColor;
                if (!set.defaultColor && slimer?.CurDeco?.childMaterials is { } mats)
                    ColorMaterials(mats, set);
            }
        }
        // A pick of NONE goes through the same routine, with both flags false.
        StartCoroutine(CreateChildObjectsWithAnimation(deco, (int)(StirDurationFactor * 450f), autoColor, element?.childOverrideSound ?? false));
    }

    /// <summary>The colour panel's close: the decoration tried on is taken off and the options wait for another pick.</summary>
    public void OnQuestChildrenColorClose()
    {
        // The state is still ChildrenSelect, so the option buttons work again once the panel is
        // hidden. The answers recorded stay until the next pick overwrites them.
        var list = slimer?.decoData;
        if (list is { Count: > 0 }) list.RemoveAt(list.Count - 1);
        QuestChildrenColorPanel?.SetActive(false);
        if (currentLevelIndex == 0)
        {
            QuestOnboardPanel?.SetActive(true);
            QuestOnboardPanelOverlay?.SetActive(true);
        }
        SetHintIfNeeded();
    }
}
