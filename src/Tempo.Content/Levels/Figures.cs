using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Content.Levels;

/// <summary>
/// People built from primitives, 1.75 m tall with the feet at the origin and the face toward +Z:
/// a "Rig" holding the legs, body, arms and head, so the clips can bob the whole figure and
/// swing the limbs from the hips and shoulders.
/// </summary>
public static class Figures
{
    /// <summary>How one passenger looks.</summary>
    public sealed record Look(string name, Material coat, Material trousers, Material skin, Material hair, string extra);

    public static readonly Look[] PassengerLooks =
    {
        new("Business", Materials.Lit("Suit", "#2F3E5C"), Materials.Lit("SuitTrousers", "#27324A"), LevelKit.Skin, Materials.Lit("HairBrown", "#4A3222"), "Briefcase"),
        new("Tourist", Materials.Lit("Shirt", "#F08A24"), Materials.Lit("Shorts", "#D9C7A0"), LevelKit.Skin, Materials.Lit("Hat", "#F4E9C8"), "Hat"),
        new("Traveller", Materials.Lit("Coat", "#B8324A"), Materials.Lit("Jeans", "#3C5A8A"), LevelKit.SkinDark, Materials.Lit("HairBlack", "#1E1A18"), "Suitcase"),
    };

    /// <summary>Coat colours each look comes in, one per place in the queue.</summary>
    public static readonly string[][] CoatColours =
    {
        new[] { "#2F3E5C", "#3E3E44", "#4A2F5C", "#2F5C4A" },
        new[] { "#F08A24", "#2FA39B", "#E0B030", "#9B59B6" },
        new[] { "#B8324A", "#5C8A3A", "#C86A2A", "#3A6AB8" },
    };

    /// <summary>The <paramref name="variant"/>th look of the passenger at <paramref name="place"/> in the queue:
    /// the looks come round in a different order and colour for each place, so no two passengers are twins.</summary>
    public static Look PassengerLook(int place, int variant)
    {
        int k = (variant + place) % PassengerLooks.Length;
        var look = PassengerLooks[k];
        var colours = CoatColours[k];
        return look with { coat = Materials.Lit(look.coat.name + place, colours[place % colours.Length]) };
    }

    /// <summary>The whole figure; <paramref name="extra"/> adds a hat, a briefcase, a suitcase or a launcher.</summary>
    public static ObjectBuilder Person(string name, Material coat, Material trousers, Material skin, Material hair, string extra = null)
    {
        var rig = Make.Object("Rig")
            .Child(Limb("LegL", new Vector3(-0.12f, 0.88f, 0), 0.17f, 0.86f, trousers))
            .Child(Limb("LegR", new Vector3(0.12f, 0.88f, 0), 0.17f, 0.86f, trousers))
            .Child(LevelKit.Box("Body", 0, 1.18f, 0, 0.5f, 0.62f, 0.3f, coat))
            .Child(Limb("ArmL", new Vector3(-0.33f, 1.45f, 0), 0.13f, 0.62f, coat))
            .Child(Limb("ArmR", new Vector3(0.33f, 1.45f, 0), 0.13f, 0.62f, coat))
            .Child(Make.Object("Head").At(0, 1.62f, 0)
                .Child(LevelKit.Ball("Face", Vector3.Zero, new Vector3(0.3f, 0.32f, 0.3f), skin))
                .Child(LevelKit.Ball("Hair", new Vector3(0, 0.07f, -0.03f), new Vector3(0.32f, 0.22f, 0.32f), hair)));
        switch (extra)
        {
            case "Hat":
                rig.node.FindChild("Head/Hair").sceneObject.SetActive(false);
                new ObjectBuilder(rig.node.FindChild("Head").sceneObject)
                    .Child(LevelKit.Post("Brim", new Vector3(0, 0.12f, 0), 0.52f, 0.03f, hair))
                    .Child(LevelKit.Post("Crown", new Vector3(0, 0.2f, 0), 0.3f, 0.16f, hair));
                break;
            case "Briefcase":
                new ObjectBuilder(rig.node.FindChild("ArmR").sceneObject)
                    .Child(LevelKit.Box("Briefcase", 0.05f, -0.7f, 0, 0.1f, 0.3f, 0.42f, LevelKit.Black));
                break;
            case "Suitcase":
                new ObjectBuilder(rig.node.FindChild("ArmL").sceneObject)
                    .Child(LevelKit.Box("Suitcase", -0.12f, -0.62f, -0.1f, 0.22f, 0.5f, 0.38f, Materials.Lit("Suitcase", "#3B8A7A")));
                break;
        }
        return Make.Object(name).Child(rig);
    }

