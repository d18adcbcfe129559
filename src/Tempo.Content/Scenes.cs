using Tempo.Engine;
using Tempo.Content.Sandbox;

namespace Tempo.Content;

/// <summary>
/// Every scene of the game by build index, with the name that <c>--scene</c> and <c>--help</c> use.
/// The program opens <see cref="Main"/> unless told otherwise; the development tool reloads 0 and 1.
/// <para>
/// Each demo scene registers itself by implementing its partial method below in its own file, for
/// example in Waypoints/WaypointScene.cs:
/// <code>
/// public static partial class Scenes
/// {
///     static partial void RegisterWaypoints(World world) => world.RegisterScene(Waypoints, "Waypoints", WaypointScene.Build);
/// }
/// </code>
/// A scene whose method is not written yet is simply not offered.
/// </para>
/// </summary>
public static partial class Scenes
{
    public const int Main = 0;
    /// <summary>The level database's own loop of small level templates.</summary>
    public const int TemplateLoop = 1;
    public const int Sandbox = 2;
    public const int FrameworkTools = 3;
    public const int Merchants = 4;
    public const int Waypoints = 5;
    public const int PhysicsToys = 6;
    public const int Shooter = 7;
    public const int Painting = 8;
    public const int Rigging = 9;

    public static void RegisterAll(World world)
    {
        RegisterGameScenes(world);
        RegisterTemplateLoop(world);
        world.RegisterScene(Sandbox, "Sandbox", SandboxScene.Build);
        RegisterFrameworkTools(world);
        RegisterMerchants(world);
        RegisterWaypoints(world);
        RegisterPhysicsToys(world);
        RegisterShooter(world);
        RegisterPainting(world);
        RegisterRigging(world);
        if (!world.HasScene(Main)) world.RegisterScene(Main, "Sandbox", SandboxScene.Build);
    }

    /// <summary>
    /// Starts, on worker threads, what the first level would otherwise wait for on the game's thread:
    /// the physics warm-up, the copy methods of every component type (made and compiled), and the
    /// methods of the messages a level is sent.
    /// Call once at program start.
    /// </summary>
    public static void PrepareInBackground()
    {
        PhysicsWorld.WarmUpInBackground();
        var assemblies = new[] { typeof(Component).Assembly, typeof(Tempo.Game.GameManager).Assembly, typeof(Scenes).Assembly };
        ObjectCopier.PrepareInBackground(assemblies);
        // The messages a level copy is sent (LevelController, GameLevel).
        Messages.PrepareInBackground(assemblies, "OnLoaded", "OnStart");
    }

    /// <summary>"  0  Main" lines, one per registered scene, for the help.</summary>
    public static string Listing(World world) =>
        string.Concat(world.sceneIndices.Select(i => $"  {i,2}  {world.SceneName(i)}\n"));

    static partial void RegisterGameScenes(World world);
    static partial void RegisterTemplateLoop(World world);
    static partial void RegisterFrameworkTools(World world);
    static partial void RegisterMerchants(World world);
    static partial void RegisterWaypoints(World world);
    static partial void RegisterPhysicsToys(World world);
    static partial void RegisterShooter(World world);
    static partial void RegisterPainting(World world);
    static partial void RegisterRigging(World world);
}
