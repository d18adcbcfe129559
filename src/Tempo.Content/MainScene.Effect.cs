using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public static partial class MainScene
{
    // The three target looks: a band of the mode's colour (yellow before a control is held) with a
    // dark rim, a few pixels wide whatever the distance, so the white bus on the grey road, a
    // passenger on the pale apron and a far target all read as targeted before anything is pressed.
    // (Made on first use: the mode colours are fields of another part of this class.)
    static readonly Color OutlineRim = Color.FromHex("#10131A");
    static Material outlineNormal, outlineFast, outlineSlow;
    public static Material OutlineNormal => outlineNormal ??= Material.ScreenOutline(Color.FromHex("#FFE83A"), 6f, OutlineRim, 3f, "OutlineNormal");
    public static Material OutlineFast => outlineFast ??= Material.ScreenOutline(FastColour, 7f, OutlineRim, 3f, "OutlineFast");
    public static Material OutlineSlow => outlineSlow ??= Material.ScreenOutline(SlowColour, 7f, OutlineRim, 3f, "OutlineSlow");

    /// <summary>
    /// The time-control effect, copied under each level's camera: a dashed ring round the sight that
    /// pulses and turns while a control is held, sparks, and a hand at the lower right that winds the
    /// clock on (fast) or holds it back (slow).
    /// </summary>
    public static SceneObject ControlEffect()
    {
        var ringMaterial = Materials.Textured("EffectRing", DashTexture(), Color.white, "Transparent");
        ringMaterial.SetColor("_BaseColor", new Color(1, 1, 1, 0.9f));
        ringMaterial.SetColor("_EmissionColor", Color.black);

        var effect = Make.Object("ControlEffect").With<ControlEffectScript>(out var fx);
        // A flat ring 7.2 across, turned to face the camera 5 units ahead: scaled 0.15 to 0.25 it rings the
        // sight. The texture's dashes run round it, so scrolling the texture turns them.
        effect.Child(Make.Object("Ring").At(0, 0, 5).Turn(-90, 0, 0).Scale(0.2f, 1, 0.2f).Mesh(RingMesh(), ringMaterial).Keep(out var ring));

        effect.Child(Hand(out var handAnimator, out var palm).Keep(out var hand));
        effect.With<ShownInPlay>(v => v.shown = hand);
        effect.Child(Sparks("Sparks", 40, 0.06f).Keep(out var sparks)
            .Child(Sparks("Glow", 12, 0.16f).Keep(out var glow)));

        fx.ControlledRenderer = ring.Get<MeshRenderer>();
        fx.ControlledHandAnim = handAnimator;
        fx.ColouredMatRenderer = palm;
        fx.FastColour = FastColour;
        fx.FastHDRColour = FastColour * 0.1f;
        fx.SlowColour = SlowColour;
        fx.SlowHDRColour = SlowColour * 0.1f;
        fx.NeutralMatColour = Color.FromHex("#F2D2B6");
        fx.partEffect = sparks.Get<ParticleSystem>();
        fx.addPartEffect = glow.Get<ParticleSystem>();
        fx.FastPartMainMaterial = Materials.Unlit("SparkFast", FastColour); fx.FastPartMainMaterial.shader = "Additive";
        fx.SlowPartMainMaterial = Materials.Unlit("SparkSlow", SlowColour); fx.SlowPartMainMaterial.shader = "Additive";
        fx.FastPartAddMaterial = Materials.Unlit("GlowFast", FastColour.WithAlpha(0.5f)); fx.FastPartAddMaterial.shader = "Additive";
        fx.SlowPartAddMaterial = Materials.Unlit("GlowSlow", SlowColour.WithAlpha(0.5f)); fx.SlowPartAddMaterial.shader = "Additive";
        return effect;
    }

    /// <summary>Sparks flung outwards round the sight, in the plane of the ring.</summary>
    static ObjectBuilder Sparks(string name, float rate, float size) =>
        Make.Object(name).At(0, 0, 5).Turn(180, 0, 0)
            .With<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.looping = true;
                p.rateOverTime = rate;
                p.startLifetime = new ParticleRange(0.3f, 0.6f);
                p.startSpeed = new ParticleRange(1.2f, 2.2f);
                p.startSize = size;
                p.endSize = 0.2f;
                p.shape = ParticleShape.Sphere;
                p.shapeRadius = 0.9f;
                p.simulationSpace = ParticleSimulationSpace.Local;
                p.maxParticles = 64;
            })
            .With<ParticleRenderer>();

    /// <summary>A hand of primitives (palm, four fingers, thumb) whose animator has the flags
    /// "isSlowing" (the winding-on gesture, shown in fast mode) and "isSpeeding" (the holding-back palm).</summary>
    static ObjectBuilder Hand(out Animator animator, out MeshRenderer palm)
    {
        var skin = Materials.Lit("Hand", "#F2D2B6");
        var pivot = Make.Object("Hand").At(0.5f, -0.7f, 1.8f).Turn(-20, -25, 0).Scale(0.6f);
        var palmObj = Make.Object("Palm").Scale(0.32f, 0.36f, 0.1f).Mesh(Primitives.Cube, skin);
        pivot.Child(Make.Object("HandRoot").Child(palmObj)
            .Child(Finger("Index", -0.12f, 0.3f, skin)).Child(Finger("Middle", -0.04f, 0.32f, skin))
            .Child(Finger("Ring", 0.04f, 0.3f, skin)).Child(Finger("Little", 0.12f, 0.26f, skin))
            .Child(Make.Object("Thumb").At(-0.2f, 0.02f, -0.02f).Turn(0, 0, 50).Scale(0.07f, 0.1f, 0.07f).Mesh(Primitives.Capsule, skin)));

        var idle = new AnimationClip("HandIdle", WrapMode.Loop)
            .Rotation("HandRoot", (0, Vector3.Zero), (1, new Vector3(0, 0, 4)), (2, Vector3.Zero));
        var winding = new AnimationClip("HandWinding", WrapMode.Loop)
            .Rotation("HandRoot", Tangents.Linear, (0, Vector3.Zero), (0.25f, new Vector3(0, 0, -35)), (0.5f, Vector3.Zero))
            .Position("HandRoot", (0, Vector3.Zero), (0.25f, new Vector3(0, 0.06f, 0)), (0.5f, Vector3.Zero));
        var holding = new AnimationClip("HandHolding", WrapMode.Loop)
            .Rotation("HandRoot", (0, new Vector3(-30, 0, 0)), (0.8f, new Vector3(-38, 0, 0)), (1.6f, new Vector3(-30, 0, 0)))
            .Position("HandRoot", (0, new Vector3(0, 0, 0.1f)), (0.8f, new Vector3(0, 0, 0.16f)), (1.6f, new Vector3(0, 0, 0.1f)));
        var controller = new AnimatorController("Hand")
            .State("Idle", idle).State("Winding", winding).State("Holding", holding)
            .Bools(ControlEffectScript.SlowingParameter, ControlEffectScript.SpeedingParameter);
        controller.Transition("Idle", "Winding").If(ControlEffectScript.SlowingParameter).Fade(0.1f);
        controller.Transition("Idle", "Holding").If(ControlEffectScript.SpeedingParameter).Fade(0.1f);
        controller.Transition("Winding", "Idle").IfNot(ControlEffectScript.SlowingParameter).Fade(0.15f);
        controller.Transition("Holding", "Idle").IfNot(ControlEffectScript.SpeedingParameter).Fade(0.15f);
        controller.Transition("Winding", "Holding").If(ControlEffectScript.SpeedingParameter).Fade(0.1f);
        controller.Transition("Holding", "Winding").If(ControlEffectScript.SlowingParameter).Fade(0.1f);
        pivot.Animate(controller);
        animator = pivot.obj.Get<Animator>();
        palm = palmObj.obj.Get<MeshRenderer>();
        return pivot;
    }

    static ObjectBuilder Finger(string name, float x, float length, Material skin) =>
        Make.Object(name).At(x, 0.18f + length * 0.5f, 0).Scale(0.065f, length * 0.5f, 0.065f).Mesh(Primitives.Capsule, skin);

    /// <summary>A flat ring in the XZ plane facing up, 7.2 across and 0.9 wide: u runs twice round it, v across it.</summary>
    static Mesh RingMesh()
    {
        const int segments = 72;
        const float outer = 3.6f, inner = 2.7f;
        var mesh = new Mesh { name = "EffectRing" };
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * 2 * MathF.PI;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = i / (float)segments * 2;
            v.Add(dir * outer); n.Add(Vector3.UnitY); uv.Add(new Vector2(u, 1));
            v.Add(dir * inner); n.Add(Vector3.UnitY); uv.Add(new Vector2(u, 0));
            if (i == segments) break;
            int k = i * 2;
            // Both faces, so the ring shows whichever way it is turned.
            t.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2 });
            t.AddRange(new[] { k, k + 2, k + 1, k + 1, k + 2, k + 3 });
        }
        mesh.vertices = v.ToArray(); mesh.normals = n.ToArray(); mesh.uv = uv.ToArray(); mesh.triangles = t.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Six bright dashes with soft ends along u; the same all across v.</summary>
    static Texture DashTexture()
    {
        const int w = 192, h = 8;
        var t = new Texture(w, h) { name = "EffectDashes" };
        for (int x = 0; x < w; x++)
        {
            float p = (x + 0.5f) / w * 6 % 1;
            float alpha = p < 0.62f ? 1 : 0.18f;
            for (int y = 0; y < h; y++)
            {
                float edge = MathF.Min(1, MathF.Min(y + 0.5f, h - y - 0.5f) / 2f);
                t.SetPixel(x, y, new Color(1, 1, 1, alpha * edge));
            }
        }
        t.Apply();
        return t;
    }
}
