/*
 * Runs a looping wheel for choosing a birth year, an age or a month. The first OnEnable builds the
 * parallel lists labels and values and a few reusable rows, starting on the placeholder. Next and
 * Prev only move the target selectedIx; Update then eases the fractional position pos towards it,
 * and Refresh writes the labels near pos into the rows. GetSelectedValue translates the target
 * index into its value.
 */
using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The wheel that picks a birth year (or an age or a month): a looping list of rows that turns
/// the short way to the selected row, the rows fading out away from the centre. The agree button
/// is usable only once a row other than the placeholder is selected.
/// </summary>
public sealed class AgeSelector : Component
{
    public enum ScrollDir { Horizontal = 0, Vertical = 1 }

    /// <summary>One visible row.</summary>
    public sealed class SelectorData
    {
        public RectTransform rect = null!;
        public Text? text;
        public Animator? animator;
    }

    public GatePanel.AgeGateMode mode;
    /// <summary>
    /// Has to be at least 2, since Refresh divides by visibleCount - 1. An odd number keeps the
    /// rows even on both sides of the centre.
    /// </summary>
    public int visibleCount = 3;
    public string defValue = "---";
    public ScrollDir direction = ScrollDir.Vertical;
    public RectTransform? scroller;
    public Button? agreeButton;
    public Button? agreeOverlayButton;
    public AgeSelector? extraSelector;

    public Animator? animator;
    public int itemCount;
    public int selectedIx;
    public int defIx;
    public float pos;
    /// <summary>
    /// False while the wheel turns. It lets Update do the final snap and layout once instead of in
    /// each frame at rest.
    /// </summary>
    public bool isLocated = true;
    public float itemSize;
    public Vector2 itemDefPos;
    public readonly List<SelectorData> items = new();
    public readonly List<string> labels = new();
    public readonly List<int> values = new();
    bool built;

    protected override void OnEnable()
    {
        if (!built) Build();
    }

