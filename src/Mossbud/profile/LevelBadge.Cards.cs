using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>
/// The level-up's cards. The standard badge flies up to four cards of a type from the badge into
/// a fanned stack at the type's slot. The enhanced badge lays the cards in a stack under the title
/// "New" and the type's word, shows a copy of the tab where the elements will be found (Eat for
/// food, Dress for the rest), and on each tap sends the top card, named on the stack, into it.
/// </summary>
public sealed partial class LevelBadge
{
    /// <summary>World units between stacked cards, down and to the right.</summary>
    public const float CARD_GAP = 0.06f;

    /// <summary>Canvas units of one world unit of the stack's gap (the canvases map world units to screen pixels).</summary>
    public const float CanvasUnitsPerWorld = CoinCollector.UnitsPerWorld;

    /// <summary>Cards a type shows at most.</summary>
    public const int MaxCardsPerType = 4;

    public int cardsShown;
    public float cardFlyDuration = 0.3f;
    public bool tapCards;
    public bool acceptTapOnCards;

    /// <summary>A card that is put away, or a new copy of the base card beside it (kept in the pool).</summary>
    public NewItemCard? GetCard()
    {
        foreach (var c in allCards)
            if (c.IsAlive() && c.IsSleeping) return c;
        if (baseCard is null) return null;
        var clone = Instantiate(baseCard, baseCard.transform.Parent);
        allCards.Add(clone);
        return clone;
    }

    /// <summary>The world offset of the <paramref name="index"/>-th card of a stack at <paramref name="anchor"/>.</summary>
    public static Vector3 StackOffset(int index, Transform anchor)
    {
        float unit = CanvasUnitsPerWorld * (anchor.gameObject.GetComponentInParent<Canvas>(true)?.transform.LossyScale.X ?? 1f);
        return new Vector3(index * CARD_GAP * unit, -index * CARD_GAP * unit, -index * 0.001f);
    }

    /// <summary>Up to four cards of the elements, each lower right of the one before, 0.15 s apart; the action places each.</summary>
    public IEnumerator MakeAnimationOfCards(List<CreateElement> elements, Transform anchor, Action<int, NewItemCard, Vector3> actionOnCard)
    {
        for (int j = 0; j < MaxCardsPerType && j < elements.Count; j++)
        {
            var card = GetCard();
            if (card is null) yield break;
            card.SetElement(elements[j]);
            var position = anchor.Position + StackOffset(j, anchor);
            actionOnCard(j, card, position);
            yield return new WaitForSeconds(0.15f);
        }
    }

    /// <summary>The tab whose room holds the elements of a type: Eat for food, else Dress.</summary>
    public static Transform? GetCardsDestination(CreateElement.ElemType type) =>
        ProfileNeighbours.PetScreen.TabFor(type == CreateElement.ElemType.food);

