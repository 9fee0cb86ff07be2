using Mossbud.Platform;

namespace Mossbud.Slime;

// What a recipe says about the catalogue.
public sealed partial class SlimeRecipeData
{
    /// <summary>
    /// The catalogue has the base and the colour, the four lists hold one entry per decoration, and
    /// every decoration is in the catalogue.
    /// </summary>
    public bool IsValid()
    {
        var data = CreateData.Instance;
        if (data is null || proto is null || color is null) return false;
        if (!data.allProtos.ContainsKey(proto) || !data.allProtoColors.ContainsKey(color)) return false;
        int n = decos?.Count ?? 0;
        if ((decoColors?.Count ?? 0) != n || (decoLetters?.Count ?? 0) != n || (decoColorsReal?.Count ?? 0) != n) return false;
        if (decos is not null)
            foreach (var d in decos)
                if (d is null || !data.allDecos.ContainsKey(d)) return false;
        return true;
    }

    /// <summary>The colours of decoration <paramref name="index"/>'s set: its hex values read one by one ("#" optional, six digits opaque).</summary>
    public List<Color> DecoColorsList(int index)
    {
        var result = new List<Color>();
        var entry = decoColorsReal is not null && index >= 0 && index < decoColorsReal.Count ? decoColorsReal[index] : null;
        if (string.IsNullOrEmpty(entry)) return result;
        foreach (var part in entry.Split(','))
            result.Add(GameUtils.HexToColor(part.Trim()));
        return result;
    }
}
