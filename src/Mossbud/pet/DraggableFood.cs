using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>The food on the eat room's plate that the player drags into the pet's mouth.</summary>
public sealed class DraggableFood : Component
{
    public static DraggableFood? instance;
    static DraggableFood() => World.Created += _ => instance = null;
    public static DraggableFood? Instance => instance.IsAlive() ? instance : null;

    public CreateElementFood? foodItem;
    public bool canEat = true;

    /// <summary>The current drag may end in eating.</summary>
    public bool CanEat => canEat;

    protected override void Awake() => instance = this;

    /// <summary>Puts the food on the plate.</summary>
    public void Set(CreateElementFood food) => foodItem = food;

    public bool IsTouchingFinger(Finger f) => false;

    public void ShowFinger() { }
}
