using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Static helpers every part of the game calls. Split by concern over several files.</summary>
public static partial class GameUtils
{
    static GameUtils() => World.Created += _ => ResetStatics();

    static void ResetStatics()
    {
        canvas = null;
        canvasItems = null;
        referenceFPS = 60f;
        SkipHeld = false;
    }
}
