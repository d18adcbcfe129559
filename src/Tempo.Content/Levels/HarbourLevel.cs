using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content.Levels;

/// <summary>
/// A container harbour: a quay with its crane and stacks of containers on the left, a barge moored
/// on the right, and between them the channel, up which a tug steams. The crane carries a container
/// from the quay out to the barge, hanging low under its boom, across the tug's way. Seen from
/// above and behind the tug, the boom across the upper part of a portrait view.
/// <para>
/// Timing at normal speed (seconds after the level starts): the trolley leaves the quay at 1 s and
/// the container is over the tug's lane from about 3.1 to 4.6 s; the tug is under the boom from
/// about 2.9 to 4.4 s, so the container strikes its wheelhouse at about 3.1 s. Hurrying the crane
/// (about two seconds early on) takes the container across before the tug comes, and hurrying the
/// tug takes it under first; holding the tug back long enough lets the container pass ahead of it.
/// </para>
/// </summary>
public static class HarbourLevel
{
    public const string Name = "Harbour";

    /// <summary>Where the boom crosses the channel (its line runs along X).</summary>
    public const float BoomZ = 22f;
    public const float QuayEdgeX = -8f, QuayTop = 2f;
    public const float BargeX = 10f;
    public const float TrolleyFrom = -14f, TrolleyTo = 10f, TrolleyLeaves = 1f, TrolleySpeed = 6f;
    /// <summary>The container's underside while it crosses the channel.</summary>
    public const float ContainerLow = 3.0f;
    public const float TugX = 0.5f, TugStartZ = 0.4f, TugSpeed = 6f, TugLength = 7f;
    public const float FinishZ = 40f;

    static readonly Material Water = Materials.Lit("Water", "#2F78B0");
    static readonly Material Ripple = Materials.Lit("Ripple", "#5D9FD1");
    static readonly Material QuayStone = Materials.Lit("QuayStone", "#B9B3A7");
    static readonly Material QuayFace = Materials.Lit("QuayFace", "#7E786E");
    static readonly Material CraneYellow = Materials.Lit("CraneYellow", "#F2B630");
    static readonly Material CraneRed = Materials.Lit("CraneRed", "#C8372D");
    static readonly Material TugRed = Materials.Lit("TugRed", "#C8352B");
    static readonly Material Deck = Materials.Lit("TugDeck", "#3A3D42");
    static readonly Material BargeHull = Materials.Lit("BargeHull", "#4E5A55");
    static readonly Material Shed = Materials.Lit("Shed", "#D9D2C3");
    static readonly Material ShedRoof = Materials.Lit("ShedRoof", "#6F7C86");

    /// <summary>Container colours, stacked and on the hook.</summary>
    static readonly Material[] Boxes =
    {
        Materials.Lit("BoxRed", "#C8372D"), Materials.Lit("BoxBlue", "#2F6DB5"), Materials.Lit("BoxYellow", "#E3A72F"),
        Materials.Lit("BoxGreen", "#3E8E57"), Materials.Lit("BoxOrange", "#E07B2E"), Materials.Lit("BoxWhite", "#E9E9E4"),
    };

