using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

// The decoration colour and letters panel: a decoration whose pieces can be coloured gets a colour
// set (its own colours by default) or, for the letters decoration, up to three letters.
public sealed partial class SlimeCreator
{
    /// <summary>The set of the decoration's own colours (the catalogue's default set; its colours follow the decoration shown).</summary>
    public CreateElementDecoColor? defaultDecoColor;

    void FindColorPanelObjects()
    {
        defaultDecoColor = CreateData.Instance?.decoColors.FirstOrDefault(c => c.defaultColor);
    }

    /// <summary>The decoration's own colours become the default set and the pending recipe entries; the default set is chosen.</summary>
    void ShowChildColorPanel(CreateElementDeco deco)
    {
        var set = PrepareDefaultSet(deco);
        recipeDecoName = deco.name;
        recipeDecoColor = set?.name ?? "";
        recipeDecoColorReal = set?.Hex ?? "";
        recipeDecoLetters = "";
        selectedDecoColor = set;
        OnCreateChildColorDone();
    }

    /// <summary>Colour i of the default set: the current decoration's child material i with alpha 1 (white for an auto-colour decoration), clear when it has none.</summary>
    CreateElementDecoColor? PrepareDefaultSet(CreateElementDeco deco)
    {
        var set = defaultDecoColor;
        if (set is null) return null;
        while (set.colors.Count < 3) set.colors.Add(Color.Clear);
        var mats = slimer?.CurDeco?.childMaterials;
        for (int i = 0; i < 3; i++)
        {
            var c = new Color(0f, 0f, 0f, 0f);
            if (mats is not null && i < mats.Length && mats[i] is { } m)
                c = deco.childAutoColor ? Color.White : m.Color.WithAlpha(1f);
            set.colors[i] = c;
        }
        return set;
    }

    /// <summary>A colour-set button was pressed.</summary>
    public void OnChangeChildColor(CreateElementButton button)
    {
        if (!HandleElementClick(button) || button.DecoColor is not { } set) return;
        selectedDecoColor = set;
        recipeDecoColor = set.name;
        recipeDecoColorReal = set.Hex;
    }

    /// <summary>The panel's cancel: the decoration shown as a preview is taken off again.</summary>
    public void OnCancelChildColor()
    {
        var list = slimer?.decoData;
        if (list is { Count: > 0 }) list.RemoveAt(list.Count - 1);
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
            if (GameUtils.FindChildByName(n, n.Name) is not null) continue;
            var n2 = Instantiate(n.gameObject, n, true);
            n2.Name = n.Name;
            foreach (var c in n2.GetComponentsInChildren<UiImage>(true)) c.shadowSprite = null;
            foreach (var c in n2.GetComponentsInChildren<Text>(true)) { c.shadowColor = default; c.outlineColor = default; }
            var dc = Instantiate(n2, n2.transform, true);
            dc.Name = "DC";
            dc.transform.SetAsFirstSibling();
        }
    }
}
