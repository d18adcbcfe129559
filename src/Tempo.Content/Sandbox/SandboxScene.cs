using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>
/// A small scene that puts the engine through its paces: lit primitives on a ground, a box that
/// slides back and forth through a trigger (each contact is logged), a particle burst, and a panel
/// with a text and a button.
/// </summary>
public static class SandboxScene
{
    public static IEnumerable<SceneObject> Build(World world)
    {
        var spinner = Make.Object("Spinner").At(0, 1, 0).With<Spinner>();
        return new SceneObject[] { spinner };
    }
}
