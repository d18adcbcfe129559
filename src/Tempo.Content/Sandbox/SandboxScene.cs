using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>
/// A small scene that puts the engine through its paces: lit primitives on a ground, a box that
/// slides back and forth through a gate whose trigger logs each contact, a particle burst, and a
/// panel with a text and a button. Its layout is <see cref="SandboxLayout"/>.
/// </summary>
public static class SandboxScene
{
    public static IEnumerable<SceneObject> Build(World world)
    {
        var props = Make.Object("Props");
        foreach (var p in SandboxLayout.props)
            props.Child(Make.Object(p.name).At(p.position).Turn(0, p.turnY, 0).Scale(p.scale.X, p.scale.Y, p.scale.Z)
                .Mesh(p.mesh, Materials.Lit(p.name, p.colour)));

        var range = new Vector3(SandboxLayout.shuttleRange, 0, 0);
        var start = new Vector3(0, SandboxLayout.shuttleSize.Y / 2, SandboxLayout.shuttleZ);
        var s = SandboxLayout.shuttleSize;
        var shuttle = Make.Object("Shuttle").At(start - range).Scale(s.X, s.Y, s.Z)
            .Mesh(Shapes.Cube, Materials.Lit("Shuttle", SandboxLayout.shuttleColour))
            .With<PingPong>(m => { m.from = start - range; m.to = start + range; m.halfPeriod = SandboxLayout.shuttleHalfPeriod; });

        var gate = Make.Object("Gate").At(SandboxLayout.gatePosition).With<ContactLogger>();

        return new SceneObject[] { props, shuttle, gate };
    }
}
