/*
 * Builds the scene tree of the airport level in code and wires it to the level's script. Build is
 * the entry point: it adds the cameras, then one container per section (ground, aircraft, props,
 * passengers, traffic), and last passes the references those methods hand out to LevelAirport. The
 * containers stay at the origin, so their direct children are placed in level coordinates; parts
 * of the car, the bandit and the rocket use their parent's space. Motion is baked into animation
 * clips whose keys come from the constants at the top and which find their targets by node name,
 * so names, rest poses and first keys have to agree.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content.Levels;

/// <summary>
/// The airport apron: a regional jet with its stair truck, four passengers queueing to board, a
/// black car that pulls up on the right with a gunman ("Bandit") whose rocket flies at the
/// fuselage. Seen from behind the queue, high up, in a portrait view.
/// <para>
/// Timing at normal speed (seconds after the level starts): the passengers set off 0.15–0.25 s
/// apart and the first two are aboard by about 4.4 s; the rocket leaves at 3.5 s and strikes at
/// about 4.6 s, before the last two reach the door. Speeding the queue up (any passenger: they move
/// as a group) for about two seconds while all four walk gets everyone aboard first.
/// </para>
/// </summary>
public static class AirportLevel
{
    /// <summary>
    /// Build passes this on as the LevelName of the GameLevel component.
    /// </summary>
    public const string Name = "Airport";

    // The boarding line: the queue walks along +Z at x = DoorX, up the stairs to the door.
    public const float DoorX = 3.5f;
    /// <summary>
    /// These bound the climb and are shared by the stair geometry in Props and the walk in
    /// BoardingController, so changing one moves both together. The hull does not follow DoorZ:
    /// Aircraft has its own centre and radius, which put the near side at z = 12 - 1.8 = 10.2.
    /// </summary>
    public const float StairsFootZ = 5.8f, DoorZ = 9.6f, DoorSillY = 3.05f;
    /// <summary>
    /// One passenger is built per entry, front of the queue first. The 1.3 m gaps become 1.3 / 2.2
    /// = 0.59 s between arrivals at the stairs. Values must stay below StairsFootZ, or the first
    /// leg of the walk gets no time or a negative one.
    /// </summary>
    public static readonly float[] QueueZ = { 3.6f, 2.3f, 1.0f, -0.3f };
    /// <summary>
    /// Metres per second along the walk. BoardingController divides distances by them to get key
    /// times, so a higher speed shortens the clip and shifts the race against the rocket.
    /// </summary>
    public const float FlatSpeed = 2.2f, StairsSpeed = 1.6f;

    /// <summary>
    /// Shared by the rocket's path, the gunman's aim, the HitZone volume, the wreck and the losing
    /// camera, so moving it moves them together. The fuselage itself does not follow.
    /// </summary>
    public static readonly Vector3 HitPoint = new(1.0f, 3.6f, 10.4f);
    /// <summary>
    /// The rocket's flight is computed as seen from this spot, so it meets HitPoint only while the
    /// car stands here. It is also the last key of the car's "Arrive" clip and the first of its
    /// "Hit" clip.
    /// </summary>
    public static readonly Vector3 CarStop = new(8.3f, 0f, 3.5f);
    public static readonly Vector3 CarStart = new(21f, 0f, 3.5f);
    /// <summary>
    /// Turns the car's own +Z to face world -X, its driving direction from CarStart (x = 21) to
    /// CarStop (x = 8.3).
    /// </summary>
    public const float CarYaw = -90f;
    /// <summary>
    /// Length in seconds of the rocket's "Fire" clip. Its last key lies inside the HitZone volume,
    /// so the rocket enters that volume before the full time has passed.
    /// </summary>
    public const float RocketFlightTime = 1.5f;

    /// <summary>
    /// Static, so these materials are created once and shared by the trees of repeated Build calls;
    /// changing one at run time would show wherever it is used.
    /// </summary>
    static readonly Material Concrete = Materials.Lit("Concrete", "#A7ABB0");
    static readonly Material ConcreteDark = Materials.Lit("ConcreteJoint", "#979BA0");
    static readonly Material Hull = Materials.Lit("Hull", "#F4F5F7");
    static readonly Material Livery = Materials.Lit("Livery", "#1F5FA8");
    static readonly Material Engine = Materials.Lit("Engine", "#C9CDD2");
    static readonly Material StairsLook = Materials.Lit("Stairs", "#D8DADC");
    static readonly Material TruckLook = Materials.Lit("Truck", "#F2B632");
    static readonly Material CarBody = Materials.Lit("CarBody", "#2A2C31");
    static readonly Material Terminal = Materials.Lit("Terminal", "#C9C2B4");
    static readonly Material TerminalGlass = Materials.Lit("TerminalGlass", "#5E8FB5");
    static readonly Material Olive = Materials.Lit("Olive", "#5B6B3A");

    /// <summary>
    /// Returns the root of a new tree on each call. The section methods must run before the wiring
    /// at the end, because the references are their out parameters.
    /// </summary>
    public static SceneObject Build()
    {
        var root = Make.Object("AirportLevel")
            .With<GameLevel>(g => { g.LevelName = Name; g.FlashOverlayColour = new Color(1f, 0.55f, 0.15f, 0.85f); })
            .With<LevelAirport>(out var level);

        // The view direction is the target point minus the eye. The target (4.2, 1.6, 6.2) is
        // close to the foot of the stairs, which keeps the queue and the door in the narrow
        // portrait frame.
        var eye = new Vector3(-4.5f, 10f, -10.5f);
        root.Child(Make.Object("Level Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(new Vector3(4.2f, 1.6f, 6.2f) - eye))
            .With<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = Color.FromHex("#9FD0F0"); c.farClipPlane = 400f; }));
        // A bare pose without a Camera component: only its node is handed to the level, as
        // LoseCameraPos. It looks at (2.5, 1.4, 7.9), a little below and in front of the hit
        // point.
        var lossEye = new Vector3(11.5f, 10.5f, -4.5f);
        root.Child(Make.Object("LoseCameraPos").At(lossEye).Turn(Angles.LookRotation(HitPoint + new Vector3(1.5f, -2.2f, -2.5f) - lossEye)).Keep(out var lossPose));

        root.Child(Apron());
        root.Child(Aircraft().Keep(out var aircraft));
        root.Child(Props(out var sceneAnim, out var signs));
        root.Child(Passengers(out var container));
        root.Child(Traffic(out var car, out var rocket, out var rpg));
        // Centred on z = 10.0 and 1.2 deep, so it spans 9.4 to 10.6 around the door sill. The walk
        // ends at z = 11.1, which takes a passenger through it on the last leg.
        root.Child(Volume("BoardingPoint", FinishTag, new Vector3(DoorX, 4.0f, 10.0f), new Vector3(1.4f, 2.0f, 1.2f)));
        // Spans z = 9.8 to 11.0 and so straddles the near hull side at 10.2; the rocket's last
        // key, at about z = 10.7, falls inside.
        root.Child(Volume("HitZone", LoseTag, HitPoint, new Vector3(2.6f, 2.6f, 1.2f)));

        // Everything the level script drives is set here by reference. A new section that the
        // script has to control needs its own out parameter or Keep, and a line here.
        level.ObjectPassengerContainer = container;
        level.ObjectAircraft = aircraft;
        level.ObjectTerrorist = car;
        level.ObjectRocket = rocket;
        level.WarningSigns = signs;
        level.LoseCameraPos = lossPose.node;
        level.SceneAnim = sceneAnim;
        level.RPGParticles = rpg;
        return root;
    }

    // ------------------------------------------------------------------ the place

    static ObjectBuilder Apron()
    {
        var a = Make.Object("Apron")
            .Child(Box("Concrete", 0, -0.05f, 12, 90, 0.1f, 70, Concrete))
            .Child(Make.Object("Ground").At(0, -0.5f, 12).With<BoxCollider>(c => c.size = new Vector3(90, 1, 70)))
            .Child(Box("GrassFar", 0, -0.04f, 60, 200, 0.1f, 30, Grass))
            .Child(Box("GrassNear", 0, -0.04f, -26, 200, 0.1f, 10, GrassDark))
            .Child(Box("TaxiLine", 0, 0.01f, 18.5f, 90, 0.02f, 0.25f, Yellow))
            .Child(Box("StandLine", DoorX - 1.4f, 0.01f, 2, 0.2f, 0.02f, 16, Yellow))
            .Child(Box("StopBar", 0, 0.01f, 7.2f, 14, 0.02f, 0.3f, White))
            .Child(Walkway())
            .Child(Box("Terminal", -8, 5, 44, 36, 10, 8, Terminal))
            .Child(Box("TerminalGlass", -8, 5.5f, 39.95f, 34, 3.2f, 0.1f, TerminalGlass))
            .Child(Box("TerminalRoof", -8, 10.2f, 44, 37, 0.5f, 9, ConcreteDark))
            .Child(Post("TowerShaft", new Vector3(18, 8, 46), 2.2f, 16, Terminal))
            .Child(Post("TowerCab", new Vector3(18, 17, 46), 4.4f, 2.4f, TerminalGlass))
            .Child(Post("TowerTop", new Vector3(18, 18.5f, 46), 4.8f, 0.5f, ConcreteDark));
        for (int i = 0; i < 6; i++) a.Child(Box("Joint" + i, -20 + i * 8, 0.005f, 12, 0.08f, 0.02f, 70, ConcreteDark));
        // The index gives variety without randomness: z alternates between 58 and 62 and the size
        // cycles through 6, 7 and 8, so the tree line is the same on each build.
        for (int i = 0; i < 7; i++) a.Child(Tree("Tree" + i, new Vector3(-30 + i * 11, 0, 58 + (i % 2) * 4), 6 + (i % 3)));
        return a;
    }

    /// <summary>The painted walkway the passengers queue on, from the gate side to the stairs.</summary>
    static ObjectBuilder Walkway()
    {
        var w = Make.Object("Walkway")
            .Child(Box("EdgeLeft", DoorX - 0.95f, 0.012f, 1.6f, 0.12f, 0.02f, 9.5f, White))
            .Child(Box("EdgeRight", DoorX + 0.95f, 0.012f, 1.6f, 0.12f, 0.02f, 9.5f, White));
        // Gives ten stripes, at z = -2.8 up to 5.3; the next would be at 6.2, beyond the foot of
        // the stairs.
        for (float z = -2.8f; z < 5.8f; z += 0.9f) w.Child(Box("Stripe", DoorX, 0.011f, z, 1.7f, 0.02f, 0.4f, Materials.Lit("Walk", "#D9DCE0")));
        return w;
    }

    // ------------------------------------------------------------------ the aircraft

    static ObjectBuilder Aircraft()
    {
        // Hull centre height, hull centre line and radius. The nose points along +X, and the side
        // facing the queue is at z - r = 10.2, on which the door, windows and stripe are laid.
        const float y = 3.4f, z = 12f, r = 1.8f;
        float side = z - r;

        // The node sits on the door's edge, 0.5 beyond DoorX, and the panel is shifted back by 0.5
        // to cover DoorX ± 0.5. Turning the node therefore swings the panel about that edge like a
        // hinge and uncovers the black DoorOpening behind it.
        var door = Make.Object("Door").At(DoorX + 0.5f, DoorSillY + 0.95f, side - 0.06f)
            .Child(Box("DoorPanel", -0.5f, 0, -0.02f, 1.0f, 1.9f, 0.08f, Hull))
            .Child(Box("DoorStripe", -0.5f, -0.55f, -0.07f, 1.0f, 0.2f, 0.03f, Livery));

        // "Plane" carries the animator and rests at the origin of "Aircraft", so clip positions
        // start from zero while the outer object stays in place. Its pivot is at ground level at
        // the origin, not in the fuselage; pitch and roll turn about that point.
        var body = Make.Object("Plane")
            .With<AirportPlane>(out var plane)
            .Child(Tube("Fuselage", new Vector3(0, y, z), 2 * r, 18, Hull))
            .Child(Ball("Nose", new Vector3(9, y - 0.1f, z), new Vector3(4.6f, 3.4f, 3.6f), Hull))
            .Child(Box("Windshield", 10.35f, y + 0.55f, z, 0.9f, 0.42f, 2.3f, Glass))
            .Child(Ball("TailCone", new Vector3(-9.2f, y + 0.25f, z), new Vector3(5f, 2.8f, 3.2f), Hull))
            .Child(Make.Object("Fin").At(-9.8f, y + 2.6f, z).Turn(0, 0, 28).Scale(3.4f, 3.6f, 0.28f).Mesh(Primitives.Cube, Livery))
            .Child(Box("Stabiliser", -10.4f, y + 0.9f, z, 2.2f, 0.18f, 7.2f, Hull))
            .Child(Box("Stripe", 0.6f, y - 0.25f, side - 0.02f, 17, 0.28f, 0.05f, Livery))
            .Child(Box("Belly", 0, y - 1.2f, z, 16, 0.6f, 3.1f, Engine))
            .Child(Box("WingNear", -0.8f, 2.25f, z - 6.4f, 3.6f, 0.28f, 9.8f, Hull))
            .Child(Box("WingFar", -0.8f, 2.25f, z + 6.4f, 3.6f, 0.28f, 9.8f, Hull))
            .Child(Make.Object("WingTipNear").At(-1.3f, 2.75f, z - 11.25f).Turn(0, 0, 20).Scale(1.0f, 0.8f, 0.1f).Mesh(Primitives.Cube, Livery))
            .Child(Make.Object("WingTipFar").At(-1.3f, 2.75f, z + 11.25f).Turn(0, 0, 20).Scale(1.0f, 0.8f, 0.1f).Mesh(Primitives.Cube, Livery))
            .Child(Engines(z))
            .Child(Box("DoorOpening", DoorX, DoorSillY + 0.95f, side - 0.01f, 1.0f, 1.9f, 0.04f, LevelKit.Black))
            .Child(door)
            .Child(Gear(z));
        // Places windows every 1.05 m and leaves out those within 0.9 m of the door's centre. Of
        // 15 positions, x = 3.3 and 4.35 are skipped (0.2 and 0.85 away), while 2.25 stays (1.25
        // away).
        for (float x = -7.2f; x <= 8f; x += 1.05f)
        {
            if (MathF.Abs(x - DoorX) < 0.9f) continue;
            body.Child(Box("Window", x, y + 0.55f, side - 0.02f, 0.34f, 0.42f, 0.06f, Glass));
        }

        // Thrust at the engines' tails, blowing back (-X).
        var small = new List<SceneObject>();
        var full = new List<SceneObject>();
        // One pass per engine, at z = 7.4 and 16.6, the same offsets as in Engines. The streams
        // start at x = -2.4, just behind the nacelle, whose rear end is at -0.6 - 1.6 = -2.2.
        // Moving an engine means changing both methods.
        foreach (float ez in new[] { z - 4.6f, z + 4.6f })
        {
            body.Child(Stream("SmallThrust", new Vector3(-2.4f, 1.35f, ez), "#FFFFFF40", "#FFFFFF00", 18, 0.5f, 0.6f, 3f, 6f)
                .Turn(0, -90, 0).Keep(out var s));
            body.Child(Stream("FullThrust", new Vector3(-2.4f, 1.35f, ez), "#FFC46AFF", "#FF6A2000", 90, 0.8f, 0.5f, 14f, 5f, glow: true)
                .Turn(0, -90, 0).Keep(out var f));
            small.Add(s);
            full.Add(f);
        }
        plane.SmallThrustEff = small.ToArray();
        plane.FullThrustEff = full.ToArray();
        // The clips address "Door" by its path under this object, and their events name methods of
        // the AirportPlane added above, so the door must remain a direct child with that name.
        body.Animate(PlaneController());

        return Make.Object("Aircraft").Child(body);
    }

    /// <summary>
    /// Both engines hang under the wings, 4.6 m either side of the hull's centre line z. The intake
    /// disc is set at x = 1.0, the front end of the 3.2 m nacelle.
    /// </summary>
    static ObjectBuilder Engines(float z)
    {
        var e = Make.Object("Engines");
        foreach (float ez in new[] { z - 4.6f, z + 4.6f })
        {
            e.Child(Tube("Nacelle", new Vector3(-0.6f, 1.35f, ez), 1.35f, 3.2f, Engine));
            e.Child(Tube("Intake", new Vector3(1.0f, 1.35f, ez), 1.05f, 0.1f, LevelKit.Black));
            e.Child(Box("Pylon", -0.6f, 1.95f, ez, 1.8f, 0.5f, 0.25f, Engine));
        }
        return e;
    }

    /// <summary>
    /// Wheel centres are half a wheel's diameter above the ground (0.35 for 0.7, 0.45 for 0.9), so
    /// the tyres touch y = 0. The quarter turn about X lays the main wheels' axles along Z, across
    /// the rolling direction X.
    /// </summary>
    static ObjectBuilder Gear(float z) => Make.Object("Gear")
        .Child(Post("NoseStrut", new Vector3(8, 0.9f, z), 0.18f, 1.4f, Metal))
        .Child(Tube("NoseWheel", new Vector3(8, 0.35f, z), 0.7f, 0.3f, Tyre).Turn(90, 0, 0))
        .Child(Post("MainStrutNear", new Vector3(-0.8f, 0.9f, z - 1.6f), 0.22f, 1.4f, Metal))
        .Child(Post("MainStrutFar", new Vector3(-0.8f, 0.9f, z + 1.6f), 0.22f, 1.4f, Metal))
        .Child(Make.Object("MainWheelNear").At(-0.8f, 0.45f, z - 1.6f).Turn(90, 0, 0).Scale(0.9f, 0.2f, 0.9f).Mesh(Primitives.Cylinder, Tyre))
        .Child(Make.Object("MainWheelFar").At(-0.8f, 0.45f, z + 1.6f).Turn(90, 0, 0).Scale(0.9f, 0.2f, 0.9f).Mesh(Primitives.Cylinder, Tyre));

    /// <summary>
    /// Clip paths are relative to "Plane", and an empty path is the plane itself. The methods
    /// raised by events are given through nameof, so renaming them carries over, but the node paths
    /// are plain strings and must be changed by hand.
    /// </summary>
    static AnimatorController PlaneController()
    {
        var arrive = new AnimationClip("Arrive")
            .Rotation("Door", (0f, Vector3.Zero), (0.9f, new Vector3(0, -100, 0)))
            .Event(0.05f, nameof(AirportPlane.SmallThrust));
        // The plane rolls level until 2.0 s, then raises its nose to 9 degrees by 3.3 s, about
        // when it leaves the ground (0.4 m up at 3.2 s), and ends 60 m ahead and 12 m up. Position
        // and rotation keys need to be retimed together.
        var takeoff = new AnimationClip("Takeoff")
            .Position("", (0f, Vector3.Zero), (1.6f, new Vector3(4, 0, 0)), (3.2f, new Vector3(20, 0.4f, 0)), (5.5f, new Vector3(60, 12, 0)))
            .Rotation("", (0f, Vector3.Zero), (2.0f, Vector3.Zero), (3.3f, new Vector3(0, 0, 9)), (5.5f, new Vector3(0, 0, 12)))
            .Event(0f, nameof(AirportPlane.FullThrust));
        var explode = new AnimationClip("Explode")
            .Position("", (0f, Vector3.Zero), (0.25f, new Vector3(0, -0.15f, 0)), (0.9f, new Vector3(0, -0.45f, 0)))
            .Rotation("", (0f, Vector3.Zero), (0.2f, new Vector3(2, 0, -3)), (0.45f, new Vector3(-1, 0, 1.5f)), (0.9f, new Vector3(1.5f, 0, -5)));
        return Triggered("Plane", new[] { ("Idle", (AnimationClip)null), ("Arrive", arrive), ("Takeoff", takeoff), ("Explode", explode) });
    }

    // ------------------------------------------------------------------ stairs, signs, wreck

    static ObjectBuilder Props(out Animator sceneAnim, out Node[] signs)
    {
        // The ramp is the hypotenuse between the foot and the sill: a run of 3.8 and a rise of
        // 3.05 give a slope of about 38.7 degrees and a length of about 4.87. It is placed at the
        // midpoint and lowered by half its thickness (0.08), which keeps its top near the walkers'
        // line.
        float run = DoorZ - StairsFootZ;
        float slope = MathF.Atan2(DoorSillY, run) * Angles.Rad2Deg;
        float length = MathF.Sqrt(run * run + DoorSillY * DoorSillY);
        // The object stands at z = 0, so the parts inside it can use level z values while their x
        // is relative to DoorX. Its pivot is thus 5.8 m in front of the foot of the stairs, and
        // the rotation in "Act" sweeps the truck around that distant point.
        var stairs = Make.Object("Stairs").At(DoorX, 0, 0)
            .Child(Box("Chassis", 0, 0.5f, StairsFootZ + 2.45f, 1.9f, 0.5f, 2.7f, TruckLook))
            .Child(Box("Cab", -1.75f, 0.95f, StairsFootZ + 1.6f, 1.4f, 1.4f, 1.8f, TruckLook))
            .Child(Box("CabGlass", -1.75f, 1.25f, StairsFootZ + 0.69f, 1.2f, 0.6f, 0.04f, Glass))
            .Child(Make.Object("Flight").At(0, DoorSillY / 2 - 0.08f, (StairsFootZ + DoorZ) / 2).Turn(-slope, 0, 0)
                .Child(Box("Ramp", 0, 0, 0, 1.3f, 0.16f, length, StairsLook))
                .Child(Box("RailLeft", -0.68f, 0.9f, 0, 0.06f, 0.06f, length, Metal))
                .Child(Box("RailRight", 0.68f, 0.9f, 0, 0.06f, 0.06f, length, Metal))
                .Child(Box("SideLeft", -0.68f, 0.3f, 0, 0.05f, 0.6f, length, TruckLook))
                .Child(Box("SideRight", 0.68f, 0.3f, 0, 0.05f, 0.6f, length, TruckLook)))
            .Child(Box("Platform", 0, DoorSillY - 0.1f, DoorZ + 0.25f, 1.5f, 0.14f, 0.8f, StairsLook))
            .Child(Post("Leg", new Vector3(0, (DoorSillY - 0.2f) / 2 + 0.5f, DoorZ - 0.3f), 0.2f, DoorSillY - 1.0f, Metal));
        // The cab hangs off one side, so the wheels are not symmetric: one is at the cab's outer
        // edge (-1.75 - 0.7 = -2.45), the other at the chassis edge (1.9 / 2 = 0.95).
        for (int i = 0; i < 2; i++)
            stairs.Child(Make.Object("Wheel").At(i == 0 ? -2.45f : 0.95f, 0.32f, StairsFootZ + 2.6f).Turn(0, 0, 90).Scale(0.64f, 0.12f, 0.64f).Mesh(Primitives.Cylinder, Tyre));

        var left = WarningSign("SignLeft", new Vector3(1.2f, 0, -1.2f), 15, out var leftPoint);
        var right = WarningSign("SignRight", new Vector3(10.2f, 0, 0.8f), -20, out var rightPoint);
        signs = new[] { leftPoint, rightPoint };

        // Built inactive and switched on by the first key of "Act". Both particle systems play on
        // awake, so the fire and smoke need no call of their own. The offset of -0.7 in z brings
        // them out to the near side of the hull.
        var wreck = Make.Object("Wreck").At(HitPoint + new Vector3(0, 0, -0.7f)).Inactive()
            .Child(Stream("Fire", Vector3.Zero, "#FFB347FF", "#FF3B0000", 40, 1.1f, 0.7f, 2.2f, 25f, glow: true).Turn(-90, 0, 0)
                .Configure<ParticleSystem>(p => p.playOnAwake = true))
            .Child(Stream("Smoke", new Vector3(0, 0.6f, 0), "#3A3A3AD0", "#60606000", 14, 1.6f, 3.0f, 2.6f, 18f).Turn(-90, 0, 0)
                .Configure<ParticleSystem>(p => p.playOnAwake = true));

        // Keys hold full local values, not offsets. The first ones therefore repeat the rest poses
        // set above (the stairs at DoorX, the signs at yaw 15 and -20); if only one side is
        // changed, the object jumps when the clip starts.
        var act = new AnimationClip("Act")
            .Active("Wreck", (0f, true))
            .Position("Stairs", (0f, new Vector3(DoorX, 0, 0)), (0.5f, new Vector3(DoorX - 1.0f, 0, -2.6f)), (1.0f, new Vector3(DoorX - 1.4f, 0, -3.4f)))
            .Rotation("Stairs", (0f, Vector3.Zero), (0.5f, new Vector3(0, -16, -5)), (1.0f, new Vector3(0, -22, -8)))
            .Rotation("SignLeft", (0f, new Vector3(0, 15, 0)), (0.4f, new Vector3(0, 15, 70)), (0.6f, new Vector3(0, 15, 90)))
            .Rotation("SignRight", (0f, new Vector3(0, -20, 0)), (0.5f, new Vector3(-80, -20, 0)), (0.7f, new Vector3(-90, -20, 0)));

        var props = Make.Object("Props")
            .Children(stairs, left, right, wreck)
            .Child(BaggageTrain(new Vector3(-2.2f, 0, -3.6f)))
            .Child(Cones())
            .Animate(Triggered("Scene", new[] { ("Idle", (AnimationClip)null), ("Act", act) }));
        // Read only after Animate has run on the finished props; "Act" finds the stairs, signs and
        // wreck by their names directly under this object.
        sceneAnim = props.obj.Get<Animator>();
        return props;
    }

    static readonly Material ConeLook = Materials.Lit("Cone", "#FF7A1A");

    /// <summary>A tug pulling two baggage carts across the foreground.</summary>
    static ObjectBuilder BaggageTrain(Vector3 at)
    {
        // The train is laid out along its own Z, with the tug in front at 2.3 and the carts at 0
        // and -3.0. The 95 degree turn below points that axis along +X, slightly towards the
        // camera.
        var tug = Make.Object("Tug").At(0, 0, 2.3f)
            .Child(Box("Chassis", 0, 0.55f, 0, 1.5f, 0.6f, 2.2f, Materials.Lit("Tug", "#2E7D4F")))
            .Child(Box("Seat", 0, 1.05f, -0.3f, 1.2f, 0.4f, 0.8f, LevelKit.Black))
            .Child(Box("Roof", 0, 1.9f, -0.3f, 1.4f, 0.08f, 1.1f, Materials.Lit("TugRoof", "#2E7D4F")))
            .Child(Post("PillarL", new Vector3(-0.6f, 1.45f, -0.75f), 0.06f, 0.9f, Metal))
            .Child(Post("PillarR", new Vector3(0.6f, 1.45f, -0.75f), 0.06f, 0.9f, Metal));
        foreach (var (x, z) in new[] { (-0.75f, 0.7f), (0.75f, 0.7f), (-0.75f, -0.7f), (0.75f, -0.7f) })
            tug.Child(Make.Object("Wheel").At(x, 0.3f, z).Turn(0, 0, 90).Scale(0.6f, 0.12f, 0.6f).Mesh(Primitives.Cylinder, Tyre));
        return Make.Object("BaggageTrain").At(at).Turn(0, 95, 0)
            .Child(tug)
            .Child(BaggageCart(Vector3.Zero))
            .Child(BaggageCart(new Vector3(0, 0, -3.0f)));
    }

    /// <summary>
    /// The spots keep clear of the boarding line at x = 3.5; the nearest in x is 1.5 m away. The
    /// white band is slightly wider than the body (0.31 against 0.3), so it shows around it.
    /// </summary>
    static ObjectBuilder Cones()
    {
        var c = Make.Object("Cones");
        var spots = new[] { new Vector3(-1.2f, 0, 9.5f), new Vector3(1.6f, 0, 8.2f), new Vector3(6.2f, 0, 6.0f), new Vector3(6.4f, 0, 8.8f), new Vector3(2.0f, 0, -4.5f) };
        for (int i = 0; i < spots.Length; i++)
            c.Child(Make.Object("Cone" + i).At(spots[i])
                .Child(Box("Base", 0, 0.03f, 0, 0.45f, 0.06f, 0.45f, ConeLook))
                .Child(Make.Object("Body").At(0, 0.36f, 0).Scale(0.3f, 0.3f, 0.3f).Mesh(Primitives.Cylinder, ConeLook))
                .Child(Make.Object("Band").At(0, 0.42f, 0).Scale(0.31f, 0.06f, 0.31f).Mesh(Primitives.Cylinder, White)));
        return c;
    }

    /// <summary>
    /// The origin is on the ground at the middle of the cart, and the wheel height of 0.22 is half
    /// the wheel's 0.44 diameter, so carts can be placed with y = 0.
    /// </summary>
    static ObjectBuilder BaggageCart(Vector3 at)
    {
        var cart = Make.Object("BaggageCart").At(at)
            .Child(Box("Bed", 0, 0.5f, 0, 1.6f, 0.12f, 2.6f, Metal))
            .Child(Box("Bag1", -0.35f, 0.8f, -0.6f, 0.6f, 0.45f, 0.8f, Materials.Lit("Bag1", "#C0392B")))
            .Child(Box("Bag2", 0.35f, 0.78f, 0.1f, 0.55f, 0.42f, 0.75f, Materials.Lit("Bag2", "#2C7FB8")))
            .Child(Box("Bag3", -0.2f, 0.8f, 0.8f, 0.7f, 0.5f, 0.6f, Materials.Lit("Bag3", "#8E6E3B")));
        foreach (var (x, z) in new[] { (-0.7f, -1f), (0.7f, -1f), (-0.7f, 1f), (0.7f, 1f) })
            cart.Child(Make.Object("Wheel").At(x, 0.22f, z).Turn(0, 0, 90).Scale(0.44f, 0.08f, 0.44f).Mesh(Primitives.Cylinder, Tyre));
        return cart;
    }

    // ------------------------------------------------------------------ the passengers

    static ObjectBuilder Passengers(out SceneObject container)
    {
        var c = Make.Object("Passengers");
        var walkers = new List<TimeControlledObject>();
        for (int i = 0; i < QueueZ.Length; i++)
        {
            c.Child(Passenger(i, out var tco));
            walkers.Add(tco);
        }
        // Needs its own loop, because the list must be complete before anyone can refer to the
        // rest. With four passengers each gets the other three and never itself.
        foreach (var w in walkers) w.GroupedTCOs = walkers.Where(o => o != w).ToArray();
        container = c;
        return c;
    }

    /// <summary>
    /// One passenger: the walker (walking character, the "Boarding" walk, time-controlled) → "Offset" →
    /// "Options" (the passenger, its body and trigger) → the three looks and the outline.
    /// </summary>
    static ObjectBuilder Passenger(int i, out TimeControlledObject tco)
    {
        // Two capsules on one kinematic body: the wider trigger (radius 0.38) reaches past the
        // solid one (0.3). Being kinematic and without gravity, the body leaves the movement to
        // the animated walker above it.
        var options = Make.Object("Options").Tag(ControllableTag)
            .With<AirportPassenger>(out var passenger)
            .With<PhysicsBody>(out var body, b => { b.isKinematic = true; b.useGravity = false; b.mass = 70f; b.drag = 0.2f; })
            .With<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.38f; c.height = 1.85f; c.center = new Vector3(0, 0.92f, 0); })
            .With<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.75f; c.center = new Vector3(0, 0.88f, 0); });
        passenger.ControlledRb = body;
        // Builds the looks side by side under "Options", each with its own animator; i and k
        // together pick the clothes, so passengers differ from one another.
        for (int k = 0; k < Figures.PassengerLooks.Length; k++)
        {
            var look = Figures.PassengerLook(i, k);
            options.Child(Figures.Person(look.name, look.coat, look.trousers, look.skin, look.hair, look.extra).Animate(Figures.PassengerLook()));
        }
        options.Child(Make.Object("Outline").At(0, 0.9f, 0).Scale(0.66f, 0.94f, 0.5f).Mesh(Primitives.Capsule, OutlineLook).Keep(out var outline));

        var start = new Vector3(DoorX, 0, QueueZ[i]);
        // The walk clip writes the position of this outer object, while "Offset" and "Options" lie
        // beneath it, so they can be shifted without the clip overwriting them. It starts at the
        // same point as the clip's first key.
        var walker = Make.Object("Passenger " + (i + 1)).At(start)
            .With<WalkingCharacter>(w => { w.offsetPointAtStart = new Vector3(1.0f, 0, 0.45f); w.offsetTime = 1.2f; })
            .Animate(BoardingController(start))
            .With<TimeControlledObject>(out tco, t => t.outlineContainers = new SceneObject[] { outline })
            .Child(Make.Object("Offset").Child(options));
        return walker;
    }

    /// <summary>
    /// Each passenger gets a clip of its own, because the first leg depends on the starting place.
    /// Positions are local to the "Passengers" container and match level coordinates only while
    /// that stays at the origin.
    /// </summary>
    static AnimatorController BoardingController(Vector3 start)
    {
        var foot = new Vector3(DoorX, 0, StairsFootZ);
        var top = new Vector3(DoorX, DoorSillY, DoorZ);
        var inside = new Vector3(DoorX, DoorSillY, DoorZ + 1.5f);
        // Cumulative key times, distance over speed for each leg. For the first passenger: 2.2 /
        // 2.2 = 1.0 s to the foot, plus 4.87 / 1.6 = 3.05 s gives 4.05 s at the top, and 1.5 m
        // inside gives 4.73 s. The last starts 6.1 m away and gets 2.77, 5.82 and 6.50 s.
        float t1 = (StairsFootZ - start.Z) / FlatSpeed;
        float t2 = t1 + Vector3.Distance(foot, top) / StairsSpeed;
        float t3 = t2 + 1.5f / FlatSpeed;
        // Linear tangents hold the speed constant along each leg; easing at the keys would make
        // the walkers slow down at the foot and at the door. The zero fade below avoids a blend
        // into the walk, which would disturb the timing.
        var walk = new AnimationClip("Boarding")
            .Position("", Tangents.Linear, (0f, start), (t1, foot), (t2, top), (t3, inside));
        return Triggered("Boarding", new[] { ("Queue", (AnimationClip)null), ("Boarding", walk) }, fade: 0f);
    }

    // ------------------------------------------------------------------ the car, the gunman, the rocket

    static ObjectBuilder Traffic(out SceneObject car, out SceneObject rocket, out ParticleSystem[] rpg)
    {
        // From here on the bandit and the rocket are placed in the space of the parked car, since
        // both are its children. World directions have to be brought into that space first.
        var carRot = Angles.Euler(0, CarYaw, 0);
        // The gunman turns to the hit point; the launcher rests on his right shoulder along his forward.
        var toHit = HitPoint - CarStop;
        // The offset to the hit point is (-7.3, 3.6, 6.9), a world yaw of about -46.6 degrees.
        // Taking off the car's -90 leaves about 43.4 degrees for the bandit inside the car.
        float worldYaw = MathF.Atan2(toHit.X, toHit.Z) * Angles.Rad2Deg;
        var banditAt = new Vector3(0, 0.75f, -0.35f);
        float banditYaw = worldYaw - CarYaw;
        var banditRot = Angles.Euler(0, banditYaw, 0);
        var launcherAt = new Vector3(0.26f, 1.52f, 0.15f);
        // The launcher's tip, 0.7 along its tube, carried through the bandit's turn and position
        // into car space: about (0.77, 2.29, 0.09). The rocket rests and starts here, so it
        // follows changes to launcherAt or banditAt.
        var muzzle = banditAt + Vector3.Transform(launcherAt + new Vector3(0, 0.02f, 0.7f), banditRot);
        // Undoing the car's turn gives (6.9, 3.6, 7.3). The flight's midpoint is raised by 0.9
        // above the straight line, which bends the path into a shallow arc.
        var hitLocal = Vector3.Transform(HitPoint - CarStop, Quaternion.Inverse(carRot));
        var mid = Vector3.Lerp(muzzle, hitLocal, 0.5f) + new Vector3(0, 0.9f, 0);
        var aim = Angles.LookRotation(hitLocal - muzzle);

        var bandit = Figures.Person("Bandit", Materials.Lit("BanditJacket", "#3A3F2A"), LevelKit.Black, LevelKit.Skin, LevelKit.Black)
            .At(banditAt).Turn(0, banditYaw, 0);
        // Wraps a node that already exists so that more children can be added to it. The paths
        // "Rig/Head" and "Rig" must exist in the figure made by Figures.Person.
        new ObjectBuilder(bandit.obj.node.FindChild("Rig/Head").sceneObject)
            .Child(Box("Balaclava", 0, 0.02f, 0, 0.33f, 0.3f, 0.33f, LevelKit.Black))
            .Child(Box("Eyes", 0, 0.04f, 0.16f, 0.2f, 0.06f, 0.02f, LevelKit.Skin));
        var launcher = Make.Object("Launcher").At(launcherAt)
            .Child(TubeZ("Tube", new Vector3(0, 0, 0.1f), 0.22f, 1.5f, Olive))
            .Child(Box("Grip", 0, -0.2f, 0.25f, 0.06f, 0.25f, 0.08f, LevelKit.Black));
        launcher.Child(Burst("BackBlast", new Vector3(0, 0, -0.8f), "#E8E2D0E0", "#9A958800", 30, 0.9f, 1.2f, 4f).Turn(0, 180, 0).Keep(out var blast));
        launcher.Child(Burst("MuzzleFlash", new Vector3(0, 0, 0.9f), "#FFE08AFF", "#FF702000", 18, 0.6f, 0.25f, 3f, glow: true).Keep(out var flash));
        // Attached to "Rig" and not to the bandit's root, because the clips below move "Rig": the
        // launcher then sways, kicks back and drops together with the body.
        new ObjectBuilder(bandit.obj.node.FindChild("Rig").sceneObject).Child(launcher);
        bandit.Animate(Triggered("Bandit", new[]
        {
            ("Idle", new AnimationClip("Idle", WrapMode.Loop).Rotation("Rig", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)), (2f, Vector3.Zero))),
            ("Fire", new AnimationClip("Fire").Rotation("Rig", (0f, Vector3.Zero), (0.08f, new Vector3(-12, 0, 0)), (0.5f, Vector3.Zero))),
            ("Hit", new AnimationClip("Hit").Position("Rig", (0f, Vector3.Zero), (0.35f, new Vector3(0, -1.3f, 0)))),
        }));
        rpg = new[] { blast.Get<ParticleSystem>(), flash.Get<ParticleSystem>() };

        // A child of the car and not of the launcher, so it arrives with the car but is not shaken
        // by the gunman's recoil. Its clip keys are therefore in car space.
        var rocketBody = Make.Object("Rocket").At(muzzle).Turn(aim)
            .With<AirportRocket>(out var rocketScript)
            .With<PhysicsBody>(b => { b.isKinematic = true; b.useGravity = false; })
            .With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.6f, 0.6f, 1.4f); })
            .Child(TubeZ("Body", Vector3.Zero, 0.2f, 1.0f, Olive))
            .Child(Ball("Warhead", new Vector3(0, 0, 0.55f), new Vector3(0.24f, 0.24f, 0.5f), Metal))
            .Child(Box("FinH", 0, 0, -0.42f, 0.5f, 0.03f, 0.2f, LevelKit.Black))
            .Child(Box("FinV", 0, 0, -0.42f, 0.03f, 0.5f, 0.2f, LevelKit.Black))
            .Child(Make.Object("Outline").Scale(0.3f, 0.3f, 1.3f).Mesh(Primitives.Sphere, OutlineLook).Keep(out var rocketOutline))
            .Child(Stream("Trail", new Vector3(0, 0, -0.6f), "#FFF1C0FF", "#8A8A8A00", 70, 0.45f, 0.9f, 1.2f, 8f).Turn(0, 180, 0).Keep(out var trail))
            .Child(Burst("Explosion", new Vector3(0, 0, 0.3f), "#FFD27AFF", "#B0301000", 60, 2.2f, 1.1f, 7f, -0.2f, glow: true).Keep(out var boom)
                .Child(Burst("ExplosionSmoke", Vector3.Zero, "#505050E0", "#30303000", 30, 2.6f, 2.4f, 3f, -0.1f)));
        rocketScript.trailParticles = trail.Get<ParticleSystem>();
        rocketScript.explosionParticles = boom.Get<ParticleSystem>();
        // The last key lies 5% of the way beyond the hit point, so the rocket passes through it
        // instead of stopping there. It keeps the launch aim up to the midpoint, then tips to the
        // direction from there to the hit point, slightly downwards.
        var flight = new AnimationClip("Fire")
            .Position("", (0f, muzzle), (RocketFlightTime * 0.5f, mid), (RocketFlightTime, hitLocal + (hitLocal - muzzle) * 0.05f))
            .Rotation("", (0f, aim), (RocketFlightTime * 0.5f, aim), (RocketFlightTime, Angles.LookRotation(hitLocal - mid)));
        rocketBody.Animate(Triggered("Rocket", new[] { ("Ready", (AnimationClip)null), ("Fire", flight) }, fade: 0f))
            .With<TimeControlledObject>(t => t.outlineContainers = new SceneObject[] { rocketOutline });

        // Placed at CarStart with the same yaw as the first key of "Arrive", so the car does not
        // jump when it starts to move.
        var carBody = Make.Object("Car").At(CarStart).Turn(0, CarYaw, 0)
            .With<AirportTerroristCar>(out var carScript)
            .Child(Box("Body", 0, 0.72f, 0, 2.0f, 0.75f, 4.6f, CarBody))
            .Child(Box("Cabin", 0, 1.4f, -0.35f, 1.85f, 0.65f, 2.5f, CarBody))
            .Child(Box("Windscreen", 0, 1.42f, 0.93f, 1.7f, 0.5f, 0.04f, Glass))
            .Child(Box("SideWindows", 0, 1.45f, -0.35f, 1.88f, 0.42f, 2.2f, Glass))
            .Child(Box("Grille", 0, 0.7f, 2.31f, 1.6f, 0.35f, 0.03f, Metal))
            .Child(Box("LampL", -0.7f, 0.85f, 2.31f, 0.35f, 0.15f, 0.03f, Yellow))
            .Child(Box("LampR", 0.7f, 0.85f, 2.31f, 0.35f, 0.15f, 0.03f, Yellow))
            .Child(bandit)
            .Child(rocketBody)
            .Child(Burst("HitSmoke", new Vector3(0, 0.6f, 0), "#B8B0A0D0", "#80786800", 40, 1.6f, 1.6f, 3.5f).Keep(out var hitSmoke));
        foreach (var (x, z) in new[] { (-1.0f, 1.45f), (1.0f, 1.45f), (-1.0f, -1.45f), (1.0f, -1.45f) })
            carBody.Child(Make.Object("Wheel").At(x, 0.38f, z).Turn(0, 0, 90).Scale(0.76f, 0.14f, 0.76f).Mesh(Primitives.Cylinder, Tyre));
        carScript.thisParticles = hitSmoke.Get<ParticleSystem>();

        var yaw = new Vector3(0, CarYaw, 0);
        // Covers 85% of the way in 1.6 s, reaching x of about 10.2, and the last 1.9 m in another
        // second, which reads as braking. The constant yaw keys hold the heading.
        var arrive = new AnimationClip("Arrive")
            .Position("", (0f, CarStart), (1.6f, Vector3.Lerp(CarStart, CarStop, 0.85f)), (2.6f, CarStop))
            .Rotation("", (0f, yaw), (2.6f, yaw));
        // Starts from CarStop, so it suits a car that has finished arriving. The car is knocked
        // back along +X and out to x = 24, carrying the bandit and a rocket that is still
        // attached.
        var hit = new AnimationClip("Hit")
            .Position("", (0f, CarStop), (0.3f, CarStop + new Vector3(0.6f, 0, -0.2f)), (2.2f, new Vector3(24, 0, 1)))
            .Rotation("", (0f, yaw), (0.3f, yaw + new Vector3(0, 8, 0)), (2.2f, yaw + new Vector3(0, 15, 0)))
            .Event(0.05f, nameof(AirportTerroristCar.PlayHitParticles));
        carBody.Animate(Triggered("Car", new[] { ("Parked", (AnimationClip)null), ("Arrive", arrive), ("Hit", hit) }));

        // The builders convert to the scene objects they made; these are the references Build
        // passes to the level script.
        car = carBody;
        rocket = rocketBody;
        return Make.Object("Traffic").Child(carBody);
    }
}
