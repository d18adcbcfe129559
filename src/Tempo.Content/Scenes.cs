using Tempo.Engine;
using Tempo.Content.Sandbox;

namespace Tempo.Content;

/// <summary>
/// Every scene of the game by build index. The program opens <see cref="Main"/> unless told
/// otherwise; the development tool reloads 0 and 1.
/// <para>
/// The game's scenes register themselves by implementing <see cref="RegisterGameScenes"/> in their
/// own file, for example in MainScene.cs:
/// <code>
/// public static partial class Scenes
/// {
///     static partial void RegisterGameScenes(World world) => world.RegisterScene(Main, "Main", MainScene.Build);
/// }
/// </code>
/// Until a scene takes index 0, the program opens on the sandbox.
/// </para>
/// </summary>
public static partial class Scenes
{
    public const int Main = 0;
    /// <summary>Kept for a second game scene.</summary>
    public const int Second = 1;
    public const int Sandbox = 2;

    public static void RegisterAll(World world)
    {
        RegisterGameScenes(world);
        world.RegisterScene(Sandbox, "Sandbox", SandboxScene.Build);
        if (!world.HasScene(Main)) world.RegisterScene(Main, "Sandbox", SandboxScene.Build);
    }

    static partial void RegisterGameScenes(World world);
}
