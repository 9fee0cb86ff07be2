using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The food store: one element button per food, bought with pet coins.</summary>
public sealed class FoodStore : Component
{
    public static FoodStore? instance;
    static FoodStore() => World.Created += _ => instance = null;
    public static FoodStore? Instance => instance.IsAlive() ? instance : null;

    public bool ready;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
    }

    public bool IsActive => gameObject.ActiveInHierarchy;

    public void Hide()
    {
        gameObject.SetActive(false);
        BottomMenu.Instance?.OnPopupClose(gameObject.Name);
    }
}
