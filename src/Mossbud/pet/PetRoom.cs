using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Base of the pet screen's room panels: one instance each, shown and hidden by the pet screen
/// through <see cref="IsActive"/>; showing a room re-evaluates it (<see cref="OnShown"/>).
/// </summary>
public abstract class PetRoom : Component
{
    protected bool ready;

    protected override void Awake() => Init();

    /// <summary>Once: the room's parts are looked up.</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        OnInit();
    }

    protected virtual void OnInit() { }

    /// <summary>The room is shown (active in the hierarchy); setting it shows or hides the room.</summary>
    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set
        {
            Init();
            gameObject.SetActive(value);
            if (value) OnShown();
            else OnHidden();
        }
    }

    protected virtual void OnShown() { }
    protected virtual void OnHidden() { }
}
