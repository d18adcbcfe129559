/*
 * Builds the sandbox in code and hands back six root objects. Build makes the still props,
 * shuttle, gate, camera and sun from the layout's data, then gives the gate's ContactLogger to
 * Panel, so that one component links the trigger, the sparks and the on-screen count. The gate
 * therefore has to be built before the panel.
 */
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

        var s = SandboxLayout.shuttleSize;
        // The clip moves the shuttle from z -2.6 to 3.6 in 2.5 s and back by 5 s. Both ends lie
        // well clear of the gate's 0.6 deep trigger around z 0.5, so each leg can enter and leave
        // it once; an end inside the trigger would spoil that count.
        var shuttle = Make.Object("Shuttle").At(SandboxLayout.shuttleFrom).Scale(s.X, s.Y, s.Z)
            .Mesh(Primitives.Cube, Materials.Lit("Shuttle", SandboxLayout.shuttleColour), Material.Outline(Color.FromHex("#FFB000"), 0.06f))
            .Kinematic().BoxCollider()
            .Animate(SlideClip(SandboxLayout.shuttleFrom, SandboxLayout.shuttleTo, SandboxLayout.shuttleHalfPeriod));

        // The Child call is evaluated before With<ContactLogger>, so sparks is already assigned
        // when the logger's setup reads it.
        var gate = Make.Object("Gate").At(SandboxLayout.gatePosition)
            .Trigger(SandboxLayout.gateSize)
            .Child(Make.Object("Sparks").At(0, 1.1f, 0).With<ParticleSystem>(out var sparks, p =>
            {
                // With no looping, no start on awake and a zero rate, particles come only from the
                // Emit call in ContactLogger.Burst.
                p.looping = false; p.playOnAwake = false; p.rateOverTime = 0;
                p.shape = ParticleShape.Sphere; p.shapeRadius = 0.3f;
                p.startLifetime = new ParticleRange(0.6f, 1.1f); p.startSpeed = new ParticleRange(2f, 4.5f);
                p.startSize = new ParticleRange(0.15f, 0.3f); p.endSize = 0.4f;
                p.startColor = Color.FromHex("#FFE066"); p.endColor = Color.FromHex("#FF5A1F");
                p.gravityModifier = 1f; p.simulationSpace = ParticleSimulationSpace.World;
            }))
            .With<ContactLogger>(out var logger, l => l.sparks = sparks);

        var eye = SandboxLayout.cameraPosition;
        // The direction is target minus eye, here (0, -4.9, 10.2): forward and down. Swapped, the
        // camera would face away from the scene.
        var camera = Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(SandboxLayout.cameraTarget - eye))
            .With<Camera>(c => { c.fieldOfView = SandboxLayout.fieldOfView; c.backgroundColor = Color.FromHex(SandboxLayout.skyColour); });
        var a = SandboxLayout.lightAngles;
        var sun = Make.Object("Sun").Turn(a.X, a.Y, a.Z).With<Light>(l => l.intensity = 1.1f);

        return new SceneObject[] { camera, sun, props, shuttle, gate, Panel(logger) };
    }

    /// <summary>Out to the far end and back, easing at each end, turning half a turn on each leg.</summary>
    public static AnimationClip SlideClip(Vector3 from, Vector3 to, float halfPeriod) =>
        new AnimationClip("Slide", WrapMode.Loop)
            .Position("", (0, from), (halfPeriod, to), (2 * halfPeriod, from))
            .Rotation("", Tangents.Linear, (0, Vector3.Zero), (halfPeriod, new Vector3(0, 180, 0)), (2 * halfPeriod, new Vector3(0, 360, 0)));

    static SceneObject Panel(ContactLogger gate)
    {
        // The nested builders end in the canvas, so the text and button are caught in these locals
        // by the Do callbacks on the way.
        Text status = null;
        Button burst = null;
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.Rect("Panel", 0.5f, 1f, 500, 190, 0, -20).Image("#1C2333E6", takesPointer: false)
                .Child(Make.Rect("Title", 0.5f, 1f, 460, 50, 0, -12).Text("Tempo sandbox", 36, style: FontStyle.Bold))
                .Child(Make.Rect("Status", 0.5f, 1f, 460, 40, 0, -66).Text("Gate contacts: 0", 26, "#D8DEE9")
                    .Do(b => status = b.obj.Get<Text>()))
                .Child(Make.Rect("BurstButton", 0.5f, 0f, 220, 56, 0, 16).Button("Burst", "#FFD24A")
                    .Do(b => burst = b.obj.Get<Button>())));
        // Wiring comes after the whole tree is built, since status and burst are null until their
        // callbacks have run.
        canvas.With<SandboxPanel>(p => { p.status = status; p.burstButton = burst; p.gate = gate; });
        return canvas;
    }
}
