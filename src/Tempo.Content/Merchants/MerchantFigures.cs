/*
 * Builds the figures from simple shapes and makes the clips that move them. Each figure has two
 * animators: the root's controller tilts the whole Model for a trade, while the Model's own
 * controller moves the Rig and its limbs, so the lean can combine with an arm movement. Clips find
 * their targets by node path, such as Rig/ArmL, so renaming a node means changing the clips as
 * well. Controllers are built on first use and kept in static fields, so figures with the same
 * look share them.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.Levels;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Merchants;

/// <summary>
/// The trading scene's people: the merchant template (a figure with three coats to choose from and
/// a load on its back per location) and the player behind the counter, with their clips.
/// </summary>
public static class MerchantFigures
{
    /// <summary>The loads a merchant carries, per location (the order of the scene's locations).</summary>
    public static readonly (string name, string hex, Vector3 size, bool round)[][] Loads =
    {
        new[] { ("Melons", "#5FAF3F", new Vector3(0.42f, 0.42f, 0.42f), true), ("Spice sack", "#C98A3A", new Vector3(0.4f, 0.5f, 0.3f), false), ("Rug roll", "#B8324A", new Vector3(0.2f, 0.2f, 0.8f), false) },
        new[] { ("Fish crate", "#7FA7C9", new Vector3(0.5f, 0.3f, 0.36f), false), ("Barrel", "#8A5A33", new Vector3(0.4f, 0.5f, 0.4f), true), ("Net", "#D9C7A0", new Vector3(0.5f, 0.24f, 0.5f), true) },
    };

    /// <summary>
    /// Sizes are full width, height and depth; Merchant turns them into scales relative to the
    /// body.
    /// </summary>
    static readonly (string name, string hex, Vector3 size)[] Coats =
    {
        ("Robe", "#6B3FA0", new Vector3(0.56f, 0.95f, 0.36f)),
        ("Vest", "#2F8F6F", new Vector3(0.55f, 0.5f, 0.35f)),
        ("Apron", "#E0A030", new Vector3(0.54f, 0.72f, 0.34f)),
    };

    /// <summary>The merchant template: a <see cref="Mercant"/> on the root with the trade clip's
    /// controller; the figure ("Model") with the other clips' controller.</summary>
    public static SceneObject Merchant(string name = "Merchant")
    {
        var model = Figures.Person("Model", Materials.Lit("MerchantShirt", "#D8D2C4"), Materials.Lit("MerchantTrousers", "#4A3A2A"),
            LevelKit.SkinDark, Materials.Lit("MerchantHair", "#1E1A18"));
        var rig = model.node.FindChild("Rig");
        // The Rig and Body names come from Figures.Person; the loads and hands hang on parts of
        // this rig so that they follow the clips.
        var body = rig.FindChild("Body").sceneObject;
        var coats = new List<SceneObject>();
        foreach (var (coat, hex, size) in Coats)
        {
            // The divisors turn a size into a ratio, as the coat becomes a child of the body. The
            // Robe gets 0.56 / 0.5 = 1.12 in width and 0.95 / 0.62, about 1.53, in height; being
            // longer, it also sits lower than the other two.
            var c = LevelKit.Box(coat, 0, coat == "Robe" ? -0.12f : 0.03f, 0, size.X / 0.5f, size.Y / 0.62f, size.Z / 0.3f, Materials.Lit(coat, hex)).obj;
            c.node.SetParent(body.node, keepWorldPose: false);
            coats.Add(c);
        }
        var groups = new List<Mercant.MercantGroup>();
        // Makes one group per row of Loads, in the same order, so a group's index is the
        // location's index. The loads of both locations are put on the template.
        foreach (var loads in Loads)
        {
            var group = new Mercant.MercantGroup();
            foreach (var (load, hex, size, round) in loads)
            {
                var at = new Vector3(0, 1.3f, -0.38f);
                // Negative z is behind the figure. The load hangs on the rig rather than the body,
                // so its size is not multiplied by the body's scale, yet it still bobs and turns
                // with the rig.
                var item = (round ? LevelKit.Ball(load, at, size, Materials.Lit(load, hex)) : LevelKit.Box(load, at, size, Materials.Lit(load, hex))).obj;
                item.node.SetParent(rig, keepWorldPose: false);
                group.mercants.Add(item);
            }
            groups.Add(group);
        }
        // Called once per figure, because each call adds new hand points to the arms.
        var hands = Hands(rig);
        model.Animate(MerchantLook());

        return Make.Object(name)
            .Child(model)
            .Animate(RootController("MerchantRoot"))
            .With<Mercant>(m =>
            {
                // The root's animator plays the lean and the one on Model plays the rest. Animate
                // stands before With in both chains so that the animators are there to fetch.
                m.animator = m.sceneObject.Get<Animator>();
                m.ModelAnimator = model.obj.Get<Animator>();
                // Returns the same cached controller that was given to the model above, so the
                // clips stored in these fields are the very ones it plays.
                var look = MerchantLook();
                m.walkAnimation = look.FindState("Walk").clip;
                m.idleAnimation = look.FindState("Idle").clip;
                m.exchangeAnimation = look.FindState("Exchange").clip;
                m.takeAnimation = look.FindState("Take").clip;
                m.takeSelfAnimation = look.FindState("TakeSelf").clip;
                m.happyAnimation = look.FindState("Happy").clip;
                m.sadAnimation = look.FindState("Sad").clip;
                m.sadWalkAnimation = look.FindState("SadWalk").clip;
                m.tradeAnimation = RootController("MerchantRoot").FindState("Trade").clip;
                m.models = coats;
                m.mercantGropus = groups;
                // Goods go to the right hand and coins to the left. MerchantDemo destroys
                // everything under these two points after a visit, so nothing permanent should be
                // attached to them.
                m.itemTr = hands.right;
                m.handTr = hands.right;
                m.smallItemTr = hands.left;
                m.recieverTr = hands.left;
                m.bigItemTr = rig.FindChild("Body");
            })
            .Build();
    }

    /// <summary>The player behind the counter, facing along <paramref name="yaw"/>.</summary>
    public static ObjectBuilder Player(Vector3 at, float yaw)
    {
        var model = Figures.Person("Model", Materials.Lit("PlayerShirt", "#F4F1EA"), Materials.Lit("PlayerTrousers", "#2F3E5C"),
            LevelKit.Skin, Materials.Lit("PlayerHair", "#B0652A"));
        var rig = model.node.FindChild("Rig");
        // Scales here are relative to the body: 1.06 to 1.1 times its size lets the apron show
        // over the shirt.
        new ObjectBuilder(rig.FindChild("Body").sceneObject)
            .Child(LevelKit.Box("Apron", 0, -0.05f, 0.02f, 1.06f, 1.1f, 1.1f, Materials.Lit("PlayerApron", "#C0392B")));
        var hands = Hands(rig);
        model.Animate(PlayerLook());
        // Returned as a builder, not a built object, so the scene can place it in its list like
        // the other parts.
        return Make.Object("Player").At(at).Turn(0, yaw, 0)
            .Child(model)
            .Animate(RootController("PlayerRoot"))
            .With<Game.Player>(p =>
            {
                p.animator = p.sceneObject.Get<Animator>();
                p.modelAnimator = model.obj.Get<Animator>();
                p.model = model.obj;
                var look = PlayerLook();
                p.idleAnimation = look.FindState("Idle").clip;
                p.exchangeAnimation = look.FindState("Exchange").clip;
                p.takeAnimation = look.FindState("Take").clip;
                p.takeSelfAnimation = look.FindState("TakeSelf").clip;
                p.tradeAnimation = RootController("PlayerRoot").FindState("Trade").clip;
                p.itemTr = hands.right;
                p.handTr = hands.right;
                p.smallItemTr = hands.left;
                // Received goods go to the palm point, which lies 0.08 further forward than the
                // hand point used for held items.
                p.recieveTr = hands.rightPalm;
            });
    }

    /// <summary>Points at the ends of the arms where held things go.</summary>
    static (Node left, Node right, Node rightPalm) Hands(Node rig)
    {
        // The point becomes a child of the arm, 0.66 down from its pivot, so whatever is attached
        // swings with the arm.
        Node Point(string arm, string name, float z)
        {
            var p = new SceneObject(name);
            p.node.SetParent(rig.FindChild(arm), keepWorldPose: false);
            p.node.localPosition = new Vector3(0, -0.66f, z);
            return p.node;
        }
        return (Point("ArmL", "HandL", 0.08f), Point("ArmR", "HandR", 0.08f), Point("ArmR", "PalmR", 0.16f));
    }

    // ------------------------------------------------------------------ clips

    static AnimatorController merchantLook, playerLook;
    static readonly Dictionary<string, AnimatorController> roots = new();

    /// <summary>The root's controller: standing still, or leaning in over the counter to trade.</summary>
    static AnimatorController RootController(string name)
    {
        // The lock covers both lookup and insertion, so two callers asking for the same name get
        // one controller.
        lock (roots)
        {
            if (roots.TryGetValue(name, out var c)) return c;
            // Leans the figure 16 degrees by 0.35 s, holds until 0.8 s and is upright again at 1.1
            // s. MerchantDemo starts the exchange 0.6 s after the trade, so a change here should
            // keep that moment in the hold.
            var trade = new AnimationClip("Trade")
                .Rotation("Model", (0f, Vector3.Zero), (0.35f, new Vector3(16, 0, 0)), (0.8f, new Vector3(16, 0, 0)), (1.1f, Vector3.Zero));
            c = new AnimatorController(name).State("Still", new AnimationClip("Still").Length(1)).State("Trade", trade).Default("Still");
            return roots[name] = c;
        }
    }

    /// <summary>
    /// Merchant looks these states up by name to fill its clip fields, so a renamed state must be
    /// changed there too. The sad walk differs from the normal one in slower steps, a smaller swing
    /// and a lowered head.
    /// </summary>
    static AnimatorController MerchantLook() => merchantLook ??= new AnimatorController("MerchantLook")
        .State("Idle", Idle()).State("Walk", Walk("Walk", 0.3f, 32, 0)).State("SadWalk", Walk("SadWalk", 0.45f, 18, 25))
        .State("Exchange", Exchange()).State("Take", Take()).State("TakeSelf", TakeSelf())
        .State("Happy", Happy()).State("Sad", Sad())
        .Default("Idle");

    /// <summary>
    /// Has no walking or mood states, as the player stays behind the counter.
    /// </summary>
    static AnimatorController PlayerLook() => playerLook ??= new AnimatorController("PlayerLook")
        .State("Idle", Idle()).State("Exchange", Exchange()).State("Take", Take()).State("TakeSelf", TakeSelf())
        .Default("Idle");

    /// <summary>
    /// A 2.2 second breathing loop whose first and last keys match, so it repeats without a jump.
    /// The head is keyed at zero throughout, which lifts it again after a sad clip.
    /// </summary>
    static AnimationClip Idle() => new AnimationClip("Idle", WrapMode.Loop)
        .Position("Rig", (0f, Vector3.Zero), (1.1f, new Vector3(0, 0.025f, 0)), (2.2f, Vector3.Zero))
        .Rotation("Rig/ArmL", (0f, new Vector3(0, 0, -4)), (1.1f, new Vector3(0, 0, -7)), (2.2f, new Vector3(0, 0, -4)))
        .Rotation("Rig/ArmR", (0f, new Vector3(0, 0, 4)), (1.1f, new Vector3(0, 0, 7)), (2.2f, new Vector3(0, 0, 4)))
        .Rotation("Rig/Head", (0f, Vector3.Zero), (2.2f, Vector3.Zero));

    /// <summary>
    /// The step is half a cycle in seconds and the swing is in degrees: Walk, with 0.3 and 32,
    /// loops every 0.6 s. Opposite arm and leg move together, the arms at 80 percent of the swing,
    /// here 25.6 degrees.
    /// </summary>
    static AnimationClip Walk(string name, float step, float swing, float headDown)
    {
        // Turning a limb by a negative x angle brings it forward, as in the reaching clips below.
        var fwd = new Vector3(-swing, 0, 0);
        var back = new Vector3(swing, 0, 0);
        var head = new Vector3(headDown, 0, 0);
        return new AnimationClip(name, WrapMode.Loop)
            .Rotation("Rig/LegL", (0f, fwd), (step, back), (2 * step, fwd))
            .Rotation("Rig/LegR", (0f, back), (step, fwd), (2 * step, back))
            .Rotation("Rig/ArmL", (0f, back * 0.8f), (step, fwd * 0.8f), (2 * step, back * 0.8f))
            .Rotation("Rig/ArmR", (0f, fwd * 0.8f), (step, back * 0.8f), (2 * step, fwd * 0.8f))
            .Rotation("Rig/Head", (0f, head), (2 * step, head))
            .Position("Rig", (0f, Vector3.Zero), (step / 2, new Vector3(0, 0.05f, 0)), (step, Vector3.Zero),
                (1.5f * step, new Vector3(0, 0.05f, 0)), (2 * step, Vector3.Zero));
    }

    /// <summary>
    /// The rest pose for arms, legs, head and rig alike. Clips key the legs with it for their whole
    /// length, so that a stride left over from walking does not stay.
    /// </summary>
    static readonly Vector3 Down = Vector3.Zero;

    /// <summary>Both hands out over the counter and back.</summary>
    static AnimationClip Exchange() => new AnimationClip("Exchange")
        .Rotation("Rig/ArmL", (0f, Down), (0.45f, new Vector3(-75, 0, 0)), (1.1f, new Vector3(-75, 0, 0)), (1.6f, Down))
        .Rotation("Rig/ArmR", (0f, Down), (0.45f, new Vector3(-75, 0, 0)), (1.1f, new Vector3(-75, 0, 0)), (1.6f, Down))
        .Rotation("Rig/LegL", (0f, Down), (1.6f, Down)).Rotation("Rig/LegR", (0f, Down), (1.6f, Down))
        .Rotation("Rig/Head", (0f, Down), (0.45f, new Vector3(15, 0, 0)), (1.6f, Down));

    /// <summary>The right hand reaches out and brings something to the chest.</summary>
    static AnimationClip Take() => new AnimationClip("Take")
        .Rotation("Rig/ArmR", (0f, Down), (0.5f, new Vector3(-85, 0, 0)), (0.9f, new Vector3(-85, 0, 0)), (1.4f, new Vector3(-40, 0, 25)), (2.0f, Down))
        .Rotation("Rig/ArmL", (0f, Down), (2.0f, Down))
        .Rotation("Rig/LegL", (0f, Down), (2.0f, Down)).Rotation("Rig/LegR", (0f, Down), (2.0f, Down));

    /// <summary>Picks up its own things, half turning away.</summary>
    static AnimationClip TakeSelf() => new AnimationClip("TakeSelf")
        .Rotation("Rig", (0f, Down), (0.4f, new Vector3(0, -35, 0)), (1.0f, Down))
        .Rotation("Rig/ArmL", (0f, Down), (0.4f, new Vector3(-50, 0, -20)), (1.0f, Down))
        .Rotation("Rig/ArmR", (0f, Down), (0.4f, new Vector3(-50, 0, 20)), (1.0f, Down))
        .Rotation("Rig/LegL", (0f, Down), (1.0f, Down)).Rotation("Rig/LegR", (0f, Down), (1.0f, Down));

    /// <summary>
    /// Two hops, landing at 0.5 and 1.0 s, with the arms raised until 0.8 s. The arms return to
    /// rest at 1.2 s.
    /// </summary>
    static AnimationClip Happy() => new AnimationClip("Happy")
        .Position("Rig", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.18f, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0, 0.18f, 0)), (1.0f, Vector3.Zero))
        .Rotation("Rig/ArmL", (0f, Down), (0.25f, new Vector3(0, 0, -150)), (0.8f, new Vector3(0, 0, -150)), (1.2f, Down))
        .Rotation("Rig/ArmR", (0f, Down), (0.25f, new Vector3(0, 0, 150)), (0.8f, new Vector3(0, 0, 150)), (1.2f, Down))
        .Rotation("Rig/LegL", (0f, Down), (1.2f, Down)).Rotation("Rig/LegR", (0f, Down), (1.2f, Down));

    /// <summary>
    /// The pose is reached at 0.6 s and is not undone; the set length of 1.5 s leaves 0.9 s of
    /// standing with the head bowed.
    /// </summary>
    static AnimationClip Sad() => new AnimationClip("Sad")
        .Rotation("Rig/Head", (0f, Down), (0.6f, new Vector3(30, 0, 0)))
        .Rotation("Rig/ArmL", (0f, Down), (0.6f, new Vector3(-10, 0, 8)))
        .Rotation("Rig/ArmR", (0f, Down), (0.6f, new Vector3(-10, 0, -8)))
        .Rotation("Rig/LegL", (0f, Down), (0.6f, Down)).Rotation("Rig/LegR", (0f, Down), (0.6f, Down))
        .Length(1.5f);
}
