using Tempo.Content.Levels;
using Tempo.Engine;

namespace Tempo.Content;

public static partial class MainScene
{
    /// <summary>The levels in play order: the airport, the crossroads, the harbour, the drawbridge.</summary>
    static partial void AddLevels(List<SceneObject> levels)
    {
        levels.Add(AirportLevel.Build());
        levels.Add(CrossroadsLevel.Build());
        levels.Add(HarbourLevel.Build());
        levels.Add(DrawbridgeLevel.Build());
    }
}
