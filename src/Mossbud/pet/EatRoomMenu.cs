using Mossbud.Common;
using System.Globalization;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>The eat room: a plate on a table with one food of the player's stock, arrows through the foods in stock and the food store's icon.</summary>
public sealed class EatRoomMenu : PetRoom
{
    public static EatRoomMenu? Instance => Sole<EatRoomMenu>.Instance;

    public DraggableFood? DraggableFood;
    public Transform? FoodAnchor, FoodPlate, TableContent, EatTable, NavButtons;
    public Animator? FoodStoreIcon;
    public GameObject? FoodCount;
    public Text? FoodCountLabel;

    protected override void OnInit()
    {
        Sole<EatRoomMenu>.Claim(this);
        TableContent = GameUtils.DeepChild(transform, "TableContent");
        EatTable = GameUtils.DeepChild(transform, "EatTable");
        FoodPlate = TableContent is null ? null : GameUtils.DeepChild(TableContent, "FoodPlate");
        FoodAnchor = FoodPlate is null ? null : GameUtils.DeepChild(FoodPlate, "FoodAnchor");
        DraggableFood = FoodAnchor is null ? null : FoodAnchor.gameObject.GetComponentInChildren<DraggableFood>(true);
        NavButtons = FoodPlate is null ? null : GameUtils.DeepChild(FoodPlate, "NavButtons");
        FoodStoreIcon = TableContent is null ? null : GameUtils.DeepChild<Animator>(TableContent, "FoodStoreIcon");
        FoodCount = FoodPlate is null ? null : GameUtils.DeepChild(FoodPlate.gameObject, "FoodCount");
        FoodCountLabel = FoodCount is null ? null : GameUtils.DeepChild<Text>(FoodCount.transform, "FoodCountLabel");
        DraggableFood?.Init();
    }

    /// <summary>Shown: an asleep pet's room has no table; else the food is chosen.</summary>
    protected override void OnShown()
    {
        bool asleep = PetStatus.sleeping;
        TableContent?.gameObject.SetActive(!asleep);
        EatTable?.gameObject.SetActive(!asleep);
        if (!asleep) TryShowFood(0);
    }

    /// <summary>
    /// Puts a food of the stock on the plate: the current one when still in stock (direction 0),
    /// else the next in stock in the direction, going round the list; none hides the food.
    /// </summary>
    public void TryShowFood(int direction)
    {
        Init();
        var foods = CreateData.Instance?.foodItems;
        if (foods is null || foods.Count == 0 || DraggableFood is null) return;
        var current = DraggableFood.foodItem ?? foods[0];
        int stock = Stock(current);
        CreateElementFood? chosen = direction == 0 && stock > 0 ? current : null;
        int count = stock > 0 ? 1 : 0;
        int step = direction == 0 ? 1 : direction;
        int size = foods.Count, at = Math.Max(0, foods.IndexOf(current));
        for (int k = 1; k <= size - 1 && count <= 2; k++)
        {
            var food = foods[((size + at + k * step) % size + size) % size];
            if (Stock(food) <= 0) continue;
            count++;
            chosen ??= food;
        }
        if (chosen is not null)
        {
            DraggableFood.Appear(chosen);
            int n = Stock(chosen);
            FoodCount?.SetActive(n > 1);
            if (n > 1 && FoodCountLabel is not null) FoodCountLabel.text = n.ToString(CultureInfo.InvariantCulture);
            NavButtons?.gameObject.SetActive(count > 1);
        }
        else
        {
            NavButtons?.gameObject.SetActive(false);
            FoodCount?.SetActive(false);
            DraggableFood.Hide();
        }
        FoodStoreIcon?.SetTrigger(chosen is null && UserData.OnBoardingDone ? "CTA" : "Idle");
    }

    static int Stock(CreateElementFood food) => UserData.Instance?.GetElementInventory(food) ?? 0;

    public System.Numerics.Vector3 GetFoodAnchorPos() => FoodAnchor is null ? default : PetSpace.UiToWorld(FoodAnchor);

    public void ShowFoodStore() => FoodStore.Instance?.Show();

    public void OnPrevFood() => TryShowFood(-1);
    public void OnNextFood() => TryShowFood(1);
}
