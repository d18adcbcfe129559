using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;
using static Tempo.Content.Levels.LevelKit;

namespace Tempo.Content;

/// <summary>
/// The effects of a taken reward, shared by the game and the template loop: the money burst of gold
/// coins that fly to the status bar's money icon, and the confetti of the level-complete explosion,
/// both shown in front of the camera.
/// </summary>
public static class RewardEffects
{
    /// <summary>Where the coins end, in front of the camera: in front of the interface (drawn 6 units
    /// away while they fly), over the money icon at the top left of a 540 x 960 screen.</summary>
    public const float IconDepth = 4;
    static readonly Vector2 MoneyIconOnScreen = new(36, 927);
    static readonly Vector2 Screen = new(540, 960);

    static readonly Material CoinGold = Materials.Lit("CoinGold", "#FFC93C");
    static readonly Material CoinEdge = Materials.Lit("CoinEdge", "#D99A1E");

    /// <summary>The point of the money icon at <see cref="IconDepth"/> in front of a camera with this field of view, in its own axes.</summary>
    public static Vector3 MoneyIconPoint(float fieldOfView)
    {
        float halfHeight = IconDepth * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180);
        float halfWidth = halfHeight * Screen.X / Screen.Y;
        var ndc = MoneyIconOnScreen / Screen * 2 - Vector2.One;
        return new Vector3(ndc.X * halfWidth, ndc.Y * halfHeight, IconDepth);
    }

    /// <summary>Sets the money burst up on the effects manager: its coins spawn under <paramref name="holder"/>
    /// (a node on the camera) and the canvas that shows the money goes in front of the camera meanwhile.</summary>
    public static void MoneyBurst(EffectsManager fx, Node holder, Canvas canvas, float fieldOfView)
    {
        fx.canvas = canvas;
        fx.m_moneyHolderTr = holder;
        fx.m_coinEffect = Make.Object("CoinBurst");
        fx.m_coinModel = Make.Object("Coin")
            .Child(Make.Object("Face").Turn(90, 0, 0).Scale(0.15f, 0.012f, 0.15f).Mesh(Primitives.Cylinder, CoinGold))
            .Child(Make.Object("Rim").Turn(90, 0, 0).Scale(0.16f, 0.01f, 0.16f).Mesh(Primitives.Cylinder, CoinEdge));
        fx.m_moneyCount = new IntPair(7, 10);
        fx.m_timeOfEffectFly = 0.6f;
        fx.m_speedOfEffectFlyCurve = Curve.EaseInOut(0, 1.5f, 1, 0.1f);
        fx.m_speedOfFlyToIcon = 5;
        fx.m_rotationSpeed = 240;
        fx.m_startSize = 1;
        fx.m_targetSizeDuringIconFly = 0.7f;
        fx.m_changeSizeSpeed = 1.2f;
        fx.m_disappearSpeed = 3;
        fx.m_worldMoneyIconPos = MoneyIconPoint(fieldOfView);
        fx.m_testMoney = 600;
    }

    /// <summary>The claim button of the reward screen (found in the built panels) sends the coins off as it
    /// is pressed, just before the game manager pays: the burst stands for the reward being paid.</summary>
    public static void BurstOnClaim(SceneObject canvas, EffectsManager fx)
    {
        var claim = canvas.node.FindDescendant("LevelRewardButton")?.sceneObject.Get<Button>()
            ?? throw new InvalidOperationException("The panels have no LevelRewardButton to send the coins off with.");
        claim.onClick.Add(() => fx.SpawnMoneyEffect3D(MainData.Instance?.GetLevelRewardValue() ?? 0));
    }

    /// <summary>Three bursts of confetti a little apart in time, in front of the camera (they move with it).</summary>
    public static ObjectBuilder Explosion(out LevelCompleteExplosion explosion)
    {
        var root = Make.Object("LevelCompleteExplosion").At(0, 0.3f, 7).With<LevelCompleteExplosion>(out explosion);
        explosion.m_lifetime = 2.5f;
        var bursts = new (string name, Vector3 at, string from, string to, float delay)[]
        {
            ("Confetti Gold", new Vector3(-1.6f, 0.6f, 0), "#FFD24A", "#FF8A1E00", 0f),
            ("Confetti Green", new Vector3(1.6f, 0.3f, 0), "#3BD16F", "#35B8FF00", 0.18f),
            ("Confetti Pink", new Vector3(0, 1.5f, 0.5f), "#FF6FB5", "#FFFFFF00", 0.4f),
        };
        foreach (var b in bursts)
        {
            root.Child(Burst(b.name, b.at, b.from, b.to, 40, 0.22f, 1.4f, 4.5f, gravity: 0.6f, glow: true)
                .Configure<ParticleSystem>(p => p.simulationSpace = ParticleSimulationSpace.Local).Keep(out var o));
            explosion.m_data.Add(new LevelCompleteExplosion.Data { ps = o.Get<ParticleSystem>(), m_delay = b.delay });
        }
        return root;
    }
}
