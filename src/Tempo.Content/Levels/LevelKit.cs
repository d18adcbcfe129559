using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Levels;

/// <summary>
/// Pieces both level templates are made of: boxes and shapes placed by centre and size, the
/// shared colours, warning signs, particle effects and state machines with "any state" triggers.
/// Leaf objects carry the mesh and its scale; parents stay unscaled so their children keep their sizes.
/// </summary>
public static class LevelKit
{
    public const string FinishTag = "Finish";
    public const string LoseTag = "LoseCollider";
    public const string BreakTag = "BreakCollider";
    public const string ControllableTag = "Controllable";

    // ---- colours shared by both places ----
    public static readonly Material Skin = Materials.Lit("Skin", "#E8B48A");
    public static readonly Material SkinDark = Materials.Lit("SkinDark", "#8D5A3B");
    public static readonly Material Black = Materials.Lit("Black", "#23262B");
    public static readonly Material Tyre = Materials.Lit("Tyre", "#1B1C1F");
    public static readonly Material Glass = Materials.Lit("Glass", "#2E4A62");
    public static readonly Material White = Materials.Lit("White", "#F2F2EE");
    public static readonly Material Red = Materials.Lit("Red", "#D63A2F");
    public static readonly Material Yellow = Materials.Lit("Yellow", "#F2C230");
    public static readonly Material Metal = Materials.Lit("Metal", "#8C949C");
    public static readonly Material Pole = Materials.Lit("Pole", "#B9BEC4");
    public static readonly Material Grass = Materials.Lit("Grass", "#6FAE4F");
    public static readonly Material GrassDark = Materials.Lit("GrassDark", "#4F8F3A");
    public static readonly Material Trunk = Materials.Lit("Trunk", "#7A5535");
    public static readonly Material Leaves = Materials.Lit("Leaves", "#3F8F3F");
    public static readonly Material OutlineLook = Material.Outline(Color.white, 0.05f, "LevelOutline");

    // ---- shapes placed by centre and size ----

    public static ObjectBuilder Box(string name, Vector3 centre, Vector3 size, Material m) =>
        Make.Object(name).At(centre).Scale(size.X, size.Y, size.Z).Mesh(Primitives.Cube, m);

    public static ObjectBuilder Box(string name, float x, float y, float z, float sx, float sy, float sz, Material m) =>
        Box(name, new Vector3(x, y, z), new Vector3(sx, sy, sz), m);

    /// <summary>A cylinder standing up: <paramref name="diameter"/> across and <paramref name="height"/> tall.</summary>
    public static ObjectBuilder Post(string name, Vector3 centre, float diameter, float height, Material m) =>
        Make.Object(name).At(centre).Scale(diameter, height / 2, diameter).Mesh(Primitives.Cylinder, m);

    /// <summary>A cylinder lying along the local X axis (a wheel's axle, a fuselage).</summary>
    public static ObjectBuilder Tube(string name, Vector3 centre, float diameter, float length, Material m) =>
        Make.Object(name).At(centre).Turn(0, 0, 90).Scale(diameter, length / 2, diameter).Mesh(Primitives.Cylinder, m);

    /// <summary>A cylinder lying along the local Z axis.</summary>
    public static ObjectBuilder TubeZ(string name, Vector3 centre, float diameter, float length, Material m) =>
        Make.Object(name).At(centre).Turn(90, 0, 0).Scale(diameter, length / 2, diameter).Mesh(Primitives.Cylinder, m);

    public static ObjectBuilder Ball(string name, Vector3 centre, Vector3 size, Material m) =>
        Make.Object(name).At(centre).Scale(size.X, size.Y, size.Z).Mesh(Primitives.Sphere, m);

    public static ObjectBuilder Tree(string name, Vector3 foot, float height)
    {
        return Make.Object(name).At(foot)
            .Child(Post("Trunk", new Vector3(0, height * 0.25f, 0), height * 0.08f, height * 0.5f, Trunk))
            .Child(Ball("Crown", new Vector3(0, height * 0.68f, 0), new Vector3(height * 0.5f, height * 0.62f, height * 0.5f), Leaves));
    }

    /// <summary>A static trigger volume on the layer ray casts ignore, so it never hides what the player aims at.</summary>
    public static ObjectBuilder Volume(string name, string tag, Vector3 centre, Vector3 size) =>
        Make.Object(name).Tag(tag).Layer(Layers.IgnoreRaycast).At(centre)
            .With<BoxCollider>(c => { c.size = size; c.isTrigger = true; });