    /// <summary>A limb hanging from its joint at <paramref name="joint"/>: the joint turns, the mesh below follows.</summary>
    static ObjectBuilder Limb(string name, Vector3 joint, float thickness, float length, Material m) =>
        Make.Object(name).At(joint).Child(LevelKit.Box(name + "Mesh", 0, -length / 2, 0, thickness, length, thickness * 1.15f, m));

    // ---- the passengers' animation: idles, walk and fall behind the walking character's flags ----

    public static readonly string[] PassengerFlags = { "IsIdle1", "IsIdle2", "IsIdle3", "IsWalking", "IsFalling" };

    static AnimationClip Breathe() => new AnimationClip("Idle1", WrapMode.Loop)
        .Position("Rig", (0f, Vector3.Zero), (1.1f, new Vector3(0, 0.025f, 0)), (2.2f, Vector3.Zero))
        .Rotation("Rig/ArmL", (0f, new Vector3(0, 0, -4)), (1.1f, new Vector3(0, 0, -7)), (2.2f, new Vector3(0, 0, -4)))
        .Rotation("Rig/ArmR", (0f, new Vector3(0, 0, 4)), (1.1f, new Vector3(0, 0, 7)), (2.2f, new Vector3(0, 0, 4)));

    static AnimationClip LookAround() => new AnimationClip("Idle2", WrapMode.Loop)
        .Rotation("Rig/Head", (0f, Vector3.Zero), (0.8f, new Vector3(0, -35, 0)), (1.8f, new Vector3(0, -35, 0)),
            (2.6f, new Vector3(0, 30, 0)), (3.4f, new Vector3(0, 30, 0)), (4.0f, Vector3.Zero));

    static AnimationClip CheckWatch() => new AnimationClip("Idle3", WrapMode.Loop)
        .Rotation("Rig/ArmL", (0f, Vector3.Zero), (0.4f, new Vector3(-80, 0, 20)), (2.0f, new Vector3(-80, 0, 20)), (2.4f, Vector3.Zero), (3.2f, Vector3.Zero))
        .Rotation("Rig/Head", (0f, Vector3.Zero), (0.4f, new Vector3(25, 0, 0)), (2.0f, new Vector3(25, 0, 0)), (2.4f, Vector3.Zero), (3.2f, Vector3.Zero));

    static AnimationClip Walk()
    {
        const float step = 0.3f;
        var fwd = new Vector3(-32, 0, 0);
        var back = new Vector3(32, 0, 0);
        return new AnimationClip("Walk", WrapMode.Loop)
            .Rotation("Rig/LegL", (0f, fwd), (step, back), (2 * step, fwd))
            .Rotation("Rig/LegR", (0f, back), (step, fwd), (2 * step, back))
            .Rotation("Rig/ArmL", (0f, back * 0.8f), (step, fwd * 0.8f), (2 * step, back * 0.8f))
            .Rotation("Rig/ArmR", (0f, fwd * 0.8f), (step, back * 0.8f), (2 * step, fwd * 0.8f))
            .Position("Rig", (0f, Vector3.Zero), (step / 2, new Vector3(0, 0.05f, 0)), (step, Vector3.Zero),
                (1.5f * step, new Vector3(0, 0.05f, 0)), (2 * step, Vector3.Zero));
    }

    static AnimationClip Fall() => new AnimationClip("Fall")
        .Rotation("Rig/ArmL", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0, -150)))
        .Rotation("Rig/ArmR", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0, 150)))
        .Rotation("Rig/LegL", (0f, Vector3.Zero), (0.25f, new Vector3(-40, 0, -20)))
        .Rotation("Rig/LegR", (0f, Vector3.Zero), (0.25f, new Vector3(30, 0, 20)));

    static AnimatorController passengerLook;

    /// <summary>One state per flag: whichever flag is on picks the state (idles, walk, fall).</summary>
    public static AnimatorController PassengerLook()
    {
        if (passengerLook != null) return passengerLook;
        var c = new AnimatorController("PassengerLook")
            .State("Idle1", Breathe()).State("Idle2", LookAround()).State("Idle3", CheckWatch())
            .State("Walk", Walk()).State("Fall", Fall())
            .Bools(PassengerFlags);
        c.FromAnyState("Fall").If("IsFalling").Fade(0.1f);
        c.FromAnyState("Walk").If("IsWalking").Fade(0.15f);
        c.FromAnyState("Idle1").If("IsIdle1").Fade(0.2f);
        c.FromAnyState("Idle2").If("IsIdle2").Fade(0.2f);
        c.FromAnyState("Idle3").If("IsIdle3").Fade(0.2f);
        return passengerLook = c;
    }
}
