using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content.Levels;

/// <summary>
/// A town canal with a double drawbridge: a lorry crosses from left to right, then the bridge
/// keeper lifts the two leaves for a sailing boat coming up the canal, whose mast stands far
/// higher than the closed bridge. Seen from above and behind the boat, the bridge across the middle
/// of a portrait view and the canal houses along both banks.
/// <para>
/// Timing at normal speed (seconds after the level starts): the lorry is clear of the leaves by
/// about 3 s; they start up at 3 s and are high enough for the mast at about 5.1 s; the mast
/// reaches them at 4.5 s and strikes. Hurrying the bridge once the lorry is across (from about
/// 3 s, for a second) opens it in time; holding the boat back for a couple of seconds lets the
/// bridge get up first. Hurrying the bridge while the lorry is still on it tips the lorry.
/// </para>
/// </summary>
public static class DrawbridgeLevel
{
    public const string Name = "Drawbridge";

    public const float BankX = 8f, RoadY = 3f, RoadWidth = 7f, LeafLength = 8f;
    public const float LiftStarts = 3f, LiftTime = 4.5f, OpenAngle = 80f, ClosesAt = 11f, CloseTime = 3.5f;
    public const float BoatStartZ = -31.8f, BoatSpeed = 6f, MastHeight = 13f;
    public const float LorryStartX = -18f, LorrySpeed = 10f, LorryLength = 10f;
    public const float FinishZ = 14f;

    static readonly Material Canal = Materials.Lit("Canal", "#3C6F7C");
    static readonly Material Ripple = Materials.Lit("CanalRipple", "#5E90A0");
    static readonly Material Brick = Materials.Lit("Brick", "#A4563F");
    static readonly Material Quay = Materials.Lit("CanalQuay", "#9C9489");
    static readonly Material Cobbles = Materials.Lit("Cobbles", "#847C72");
    static readonly Material Asphalt = Materials.Lit("BridgeAsphalt", "#4A4D52");
    static readonly Material LeafPaint = Materials.Lit("LeafPaint", "#E9E6DF");
    static readonly Material Navy = Materials.Lit("Navy", "#243A66");
    static readonly Material Varnish = Materials.Lit("Varnish", "#A7743E");
    // Unlit: a sail is seen from both sides, and its back would be in shadow against the evening sun.
    static readonly Material Sailcloth = Materials.Unlit("Sailcloth", "#F1EBDA");
    static readonly Material LorryCab = Materials.Lit("LorryCab", "#2D6CB5");
    static readonly Material LorryBox = Materials.Lit("LorryBox", "#F1F0EA");

    static readonly (string wall, string trim)[] HouseColours =
    {
        ("#8C3B2E", "#F2EEE4"), ("#3F4B5A", "#E9E3D3"), ("#B9824A", "#FFFFFF"), ("#6B2F2A", "#EDE7DA"), ("#596B4A", "#F4F0E6"), ("#2F3A40", "#DCD5C4"),
    };

    public static SceneObject Build()
    {
        var root = Make.Object("DrawbridgeLevel")
            .With<GameLevel>(g => { g.LevelName = Name; g.FlashOverlayColour = new Color(1f, 0.25f, 0.2f, 0.8f); })
            .With<LevelDrawbridge>(out var level);

        var eye = new Vector3(3f, 19f, -55f);
        root.Child(Make.Object("Level Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(new Vector3(0f, 4.5f, -4f) - eye))
            .With<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = Color.FromHex("#F3C89A"); c.farClipPlane = 400f; }));

        root.Child(Town());
        root.Child(Bridge(out var bridge, out var signals));
        root.Child(Boat(out var boat, out var mastSign));
        root.Child(Lorry(out var lorry, out var exhaust));
        root.Child(Volume("Through The Bridge", FinishTag, new Vector3(0, 0.8f, FinishZ), new Vector3(6f, 1.6f, 1f)));

