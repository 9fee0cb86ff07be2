using System.Collections;
using System.Diagnostics;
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
/// open, the sheep is in the sleep room), its painted pictures are rasterised on a worker and then
/// sent to the GPU one a frame, so the game's opening frame draws them instead of painting and
/// uploading them. The pictures are looked up a few milliseconds a frame (a lookup sets up the
/// painting); once a world for each list.
/// </summary>
public static class GamesAhead
{
    /// <summary>Main-thread time a frame spends looking the pictures up.</summary>
    const double FrameBudgetMs = 3;

    /// <summary>The art of the games menu itself, of its games and of the game frame's HUD and popups, looked up over frames (run it as a routine); the Tiles and Puffers files are read on a worker meanwhile.</summary>
    public static IEnumerator MenuGames() => Prepare(MenuMark, MenuSprites, 0f, ReadGamesFiles);

    /// <summary>
    /// Only the games menu's own tiles and panels, what its opening frame draws (run it as a routine
    /// from the screen its button is on; the games' files are read meanwhile). The games' art waits
    /// for the menu: held from the pet screen on it was about 40 MB more at the peak of a run that
    /// never opens the menu.
    /// </summary>
    public static IEnumerator MenuTiles(float startAfterSeconds) => Prepare(MenuTilesMark, MenuOwnSprites, startAfterSeconds, ReadGamesFiles);

    static void ReadGamesFiles()
    {
        TilesContent.Ahead(World.Current.Resources);
        PuffersLevelSet.WarmUp();
    }

    /// <summary>The counting game's art (its sheep, meadow and bubble) and the game frame's, looked up over frames.</summary>
    public static IEnumerator Sheep() => Prepare(SheepMark, SheepSprites, 0f);

    static IEnumerator Prepare(string mark, Func<IEnumerable<Func<Sprite>>> list, float startAfterSeconds, Action? first = null)
    {
        if (World.Current.Resources.Contains(mark)) yield break;
        // Not in the frames of the app's start.
        while (!App.AppManager.Ready) yield return null;
        if (startAfterSeconds > 0f) yield return new WaitForSeconds(startAfterSeconds);
        first?.Invoke();
        var sprites = new List<Sprite>();
        var clock = Stopwatch.StartNew();
        foreach (var get in list())
        {
            sprites.Add(get());
            if (clock.Elapsed.TotalMilliseconds < FrameBudgetMs) continue;
            yield return null;
            clock.Restart();
        }
        var world = World.Current;
        if (world.Resources.Contains(mark)) yield break;
        world.Resources.Register(mark, new object());
        Sprite.MakeAhead(sprites, world);
    }

    static IEnumerable<Func<Sprite>> MenuOwnSprites()
    {
        if (Menu.GamesMenu.Instance is not { } menu) yield break;
        foreach (var img in menu.GetComponentsInChildren<UiImage>(true))
        {
            if (img.sprite is { } s) yield return () => s;
            if (img.shadowSprite is { } sh) yield return () => sh;
        }
    }

    static IEnumerable<Func<Sprite>> MenuSprites()
    {
        // The menu's own tiles and panels first: they are what its opening frame draws.
        foreach (var f in MenuOwnSprites()) yield return f;
        var res = World.Current.Resources;
        PetjumpArt.Register(res);
        PuffersArt.Register(res);
        foreach (var path in res.Paths.Where(p => p.StartsWith(PetjumpArt.Root, StringComparison.Ordinal) || p.StartsWith(PuffersArt.Root, StringComparison.Ordinal)).ToList())
            yield return () => res.Load<Sprite>(path)!;
        foreach (var n in new[] { "Wall", "Table", "Stand", "Arrow", "Cup", "Flame", "Cake1", "Cake2", "Cake3", "Cake4" }) yield return () => CakeupArt.Get(n);
        foreach (var look in CakeupArt.CandleLooks) yield return () => CakeupArt.Get("Candle" + look);
        foreach (var n in new[] { "CardBack", "CardFace", "BoardFrame", "Table" }) yield return () => MemoryArt.Get(n);
        foreach (var n in new[] { "Sky", "Lane", "Ground", "PetBody", "PetEyes", "Mouth", "Boom" }) yield return () => MuncherArt.Get(n);
        foreach (var n in new[] { "TileFace", "TileOutline", "Tray", "Slot" }) yield return () => TilesArt.Get(n);
        for (int i = 1; i <= TilesArt.Backgrounds; i++) { int k = i; yield return () => TilesArt.Get("Background" + k); }
        foreach (var n in GamePictures.Foods.Concat(GamePictures.Addins).Concat(GamePictures.GermNames).Distinct()) yield return () => GamePictures.Get(n);
        foreach (var f in FrameArt()) yield return f;
    }

    static IEnumerable<Func<Sprite>> SheepSprites()
    {
        yield return () => SheepArt.Get("Meadow");
        yield return () => SheepArt.Get("Bubble");
        for (int i = 1; i <= SheepArt.Looks; i++) { int k = i; yield return () => SheepArt.Look(k); }
        foreach (var f in FrameArt()) yield return f;
    }

    static IEnumerable<Func<Sprite>> FrameArt() =>
        new[] { "coin", "crown", "trophy", "pause", "clock", "sparkle" }.Select(n => (Func<Sprite>)(() => GameArt.Get(n)));

    const string MenuMark = "Games/ahead-menu", MenuTilesMark = "Games/ahead-menu-tiles", SheepMark = "Games/ahead-sheep";
}
