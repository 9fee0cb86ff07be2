using Mossbud.Minigames.Cakeup;
using Mossbud.Minigames.Memory;
using Mossbud.Minigames.Muncher;
using Mossbud.Minigames.Petjump;
using Mossbud.Minigames.Puffers;
using Mossbud.Minigames.Sheep;
using Mossbud.Minigames.Tiles;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The games' art made ahead: when the player is one press away from a game (the games menu is
/// open, the sheep is in the sleep room), its painted pictures are rasterised on a worker, so the
/// game's opening frame draws them instead of painting them. Once a world for each list.
/// </summary>
public static class GamesAhead
{
    /// <summary>The art of the games menu's games and of the game frame's HUD and popups.</summary>
    public static void MenuGames()
    {
        var res = World.Current.Resources;
        if (res.Contains(MenuMark)) return;
        res.Register(MenuMark, new object());
        PetjumpArt.Register(res);
        PuffersArt.Register(res);
        var sprites = new List<Sprite>();
        sprites.AddRange(res.LoadAll<Sprite>(PetjumpArt.Root.TrimEnd('/')));
        sprites.AddRange(res.LoadAll<Sprite>(PuffersArt.Root.TrimEnd('/')));
        foreach (var n in new[] { "Wall", "Table", "Stand", "Arrow", "Cup", "Flame", "Cake1", "Cake2", "Cake3", "Cake4" }) sprites.Add(CakeupArt.Get(n));
        foreach (var look in CakeupArt.CandleLooks) sprites.Add(CakeupArt.Get("Candle" + look));
        foreach (var n in new[] { "CardBack", "CardFace", "BoardFrame", "Table" }) sprites.Add(MemoryArt.Get(n));
        sprites.AddRange(MemoryArt.Deck());
        foreach (var n in new[] { "Sky", "Lane", "Ground", "PetBody", "PetEyes", "Mouth", "Boom" }) sprites.Add(MuncherArt.Get(n));
        sprites.AddRange(MuncherArt.Germs());
        foreach (var n in new[] { "TileFace", "TileOutline", "Tray", "Slot" }) sprites.Add(TilesArt.Get(n));
        sprites.AddRange(TilesArt.BackgroundSprites());
        sprites.AddRange(TilesArt.TilePictures());
        sprites.AddRange(FrameArt());
        Sprite.MakeAhead(sprites);
    }

    /// <summary>The counting game's art (its sheep, meadow and bubble) and the game frame's.</summary>
    public static void Sheep()
    {
        var res = World.Current.Resources;
        if (res.Contains(SheepMark)) return;
        res.Register(SheepMark, new object());
        var sprites = new List<Sprite> { SheepArt.Get("Meadow"), SheepArt.Get("Bubble") };
        for (int i = 1; i <= SheepArt.Looks; i++) sprites.Add(SheepArt.Look(i));
        sprites.AddRange(FrameArt());
        Sprite.MakeAhead(sprites);
    }

    static IEnumerable<Sprite> FrameArt() => new[] { "coin", "crown", "trophy", "pause", "clock", "sparkle" }.Select(GameArt.Get);

    const string MenuMark = "Games/ahead-menu", SheepMark = "Games/ahead-sheep";
}
