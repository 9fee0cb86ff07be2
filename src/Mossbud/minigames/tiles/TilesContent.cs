using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The game's data files, its board layouts and its settings, read once a world: on a worker when
/// the player is one press away from the game (<see cref="Ahead"/>), so the scene's opening frame
/// only uses them, or by the opening itself when nothing read them yet.
/// </summary>
public sealed class TilesContent
{
    public readonly Dictionary<LevelDesign, TileLayout> Layouts;
    readonly SortingGameSettingsSO settings;

    TilesContent(Dictionary<LevelDesign, TileLayout> layouts, SortingGameSettingsSO settings)
    {
        Layouts = layouts;
        this.settings = settings;
    }

    static TilesContent Read() => new(TileLayout.ReadAll(), SortingGameSettingsSO.LoadDefault());

    /// <summary>Starts reading the files on a worker, once a world.</summary>
    public static void Ahead(ResourceRegistry res)
    {
        if (!res.Contains(Mark)) res.Register(Mark, Task.Run(Read));
    }

    /// <summary>The files as read ahead (waiting for a read under way), or read now.</summary>
    public static TilesContent For(ResourceRegistry res)
    {
        if (res.Load<Task<TilesContent>>(Mark) is { } reading) return reading.GetAwaiter().GetResult();
        var content = Read();
        res.Register(Mark, Task.FromResult(content));
        return content;
    }

    /// <summary>A copy of the settings' levels for one game, so a game never changes what the next one reads.</summary>
    public SortingGameSettingsSO Settings() => new()
    {
        tutorialLevel = new LevelData(settings.tutorialLevel),
        levels = settings.levels.Select(l => new LevelData(l)).ToArray(),
    };

    const string Mark = "Games/Tiles/content";
}
