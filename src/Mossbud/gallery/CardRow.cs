/*
 * Describes album rows of up to three elements and draws them with reusable row objects.
 * CardRowData and its creator variant hold the elements, the tap mode and the level a row belongs
 * to. CardRow receives such an object through SetData, builds its three cards on first use and
 * refills the same cards on later calls. AlbumStage stands apart from this path and keeps lists of
 * element names.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>One album row: up to three elements (an entry may be empty) and how a tap on them behaves.</summary>
public class CardRowData
{
    public List<CreateElement?> cards = new();
    public AlbumCard.Mode mode = AlbumCard.Mode.Album;
    public int RowLevel;
    public bool isSpecialOffer;

    public CardRowData() { }

    public CardRowData(bool isSpecialOffer)
    {
        this.isSpecialOffer = isSpecialOffer;
        Init();
    }

    public AlbumCard.Mode Mode => mode;

    /// <summary>
    /// Replaces the list with a new one, so a reference taken to the old list no longer follows
    /// this row.
    /// </summary>
    public void Init() => cards = new List<CreateElement?>();

    /// <summary>Appends the element; outside the offer block the element remembers its row.</summary>
    public virtual void AddCard(CreateElement? element)
    {
        // An empty entry is stored too, because an element's index in the list decides which of
        // the three places it is drawn in.
        cards.Add(element);
        // An element can also be listed in an offer row; skipping the assignment there keeps its
        // link to the ordinary album row.
        if (!isSpecialOffer && element is not null) element.albumRow = this;
    }
}

/// <summary>A row whose cards pick their element in the creator.</summary>
public sealed class CreateCardRowData : CardRowData
{
    public CreateCardRowData()
    {
        mode = AlbumCard.Mode.Create;
        isSpecialOffer = false;
        Init();
    }

    /// <summary>
    /// Leaves albumRow alone, so listing an element in the creator does not replace the album row
    /// it remembers.
    /// </summary>
    public override void AddCard(CreateElement? element) => cards.Add(element);
}

/// <summary>Draws one album row with three cards made from the card template.</summary>
public sealed class CardRow : Component, IScrollItem
{
    public static readonly Color UnlockedRowColor = Color.TryParseHex("F4EBF7", out var u) ? u : Color.White;
    public static readonly Color LockedRowColor = Color.TryParseHex("757077", out var l) ? l : Color.Gray;

    public GameObject? albumCardProto;
    public List<AlbumCard>? cards;
    public UiImage? RowBackground;

    public void Init()
    {
        gameObject.SetActive(true);
        RowBackground = GetComponent<UiImage>();
        cards = new List<AlbumCard>(3);
        for (int i = 0; i < 3; i++)
        {
            // A row with fewer than three child slots takes the remaining cards directly under
            // itself.
            var slot = transform.Children.Count > i ? transform.Children[i] : transform;
            var card = Instantiate(albumCardProto!, slot);
            if (card.transform is RectTransform rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            card.SetActive(true);
            cards.Add(card.GetComponent<AlbumCard>()!);
        }
    }

    public void SetData(object data)
    {
        if (data is null) throw new ArgumentNullException(nameof(data), "data is null");
        if (data is not CardRowData row) throw new ArgumentException("data is not of type CardRowData: " + data.GetType().Name);
        // SetData may come before Init; the cards are then made here, which needs albumCardProto
        // to be set.
        if (cards is null) Init();
        // The locked colour needs both a level mode above 0 and a user level below the row's. With
        // the user at level 3, a row of level 4 is drawn locked and a row of level 3 unlocked.
        if (RowBackground is not null)
            RowBackground.color = LevelPanel.GetLevelMode() > 0 && LevelPanel.UserLevel < row.RowLevel ? LockedRowColor : UnlockedRowColor;
        // Undoes an earlier Hide, since the same row object is shown again with new data.
        if (GetComponent<CanvasGroup>() is { } g) GameUtils.Enable(g, true);
        for (int i = 0; i < 3; i++)
        {
            // A short list counts as having empty places: with two entries, the third card is
            // unset. Entries past the third are not drawn.
            var e = i < row.cards.Count ? row.cards[i] : null;
            if (e is not null)
            {
                cards![i].Set(e);
                cards[i].mode = row.mode;
            }
            else cards![i].Unset();
        }
    }

    public void Hide()
    {
        // Works through the CanvasGroup and leaves the object active; a row without that component
        // is not changed.
        if (GetComponent<CanvasGroup>() is { } g) GameUtils.Enable(g, false);
    }
}

/// <summary>One album stage's data (no part of the game creates or reads stages).</summary>
[Serializable]
public sealed class AlbumStage
{
    [Serializable]
    public struct StageColors { public Color HeaderColor, LockColor; }

    public StageColors ColorSet;
    public List<string> protos = new(), decos = new(), colors = new();
    public List<string> levelElementsList = new();
    public bool isInitLevelElements;
    public Dictionary<string, CreateElement> levelElementsDic = new();

    public void InitElementsDic(bool force)
    {
        // The joined list is built once, so later changes to the three source lists reach it only
        // with force set.
        if (!force && isInitLevelElements) return;
        levelElementsList = protos.Concat(decos).Concat(colors).ToList();
        levelElementsDic.Clear();
        isInitLevelElements = true;
    }

    public Dictionary<string, CreateElement> GetLevelElements()
    {
        InitElementsDic(false);
        return levelElementsDic;
    }

    public int GetUnlockedCount()
    {
        InitElementsDic(false);
        return levelElementsDic.Values.Count(e => !e.IsLockedInAlbum);
    }

    /// <summary>
    /// Searches the source lists themselves, so the answer does not depend on InitElementsDic
    /// having run.
    /// </summary>
    public bool ContainsElement(string name) => protos.Contains(name) || decos.Contains(name) || colors.Contains(name);
}
