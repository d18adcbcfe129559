/*
 * Builds the railway crossing scene in code: scenery, a bus and a train that each follow a keyed
 * clip, and the tagged volumes they run into. Build makes the root, hangs each helper method's
 * subtree under it, then passes the movers, particle systems and sign points received through out
 * parameters to the level script. The road runs along +Z, the rails cross it at 45°, and LanePoint
 * is where the two paths meet. Who wins the race follows from BusRoute, TrainLead, TrainSpeed and
 * the volume sizes together, so changing one of them means checking the others.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content.Levels;

/// <summary>
/// A country road crossing a railway: a bus pulls away from its stop and runs the lowered barrier
/// while a train comes in from the far right along a line at 45°. Seen from behind and above the
/// bus, the train's approach in the upper right of a portrait view.
/// <para>
/// Timing at normal speed (seconds after the level starts): the bus breaks the barrier at about
/// 1.5 s and would be clear of the rails, at the finish, at about 3.8 s; the train strikes it at about
/// 3.2 s. Speeding the bus up (fast mode) for about a second before it reaches the rails gets it
/// across first; slowing it only makes the crash surer.
/// </para>
/// </summary>
public static class CrossroadsLevel
{
    public const string Name = "Crossroads";

    /// <summary>
    /// A quarter of the 7 m road width, the middle of the right-hand lane. The train's start is
    /// measured from LanePoint, so moving the lane leaves the train's 3.5 s run to it (42 m at 12
    /// m/s) unchanged, but the bus then meets the rails at a different z.
    /// </summary>
    public const float LaneX = 1.75f;
    /// <summary>Where the railway crosses the road's centre line; the rails run along <see cref="RailDirection"/>.</summary>
    public static readonly Vector3 Crossing = new(0, 0, 14);
    /// <summary>
    /// LanePoint takes its z as Crossing.Z + LaneX, which lies on the rails only while this
    /// direction is exactly 45° and Crossing.X is 0. Turning the line means reworking that formula
    /// as well.
    /// </summary>
    public static readonly Vector3 RailDirection = Vector3.Normalize(new Vector3(1, 0, 1));
    public const float TrainSpeed = 12f;
    /// <summary>How far up the line (beyond the bus's lane) the train's nose starts.</summary>
    public const float TrainLead = 42f;
    /// <summary>
    /// The stop line, both barriers, the contact volume and the signs are placed from this value,
    /// but the bus's keys are not. The bus's front is 5 m ahead of its origin and the contact
    /// volume begins at 10.7, so they touch when the bus is at z 5.7, about 1.46 s in.
    /// </summary>
    public const float BarrierZ = 11f;
    /// <summary>
    /// Set so that touching the finish means the bus's tail has left the train's path. The volume
    /// begins at 29.3, which the front reaches with the tail at 19.3; the train's 3.2 m wide strike
    /// volumes, slanting across the bus's right side at x = 3, reach z 19.26. A longer bus, a wider
    /// train or a nearer finish would break this. At normal speed the touch comes at about 3.84 s.
    /// </summary>
    public const float FinishZ = 29.8f;
    public const float BusLength = 10f, BusWidth = 2.5f, BusHeight = 2.9f;

    /// <summary>
    /// Bare material names used below but not declared here, such as Grass, White, Glass and
    /// OutlineLook, come from LevelKit through the static using.
    /// </summary>
    static readonly Material Asphalt = Materials.Lit("Asphalt", "#4A4D52");
    static readonly Material Gravel = Materials.Lit("Gravel", "#8D8478");
    static readonly Material Sleeper = Materials.Lit("Sleeper", "#5C4632");
    static readonly Material Rail = Materials.Lit("Rail", "#A9AFB6");
    static readonly Material BusPaint = Materials.Lit("BusPaint", "#F3F3EE");
    static readonly Material BusStripe = Materials.Lit("BusStripe", "#2B6CB0");
    static readonly Material TrainPaint = Materials.Lit("TrainPaint", "#C8352B");
    static readonly Material TrainGrey = Materials.Lit("TrainGrey", "#D9DCDF");
    static readonly Material HouseWall = Materials.Lit("HouseWall", "#E9DCC3");
    static readonly Material HouseWall2 = Materials.Lit("HouseWall2", "#CFE0E8");
    static readonly Material Roof = Materials.Lit("Roof", "#9C3D2E");
    static readonly Material Fence = Materials.Lit("Fence", "#C8B28A");

    /// <summary>The point of the rails' centre line <paramref name="along"/> metres from the crossing.</summary>
    static Vector3 RailPoint(float along) => Crossing + RailDirection * along;

    public static SceneObject Build()
    {
        var root = Make.Object("CrossroadsLevel")
            .With<GameLevel>(g => { g.LevelName = Name; g.FlashOverlayColour = new Color(1f, 0.2f, 0.15f, 0.8f); })
            .With<LevelCrossroads>(out var level);

        var eye = new Vector3(1.5f, 13.5f, -15f);
        root.Child(Make.Object("Level Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(new Vector3(5.2f, 0.6f, 6.1f) - eye))
            .With<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = Color.FromHex("#A8D8F0"); c.farClipPlane = 400f; }));

        // The helpers return a wrapper node to hang under the root and give the inner object out
        // separately, since that is what the level script needs. The wrappers around the bus and
        // the train have no position or turn of their own, which lets the movers' clips be keyed
        // in level coordinates.
        root.Child(Country());
        root.Child(Railway());
        root.Child(Barrier(out var barrier, out var barrierDamage));
        root.Child(Signs(out var signs));
        root.Child(Bus(out var bus, out var busDamage));
        root.Child(Train(out var train, out var exhaust));
        // Stands apart from the barrier instead of hanging on its arm, so the Break clip does not
        // carry it away.
        root.Child(Volume("Barrier Contact", BreakTag, new Vector3(LaneX, 1.0f, BarrierZ), new Vector3(3f, 2f, 0.6f)));
        root.Child(Volume("Clear Of The Crossing", FinishTag, new Vector3(LaneX, 1.5f, FinishZ), new Vector3(3.2f, 3f, 1f)));
        // Up over the line past the road: the train's tail marker meets it once the whole train is across.
        root.Child(Volume("Train Passed", "Untagged", RailPoint(-12f) + new Vector3(0, 7f, 0), new Vector3(3f, 3f, 3f))
            .With<CrossroadsTrainTrigger>());

        level.ObjectBus = bus;
        level.ObjectTrain = train;
        level.ObjectBarrier = barrier;
        level.TrainExhaustParticles = exhaust;
        level.BusDamageParticles = busDamage;
        level.BarrierDamageParticles = barrierDamage;
        level.WarningSigns = signs;
        return root;
    }

    // ------------------------------------------------------------------ the place

    static ObjectBuilder Country()
    {
        // The flat layers are stacked so that their tops never share a plane and flicker: the
        // grass ends at -0.01, the road at 0.02 and the painted markings at 0.04.
        var c = Make.Object("Country")
            .Child(Box("Grass", 0, -0.06f, 30, 200, 0.1f, 160, Grass))
            .Child(Box("Road", 0, 0, 30, 7f, 0.04f, 140, Asphalt))
            .Child(Box("EdgeLeft", -3.3f, 0.03f, 30, 0.15f, 0.02f, 140, White))
            .Child(Box("EdgeRight", 3.3f, 0.03f, 30, 0.15f, 0.02f, 140, White))
            .Child(Box("StopLine", LaneX, 0.03f, BarrierZ - 1.2f, 3.2f, 0.02f, 0.4f, White))
            .Child(BusStop(new Vector3(4.6f, 0, 1.5f)));
        for (float z = -30; z < 100; z += 6)
        {
            // Leaves the centre line open at the rails. Dash centres fall on 3, 9, 15, 21 and so
            // on; 15 is 1 m from the crossing and is skipped, while 9 is exactly 5 m away and
            // stays because the test is strict.
            if (MathF.Abs(z + 3 - (Crossing.Z + 0)) < 5) continue;
            c.Child(Box("Dash", 0, 0.03f, z + 3, 0.15f, 0.02f, 3, White));
        }
        c.Child(House("HouseA", new Vector3(-11, 0, 4), 25, HouseWall));
        c.Child(House("HouseB", new Vector3(16, 0, 5), -15, HouseWall2));
        c.Child(House("HouseC", new Vector3(-14, 0, 30), 60, HouseWall2));
        c.Child(House("HouseD", new Vector3(16, 0, 40), 10, HouseWall));
        var trees = new (float x, float z, float h)[] { (-6, -2, 6), (-7.5f, 9, 7), (10, -3, 6.5f), (-8, 22, 7.5f), (8.5f, 26, 6), (-6, 38, 8), (6.5f, 46, 7), (-18, 16, 8), (20, 20, 7) };
        for (int i = 0; i < trees.Length; i++) c.Child(Tree("Tree" + i, new Vector3(trees[i].x, 0, trees[i].z), trees[i].h));
        for (int i = 0; i < 8; i++) c.Child(Box("FencePost" + i, -4.4f, 0.5f, -4 + i * 2.2f, 0.12f, 1f, 0.12f, Fence));
        // Spans the eight posts, whose centres run from z -4 to 11.4: 15.5 m about 3.7 covers
        // -4.05 to 11.45. Changing the number or spacing of the posts means recalculating both
        // figures.
        c.Child(Box("FenceRail", -4.4f, 0.8f, 3.7f, 0.06f, 0.1f, 15.5f, Fence));
        return c;
    }

    /// <summary>
    /// The glass back is on the +X side, so the shelter is open towards the road on its left.
    /// </summary>
    static ObjectBuilder BusStop(Vector3 at) => Make.Object("BusStop").At(at)
        .Child(Box("Roof", 0, 2.5f, 0, 1.6f, 0.12f, 3.4f, BusStripe))
        .Child(Box("Back", 0.75f, 1.25f, 0, 0.06f, 2.4f, 3.2f, Glass))
        .Child(Box("Bench", 0.4f, 0.45f, 0, 0.45f, 0.08f, 2.4f, Fence))
        .Child(Post("Sign", new Vector3(-0.6f, 1.3f, -1.9f), 0.08f, 2.6f, Pole))
        .Child(Box("SignPlate", -0.6f, 2.55f, -1.9f, 0.06f, 0.5f, 0.5f, Yellow));

    /// <summary>
    /// The door and windows sit at z -2.51, just proud of the wall face at -2.5, so the front looks
    /// towards -Z, the camera's side, before the yaw is applied.
    /// </summary>
    static ObjectBuilder House(string name, Vector3 at, float yaw, Material walls) => Make.Object(name).At(at).Turn(0, yaw, 0)
        .Child(Box("Walls", 0, 1.6f, 0, 6, 3.2f, 5, walls))
        .Child(Make.Object("RoofLeft").At(0, 3.9f, -1.3f).Turn(-35, 0, 0).Scale(6.6f, 0.2f, 3.3f).Mesh(Primitives.Cube, Roof))
        .Child(Make.Object("RoofRight").At(0, 3.9f, 1.3f).Turn(35, 0, 0).Scale(6.6f, 0.2f, 3.3f).Mesh(Primitives.Cube, Roof))
        .Child(Box("Door", 0, 0.95f, -2.51f, 0.9f, 1.9f, 0.05f, Roof))
        .Child(Box("WindowL", -1.9f, 1.9f, -2.51f, 1.0f, 0.8f, 0.05f, Glass))
        .Child(Box("WindowR", 1.9f, 1.9f, -2.51f, 1.0f, 0.8f, 0.05f, Glass));

    static ObjectBuilder Railway()
    {
        // Atan2 with x first gives the yaw that carries local +Z onto the rail direction, here
        // 45°. The bed, rails and sleepers can then be laid straight along local Z.
        float yaw = MathF.Atan2(RailDirection.X, RailDirection.Z) * Angles.Rad2Deg;
        var line = Make.Object("Railway").At(Crossing).Turn(0, yaw, 0)
            .Child(Box("Bed", 0, 0.05f, 0, 4.4f, 0.22f, 160, Gravel))
            .Child(Box("RailLeft", -0.75f, 0.25f, 0, 0.12f, 0.16f, 160, Rail))
            .Child(Box("RailRight", 0.75f, 0.25f, 0, 0.12f, 0.16f, 160, Rail));
        for (float s = -70; s <= 70; s += 1.4f)
            line.Child(Box("Sleeper", 0, 0.17f, s, 2.6f, 0.1f, 0.3f, Sleeper));
        // Where the rails cross the road, the road is laid level with them.
        var deck = Make.Object("CrossingDeck").At(Crossing)
            .Child(Make.Object("Deck").At(0, 0.2f, 0).Turn(0, yaw, 0).Scale(2.2f, 0.1f, 10f).Mesh(Primitives.Cube, Asphalt));
        for (int i = -3; i <= 3; i++)
        {
            var p = RailPoint(i * 14f) + new Vector3(-RailDirection.Z, 0, RailDirection.X) * 3.2f;
            // The pole's place is worked out in level space, but the pole hangs under the turned
            // line, so the offset from the crossing is turned back by the same yaw. For i = 1, the
            // level point (7.64, 0, 26.16) becomes (-3.2, 0, 14). The extra 3.5 is half the post's
            // height and stands its foot on the ground.
            line.Child(Post("PowerPole", Vector3.Transform(p - Crossing, Quaternion.Inverse(Angles.Euler(0, yaw, 0))) + new Vector3(0, 3.5f, 0), 0.22f, 7f, Trunk));
        }
        return Make.Object("Line").Child(line).Child(deck);
    }

    /// <summary>
    /// Gives out only the near barrier, the one that breaks, with its two bursts; the returned node
    /// holds the far one too.
    /// </summary>
    static ObjectBuilder Barrier(out SceneObject barrier, out ParticleSystem[] damage)
    {
        var arm = Make.Object("Arm").At(0, 1.05f, 0);
        // The stripes run from the arm's origin towards -X, each 0.7 m wide, so the arm reaches
        // 4.2 m from the housing, from x 3.9 to -0.3. Keeping the origin at the housing end makes
        // the Break clip swing the arm about its hinge.
        for (int i = 0; i < 6; i++)
            arm.Child(Box("Stripe" + i, -0.35f - i * 0.7f, 0, 0, 0.7f, 0.14f, 0.12f, i % 2 == 0 ? Red : White));
        var b = Make.Object("Barrier").At(3.9f, 0, BarrierZ)
            .Child(Box("Housing", 0, 0.6f, 0, 0.5f, 1.2f, 0.5f, White))
            .Child(Box("Cap", 0, 1.25f, 0, 0.56f, 0.1f, 0.56f, Red))
            .Child(arm)
            .Child(Burst("Splinters", new Vector3(-1.8f, 1.05f, 0), "#FFFFFFFF", "#D63A2F00", 26, 0.25f, 0.9f, 6f, 1.2f).Keep(out var splinters))
            .Child(Burst("Dust", new Vector3(-1.8f, 0.8f, 0), "#D9CBB0C0", "#D9CBB000", 16, 1.2f, 1.2f, 2f).Keep(out var dust));
        // The clip finds its target by the child name "Arm", so the two must be renamed together.
        // The positive yaw swings the arm forward, the way the bus is going, slightly past its
        // resting angle (80°) and back to 78°.
        var snap = new AnimationClip("Break")
            .Rotation("Arm", (0f, Vector3.Zero), (0.18f, new Vector3(0, 55, -20)), (0.45f, new Vector3(0, 80, 8)), (0.8f, new Vector3(0, 78, 14)));
        b.Animate(Triggered("Barrier", new[] { ("Down", (AnimationClip)null), ("Break", snap) }, fade: 0f));
        barrier = b;
        damage = new[] { splinters.Get<ParticleSystem>(), dust.Get<ParticleSystem>() };

        // Half barriers: the oncoming lane's, on the far side, stays down.
        return Make.Object("Barriers").Child(b).Child(StaticBarrier(new Vector3(-3.9f, 0, BarrierZ + 6.5f), 180));
    }

    /// <summary>
    /// Builds the same shape as the breakable barrier but without clip or particles. With a yaw of
    /// 180 the arm points to +X and covers the oncoming lane, from -3.9 to 0.3.
    /// </summary>
    static ObjectBuilder StaticBarrier(Vector3 at, float yaw)
    {
        var arm = Make.Object("Arm").At(0, 1.05f, 0);
        for (int i = 0; i < 6; i++)
            arm.Child(Box("Stripe" + i, -0.35f - i * 0.7f, 0, 0, 0.7f, 0.14f, 0.12f, i % 2 == 0 ? Red : White));
        return Make.Object("Barrier").At(at).Turn(0, yaw, 0)
            .Child(Box("Housing", 0, 0.6f, 0, 0.5f, 1.2f, 0.5f, White))
            .Child(Box("Cap", 0, 1.25f, 0, 0.56f, 0.1f, 0.56f, Red))
            .Child(arm);
    }

    static ObjectBuilder Signs(out Node[] points)
    {
        var right = CrossingSign("CrossingSignRight", new Vector3(4.6f, 0, BarrierZ - 1.6f), out var rp);
        var left = CrossingSign("CrossingSignLeft", new Vector3(-4.6f, 0, BarrierZ + 8f), out var lp);
        // The near sign on the bus's side comes first, the far one second.
        points = new[] { rp, lp };
        return Make.Object("Signs").Child(right).Child(left);
    }

    /// <summary>The crossbuck on its post with the two red lamps, and the point a bubble floats at.</summary>
    static ObjectBuilder CrossingSign(string name, Vector3 foot, out Node bubblePoint)
    {
        // The boards and their red backings are set at four different depths so that the crossed
        // faces do not flicker. Each backing is 0.06 m larger than its board and lies behind it,
        // which leaves a 0.03 m red border facing the camera.
        var s = Make.Object(name).At(foot)
            .Child(Post("Post", new Vector3(0, 1.6f, 0), 0.14f, 3.2f, Pole))
            .Child(Make.Object("BoardA").At(0, 2.9f, -0.1f).Turn(0, 0, 35).Scale(1.6f, 0.26f, 0.05f).Mesh(Primitives.Cube, White))
            .Child(Make.Object("BoardB").At(0, 2.9f, -0.12f).Turn(0, 0, -35).Scale(1.6f, 0.26f, 0.05f).Mesh(Primitives.Cube, White))
            .Child(Make.Object("EdgeA").At(0, 2.9f, -0.08f).Turn(0, 0, 35).Scale(1.66f, 0.32f, 0.03f).Mesh(Primitives.Cube, Red))
            .Child(Make.Object("EdgeB").At(0, 2.9f, -0.1f).Turn(0, 0, -35).Scale(1.66f, 0.32f, 0.03f).Mesh(Primitives.Cube, Red))
            .Child(Box("LampBar", 0, 2.05f, -0.1f, 1.1f, 0.12f, 0.08f, LevelKit.Black))
            .Child(Ball("LampL", new Vector3(-0.45f, 2.05f, -0.16f), new Vector3(0.28f, 0.28f, 0.1f), Materials.Unlit("LampRed", "#FF3020")))
            .Child(Ball("LampR", new Vector3(0.45f, 2.05f, -0.16f), new Vector3(0.28f, 0.28f, 0.1f), Materials.Unlit("LampRed", "#FF3020")))
            .Child(Make.Object("BubblePoint").At(0, 4.2f, 0).Keep(out var point));
        bubblePoint = point.node;
        return s;
    }

    // ------------------------------------------------------------------ the bus

    public static readonly (float time, float z)[] BusRoute =
    {
        (0f, 0f), (0.5f, 0.6f), (1.0f, 2.4f), (2.0f, 9.6f), (3.0f, 17.6f), (4.0f, 25.6f), (5.5f, 37.6f), (9f, 65.6f),
    };
    /// <summary>Past the finish, the bus's own clip calls for its acceleration.</summary>
    public const float AccelerateAt = 3.9f;

    static ObjectBuilder Bus(out SceneObject bus, out ParticleSystem[] damage)
    {
        float h = BusHeight, w = BusWidth, l = BusLength;
        // Everything visible hangs under Body, whose floor is 0.35 m above the road, so the Crash
        // clip can throw the whole model by moving this one node.
        var body = Make.Object("Body")
            .Child(Box("Shell", 0, 0.35f + h / 2, 0, w, h, l, BusPaint))
            .Child(Box("Skirt", 0, 0.6f, 0, w + 0.04f, 0.35f, l - 0.2f, BusStripe))
            .Child(Box("Band", 0, 1.45f, 0, w + 0.03f, 0.22f, l - 0.1f, BusStripe))
            .Child(Box("WindowsLeft", -w / 2 - 0.01f, 2.2f, -0.4f, 0.04f, 1.0f, l - 2.4f, Glass))
            .Child(Box("WindowsRight", w / 2 + 0.01f, 2.2f, -0.4f, 0.04f, 1.0f, l - 2.4f, Glass))
            .Child(Box("RearWindow", 0, 2.3f, -l / 2 - 0.01f, w - 0.4f, 0.9f, 0.04f, Glass))
            .Child(Box("Windscreen", 0, 2.0f, l / 2 + 0.01f, w - 0.2f, 1.3f, 0.04f, Glass))
            .Child(Box("Destination", 0, 2.95f, l / 2 + 0.02f, w - 0.6f, 0.3f, 0.04f, Materials.Unlit("Destination", "#FFB000")))
            .Child(Box("RoofUnit", 0, 0.35f + h + 0.12f, -1.5f, w - 0.6f, 0.25f, 2.4f, TrainGrey))
            .Child(Box("TailLights", 0, 0.9f, -l / 2 - 0.02f, w - 0.2f, 0.2f, 0.04f, Red))
            .Child(Make.Object("Outline").At(0, 0.35f + h / 2, 0).Scale(w, h, l).Mesh(Primitives.Cube, OutlineLook).Keep(out var outline));
        // The quarter turn about Z lays the cylinder's axis across the bus, making the 0.18 scale
        // the tyre's width. The wheels are children of Body and go with it in the crash.
        foreach (var (x, z) in new[] { (-w / 2, 3.2f), (w / 2, 3.2f), (-w / 2, -3.0f), (w / 2, -3.0f) })
            body.Child(Make.Object("Wheel").At(x, 0.5f, z).Turn(0, 0, 90).Scale(1.0f, 0.18f, 1.0f).Mesh(Primitives.Cylinder, Tyre));
        // This light exhaust starts by itself. The heavy exhaust goes to the bus's script, and the
        // smoke, sparks and glass are given out for the level to hold.
        body.Child(Stream("Exhaust", new Vector3(0.8f, 0.5f, -l / 2 - 0.1f), "#9A9A9A90", "#C8C8C800", 8, 0.35f, 1.2f, 1.2f, 10f)
            .Turn(0, 180, 0).Configure<ParticleSystem>(p => p.playOnAwake = true));
        body.Child(Stream("HeavyExhaust", new Vector3(0.8f, 0.5f, -l / 2 - 0.1f), "#2E2E2EE0", "#50505000", 40, 0.8f, 1.4f, 2.5f, 14f)
            .Turn(0, 180, 0).Keep(out var heavy));
        body.Child(Stream("Smoke", new Vector3(0, 2.5f, 2f), "#303030E0", "#50505000", 20, 1.6f, 2.6f, 2.2f, 20f).Turn(-90, 0, 0).Keep(out var smoke));
        body.Child(Burst("Sparks", new Vector3(0, 1.5f, 1f), "#FFE08AFF", "#FF602000", 50, 0.3f, 0.6f, 9f, 1.5f, glow: true).Keep(out var sparks));
        body.Child(Burst("Glass", new Vector3(0, 2.2f, 0), "#CFE6F5FF", "#CFE6F500", 30, 0.2f, 1.0f, 6f, 2f).Keep(out var shards));

        var route = new (float, Vector3)[BusRoute.Length];
        for (int i = 0; i < route.Length; i++) route[i] = (BusRoute[i].time, new Vector3(LaneX, 0, BusRoute[i].z));
        // The empty path moves the bus's root. With linear tangents each stretch has constant
        // speed: 1.2, 3.6 and 7.2 m/s, then 8 m/s from the 2 s key on. The event calls the
        // script's method by name at 3.9 s, when the bus is at z 24.8, just past its first touch
        // of the finish at 24.3.
        var move = new AnimationClip("Move")
            .Position("", Tangents.Linear, route)
            .Event(AccelerateAt, nameof(CrossroadsBus.Accelerate));
        // The train knocks the bus's body off its wheels and back off the line, onto its side in front of the camera.
        var across = new Vector3(RailDirection.Z, 0, -RailDirection.X);
        // Comes to about (3.2, 0, -6.0): 2 m along the train's travel and 6.5 m sideways towards
        // the camera. It is used as an offset inside the bus, which works because the bus's root
        // is not turned.
        var thrown = -RailDirection * 2f + across * 6.5f;
        // Keys only Body, starting from zero, so the throw begins wherever the root stands on its
        // route at the moment of impact.
        var crash = new AnimationClip("Crash")
            .Position("Body", (0f, Vector3.Zero), (0.3f, thrown * 0.45f + new Vector3(0, 1.4f, 0)), (0.8f, thrown + new Vector3(0, 0.3f, 0)), (1.1f, thrown))
            .Rotation("Body", (0f, Vector3.Zero), (0.3f, new Vector3(0, 25, -40)), (0.8f, new Vector3(0, 40, -85)), (1.1f, new Vector3(0, 42, -90)));

        // The root starts on the route's first key, so nothing jumps when Move begins. The trigger
        // box matches the shell but sits on the root, so it does not follow Body when that is
        // thrown.
        var b = Make.Object("Bus").At(LaneX, 0, BusRoute[0].z).Tag(ControllableTag)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            .With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(w, h, l); c.center = new Vector3(0, 0.35f + h / 2, 0); })
            .With<CrossroadsBus>(out var script)
            .Child(body)
            .Animate(Triggered("Bus", new[] { ("Waiting", (AnimationClip)null), ("Move", move), ("Crash", crash) }))
            .With<TimeControlledObject>(t => t.outlineContainers = new SceneObject[] { outline });
        script.BusHeavyExhaustParticles = heavy.Get<ParticleSystem>();
        bus = b;
        damage = new[] { smoke.Get<ParticleSystem>(), sparks.Get<ParticleSystem>(), shards.Get<ParticleSystem>() };
        return Make.Object("Road Traffic").Child(b);
    }

    // ------------------------------------------------------------------ the train

    /// <summary>Where the bus's lane meets the rails' centre line.</summary>
    public static Vector3 LanePoint => new(LaneX, 0, Crossing.Z + LaneX);

    static ObjectBuilder Train(out SceneObject train, out ParticleSystem[] exhaust)
    {
        const float width = 3f, height = 3.7f, carLength = 13f, gap = 1f;
        var t = Make.Object("Train")
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; });
        // Set back half its length, which puts the front of the shell at the train's origin;
        // TrainLead is measured from there. The nose reaches 0.6 m further and its strike volume
        // 0.8 m, so the hit comes before the origin gets to the lane.
        var loco = Make.Object("Locomotive").At(0, 0, -carLength / 2)
            .Child(Box("Shell", 0, 0.6f + height / 2, 0, width, height, carLength, TrainPaint))
            .Child(Box("Nose", 0, 1.6f, carLength / 2 + 0.3f, width - 0.1f, 2.0f, 0.6f, TrainPaint))
            .Child(Box("Cab", 0, 3.1f, carLength / 2 - 0.4f, width + 0.02f, 1.0f, 1.6f, Glass))
            .Child(Box("Stripe", 0, 1.5f, 0, width + 0.03f, 0.3f, carLength, Yellow))
            .Child(Box("FrontStripe", 0, 1.25f, carLength / 2 + 0.61f, width - 0.2f, 0.3f, 0.03f, Yellow))
            .Child(Ball("HeadLamp", new Vector3(0, 3.9f, carLength / 2 + 0.02f), new Vector3(0.4f, 0.4f, 0.1f), Materials.Unlit("HeadLamp", "#FFF6C8")))
            .Child(Box("Vent", 0, 0.6f + height + 0.1f, -2f, 1.2f, 0.3f, 2f, TrainGrey))
            .Child(Stream("Exhaust", new Vector3(0, 0.6f + height + 0.3f, -2f), "#4A4A4AD0", "#8A8A8A00", 30, 0.9f, 2.0f, 3.5f, 14f)
                .Turn(-90, 0, 0).Keep(out var smoke))
            .Child(Volume("Nose Strike", LoseTag, new Vector3(0, 2.2f, carLength / 2 - 1f), new Vector3(width + 0.2f, height, 3.6f)))
            .Child(Volume("Side", LoseTag, new Vector3(0, 2.2f, -1.5f), new Vector3(width + 0.2f, height, carLength - 5f)));
        t.Child(loco);
        for (int i = 0; i < 2; i++)
        {
            // Centres the carriages at -20.5 and -34.5, leaving 1 m behind the vehicle in front.
            // Their strike volumes are longer by that gap, so the two meet between the carriages.
            float zc = -carLength * (i + 1.5f) - gap * (i + 1);
            var car = Make.Object("Carriage" + (i + 1)).At(0, 0, zc)
                .Child(Box("Shell", 0, 0.6f + height / 2, 0, width, height, carLength, TrainGrey))
                .Child(Box("Band", 0, 1.5f, 0, width + 0.03f, 0.3f, carLength, TrainPaint))
                .Child(Box("Windows", 0, 2.7f, 0, width + 0.03f, 0.9f, carLength - 1.5f, Glass))
                .Child(Volume("Side", LoseTag, new Vector3(0, 2.2f, 0), new Vector3(width + 0.2f, height, carLength + gap)));
            // Only the last carriage carries the marker, 41 m behind the train's origin. At a
            // height of 7 m it passes well over the bus's 3.25 m roof, which matters because it
            // bears the same tag as the bus's own finish volume. Adding a carriage means changing
            // this index.
            if (i == 1) car.Child(Volume("Tail Marker", FinishTag, new Vector3(0, 7f, -carLength / 2), Vector3.One));
            t.Child(car);
        }
        for (int i = 0; i < 3; i++)
            t.Child(Box("Bogies" + i, 0, 0.35f, -carLength * (i + 0.5f) - gap * i, width - 0.4f, 0.6f, carLength - 3f, LevelKit.Black));

        var back = -RailDirection;
        // The train's local +Z must point down the line, opposite to RailDirection, so that the
        // carriages at negative z trail behind; this gives -135°.
        float yaw = MathF.Atan2(back.X, back.Z) * Angles.Rad2Deg;
        var lane = LanePoint;
        var start = lane + RailDirection * TrainLead;
        var end = lane - RailDirection * 70f;
        // The duration is derived from the distance, so the speed stays at TrainSpeed whatever the
        // end points: 112 m at 12 m/s takes 9.33 s. The run has to last until the tail marker
        // reaches the "Train Passed" volume, about 97.5 m of travel or 8.1 s.
        var move = new AnimationClip("Move")
            .Position("", Tangents.Linear, (0f, start), (Vector3.Distance(start, end) / TrainSpeed, end));
        t.At(start).Turn(0, yaw, 0)
            .Animate(Triggered("Train", new[] { ("Waiting", (AnimationClip)null), ("Move", move) }, fade: 0f));
        train = t;
        exhaust = new[] { smoke.Get<ParticleSystem>() };
        return Make.Object("Rail Traffic").Child(t);
    }
}
