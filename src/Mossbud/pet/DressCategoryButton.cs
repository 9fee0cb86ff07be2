using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>One tab of the dress room: raised while its category shows, with the count of new items of its type.</summary>
public sealed class DressCategoryButton : Component
{
    public Animator? ButtonHolder;
    public GameObject? CountNew;
    public Text? CountNewText;
    public bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        var holder = GameUtils.DeepChild(gameObject, "ButtonHolder");
        ButtonHolder = holder?.GetComponent<Animator>();
        CountNew = holder is null ? null : GameUtils.DeepChild(holder, "CountNew");
        CountNewText = CountNew is null ? null : GameUtils.DeepChild<Text>(CountNew.transform, "CountNewText");
    }

    public void SetSelected(bool value)
    {
        Init();
        ButtonHolder?.SetBool("Selected", value);
    }

    /// <summary>How many elements of the type show the new badge; none hides the counter.</summary>
    public void SetCount(CreateElement.ElemType type)
    {
        Init();
        BottomMenuButton.ShowCount(CountNew, CountNewText, CreateData.Instance?.GetNewCount(false, type) ?? 0);
    }
}