    /// <summary>A red-bordered warning triangle on a post, with the point a bubble floats at ("BubblePoint").</summary>
    public static ObjectBuilder WarningSign(string name, Vector3 foot, float yaw, out Node bubblePoint)
    {
        var b = Make.Object(name).At(foot).Turn(0, yaw, 0)
            .Child(Post("Post", new Vector3(0, 1.1f, 0), 0.12f, 2.2f, Pole))
            .Child(Make.Object("Plate").At(0, 2.35f, -0.08f)
                .Child(Make.Object("Border").Turn(0, 0, 45).Scale(0.95f, 0.95f, 0.06f).Mesh(Primitives.Cube, Red))
                .Child(Make.Object("Face").At(0, 0, -0.04f).Turn(0, 0, 45).Scale(0.7f, 0.7f, 0.04f).Mesh(Primitives.Cube, White))
                .Child(Box("Mark", 0, 0.07f, -0.07f, 0.09f, 0.32f, 0.03f, Black))
                .Child(Box("Dot", 0, -0.2f, -0.07f, 0.09f, 0.09f, 0.03f, Black)))
            .Child(Make.Object("BubblePoint").At(0, 3.4f, 0).Keep(out var point));
        bubblePoint = point.node;
        return b;
    }

    // ---- particles ----

    public static readonly Material SmokeLook = new("Smoke", Color.FromHex("#FFFFFFB0"), "Particle");
    public static readonly Material GlowLook = new("Glow", Color.FromHex("#FFFFFFFF"), "Additive");

    /// <summary>A particle effect that waits to be played (nothing plays on its own), simulated in the world
    /// so what it has let out stays where it was let out.</summary>
    public static ObjectBuilder Effect(string name, Vector3 at, Action<ParticleSystem> setup, bool glow = false) =>
        Make.Object(name).At(at)
            .With<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.simulationSpace = ParticleSimulationSpace.World;
                setup(p);
            })
            .With<ParticleRenderer>(r => r.sharedMaterials = new[] { glow ? GlowLook : SmokeLook });

    /// <summary>A steady stream (exhaust, trail, engine heat).</summary>
    public static ObjectBuilder Stream(string name, Vector3 at, string fromHex, string toHex, float rate, float size, float life, float speed, float spread = 12f, bool glow = false) =>
        Effect(name, at, p =>
        {
            p.looping = true;
            p.rateOverTime = rate;
            p.startColor = Color.FromHex(fromHex);
            p.endColor = Color.FromHex(toHex);
            p.startSize = new ParticleRange(size * 0.7f, size);
            p.endSize = 2.2f;
            p.startLifetime = new ParticleRange(life * 0.7f, life);
            p.startSpeed = new ParticleRange(speed * 0.6f, speed);
            p.shape = ParticleShape.Cone;
            p.shapeAngle = spread;
            p.shapeRadius = size * 0.3f;
            p.drag = 0.8f;
        }, glow);

    /// <summary>One burst (explosion, splinters, a puff of smoke).</summary>
    public static ObjectBuilder Burst(string name, Vector3 at, string fromHex, string toHex, int count, float size, float life, float speed, float gravity = 0f, bool glow = false) =>
        Effect(name, at, p =>
        {
            p.looping = false;
            p.duration = life + 0.2f;
            p.rateOverTime = 0;
            p.bursts.Add(new ParticleBurst(0f, count));
            p.startColor = Color.FromHex(fromHex);
            p.endColor = Color.FromHex(toHex);
            p.startSize = new ParticleRange(size * 0.6f, size);
            p.endSize = 1.8f;
            p.startLifetime = new ParticleRange(life * 0.6f, life);
            p.startSpeed = new ParticleRange(speed * 0.4f, speed);
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = size * 0.4f;
            p.gravityModifier = gravity;
            p.drag = 1.5f;
        }, glow);

    // ---- state machines ----

    /// <summary>
    /// A controller whose first state (<paramref name="states"/>[0]) is where it rests, and where each
    /// trigger named after a state plays that state from wherever the animator is.
    /// </summary>
    public static AnimatorController Triggered(string name, (string state, AnimationClip clip)[] states, float fade = 0.1f)
    {
        var c = new AnimatorController(name);
        foreach (var (state, clip) in states) c.State(state, clip);
        for (int i = 1; i < states.Length; i++)
        {
            c.Trigger(states[i].state);
            c.FromAnyState(states[i].state).If(states[i].state).Fade(fade);
        }
        return c;
    }
}
