using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>What the pet screen asks of the mini-game frame: the games menu, the dance and the sheep.</summary>
public interface IPetGames
{
    bool IsGamesMenuShown { get; }
    /// <summary>The colour guess is open on the live slime: strokes stir it, and the pet does not answer them.</summary>
    bool IsGuessShown { get; }
    /// <summary>Sets up the games menu when the pet menu starts.</summary>
    void InitGamesMenu();
    void ShowGamesMenu();
    void HideGamesMenu();
    /// <summary>Sets up the dance game on its panel of the pet menu.</summary>
    void InitRhythmGame(GameObject panel);
    void StartRhythmGame();
    /// <summary>Shows the sheep of the sleep room's sheep button after a delay.</summary>
    void ShowSheep(GameObject sheepButton, float delay);
}

/// <summary>What the pet screen asks of the gallery's floating offers.</summary>
public interface IPetOffers
{
    /// <summary>Re-evaluates the floating offers after a change of room.</summary>
    void RefreshOffers();
    bool IsFlyingChestShown { get; }
}

/// <summary>What the pet screen asks of the profile's level badge.</summary>
public interface IPetLevelBadge
{
    /// <summary>The level-up sequence is playing: screens that animate the pet keep still.</summary>
    bool IsDuringLevelUpAnimation { get; }
    void Show();
    void Hide();
}

/// <summary>What the dress room and the face ask of the photo booth.</summary>
public interface IPetPhotoBooth
{
    void StartNewPhoto();
    /// <summary>The pet's photo (1024 square) and the screen behind it, taken by the face.</summary>
    void ShowPhoto(Texture2D photo, Texture2D wallpaper);
}

/// <summary>
/// The pet screen's seams to screens that other subsystems build. Each starts as a null object
/// that does nothing and shows nothing; the owners install theirs in <c>AppWiring.Connect</c>.
/// </summary>
public static class PetNeighbours
{
    static PetNeighbours() => World.Created += _ => Reset();

    public static IPetGames Games { get; set; } = NullPetNeighbours.Instance;
    public static IPetOffers Offers { get; set; } = NullPetNeighbours.Instance;
    public static IPetLevelBadge LevelBadge { get; set; } = NullPetNeighbours.Instance;
    public static IPetPhotoBooth PhotoBooth { get; set; } = NullPetNeighbours.Instance;

    public static void Reset()
    {
        Games = NullPetNeighbours.Instance;
        Offers = NullPetNeighbours.Instance;
        LevelBadge = NullPetNeighbours.Instance;
        PhotoBooth = NullPetNeighbours.Instance;
    }
}

/// <summary>No games menu, dance, sheep, offers, level badge or photo booth yet.</summary>
public sealed class NullPetNeighbours : IPetGames, IPetOffers, IPetLevelBadge, IPetPhotoBooth
{
    public static readonly NullPetNeighbours Instance = new();
    public bool IsGamesMenuShown => false;
    public bool IsGuessShown => false;
    public void InitGamesMenu() { }
    public void ShowGamesMenu() { }
    public void HideGamesMenu() { }
    public void InitRhythmGame(GameObject panel) { }
    public void StartRhythmGame() { }
    public void ShowSheep(GameObject sheepButton, float delay) { }
    public void RefreshOffers() { }
    public bool IsFlyingChestShown => false;
    public bool IsDuringLevelUpAnimation => false;
    public void Show() { }
    public void Hide() { }
    public void StartNewPhoto() { }
    public void ShowPhoto(Texture2D photo, Texture2D wallpaper) { }
}