    /// <summary>
    /// The stack of a type under its title; then, top card first, the card is named on the stack,
    /// waits for a tap and flies into the copy of its tab. A missing tab is logged and the type is
    /// skipped, so the level-up still closes.
    /// </summary>
    public IEnumerator MakeAnimationOfCardsEnhanced(List<CreateElement> elements, Transform anchor)
    {
        if (elements.Count == 0) yield break;
        var type = elements[0].type;
        var des = GetCardsDestination(type);
        if (des is null)
        {
            Log.Error($"Trying to fly to a missing Menu Button (the level-up's {type} cards are skipped)", this);
            yield break;
        }

        NewItemCardEnhanced? firstCard = null;
        var laid = new List<NewItemCardEnhanced>();
        yield return MakeAnimationOfCards(elements, anchor, (j, card, position) =>
        {
            card.transform.Position = position;
            if (card is not NewItemCardEnhanced titled) return;
            laid.Add(titled);
            titled.SetFlyState("Appear");
            if (j == 0)
            {
                titled.SetCardTitle("New " + CreateElement.GetElementName(type));
                firstCard = titled;
            }
            else titled.SetCardtitleState(false);
            firstCard?.SetCardName(null);
            firstCard?.SetCardtitleState(false);
        });
        yield return new WaitForSeconds(0.1f);

        GameObject? destination = null;
        bool finger = FirebaseHelper.GetBool("LevelUpFinger", false);
        for (int k = laid.Count - 1; k >= 0; k--)
        {
            var card = laid[k];
            if (card.IsSleeping) continue;
            firstCard?.SetCardName(card);
            firstCard?.SetCardtitleState(true);
            if (finger) FingerPanel.Instance?.Point(anchor.gameObject, FingerDelay(cardsShown), FingerPanel.PointType.PointUp, true);
            cardsShown++;
            if (destination is null)
            {
                var cardsParent = card.transform.Parent!;
                destination = CreateMenuButtonDummy(des, cardsParent.Parent ?? cardsParent);
                cardsParent.SetAsLastSibling();
                yield return SetShow(destination.transform, true, 0.2f);
            }
            yield return WaitForTap();
            FingerPanel.Instance?.Hide();
            card.FlyWithCurve(card.transform.Position, destination.transform.Position, cardFlyDuration);
            firstCard?.SetCardName(null);
            firstCard?.SetCardtitleState(false);
            while (card.IsDuringFly()) yield return null;
        }

        if (destination is not null) yield return SetShow(destination.transform, false, 0.2f);
        foreach (var c in allCards) if (c.IsAlive() && !c.IsSleeping) c.Hide();
        if (destination is not null) Destroy(destination);
    }

    /// <summary>Seconds before the tutorial finger points at the stack: one more a card shown since start-up, from 2 to 7.</summary>
    public static float FingerDelay(int cardsShownSoFar) => Math.Clamp(UserData.CurrentLevel + cardsShownSoFar + 1, 2, 7);

    /// <summary>
    /// A still copy of a tab under <paramref name="parent"/>: 0.85 of its size, nine tenths of the
    /// way from the screen's middle to the tab and at the height of "AnimButtonsPos", drawn in
    /// front, taking no input, without animators or its new-item counter.
    /// </summary>
    public GameObject CreateMenuButtonDummy(Transform button, Transform parent)
    {
        var copy = Instantiate(button.gameObject, parent, true);
        var t = copy.transform;
        var parentScale = parent.LossyScale;
        var scale = button.LossyScale;
        t.LocalScale = new Vector3(scale.X / parentScale.X, scale.Y / parentScale.Y, 1f) * 0.85f;
        t.SetAsLastSibling();
        var p = t.Position;
        float middle = (parent.gameObject.GetComponentInParent<Canvas>(true)?.transform ?? parent).Position.X;
        t.Position = new Vector3(middle + (p.X - middle) * 0.9f, AnimButtonsPos?.Position.Y ?? p.Y, p.Z);
        foreach (var b in copy.GetComponentsInChildren<Selectable>(true)) b.interactable = false;
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        foreach (var a in copy.GetComponentsInChildren<Animator>(true)) DestroyImmediate(a);
        if (GameUtils.DeepChild(copy, "CountNew") is { } count) DestroyImmediate(count);
        return copy;
    }

    /// <summary>Fades a target in (switched on first) or out (switched off after) with a cubic ease over <paramref name="duration"/>.</summary>
    public IEnumerator SetShow(Transform target, bool isVisible, float duration)
    {
        if (isVisible) target.gameObject.SetActive(true);
        var group = target.gameObject.GetComponent<CanvasGroup>();
        float from = isVisible ? 0f : 1f, to = isVisible ? 1f : 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (group is not null) group.alpha = Easings.Apply(from, to, elapsed, duration, EaseFunc.CubicEaseOut);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (!isVisible) target.gameObject.SetActive(false);
    }

    /// <summary>Waits for a tap on the level-up view and takes it.</summary>
    public IEnumerator WaitForTap()
    {
        while (!tapCards) yield return null;
        tapCards = false;
    }

    /// <summary>Taps are listened to (enhanced badge only); starting to listen forgets an earlier tap.</summary>
    public void SetListenForTaps(bool listen)
    {
        if (!IsLevelBadgeEnhanced) return;
        acceptTapOnCards = listen;
        if (listen) tapCards = false;
    }
}