    /// <summary>The rows of the list for the mode, with the placeholder where the Part of the list says.</summary>
    public void BuildList()
    {
        labels.Clear();
        values.Clear();
        if (mode is GatePanel.AgeGateMode.Year or GatePanel.AgeGateMode.Age)
        {
            int y = GatePanel.GetCurrentYear();
            // With the default of 18, p is y - 19. The years run down from y - 2, so y - 18 has
            // index 16, the placeholder 17 and y - 19 index 18; as ages, it stands between 17 and
            // 18.
            int p = y - 1 - FirebaseHelper.GetInt("DefaultAgePos", 18);
            // A position outside the listed years would never be met in the loop, so the
            // placeholder then opens the list. A setting of 0 gives y - 1, which is such a case.
            bool placeholderFirst = p > y - 2 || p < y - 100;
            if (placeholderFirst) AddPlaceholder();
            for (int year = y - 2; year >= y - 100; year--)
            {
                if (!placeholderFirst && year == p) AddPlaceholder();
                // The value is the birth year in Age mode as well; only the label shows the age,
                // from 1 to 99.
                values.Add(year);
                labels.Add((mode == GatePanel.AgeGateMode.Age ? y - 1 - year : year).ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            AddPlaceholder();
            for (int m = 12; m >= 1; m--)
            {
                values.Add(m);
                // Year and day serve only to form a date whose month can be formatted, as a number
                // or as a short name in the user's language.
                labels.Add(new DateTime(2000, m, 1).ToString(mode == GatePanel.AgeGateMode.Month ? "MM" : "MMM", CultureInfo.CurrentCulture));
            }
        }

        void AddPlaceholder()
        {
            // Taken before the row is added, so it is the placeholder's own index. Its value -1
            // marks it as no choice.
            defIx = values.Count;
            values.Add(-1);
            labels.Add(defValue);
        }
    }

    void Build()
    {
        built = true;
        animator = GetComponent<Animator>();
        BuildList();
        selectedIx = defIx;
        pos = defIx;
        // Two rows more than are visible, so that one is ready at either edge while the wheel
        // turns.
        itemCount = visibleCount + 2;
        var template = scroller is null ? null : GameUtils.DeepChild(scroller, "Item") as RectTransform;
        if (template is not null)
        {
            for (int i = 0; i < itemCount; i++)
            {
                var row = Instantiate(template.gameObject, scroller).GetComponent<RectTransform>()!;
                row.gameObject.Name = "Item" + i;
                items.Add(new SelectorData { rect = row, text = GameUtils.DeepChild<Text>(row, "Text"), animator = row.gameObject.GetComponent<Animator>() });
            }
            // Measured on the first copy before Refresh moves it, as the layout builds on the
            // untouched position and size.
            itemDefPos = items[0].rect.AnchoredPosition;
            itemSize = direction == ScrollDir.Vertical ? items[0].rect.SizeDelta.Y : items[0].rect.SizeDelta.X;
            GameUtils.SafeDestroy(template.gameObject);
        }
        agreeOverlayButton?.onClick.AddListener(OnAgreeOverlay);
        Refresh();
    }

    /// <summary>Lays the rows out around the wheel's position and refreshes the agree button.</summary>
    public void Refresh()
    {
        int n = labels.Count;
        if (n == 0) return;
        int r = (int)MathF.Round(pos);
        for (int c = 0; c < items.Count; c++)
        {
            int d = r + c - itemCount / 2;
            // The remainder of a negative number is negative in C#, so n is added and the
            // remainder taken again: with 13 labels, -1 becomes 12.
            int wrapped = ((d % n) + n) % n;
            var item = items[c];
            if (item.text is not null) item.text.text = labels[wrapped];
            float diff = d - pos;
            // The visible rows share the length of three items: three rows stand a full item size
            // apart, five rows 0.6 of it.
            float along = diff * itemSize * 3f / visibleCount;
            item.rect.AnchoredPosition = direction == ScrollDir.Vertical ? new Vector2(itemDefPos.X, -along) : new Vector2(along, itemDefPos.Y);
            // 0 at the centre and 1 from the edge on. The factor 1.2 ends the fade early: with
            // three visible rows, half a row away gives 0.6, and 0.83 already gives 1.
            float t = Math.Clamp(MathF.Min(1f, MathF.Abs(diff) / ((visibleCount - 1) * 0.5f)) * 1.2f, 0f, 1f);
            item.animator?.SetLayerWeight(1, 1f - GameUtils.EasePower(t, 2.2f));
        }
        bool valid = IsValidResult();
        if (agreeButton is not null) agreeButton.interactable = valid;
        agreeOverlayButton?.gameObject.SetActive(!valid);
        animator?.SetBool("Disabled", !valid);
    }

    /// <summary>The selection is not the placeholder (nor that of the second wheel, when there is one).</summary>
    public bool IsValidResult() => selectedIx != defIx && (extraSelector is null || extraSelector.selectedIx != extraSelector.defIx);

    /// <summary>
    /// Going from index 0 to 99 in a list of 100, pos is first raised to 100, so the wheel turns
    /// back one row and not forward through 99.
    /// </summary>
    protected override void Update()
    {
        int n = labels.Count;
        if (n == 0) return;
        // Turn the short way: across the end of the list when that is nearer.
        if (MathF.Abs(pos - selectedIx) > MathF.Abs(pos - n - selectedIx)) pos -= n;
        else if (MathF.Abs(pos - selectedIx) > MathF.Abs(pos + n - selectedIx)) pos += n;
        if (MathF.Abs((selectedIx - pos) % n) > 0.003f)
        {
            // Covers a quarter of the remaining way per frame, whatever the frame time; one row
            // takes about 21 frames to come within the tolerance.
            pos = Mathf.Lerp(pos, selectedIx, 0.25f);
            isLocated = false;
            Wrap();
            Refresh();
        }
        else if (!isLocated)
        {
            pos = selectedIx;
            isLocated = true;
            Refresh();
        }

        void Wrap()
        {
            if (pos < 0) pos += n;
            pos %= n;
        }
    }

    public void Next()
    {
        animator?.SetTrigger("Reset");
        // The lower bound of 1 avoids a division by zero on an empty list. The last row is
        // followed by the first.
        selectedIx = (selectedIx + 1) % Math.Max(1, labels.Count);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("AgeChange");
    }

    public void Prev()
    {
        animator?.SetTrigger("Reset");
        // Steps from the first row to the last. An empty list gives -1, which GetSelectedValue
        // answers with -1.
        selectedIx = selectedIx - 1 < 0 ? labels.Count - 1 : selectedIx - 1;
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("AgeChange");
    }

    /// <summary>
    /// The overlay is active only while the selection isn't valid, so pressing it highlights the
    /// wheel instead of agreeing.
    /// </summary>
    public void OnAgreeOverlay() => animator?.SetTrigger("Highlight");

    /// <summary>
    /// Returns a birth year or a month number, or -1 when there is no choice. Only the placeholder
    /// is logged as an error; an index outside the list is answered silently.
    /// </summary>
    public int GetSelectedValue()
    {
        if (selectedIx < 0 || selectedIx >= values.Count) return -1;
        if (values[selectedIx] == -1)
        {
            Log.Error("Invalid value selected: " + labels[selectedIx]);
            return -1;
        }
        return values[selectedIx];
    }
}