    public static SceneObject Build()
    {
        var root = Make.Object("HarbourLevel")
            .With<GameLevel>(g => { g.LevelName = Name; g.FlashOverlayColour = new Color(1f, 0.35f, 0.15f, 0.8f); })
            .With<LevelHarbour>(out var level);

        var eye = new Vector3(-4.5f, 16f, -17f);
        root.Child(Make.Object("Level Camera").Tag(Camera.MainCameraTag).At(eye)
            .Turn(Angles.LookRotation(new Vector3(-1.5f, 7.5f, BoomZ) - eye))
            .With<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = Color.FromHex("#A9D6F2"); c.farClipPlane = 400f; }));

        root.Child(Harbour());
        root.Child(Barge());
        root.Child(Crane(out var crane, out var containerSign));
        root.Child(Tug(out var tug, out var tugSign, out var exhaust, out var horn));
        root.Child(Volume("Up The Channel", FinishTag, new Vector3(TugX, 1.5f, FinishZ), new Vector3(4f, 3f, 1f)));

        level.ObjectCrane = crane;
        level.ObjectTug = tug;
        level.TugExhaustParticles = exhaust;
        level.HornParticles = horn;
        level.WarningSigns = new[] { containerSign, tugSign };
        level.BubbleDelay = 0.8f;
        level.BubbleLifeTime = 2.4f;
        return root;
    }

    // ------------------------------------------------------------------ the place

    static ObjectBuilder Harbour()
    {
        var h = Make.Object("Harbour")
            .Child(Box("Water", 0, -0.05f, 40, 240, 0.1f, 200, Water))
            .Child(Box("Quay", QuayEdgeX - 30, QuayTop / 2 - 0.6f, 40, 60, QuayTop + 1.2f, 120, QuayStone))
            .Child(Box("QuayFace", QuayEdgeX - 0.05f, 0.7f, 40, 0.12f, 1.4f, 120, QuayFace))
            .Child(Box("QuayKerb", QuayEdgeX - 0.3f, QuayTop + 0.08f, 40, 0.5f, 0.16f, 120, Yellow))
            .Child(Box("FarQuay", 45, QuayTop / 2 - 0.6f, 40, 60, QuayTop + 1.2f, 120, QuayStone))
            .Child(Box("FarQuayFace", 15.05f, 0.7f, 40, 0.12f, 1.4f, 120, QuayFace))
            // The breakwater at the harbour mouth, with its light.
            .Child(Box("Breakwater", 4, 0.8f, 78, 34, 1.8f, 5, QuayFace))
            .Child(Post("LightTower", new Vector3(-9, 4.5f, 78), 1.8f, 6f, White))
            .Child(Post("LightBand", new Vector3(-9, 5.2f, 78), 1.86f, 1.2f, Red))
            .Child(Post("LightRoom", new Vector3(-9, 8.1f, 78), 1.3f, 1.2f, Materials.Unlit("Lamp", "#FFF3B0")))
            .Child(Post("LightCap", new Vector3(-9, 9.0f, 78), 1.6f, 0.5f, Red));
        // Ripples on the water, in rows, so it reads as water and not as a floor.
        var rnd = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            float x = -7 + (float)rnd.NextDouble() * 21, z = -12 + (float)rnd.NextDouble() * 85;
            h.Child(Box("Ripple", x, 0.01f, z, 1.2f + (float)rnd.NextDouble() * 1.6f, 0.02f, 0.12f, Ripple));
        }
        // Bollards and fenders along the quay edge.
        for (int i = 0; i < 12; i++)
        {
            float z = -10 + i * 6.5f;
            h.Child(Post("Bollard", new Vector3(QuayEdgeX - 0.9f, QuayTop + 0.3f, z), 0.45f, 0.6f, LevelKit.Black));
            h.Child(Tube("Fender", new Vector3(QuayEdgeX + 0.15f, 1.2f, z + 3), 0.6f, 0.5f, Tyre));
        }
        // Containers stacked on the quay, a few rows deep.
        for (int row = 0; row < 3; row++)
        for (int i = 0; i < 9; i++)
        {
            int height = 1 + (i * 7 + row * 3) % 3;
            float x = -13.5f - row * 2.8f, z = -8 + i * 6.6f;
            if (Math.Abs(z - BoomZ) < 4 && row == 0) continue; // the crane's pick-up place
            for (int k = 0; k < height; k++)
                h.Child(Container("Stacked", new Vector3(x, QuayTop + 1.3f + k * 2.6f, z), Boxes[(i + row * 2 + k) % Boxes.Length], alongZ: true));
        }
        // Sheds on the far quay.
        for (int i = 0; i < 3; i++)
        {
            float z = 6 + i * 16;
            h.Child(Box("Shed", 24, QuayTop + 3.5f, z, 12, 7, 14, Shed))
             .Child(Make.Object("ShedRoof").At(24, QuayTop + 7.6f, z).Turn(0, 0, 12).Scale(13, 0.4f, 14.4f).Mesh(Primitives.Cube, ShedRoof))
             .Child(Box("ShedDoor", 17.95f, QuayTop + 2.5f, z, 0.1f, 5, 6, ShedRoof));
        }
        return h;
    }

    /// <summary>A 6 m container (2.4 wide, 2.6 tall) centred at <paramref name="centre"/>, ribbed on its long sides.</summary>
    static ObjectBuilder Container(string name, Vector3 centre, Material paint, bool alongZ)
    {
        var size = alongZ ? new Vector3(2.4f, 2.6f, 6f) : new Vector3(6f, 2.6f, 2.4f);
        var c = Make.Object(name).At(centre).Child(Box("Box", Vector3.Zero, size, paint));
        for (int k = -2; k <= 2; k++)
        {
            var rib = alongZ ? new Vector3(2.5f, 2.3f, 0.12f) : new Vector3(0.12f, 2.3f, 2.5f);
            c.Child(Box("Rib", alongZ ? new Vector3(0, 0, k * 1.2f) : new Vector3(k * 1.2f, 0, 0), rib, paint));
        }
        return c;
    }

    static ObjectBuilder Barge()
    {
        var b = Make.Object("Barge").At(BargeX, 0, BoomZ)
            .Child(Box("Hull", 0, 0.4f, 0, 6, 1.6f, 26, BargeHull))
            .Child(Box("Coaming", 0, 1.25f, 0, 6.2f, 0.15f, 26.2f, Yellow));
        // Already loaded fore and aft; the gap amidships is where the crane sets its container down.
        foreach (var z in new[] { -9.5f, -3.2f, 4.6f, 10.2f })
            b.Child(Container("Cargo", new Vector3(0, 2.5f, z), Boxes[(int)(z + 20) % Boxes.Length], alongZ: true));
        return b;
    }

    // ------------------------------------------------------------------ the crane

    /// <summary>
    /// A quay crane astride the quay edge, its boom out over the channel to the barge. Its trolley
    /// (the part the player aims at) runs out along the boom with the container on the hook, swinging.
    /// </summary>
    static ObjectBuilder Crane(out SceneObject crane, out Node containerSign)
    {
        const float legTop = 15.5f, boomY = 17f;
        var c = Make.Object("Crane").At(0, 0, BoomZ);
        foreach (var x in new[] { -9.2f, -17f })
        foreach (var z in new[] { -3.2f, 3.2f })
        {
            c.Child(Box("Leg", new Vector3(x, (QuayTop + legTop) / 2, z), new Vector3(0.9f, legTop - QuayTop, 0.9f), CraneYellow));
            c.Child(Box("Bogie", new Vector3(x, QuayTop + 0.4f, z), new Vector3(1.6f, 0.8f, 2.2f), CraneRed));
        }
        c.Child(Box("SillNear", new Vector3(-13.1f, 8f, -3.2f), new Vector3(7.8f, 0.7f, 0.7f), CraneYellow))
         .Child(Box("SillFar", new Vector3(-13.1f, 8f, 3.2f), new Vector3(7.8f, 0.7f, 0.7f), CraneYellow))
         .Child(Box("Portal", new Vector3(-13.1f, legTop, 0), new Vector3(8.8f, 1.0f, 7.3f), CraneYellow))
         .Child(Box("GirderNear", new Vector3(-5.5f, boomY, -1.3f), new Vector3(42f, 1.1f, 0.5f), CraneYellow))
         .Child(Box("GirderFar", new Vector3(-5.5f, boomY, 1.3f), new Vector3(42f, 1.1f, 0.5f), CraneYellow))
         .Child(Box("MachineHouse", new Vector3(-21f, boomY + 1.6f, 0), new Vector3(6f, 2.2f, 3.6f), White))
         .Child(Box("Apex", new Vector3(-13.1f, legTop + 6f, 0), new Vector3(0.8f, 11f, 0.8f), CraneYellow))
         .Child(Make.Object("Stay").At(-2f, legTop + 4.2f, 0).Turn(0, 0, -27).Scale(24f, 0.35f, 0.35f).Mesh(Primitives.Cube, CraneRed))
         .Child(Box("Cab", new Vector3(-7.5f, boomY - 1.6f, -1.6f), new Vector3(2f, 1.8f, 1.8f), White))
         .Child(Box("CabGlass", new Vector3(-7.5f, boomY - 1.7f, -2.52f), new Vector3(1.7f, 1.0f, 0.05f), Glass));
        for (float x = -24; x <= 14; x += 4)
            c.Child(Box("Tie", new Vector3(x, boomY - 0.4f, 0), new Vector3(0.3f, 0.3f, 2.8f), CraneYellow));

        // The trolley, its hoist and the container, the container's strike volume moving with them.
        var box = Boxes[1];
        const float trolleyY = boomY - 0.9f;
        float hang = ContainerLow + 1.3f - trolleyY; // the container's centre below the trolley
        float spreader = hang + 1.3f + 0.2f;
        // The hoist is a moving body of its own: its load swings and comes down under the trolley, and a
        // collider that moved against its body would have the body's shapes built again every physics step.
        var hoist = Make.Object("Hoist").Tag(ControllableTag)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            // What the player's aim meets: the container.
            .With<BoxCollider>(col => { col.isTrigger = true; col.center = new Vector3(0, hang, 0); col.size = new Vector3(6.2f, 2.8f, 2.6f); })
            .Child(Box("RopeNear", new Vector3(0, spreader / 2, -0.8f), new Vector3(0.06f, -spreader, 0.06f), LevelKit.Black))
            .Child(Box("RopeFar", new Vector3(0, spreader / 2, 0.8f), new Vector3(0.06f, -spreader, 0.06f), LevelKit.Black))
            .Child(Box("Spreader", new Vector3(0, spreader, 0), new Vector3(6.2f, 0.35f, 2.5f), CraneYellow))
            .Child(Container("Container", new Vector3(0, hang, 0), box, alongZ: false)
                .Child(Make.Object("ContainerOutline").Scale(6f, 2.6f, 2.4f).Mesh(Primitives.Cube, OutlineLook).Keep(out var outline))
                .Child(Volume("Container Strike", LoseTag, Vector3.Zero, new Vector3(6f, 2.6f, 2.4f)))
                .Child(Make.Object("BubblePoint").At(0, 2.6f, 0).Keep(out var sign)));
        var trolley = Make.Object("Trolley").Tag(ControllableTag).At(TrolleyFrom, trolleyY, 0)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            .With<BoxCollider>(col => { col.isTrigger = true; col.size = new Vector3(3f, 1.2f, 3f); })
            .Child(Box("Carriage", Vector3.Zero, new Vector3(3f, 1.2f, 3f), CraneRed))
            .Child(hoist);
        c.Child(trolley);
        containerSign = sign.node;

        float crossed = TrolleyLeaves + (TrolleyTo - TrolleyFrom) / TrolleySpeed;
        var rest = new Vector3(TrolleyFrom, trolleyY, 0);
        var over = new Vector3(TrolleyTo, trolleyY, 0);
        var work = new AnimationClip("Work")
            .Position("Trolley", Tangents.Linear, (0f, rest), (TrolleyLeaves, rest), (crossed, over))
            .Position("Trolley/Hoist", (0f, Vector3.Zero), (crossed, Vector3.Zero), (crossed + 1.6f, new Vector3(0, -1.75f, 0)))
            // The load swings as the trolley sets off and stops.
            .Rotation("Trolley/Hoist", (0f, Vector3.Zero), (TrolleyLeaves, Vector3.Zero), (TrolleyLeaves + 0.8f, new Vector3(0, 0, 4f)),
                (TrolleyLeaves + 2f, new Vector3(0, 0, -2.5f)), (crossed - 0.4f, new Vector3(0, 0, 1.5f)), (crossed + 0.6f, new Vector3(0, 0, -4.5f)),
                (crossed + 1.6f, new Vector3(0, 0, 1.5f)), (crossed + 2.6f, Vector3.Zero));
        c.Animate(Triggered("Crane", new[] { ("Waiting", (AnimationClip)null), ("Work", work) }, fade: 0f))
            .With<TimeControlledObject>(t => t.outlineContainers = new SceneObject[] { outline });
        crane = c;
        return Make.Object("Quay Crane").Child(c);
    }

    // ------------------------------------------------------------------ the tug

    static ObjectBuilder Tug(out SceneObject tug, out Node sign, out ParticleSystem[] exhaust, out ParticleSystem[] horn)
    {
        const float w = 2.8f, l = TugLength;
        var hull = Make.Object("Hull")
            .Child(Box("Keel", 0, 0.45f, 0, w, 1.1f, l, TugRed))
            .Child(Make.Object("Bow").At(0, 0.45f, l / 2).Turn(0, 45, 0).Scale(w * 0.71f, 1.1f, w * 0.71f).Mesh(Primitives.Cube, TugRed))
            .Child(Box("Rubbing", 0, 1.0f, -0.2f, w + 0.2f, 0.3f, l - 0.2f, Tyre))
            .Child(Box("Deck", 0, 1.05f, 0, w - 0.2f, 0.1f, l - 0.3f, Deck))
            .Child(Box("Wheelhouse", 0, 2.3f, 0.6f, 2.0f, 2.4f, 2.6f, White))
            .Child(Box("Windows", 0, 2.8f, 0.6f, 2.04f, 0.7f, 2.64f, Glass))
            .Child(Box("Roof", 0, 3.55f, 0.6f, 2.3f, 0.15f, 2.9f, TugRed))
            .Child(Post("Funnel", new Vector3(0, 3.4f, -1.4f), 0.8f, 2.2f, LevelKit.Black))
            .Child(Post("FunnelBand", new Vector3(0, 3.9f, -1.4f), 0.84f, 0.4f, Red))
            .Child(Post("Mast", new Vector3(0, 4.5f, 1.2f), 0.12f, 1.8f, Pole))
            .Child(Tube("FenderBow", new Vector3(0, 0.7f, l / 2 + 0.9f), 0.7f, 1.6f, Tyre))
            .Child(Make.Object("TugOutline").At(0, 1.9f, 0.2f).Scale(w, 3.8f, l + 1.6f).Mesh(Primitives.Cube, OutlineLook).Keep(out var outline))
            .Child(Stream("Smoke", new Vector3(0, 4.6f, -1.4f), "#3C3C3CC0", "#9A9A9A00", 18, 0.7f, 2.2f, 2.2f, 12f).Turn(-90, 0, 0).Keep(out var smoke))
            .Child(Stream("Wake", new Vector3(0, 0.1f, -l / 2 - 0.3f), "#FFFFFFC0", "#FFFFFF00", 26, 0.8f, 1.4f, 1.6f, 25f).Turn(0, 180, 0).Keep(out var wake))
            .Child(Burst("Horn", new Vector3(0, 5.2f, -1.4f), "#FFFFFFF0", "#FFFFFF00", 24, 0.9f, 1.2f, 2.5f, -0.3f).Keep(out var steam))
            .Child(Burst("Crash", new Vector3(0, 3.2f, 0.6f), "#FFE08AFF", "#FF602000", 50, 0.35f, 0.6f, 8f, 1.5f, glow: true).Keep(out var sparks))
            .Child(Burst("Splash", new Vector3(0, 0.8f, 0.6f), "#E8F4FFF0", "#E8F4FF00", 40, 1.0f, 1.2f, 6f, 2f).Keep(out var splash))
            .Child(Stream("Fire", new Vector3(0, 3.6f, 0.6f), "#363636E0", "#5A5A5A00", 22, 1.4f, 2.4f, 2.0f, 20f).Turn(-90, 0, 0).Keep(out var fire))
            .Child(Make.Object("BubblePoint").At(0, 5.6f, 0).Keep(out var point));

        var start = new Vector3(TugX, 0, TugStartZ);
        var end = new Vector3(TugX, 0, 90f);
        var sail = new AnimationClip("Sail").Position("", Tangents.Linear, (0f, start), ((end.Z - start.Z) / TugSpeed, end));
        // Struck on the wheelhouse: she heels over, settles by the head and slews round.
        var crash = new AnimationClip("Crash")
            .Position("Hull", (0f, Vector3.Zero), (0.4f, new Vector3(0.6f, -0.5f, 0.3f)), (1.6f, new Vector3(1.2f, -0.9f, 0.6f)))
            .Rotation("Hull", (0f, Vector3.Zero), (0.4f, new Vector3(8, 15, 24)), (1.6f, new Vector3(10, 28, 18)));

        var t = Make.Object("Tug").At(start).Tag(ControllableTag)
            .With<PhysicsBody>(p => { p.isKinematic = true; p.useGravity = false; })
            .With<BoxCollider>(col => { col.isTrigger = true; col.center = new Vector3(0, 1.9f, 0.2f); col.size = new Vector3(w, 3.8f, l); })
            .With<MoverContact>(m => m.DamageParticles = new[] { sparks.Get<ParticleSystem>(), splash.Get<ParticleSystem>(), fire.Get<ParticleSystem>() })
            .Child(hull)
            .Animate(Triggered("Tug", new[] { ("Moored", (AnimationClip)null), ("Sail", sail), ("Crash", crash) }))
            .With<TimeControlledObject>(o => o.outlineContainers = new SceneObject[] { outline });
        tug = t;
        sign = point.node;
        exhaust = new[] { smoke.Get<ParticleSystem>(), wake.Get<ParticleSystem>() };
        horn = new[] { steam.Get<ParticleSystem>() };
        return Make.Object("Channel Traffic").Child(t);
    }
}
