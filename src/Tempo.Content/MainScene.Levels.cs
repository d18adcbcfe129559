using Tempo.Engine;

namespace Tempo.Content;

public static partial class MainScene
{
    /// <summary>
    /// The level templates in play order (the airport, then the crossroads). The level files add
    /// theirs by implementing <see cref="AddLevels"/>, for example in Levels/LevelList.cs:
    /// <code>
    /// public static partial class MainScene
    /// {
    ///     static partial void AddLevels(List&lt;SceneObject&gt; levels) { levels.Add(AirportLevel.Build()); levels.Add(CrossroadsLevel.Build()); }
    /// }
    /// </code>
    /// </summary>
    public static SceneObject[] LevelTemplates()
    {
        var list = new List<SceneObject>();
        AddLevels(list);
        return list.ToArray();
    }

    /// <summary>Whether there are levels, without building them (a level file implements <see cref="CountLevels"/> beside <see cref="AddLevels"/>).</summary>
    public static bool HasLevels
    {
        get
        {
            int count = 0;
            CountLevels(ref count);
            return count > 0;
        }
    }

    static partial void AddLevels(List<SceneObject> levels);
    static partial void CountLevels(ref int count);
}
