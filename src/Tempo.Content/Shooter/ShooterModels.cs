/*
 * Builds the shooter's box meshes, its robot and blaster models, and the keyframed clips and
 * animator controllers that move them. ShooterScene calls Fighter and Robot for the robots and
 * BlasterClips and Blaster for the player, then hands the models, clips and controllers to its
 * builder tools. A model and its clips are joined only by node path: the strings keyed in Clip and
 * BlasterClips must match the child names given in Robot and Blaster. Fighter and BlasterClips
 * both fill a FighterClips, so either kind of fighter is wired up in the same way.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Shooter;

/// <summary>
/// The fighters, built of boxes: a robot grunt (and its bigger, red brute cousin) whose limbs hang
/// from their joints, and the player's blaster. Each comes with its animator controller, one state
/// per clip, named as the clip; every clip keys the whole pose, so any state can follow any other.
/// </summary>
public static class ShooterModels
{
    // ------------------------------------------------------------------ meshes

    /// <summary>A box of <paramref name="size"/> whose centre sits at <paramref name="centre"/> from its node
    /// (a limb hangs from its joint: centre (0, -length / 2, 0)).</summary>
    public static Mesh Box(Vector3 size, Vector3 centre = default, string name = "Box")
    {
        // Each vertex is stretched first and then shifted, so the centre is in final units and is
        // not multiplied by the size. The cube's normals still fit because stretching a box along
        // its own axes leaves its faces pointing the same way.
        var cube = Primitives.Cube;
        var m = new Mesh
        {
            name = name,
            vertices = cube.vertices.Select(v => v * size + centre).ToArray(),
            normals = cube.normals,
            uv = cube.uv,
            triangles = cube.triangles,
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// The centre offset puts the node's origin at the joint, so turning the node swings the limb
    /// from its end. The leg is 0.9 long and centred at -0.44, so it runs from 0.01 above the hip
    /// to 0.89 below it. These meshes are static and shared by every robot, so a change to one
    /// shows on grunts and brute alike.
    /// </summary>
    static readonly Mesh Leg = Box(new Vector3(0.19f, 0.9f, 0.24f), new Vector3(0, -0.44f, 0.02f), "Leg");
    static readonly Mesh Body = Box(new Vector3(0.58f, 0.78f, 0.36f), new Vector3(0, 0.4f, 0), "Body");
    static readonly Mesh Head = Box(new Vector3(0.4f, 0.36f, 0.38f), new Vector3(0, 0.2f, 0.02f), "Head");
    static readonly Mesh Arm = Box(new Vector3(0.15f, 0.68f, 0.17f), new Vector3(0, -0.32f, 0), "Arm");
    static readonly Mesh Eye = Box(new Vector3(0.09f, 0.06f, 0.04f), Vector3.Zero, "Eye");
    static readonly Mesh Belt = Box(new Vector3(0.62f, 0.1f, 0.4f), new Vector3(0, 0.05f, 0), "Belt");
    static readonly Mesh Blade = Box(new Vector3(0.06f, 0.5f, 0.14f), new Vector3(0, -0.25f, 0.04f), "Blade");

    // ------------------------------------------------------------------ poses and clips

    /// <summary>A whole pose of a fighter: where the model sits and leans, and each joint's turn (Euler degrees).</summary>
    public readonly record struct Pose(Vector3 at, Vector3 lean, Vector3 legL, Vector3 legR, Vector3 armL, Vector3 armR, Vector3 head)
    {
        /// <summary>
        /// The arms' turn of 6 degrees about Z tilts each one slightly outwards, away from the
        /// body. Clips start from this pose and override only what moves, so a change here shifts
        /// most robot keys.
        /// </summary>
        public static readonly Pose Rest = new(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0, -6), new(0, 0, 6), Vector3.Zero);
        /// <summary>
        /// Legs move against each other and each arm against the leg on its side: Swing(28, 20)
        /// gives legL 28, legR -28, armL -20 and armR 20. It repeats the 6 degree arm tilt from
        /// Rest, so the two must be changed together. Place, lean and head carry over from the pose
        /// it is called on.
        /// </summary>
        public Pose Swing(float legs, float arms) => this with { legL = new(legs, 0, 0), legR = new(-legs, 0, 0), armL = new(-arms, 0, -6), armR = new(arms, 0, 6) };
    }

    /// <summary>
    /// Turns each pose into one key on every track, all at the same time t, so no joint is left
    /// holding a turn from an earlier clip. Scale is not keyed, which leaves the size given in
    /// Robot alone.
    /// </summary>
    static AnimationClip Clip(string name, bool loop, params (float t, Pose p)[] keys)
    {
        var c = new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once);
        // The empty path is the model itself, so these two tracks overwrite its local place and
        // turn; an offset for a robot belongs on a parent node.
        c.Position("", keys.Select(k => (k.t, k.p.at)).ToArray());
        c.Rotation("", keys.Select(k => (k.t, k.p.lean)).ToArray());
        c.Rotation("LegL", keys.Select(k => (k.t, k.p.legL)).ToArray());
        c.Rotation("LegR", keys.Select(k => (k.t, k.p.legR)).ToArray());
        c.Rotation("ArmL", keys.Select(k => (k.t, k.p.armL)).ToArray());
        c.Rotation("ArmR", keys.Select(k => (k.t, k.p.armR)).ToArray());
        c.Rotation("Head", keys.Select(k => (k.t, k.p.head)).ToArray());
        return c;
    }

    /// <summary>The six clips of a fighter; <paramref name="pace"/> stretches them (the brute is slower).</summary>
    public sealed class FighterClips
    {
        /// <summary>
        /// All six must be set before All is used to fill the controller, as the loops there read
        /// each clip's name.
        /// </summary>
        public AnimationClip idle, walk, run, attack, hit, death;
        public AnimatorController controller;
        /// <summary>
        /// A clip left out of this array gets no state in the controller. The attackId and hitId
        /// used by the fight index the animation lists made in ShooterScene, not this order.
        /// </summary>
        public AnimationClip[] All => new[] { idle, walk, run, attack, hit, death };
    }

    /// <summary>
    /// The prefix keeps clip and state names apart between kinds of robot. Looping clips end on the
    /// pose they began with, so they wrap without a jump; attack and hit return to rest, while
    /// death ends fallen on its back.
    /// </summary>
    public static FighterClips Fighter(string prefix, float pace = 1f)
    {
        var rest = Pose.Rest;
        // Scales key times only, never angles or distances. At the brute's pace of 1.3 the 0.8 s
        // walk cycle takes 1.04 s and the strike key moves from 0.45 s to 0.585 s. The attackDelay
        // values in ShooterScene are set separately and do not follow the pace.
        float T(float t) => t * pace;
        // The lift of the body as the legs pass each other: 0.04 in the walk, doubled to 0.08 in
        // the run and halved to 0.02 for the idle breath.
        var up = new Vector3(0, 0.04f, 0);
        var clips = new FighterClips
        {
            idle = Clip(prefix + "Idle", true,
                (0, rest), (T(0.8f), rest with { at = up * 0.5f, armL = new(4, 0, -8), armR = new(4, 0, 8), head = new(4, 6, 0) }), (T(1.6f), rest)),
            walk = Clip(prefix + "Walk", true,
                (0, rest.Swing(28, 20)), (T(0.2f), rest.Swing(0, 0) with { at = up }), (T(0.4f), rest.Swing(-28, -20)), (T(0.6f), rest.Swing(0, 0) with { at = up }), (T(0.8f), rest.Swing(28, 20))),
            run = Clip(prefix + "Run", true,
                (0, rest.Swing(42, 38) with { lean = new(14, 0, 0) }), (T(0.125f), rest.Swing(0, 0) with { at = up * 2, lean = new(14, 0, 0) }),
                (T(0.25f), rest.Swing(-42, -38) with { lean = new(14, 0, 0) }), (T(0.375f), rest.Swing(0, 0) with { at = up * 2, lean = new(14, 0, 0) }),
                (T(0.5f), rest.Swing(42, 38) with { lean = new(14, 0, 0) })),
            // Wind up, strike (the blow lands at about 0.4 of the clip), recover.
            attack = Clip(prefix + "Attack", false,
                (0, rest),
                (T(0.3f), rest with { lean = new(-8, -20, 0), armR = new(-150, 0, 10), armL = new(-30, 0, -10), head = new(-6, 0, 0) }),
                (T(0.45f), rest with { at = new(0, 0, 0.25f), lean = new(16, 15, 0), armR = new(-20, 0, 4), armL = new(20, 0, -8), legL = new(-20, 0, 0), legR = new(15, 0, 0) }),
                (T(0.9f), rest)),
            hit = Clip(prefix + "Hit", false,
                (0, rest),
                (T(0.08f), rest with { at = new(0, 0, -0.12f), lean = new(-16, 0, 6), armL = new(-40, 0, -30), armR = new(-40, 0, 30), head = new(-20, 0, 0) }),
                (T(0.35f), rest)),
            death = Clip(prefix + "Death", false,
                (0, rest),
                (T(0.25f), rest with { at = new(0, 0, -0.15f), lean = new(-25, 10, 0), armL = new(-70, 0, -40), armR = new(-60, 0, 40), head = new(-25, 0, 0), legL = new(15, 0, 0) }),
                (T(0.8f), rest with { at = new(0, 0.1f, -0.2f), lean = new(-88, 14, 0), armL = new(-150, 0, -60), armR = new(-120, 0, 70), head = new(-10, 20, 0), legL = new(30, 0, 0), legR = new(-6, 0, 0) })),
        };
        var c = new AnimatorController(prefix + "Fighter");
        // States take the clips' own names, so playing a state by its clip's name finds it.
        foreach (var clip in clips.All) c.State(clip.name, clip);
        clips.controller = c;
        return clips;
    }

    // ------------------------------------------------------------------ the robots

    /// <summary>A robot: body, head with glowing eyes, arms and legs hanging from their joints; the right arm carries a blade.</summary>
    public static SceneObject Robot(string name, string skin, string dark, string eyes, float scale = 1f)
    {
        var skinLook = Materials.Paint(skin);
        var darkLook = Materials.Paint(dark);
        // The name includes the robot's, so the grunt's and the brute's eye materials are named
        // apart.
        var eyeLook = Materials.Unlit(name + "Eyes", eyes);
        // Head, arms and legs are direct children of the model, as the clip paths expect; nesting
        // them under Body would break those paths. Hips at 0.9 leave the feet 0.01 above the
        // floor, and the head, from 1.68, tops out at 2.06, or about 2.68 at the brute's scale of
        // 1.3. The blade hangs from ArmR and so follows the attack's swing without a track of its
        // own.
        var model = Make.Object(name).Scale(scale)
            .Child(Make.Object("Body").At(0, 0.9f, 0).Mesh(Body, skinLook)
                .Child(Make.Object("Belt").At(0, -0.02f, 0).Mesh(Belt, darkLook)))
            .Child(Make.Object("Head").At(0, 1.68f, 0).Mesh(Head, darkLook)
                .Child(Make.Object("EyeL").At(-0.09f, 0.22f, 0.21f).Mesh(Eye, eyeLook))
                .Child(Make.Object("EyeR").At(0.09f, 0.22f, 0.21f).Mesh(Eye, eyeLook)))
            .Child(Make.Object("LegL").At(-0.15f, 0.9f, 0).Mesh(Leg, darkLook))
            .Child(Make.Object("LegR").At(0.15f, 0.9f, 0).Mesh(Leg, darkLook))
            .Child(Make.Object("ArmL").At(-0.38f, 1.6f, 0).Mesh(Arm, skinLook))
            .Child(Make.Object("ArmR").At(0.38f, 1.6f, 0).Mesh(Arm, skinLook)
                .Child(Make.Object("Blade").At(0, -0.62f, 0.02f).Mesh(Blade, Materials.Paint("#C9D1DC"))));
        return model;
    }

    // ------------------------------------------------------------------ the blaster

    /// <summary>
    /// The player's blaster, seen from behind: its parts hang from "Gun", which the clips move (the
    /// model's own place is where the builder put it). "Muzzle" is the flash, shown by the attack.
    /// </summary>
    public static SceneObject Blaster()
    {
        var metal = Materials.Paint("#39404F");
        var trim = Materials.Paint("#FF8A1E");
        var grip = Materials.Paint("#1F232C");
        var flash = Materials.Unlit("MuzzleFlash", "#FFE9A0");
        // Gun's scale of 0.5 halves all the part sizes and offsets below it, so the 0.42 frame is
        // 0.21 long in the model. Muzzle starts at scale 0, hidden until a clip enlarges it, and
        // sits just over the barrel's end at 0.51.
        return Make.Object("Blaster")
            .Child(Make.Object("Gun").Scale(0.5f)
                .Child(Make.Object("Frame").Mesh(Box(new Vector3(0.1f, 0.12f, 0.42f), new Vector3(0, 0, 0.05f)), metal))
                .Child(Make.Object("Barrel").Mesh(Box(new Vector3(0.055f, 0.055f, 0.26f), new Vector3(0, 0.02f, 0.38f)), grip))
                .Child(Make.Object("Stripe").Mesh(Box(new Vector3(0.104f, 0.03f, 0.3f), new Vector3(0, 0.045f, 0.06f)), trim))
                .Child(Make.Object("Grip").At(0, -0.06f, -0.08f).Turn(18, 0, 0).Mesh(Box(new Vector3(0.08f, 0.16f, 0.09f), new Vector3(0, -0.08f, 0)), grip))
                .Child(Make.Object("Hand").At(0.005f, -0.1f, -0.1f).Turn(18, 0, 0).Mesh(Box(new Vector3(0.12f, 0.11f, 0.13f)), Materials.Paint("#D9A07A")))
                .Child(Make.Object("Muzzle").At(0, 0.02f, 0.53f).Scale(0).Mesh(Box(new Vector3(0.12f, 0.12f, 0.06f)), flash)));
    }

    /// <summary>
    /// Unlike a robot's, these clips leave the model's root alone, so the modelOffset set in
    /// ShooterScene is not overwritten.
    /// </summary>
    public static FighterClips BlasterClips()
    {
        (float, Vector3)[] P(params (float t, Vector3 v)[] keys) => keys.Select(k => (k.t, k.v)).ToArray();
        // Each key holds the gun's place, its turn in degrees and the flash's size. The places are
        // in the Blaster's space, so Gun's own scale of 0.5 does not shrink them: the kick of
        // -0.07 is a full 0.07 back.
        AnimationClip Gun(string name, bool loop, (float t, Vector3 at, Vector3 turn, float flash)[] keys)
        {
            var c = new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once);
            c.Position("Gun", P(keys.Select(k => (k.t, k.at)).ToArray()));
            c.Rotation("Gun", P(keys.Select(k => (k.t, k.turn)).ToArray()));
            // Stepped keys hold their value until the next one, so the flash stays at full size
            // from 0 to 0.05 s of the attack and then vanishes instead of shrinking. The other
            // clips key it at 0, which clears a flash if they cut the attack short.
            c.Scale("Gun/Muzzle", Tangents.Step, P(keys.Select(k => (k.t, new Vector3(k.flash))).ToArray()));
            return c;
        }
        var z = Vector3.Zero;
        // Walk and run dip twice a cycle, once to each side. The run never returns to the zero
        // pose: it keeps the gun at least 0.02 lower and tipped by 6 degrees or more. Death ends
        // with the gun 0.55 down rather than back at rest.
        var clips = new FighterClips
        {
            idle = Gun("BlasterIdle", true, new[] { (0f, z, z, 0f), (1f, new Vector3(0, 0.006f, 0), new Vector3(-1, 0, 0), 0f), (2f, z, z, 0f) }),
            walk = Gun("BlasterWalk", true, new[]
            {
                (0f, z, z, 0f), (0.25f, new Vector3(0.012f, -0.015f, 0), new Vector3(0, 0, -2), 0f),
                (0.5f, z, z, 0f), (0.75f, new Vector3(-0.012f, -0.015f, 0), new Vector3(0, 0, 2), 0f), (1f, z, z, 0f),
            }),
            run = Gun("BlasterRun", true, new[]
            {
                (0f, new Vector3(0, -0.02f, 0), new Vector3(6, 0, 0), 0f), (0.18f, new Vector3(0.025f, -0.05f, 0), new Vector3(8, -6, -4), 0f),
                (0.36f, new Vector3(0, -0.02f, 0), new Vector3(6, 0, 0), 0f), (0.54f, new Vector3(-0.025f, -0.05f, 0), new Vector3(8, 6, 4), 0f),
                (0.72f, new Vector3(0, -0.02f, 0), new Vector3(6, 0, 0), 0f),
            }),
            // The kick and the flash; the clip's length is the time between shots.
            attack = Gun("BlasterAttack", false, new[]
            {
                (0f, z, z, 1f), (0.05f, new Vector3(0, 0.015f, -0.07f), new Vector3(-9, 0, 0), 0f),
                (0.35f, z, z, 0f),
            }),
            hit = Gun("BlasterHit", false, new[] { (0f, z, z, 0f), (0.06f, new Vector3(-0.04f, -0.05f, 0), new Vector3(10, 8, 12), 0f), (0.3f, z, z, 0f) }),
            death = Gun("BlasterDeath", false, new[] { (0f, z, z, 0f), (0.9f, new Vector3(0.05f, -0.55f, 0.1f), new Vector3(45, -20, 30), 0f) }),
        };
        var c = new AnimatorController("Blaster");
        foreach (var clip in clips.All) c.State(clip.name, clip);
        clips.controller = c;
        return clips;
    }
}
