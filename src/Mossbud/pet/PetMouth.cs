using Mossbud.Common;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The pet's mouth: the drop target for food and the pill, and the point where they are swallowed.</summary>
public sealed class PetMouth : Component
{
    public static PetMouth? Instance => Sole<PetMouth>.Instance;

    public Transform? SwallowPos;
    public Collider2D? col;

    protected override void Awake()
    {
        Sole<PetMouth>.Claim(this);
        SwallowPos = GameUtils.DeepChild(transform, "SwallowPos");
        col = GetComponentInChildren<Collider2D>(true);
    }

    public Transform? SwallowTarget => SwallowPos;

    public Vector3 GetSwallowPos() => (SwallowPos ?? transform).Position;

    /// <summary>Whether the mouth's collider holds the transform's position.</summary>
    public bool CheckFood(Transform t) => CheckPoint(t.Position);

    /// <summary>Whether the mouth's collider holds a world point (the food moves in world points over the canvas).</summary>
    public bool CheckPoint(Vector3 p) => col is not null && col.OverlapPoint(new Vector2(p.X, p.Y));

    /// <summary>Hidden while the games menu is open, and while the daily reward panel is.</summary>
    public void RefreshVisibility()
    {
        if (PetNeighbours.Games.IsGamesMenuShown) { gameObject.SetActive(false); return; }
        var reward = App.CommonUIManager.Get<Profile.DailyRewardPanel>();
        gameObject.SetActive(reward is null || !reward.gameObject.ActiveInHierarchy);
    }
}
