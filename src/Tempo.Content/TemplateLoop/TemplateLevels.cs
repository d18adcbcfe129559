/*
 * Builds the four small islands of the template loop, each as a Place that pairs a level template
 * with its sky. All calls one method per island; each takes its root from Island, which lays the
 * ground and gives the Level its camera anchor, then adds scenery, one Treasure and one Bomb.
 * Positions are in the root's axes, with the top of the ground at y = 0. Before its yaw the camera
 * stands on the -Z side, so the goals lie at negative z, in front of the taller scenery.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content.TemplateLoop;

/// <summary>
/// The small levels of the template loop: each an island with a treasure to tap (the level is won)
/// and a bomb to keep away from (tapped, the level is lost), a camera anchor seen from its own side,
/// and a sky of its own for the background.
/// </summary>
public static class TemplateLevels
{
    /// <summary>
    /// TemplateLoopScene adds the two to separate lists in the same step, so a template and its sky
    /// share an index there.
    /// </summary>
    public sealed record Place(SceneObject template, Material sky);

    /// <summary>
    /// Each call builds the objects anew. The scene fills its level list in this order, and the
    /// first sky is also the background's starting material.
    /// </summary>
    public static Place[] All() => new[] { Meadow(), Lagoon(), Desert(), Snowfield() };

    static readonly Material Gold = Materials.Lit("Gold", "#F4C430");
    static readonly Material GoldDark = Materials.Lit("GoldDark", "#B8860B");
    static readonly Material Wood = Materials.Lit("ChestWood", "#8B5A2B");
    static readonly Material BombBody = Materials.Lit("Bomb", "#2B2D33");
    /// <summary>
    /// Shared by the bomb's spark and the snowman's nose in Snowfield, so a new colour here changes
    /// both.
    /// </summary>
    static readonly Material Fuse = Materials.Lit("Fuse", "#E0562B");

    static Material Sky(string name, string top, string bottom) =>
        BackgroundScript.Gradient(name, Color.FromHex(top), Color.FromHex(top), Color.FromHex(bottom), Color.FromHex(bottom));

    /// <summary>The level root: its <see cref="Level"/>, an island of <paramref name="ground"/> and the camera anchor.</summary>
    static ObjectBuilder Island(string name, Material ground, Material rim, float cameraYaw, out Level level)
    {
        var root = Make.Object(name).With<Level>(out level);
        // Rim spans y from -0.9 to -0.1 and Ground from -0.1 to 0, so they meet exactly and
        // scenery placed at y = 0 stands on the surface.
        root.Child(Post("Rim", new Vector3(0, -0.5f, 0), 12.4f, 0.8f, rim));
        root.Child(Post("Ground", new Vector3(0, -0.05f, 0), 12f, 0.1f, ground));
        // The anchor looks down at the island's middle from its own side.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * MathF.PI / 180);
        // Turning eye and target by the same yaw keeps the height and tilt and changes only the
        // side: at 35 degrees the eye moves from (0, 13.5, -18) to about (-10.3, 13.5, -14.7). The
        // target lies 3.2 units nearer the eye than the island's middle, so the middle appears
        // above the centre of the view.
        var eye = Vector3.Transform(new Vector3(0, 13.5f, -18f), yaw);
        var look = Vector3.Transform(new Vector3(0, 0, -3.2f), yaw);
        root.Child(Make.Object("CameraPos").At(eye).LookAt(look.X, look.Y, look.Z).Keep(out var anchor));
        level.cameraPos = anchor.node;
        return root;
    }

    /// <summary>The treasure: tapped, the level is won. It bobs and turns so it catches the eye.</summary>
    static ObjectBuilder Treasure(Vector3 at)
    {
        // The tracks find their object by the name "Chest", so it must match the child below. Both
        // loop without a jump: the height ends where it began, and 360 degrees is the same pose as
        // 0. Linear tangents keep the turn at a steady 225 degrees a second.
        var bob = new AnimationClip("Bob", WrapMode.Loop)
            .Position("Chest", (0, new Vector3(0, 0.45f, 0)), (0.8f, new Vector3(0, 0.75f, 0)), (1.6f, new Vector3(0, 0.45f, 0)))
            .Rotation("Chest", Tangents.Linear, (0, new Vector3(0, 0, 0)), (0.8f, new Vector3(0, 180, 0)), (1.6f, new Vector3(0, 360, 0)));
        // The collider sits on the parent while the clip moves only the child, so the area to tap
        // stays still as the chest bobs.
        return Make.Object("Treasure").At(at).Scale(1.4f).With<LevelGoal>(g => g.isWin = true)
            .BoxCollider(new Vector3(1.4f, 1.6f, 1.4f), new Vector3(0, 0.7f, 0))
            .Animate(bob)
            .Child(Make.Object("Chest").At(0, 0.45f, 0)
                .Child(Box("Box", 0, 0, 0, 1f, 0.6f, 0.7f, Wood))
                .Child(Box("Lid", 0, 0.38f, 0, 1.04f, 0.18f, 0.74f, GoldDark))
                .Child(Box("Band", 0, 0, 0, 0.16f, 0.62f, 0.72f, Gold))
                .Child(Ball("Coin", new Vector3(0, 0.62f, 0), new Vector3(0.45f, 0.45f, 0.12f), Gold)));
    }

    /// <summary>The bomb: tapped, the player is lost. Its fuse glows on and off.</summary>
    static ObjectBuilder Bomb(Vector3 at)
    {
        // The glow is a change of size only, twice a second; the first and last keys equal the
        // spark's built size of 0.18.
        var pulse = new AnimationClip("Pulse", WrapMode.Loop)
            .Scale("Spark", (0, new Vector3(0.18f)), (0.25f, new Vector3(0.34f)), (0.5f, new Vector3(0.18f)));
        // The same LevelGoal as the treasure's, told apart by isWin alone. The collider is centred
        // on the body, not on the fuse.
        return Make.Object("Bomb").At(at).Scale(1.3f).With<LevelGoal>(g => g.isWin = false)
            .SphereCollider(0.75f, new Vector3(0, 0.6f, 0))
            .Animate(pulse)
            .Child(Ball("Body", new Vector3(0, 0.6f, 0), new Vector3(1.1f), BombBody))
            .Child(Post("Neck", new Vector3(0, 1.2f, 0), 0.3f, 0.2f, BombBody))
            .Child(Post("Fuse", new Vector3(0.08f, 1.42f, 0), 0.07f, 0.3f, Pole))
            .Child(Ball("Spark", new Vector3(0.1f, 1.62f, 0), new Vector3(0.18f), Fuse));
    }

    static Place Meadow()
    {
        var root = Island("Meadow", Grass, Materials.Lit("Soil", "#7B5B3A"), 0, out _);
        root.Child(Tree("Tree 1", new Vector3(-3.8f, 0, 2.5f), 3.2f));
        root.Child(Tree("Tree 2", new Vector3(-2.2f, 0, 3.8f), 2.4f));
        root.Child(Tree("Tree 3", new Vector3(3.9f, 0, 2.8f), 2.8f));
        var barnRed = Materials.Lit("Barn", "#B8442F");
        // The roof is a cube turned 45 degrees about Z and centred on the top of the walls at y =
        // 1.8, so its lower half is hidden inside them and its upper edge forms the ridge, near y
        // = 2.65.
        root.Child(Make.Object("Barn").At(1.5f, 0, 3.2f)
            .Child(Box("Walls", 0, 0.9f, 0, 2.4f, 1.8f, 1.8f, barnRed))
            .Child(Make.Object("Roof").At(0, 1.8f, 0).Turn(0, 0, 45).Scale(1.2f, 1.2f, 1.9f).Mesh(Primitives.Cube, Materials.Lit("BarnRoof", "#5B3A2E")))
            .Child(Box("Door", 0, 0.6f, -0.91f, 0.8f, 1.2f, 0.05f, White)));
        root.Child(Treasure(new Vector3(-1.6f, 0, -1.2f)));
        root.Child(Bomb(new Vector3(2.2f, 0, -0.8f)));
        return new Place(root, Sky("Meadow sky", "#4FA8E8", "#CFEFFF"));
    }

    static Place Lagoon()
    {
        var water = Materials.Lit("Water", "#2C8FC9");
        var root = Island("Lagoon", water, Materials.Lit("Deep", "#1E5F8A"), 35, out _);
        var sand = Materials.Lit("Sand", "#E8D29A");
        root.Child(Box("Beach", -2f, 0.05f, 1.4f, 4.6f, 0.25f, 5f, sand));
        root.Child(Box("Pier", 1.4f, 0.3f, -0.6f, 4.2f, 0.16f, 1.2f, Wood));
        // The piles stand only along the pier's -Z edge, the side towards the camera, and their
        // tops at y = 0.35 end inside the planks.
        foreach (var x in new[] { 0.0f, 1.4f, 2.8f })
            root.Child(Post("Pile", new Vector3(x, 0.1f, -1.15f), 0.2f, 0.5f, Trunk));
        root.Child(Make.Object("Lighthouse").At(-3.2f, 0.15f, 3.2f)
            .Child(Post("Tower", new Vector3(0, 1.6f, 0), 1f, 3.2f, White))
            .Child(Post("Stripe", new Vector3(0, 1.8f, 0), 1.04f, 0.5f, Red))
            .Child(Post("Lamp", new Vector3(0, 3.45f, 0), 0.8f, 0.5f, Yellow))
            .Child(Post("Cap", new Vector3(0, 3.85f, 0), 1f, 0.3f, Red)));
        root.Child(Make.Object("Boat").At(3.2f, 0.2f, 2.6f).Turn(0, -25, 0)
            .Child(Box("Hull", 0, 0, 0, 2.6f, 0.6f, 1f, Red))
            .Child(Box("Deck", 0, 0.32f, 0, 2.4f, 0.08f, 0.9f, White))
            .Child(Post("Mast", new Vector3(0.2f, 1.3f, 0), 0.1f, 2f, Trunk))
            .Child(Box("Sail", -0.35f, 1.4f, 0, 1f, 1.5f, 0.04f, White)));
        // Raised because it stands on the pier, whose top is at 0.38.
        root.Child(Treasure(new Vector3(2.6f, 0.35f, -0.6f)));
        root.Child(Bomb(new Vector3(-1.2f, 0.15f, -1.6f)));
        return new Place(root, Sky("Lagoon sky", "#2F6FBF", "#F6D7A7"));
    }

    static Place Desert()
    {
        var sand = Materials.Lit("Dune", "#E2B66B");
        var root = Island("Desert", sand, Materials.Lit("Rock", "#A9743B"), -40, out _);
        var cactus = Materials.Lit("Cactus", "#4C8C4A");
        // Each part is a share of h, with the stem centred at h / 2 so its foot stays on the
        // ground. For h = 2.2 the arm is 0.77 long and centred at about 1.36.
        foreach (var (x, z, h) in new[] { (-3.5f, 2.2f, 2.2f), (3.6f, 3.2f, 1.8f), (-1f, 4f, 1.5f) })
            root.Child(Make.Object("Cactus").At(x, 0, z)
                .Child(Post("Stem", new Vector3(0, h / 2, 0), 0.45f, h, cactus))
                .Child(Post("Arm", new Vector3(0.38f, h * 0.62f, 0), 0.28f, h * 0.35f, cactus)));
        // Centred below the ground, so only a cap 0.5 high shows; it shares the ground's material
        // and blends in.
        root.Child(Ball("Dune", new Vector3(1.8f, -0.2f, 2.5f), new Vector3(4f, 1.4f, 3f), sand));
        var stone = Materials.Lit("Stone", "#C9A063");
        root.Child(Make.Object("Pyramid").At(-2.4f, 0, 3.6f)
            .Child(Box("Step 1", 0, 0.3f, 0, 2.6f, 0.6f, 2.6f, stone))
            .Child(Box("Step 2", 0, 0.9f, 0, 1.8f, 0.6f, 1.8f, stone))
            .Child(Box("Step 3", 0, 1.5f, 0, 1f, 0.6f, 1f, stone)));
        root.Child(Treasure(new Vector3(1.2f, 0, -1.4f)));
        root.Child(Bomb(new Vector3(-1.8f, 0, -0.4f)));
        return new Place(root, Sky("Desert sky", "#F08A3C", "#FFE3A3"));
    }

    static Place Snowfield()
    {
        var snow = Materials.Lit("Snow", "#F4F7FA");
        var root = Island("Snowfield", snow, Materials.Lit("Ice", "#9CC7E0"), 20, out _);
        var pine = Materials.Lit("Pine", "#2F6B4F");
        // The shares of h make the parts overlap at any height. For h = 3 the trunk ends at 0.9,
        // the lower ball spans 0.66 to 1.86 and the upper one 1.62 to 2.7.
        foreach (var (x, z, h) in new[] { (-3.6f, 2.4f, 3f), (-2.4f, 3.9f, 2.4f), (3.4f, 3f, 2.8f), (2.2f, 4.2f, 2f) })
            root.Child(Make.Object("Pine").At(x, 0, z)
                .Child(Post("Trunk", new Vector3(0, h * 0.15f, 0), 0.25f, h * 0.3f, Trunk))
                .Child(Ball("Lower", new Vector3(0, h * 0.42f, 0), new Vector3(h * 0.55f, h * 0.4f, h * 0.55f), pine))
                .Child(Ball("Upper", new Vector3(0, h * 0.72f, 0), new Vector3(h * 0.36f, h * 0.36f, h * 0.36f), pine)));
        root.Child(Make.Object("Snowman").At(0.4f, 0, 2.6f)
            .Child(Ball("Base", new Vector3(0, 0.55f, 0), new Vector3(1.1f), snow))
            .Child(Ball("Middle", new Vector3(0, 1.35f, 0), new Vector3(0.8f), snow))
            .Child(Ball("Head", new Vector3(0, 1.95f, 0), new Vector3(0.55f), snow))
            .Child(Ball("Nose", new Vector3(0, 1.95f, -0.3f), new Vector3(0.1f, 0.1f, 0.3f), Fuse)));
        root.Child(Treasure(new Vector3(-1.4f, 0, -1.5f)));
        root.Child(Bomb(new Vector3(1.9f, 0, -1.2f)));
        return new Place(root, Sky("Snow sky", "#7DA7D9", "#EEF3FA"));
    }
}