        level.ObjectBridge = bridge;
        level.ObjectBoat = boat;
        level.ObjectLorry = lorry;
        level.LorryExhaustParticles = exhaust;
        level.WarningSigns = signals.Append(mastSign).ToArray();
        level.BubbleDelay = 1.5f;
        level.BubbleLifeTime = 2.5f;
        return root;
    }

    // ------------------------------------------------------------------ the place

    static ObjectBuilder Town()
    {
        var t = Make.Object("Town")
            .Child(Box("Water", 0, -0.05f, 20, 2 * BankX, 0.1f, 220, Canal));
        foreach (float side in new[] { -1f, 1f })
        {
            float edge = side * BankX;
            t.Child(Box("Bank", edge + side * 30, RoadY / 2 - 0.5f, 20, 60, RoadY + 1, 220, Quay))
             .Child(Box("Wall", edge + side * 0.05f, RoadY / 2, 20, 0.12f, RoadY, 220, Brick))
             .Child(Box("Street", edge + side * 4.5f, RoadY + 0.02f, 20, 7, 0.04f, 220, Cobbles))
             .Child(Box("Kerb", edge + side * 0.25f, RoadY + 0.12f, 20, 0.5f, 0.2f, 220, Quay));
            // Canal houses shoulder to shoulder along the street, gables to the water.
            for (int i = 0; i < 9; i++)
            {
                float z = -34 + i * 9.5f;
                if (Math.Abs(z) < 7) continue; // the road to the bridge
                var (wall, trim) = HouseColours[(i + (side > 0 ? 3 : 0)) % HouseColours.Length];
                t.Child(CanalHouse("House", new Vector3(edge + side * 13.5f, RoadY, z), side, 8f + (i * 5 + (int)(side * 3)) % 4 * 1.6f,
                    Materials.Lit("Wall" + wall, wall), Materials.Lit("Trim" + trim, trim)));
            }
            // Trees along the quay, and bollards at the water.
            for (int i = 0; i < 6; i++)
            {
                float z = -30 + i * 12f;
                if (Math.Abs(z) < 8) continue;
                t.Child(Tree("Tree", new Vector3(edge + side * 2.2f, RoadY, z), 6.5f));
                t.Child(Post("Bollard", new Vector3(edge + side * 0.7f, RoadY + 0.35f, z + 5), 0.35f, 0.7f, LevelKit.Black));
            }
            // The road out to the bridge on this bank.
            t.Child(Box("Road", edge + side * 25, RoadY + 0.03f, 0, 50, 0.06f, RoadWidth, Asphalt))
             .Child(Box("RoadLine", edge + side * 25, RoadY + 0.07f, 0, 50, 0.02f, 0.15f, White));
        }
        var rnd = new Random(11);
        for (int i = 0; i < 45; i++)
        {
            float x = -7 + (float)rnd.NextDouble() * 14, z = -40 + (float)rnd.NextDouble() * 90;
            t.Child(Box("Ripple", x, 0.01f, z, 0.9f + (float)rnd.NextDouble(), 0.02f, 0.1f, Ripple));
        }
        return t;
    }

    static ObjectBuilder CanalHouse(string name, Vector3 foot, float side, float height, Material wall, Material trim)
    {
        var h = Make.Object(name).At(foot).Turn(0, side > 0 ? -90 : 90, 0)
            .Child(Box("Front", 0, height / 2, 0, 6.4f, height, 8, wall))
            .Child(Make.Object("Gable").At(0, height, -3.9f).Turn(0, 0, 45).Scale(3.2f, 3.2f, 0.3f).Mesh(Primitives.Cube, wall))
            .Child(Make.Object("RoofL").At(-1.2f, height + 0.95f, 0.1f).Turn(0, 0, 45).Scale(3.4f, 0.2f, 7.8f).Mesh(Primitives.Cube, Brick))
            .Child(Make.Object("RoofR").At(1.2f, height + 0.95f, 0.1f).Turn(0, 0, -45).Scale(3.4f, 0.2f, 7.8f).Mesh(Primitives.Cube, Brick))
            .Child(Box("Door", 0, 1.1f, -4.02f, 1.1f, 2.2f, 0.06f, trim));
        for (float y = 3.2f; y < height - 0.8f; y += 2.4f)
        for (int k = -1; k <= 1; k += 2)
            h.Child(Box("Window", k * 1.5f, y, -4.02f, 1.1f, 1.5f, 0.06f, trim))
             .Child(Box("Pane", k * 1.5f, y, -4.06f, 0.8f, 1.2f, 0.04f, Glass));
        return h;
    }

    // ------------------------------------------------------------------ the bridge

    /// <summary>
    /// Two leaves hinged at the banks, meeting over the middle of the canal, lifted together by the
    /// bridge's own clip (the player aims at either leaf). Each leaf is a moving body carrying its
    /// strike volume, so a leaf going up under the lorry or into the mast is a contact.
    /// </summary>
    static ObjectBuilder Bridge(out SceneObject bridge, out Node[] signals)
    {
        var b = Make.Object("Bridge");
        var outlines = new List<SceneObject>();
        foreach (var (name, side) in new[] { ("LeftLeaf", -1f), ("RightLeaf", 1f) })
        {
            var leaf = Make.Object(name).Tag(ControllableTag).At(side * BankX, RoadY, 0).Turn(0, -side * 90, 0)
                .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
                .With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, -0.3f, LeafLength / 2); c.size = new Vector3(RoadWidth, 0.6f, LeafLength); })
                .Child(Box("Deck", 0, -0.3f, LeafLength / 2, RoadWidth, 0.6f, LeafLength, LeafPaint))
                .Child(Box("Surface", 0, 0.01f, LeafLength / 2, RoadWidth - 1.2f, 0.03f, LeafLength, Asphalt))
                .Child(Box("RailL", -RoadWidth / 2 + 0.15f, 0.55f, LeafLength / 2, 0.15f, 1.1f, LeafLength, LeafPaint))
                .Child(Box("RailR", RoadWidth / 2 - 0.15f, 0.55f, LeafLength / 2, 0.15f, 1.1f, LeafLength, LeafPaint))
                .Child(Volume("Leaf Strike", LoseTag, new Vector3(0, -0.35f, LeafLength / 2), new Vector3(RoadWidth + 0.2f, 0.7f, LeafLength)))
                .Child(Make.Object("LeafOutline").At(0, 0.25f, LeafLength / 2).Scale(RoadWidth, 1.2f, LeafLength).Mesh(Primitives.Cube, OutlineLook).Keep(out var outline));
            // Red and white at the tip, where the two leaves meet.
            for (int i = 0; i < 7; i++)
                leaf.Child(Box("TipStripe", -RoadWidth / 2 + 0.5f + i, -0.3f, LeafLength - 0.02f, 1f, 0.62f, 0.05f, i % 2 == 0 ? Red : White));
            outlines.Add(outline);
            b.Child(leaf);
            // The pier each leaf turns on.
            b.Child(Box(name + "Pier", side * (BankX + 1.2f), RoadY / 2 - 0.2f, 0, 2.4f, RoadY + 0.4f, RoadWidth + 1.2f, Quay));
        }

        var points = new List<Node>();
        b.Child(KeeperHouse(new Vector3(BankX + 5.5f, RoadY, -7f)));
        foreach (var (name, x, z) in new[] { ("SignalLeft", -BankX - 2.4f, -4.6f), ("SignalRight", BankX + 2.4f, 4.6f) })
        {
            b.Child(Make.Object(name).At(x, RoadY, z)
                .Child(Post("Post", new Vector3(0, 1.6f, 0), 0.16f, 3.2f, Pole))
                .Child(Box("Head", 0, 3.1f, 0, 0.5f, 1.0f, 0.5f, LevelKit.Black))
                .Child(Ball("LampOff", new Vector3(0, 3.1f, -0.27f), new Vector3(0.32f, 0.32f, 0.08f), Materials.Lit("LampOff", "#5A1A16")))
                .Child(Ball("LampOn", new Vector3(0, 3.1f, -0.28f), new Vector3(0.34f, 0.34f, 0.08f), Materials.Unlit("LampOn", "#FF3020")).Inactive())
                .Child(Barrier(z < 0 ? 1 : -1))
                .Child(Make.Object("BubblePoint").At(0, 4.4f, 0).Keep(out var point)));
            points.Add(point.node);
        }
        signals = points.ToArray();

        var open = new AnimationClip("Open");
        float up = LiftStarts + LiftTime, down = ClosesAt + CloseTime;
        foreach (var (name, side) in new[] { ("LeftLeaf", -1f), ("RightLeaf", 1f) })
        {
            float yaw = -side * 90;
            open.Rotation(name, Tangents.Linear, (0f, new Vector3(0, yaw, 0)), (LiftStarts, new Vector3(0, yaw, 0)),
                (up, new Vector3(-OpenAngle, yaw, 0)), (ClosesAt, new Vector3(-OpenAngle, yaw, 0)), (down, new Vector3(0, yaw, 0)));
        }
        // The signals flash and the half barriers come down (behind the lorry) before the leaves go up.
        var flashes = new List<(float, bool)> { (0f, false) };
        for (float t = 1.4f; t < down + 0.6f; t += 0.5f) { flashes.Add((t, true)); flashes.Add((t + 0.25f, false)); }
        foreach (var (name, side) in new[] { ("SignalLeft", 1f), ("SignalRight", -1f) })
        {
            var raised = new Vector3(-side * 80, 0, 0);
            open.Active(name + "/LampOn", flashes.ToArray())
                .Rotation(name + "/Barrier/Arm", (0f, raised), (1.8f, raised), (2.6f, Vector3.Zero), (down, Vector3.Zero), (down + 0.8f, raised));
        }
        b.Animate(Triggered("Bridge", new[] { ("Closed", (AnimationClip)null), ("Open", open) }, fade: 0f))
            .With<TimeControlledObject>(t => t.outlineContainers = outlines.ToArray());
        bridge = b;
        return Make.Object("Canal Bridge").Child(b);
    }

    /// <summary>A half barrier across one lane, its arm along +Z (<paramref name="side"/> 1) or -Z, raised.</summary>
    static ObjectBuilder Barrier(float side)
    {
        var arm = Make.Object("Arm").At(0, 1.1f, 0).Turn(-side * 80, 0, 0);
        for (int i = 0; i < 5; i++)
            arm.Child(Box("Stripe" + i, 0, 0, side * (0.4f + i * 0.7f), 0.12f, 0.14f, 0.7f, i % 2 == 0 ? Red : White));
        return Make.Object("Barrier").At(0.6f, 0, 0).Child(Box("Housing", 0, 0.55f, 0, 0.4f, 1.1f, 0.4f, White)).Child(arm);
    }

    static ObjectBuilder KeeperHouse(Vector3 at) => Make.Object("KeeperHouse").At(at)
        .Child(Box("Walls", 0, 1.6f, 0, 3.4f, 3.2f, 3.4f, LeafPaint))
        .Child(Box("Band", 0, 2.3f, 0, 3.46f, 1.0f, 3.46f, Glass))
        .Child(Make.Object("Roof").At(0, 3.5f, 0).Turn(0, 45, 0).Scale(3.2f, 0.9f, 3.2f).Mesh(Primitives.Cylinder, Brick));

    // ------------------------------------------------------------------ the boat

    static ObjectBuilder Boat(out SceneObject boat, out Node mastSign)
    {
        const float w = 2.6f, l = 8f, mastZ = 0.8f;
        var rig = Make.Object("Rig").At(0, 1.4f, mastZ)
            .Child(Post("Mast", new Vector3(0, (MastHeight - 1.4f) / 2, 0), 0.18f, MastHeight - 1.4f, Varnish))
            // Sheeted out to port, so the sails show their faces to a camera behind the boat.
            .Child(Make.Object("Mainsheet").Turn(0, -38, 0)
                .Child(Make.Object("Boom").At(0, 1.3f, -2.1f).Scale(0.14f, 0.14f, 4.2f).Mesh(Primitives.Cube, Varnish))
                .Child(Make.Object("Mainsail").Mesh(SailMesh(new Vector3(0, 1.5f, -0.15f), new Vector3(0, MastHeight - 1.7f, -0.15f), new Vector3(0, 1.5f, -4.1f)), Sailcloth)))
            .Child(Make.Object("Jibsheet").Turn(0, 20, 0)
                .Child(Make.Object("Jib").Mesh(SailMesh(new Vector3(0, 1.2f, 0.25f), new Vector3(0, MastHeight - 3.2f, 0.25f), new Vector3(0, 1.2f, 3.0f)), Sailcloth)))
            .Child(Box("Pennant", 0, MastHeight - 1.2f, -0.35f, 0.03f, 0.35f, 0.6f, Red))
            .Child(Make.Object("BubblePoint").At(0, MastHeight - 0.4f, 0).Keep(out var point))
            .Child(Make.Object("MastOutline").At(0, (MastHeight - 1.4f) / 2, 0).Scale(0.3f, MastHeight - 1.4f, 0.3f).Mesh(Primitives.Cube, OutlineLook).Keep(out var mastOutline));
        var hull = Make.Object("Hull")
            .Child(Box("Topsides", 0, 0.75f, 0, w, 1.1f, l, White))
            .Child(Box("Boot", 0, 0.25f, 0, w - 0.1f, 0.5f, l - 0.2f, Navy))
            .Child(Make.Object("Bow").At(0, 0.75f, l / 2).Turn(0, 45, 0).Scale(w * 0.71f, 1.1f, w * 0.71f).Mesh(Primitives.Cube, White))
            .Child(Box("Deck", 0, 1.32f, 0, w - 0.2f, 0.06f, l - 0.2f, Varnish))
            .Child(Box("Cabin", 0, 1.7f, -0.8f, 1.6f, 0.7f, 2.6f, White))
            .Child(Box("Portholes", 0, 1.7f, -0.8f, 1.64f, 0.2f, 2.0f, Navy))
            .Child(Make.Object("HullOutline").At(0, 0.8f, 0.3f).Scale(w, 1.6f, l + 1.6f).Mesh(Primitives.Cube, OutlineLook).Keep(out var hullOutline))
            .Child(Stream("Wake", new Vector3(0, 0.1f, -l / 2 - 0.2f), "#FFFFFFB0", "#FFFFFF00", 20, 0.7f, 1.3f, 1.4f, 25f).Turn(0, 180, 0)
                .Configure<ParticleSystem>(p => p.playOnAwake = true))
            .Child(Burst("Splinters", new Vector3(0, MastHeight - 5f, mastZ), "#C8955AFF", "#A7743E00", 40, 0.3f, 1.0f, 6f, 1.5f).Keep(out var splinters))
            .Child(Burst("Splash", new Vector3(0, 0.6f, 0), "#E8F4FFF0", "#E8F4FF00", 40, 1.0f, 1.2f, 6f, 2f).Keep(out var splash))
            .Child(rig);

        var start = new Vector3(0, 0, BoatStartZ);
        var end = new Vector3(0, 0, 120f);
        var sail = new AnimationClip("Sail").Position("", Tangents.Linear, (0f, start), ((end.Z - start.Z) / BoatSpeed, end));
        // The mast snaps back at the leaf and the boat heels and slews.
        var crash = new AnimationClip("Crash")
            .Rotation("Hull/Rig", (0f, Vector3.Zero), (0.25f, new Vector3(-35, 0, 8)), (1.0f, new Vector3(-62, 0, 14)))
            .Rotation("Hull", (0f, Vector3.Zero), (0.4f, new Vector3(0, 12, 16)), (1.6f, new Vector3(0, 20, 9)))
            .Position("Hull", (0f, Vector3.Zero), (1.6f, new Vector3(0.8f, -0.2f, -1.5f)));

        var b = Make.Object("Sailing Boat").At(start).Tag(ControllableTag)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            // The hull (what reaches the far side) and the mast column with its sails (what meets a leaf).
            .With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 0.8f, 0); c.size = new Vector3(w, 1.6f, l); })
            .With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, (MastHeight + 1.8f) / 2, mastZ); c.size = new Vector3(2.4f, MastHeight - 1.8f, 0.8f); })
            .With<MoverContact>(m => m.DamageParticles = new[] { splinters.Get<ParticleSystem>(), splash.Get<ParticleSystem>() })
            .Child(hull)
            .Animate(Triggered("Boat", new[] { ("Waiting", (AnimationClip)null), ("Sail", sail), ("Crash", crash) }))
            .With<TimeControlledObject>(t => t.outlineContainers = new SceneObject[] { hullOutline, mastOutline });
        boat = b;
        mastSign = point.node;
        return Make.Object("Canal Traffic").Child(b);
    }

    /// <summary>A flat three-cornered sail, both faces drawn.</summary>
    static Mesh SailMesh(Vector3 tack, Vector3 head, Vector3 clew)
    {
        var mesh = new Mesh
        {
            name = "Sail",
            vertices = new[] { tack, head, clew, tack, clew, head },
            uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX, Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
            triangles = new[] { 0, 1, 2, 3, 4, 5 },
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    // ------------------------------------------------------------------ the lorry

    static ObjectBuilder Lorry(out SceneObject lorry, out ParticleSystem[] exhaust)
    {
        const float w = 2.5f, l = LorryLength;
        var body = Make.Object("Body")
            .Child(Box("Chassis", 0, 0.75f, 0, w - 0.3f, 0.35f, l, LevelKit.Black))
            .Child(Box("Cab", 0, 2.0f, l / 2 - 1.2f, w, 2.3f, 2.4f, LorryCab))
            .Child(Box("Windscreen", 0, 2.5f, l / 2 - 0.01f, w - 0.3f, 0.9f, 0.04f, Glass))
            .Child(Box("Cargo", 0, 2.35f, -1.3f, w, 2.9f, l - 2.8f, LorryBox))
            .Child(Box("Stripe", 0, 1.6f, -1.3f, w + 0.03f, 0.3f, l - 2.8f, LorryCab))
            .Child(Box("Lights", 0, 1.2f, l / 2 + 0.01f, w - 0.4f, 0.18f, 0.04f, Yellow))
            .Child(Make.Object("LorryOutline").At(0, 2.1f, 0).Scale(w, 3.5f, l).Mesh(Primitives.Cube, OutlineLook).Keep(out var outline))
            .Child(Stream("Exhaust", new Vector3(0.9f, 0.6f, -l / 2 - 0.1f), "#8A8A8A90", "#C8C8C800", 10, 0.4f, 1.2f, 1.2f, 10f).Turn(0, 180, 0).Keep(out var smoke))
            .Child(Burst("Sparks", new Vector3(0, 0.6f, 0), "#FFE08AFF", "#FF602000", 40, 0.3f, 0.6f, 8f, 1.5f, glow: true).Keep(out var sparks))
            .Child(Burst("Dust", new Vector3(0, 0.8f, 0), "#D9CBB0C0", "#D9CBB000", 20, 1.4f, 1.4f, 2f).Keep(out var dust));
        foreach (var z in new[] { l / 2 - 1.5f, -l / 2 + 2.4f, -l / 2 + 1.1f })
        foreach (var x in new[] { -w / 2, w / 2 })
            body.Child(Make.Object("Wheel").At(x, 0.5f, z).Turn(0, 0, 90).Scale(1.0f, 0.2f, 1.0f).Mesh(Primitives.Cylinder, Tyre));

        var start = new Vector3(LorryStartX, RoadY, -RoadWidth / 4);
        var end = new Vector3(90f, RoadY, -RoadWidth / 4);
        var drive = new AnimationClip("Drive").Position("", Tangents.Linear, (0f, start), ((end.X - start.X) / LorrySpeed, end));
        // The leaf comes up under it: it is thrown back and over onto its side.
        var crash = new AnimationClip("Crash")
            .Position("Body", (0f, Vector3.Zero), (0.4f, new Vector3(0, 1.2f, -1.5f)), (1.2f, new Vector3(0.6f, 0.4f, -3.5f)))
            .Rotation("Body", (0f, Vector3.Zero), (0.4f, new Vector3(-18, 0, 12)), (1.2f, new Vector3(-10, 8, 70)));

        var lorryRoot = Make.Object("Lorry").At(start).Turn(0, 90, 0).Tag(ControllableTag)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            // Clear of a closed leaf by a hand's breadth, so only a leaf on its way up meets it.
            .With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 2.15f, 0); c.size = new Vector3(w, 3.6f, l); })
            .With<MoverContact>(m => { m.CanFinish = false; m.DamageParticles = new[] { sparks.Get<ParticleSystem>(), dust.Get<ParticleSystem>() }; })
            .Child(body)
            .Animate(Triggered("Lorry", new[] { ("Waiting", (AnimationClip)null), ("Drive", drive), ("Crash", crash) }))
            .With<TimeControlledObject>(t => t.outlineContainers = new SceneObject[] { outline });
        lorry = lorryRoot;
        exhaust = new[] { smoke.Get<ParticleSystem>() };
        return Make.Object("Road Traffic").Child(lorryRoot);
    }
}
