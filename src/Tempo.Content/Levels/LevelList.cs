using Tempo.Content.Levels;
using Tempo.Engine;

namespace Tempo.Content;

public static partial class MainScene
{
    /// <summary>The levels in play order: the airport, the crossroads, the harbour, the drawbridge.</summary>
    static readonly Func<SceneObject>[] levelBuilders = { AirportLevel.Build, CrossroadsLevel.Build, HarbourLevel.Build, DrawbridgeLevel.Build };

    static partial void AddLevels(List<SceneObject> levels)
    {
        foreach (var build in levelBuilders) levels.Add(build());
    }

    static partial void CountLevels(ref int count) => count += levelBuilders.Length;
}
