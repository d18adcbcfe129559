using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Shooter;

/// <summary>
/// The player's hands on the first-person player while the fight runs: W/A/S/D or the arrows walk
/// (Shift runs), stopped by walls and robots; the pointer near a screen edge turns the view that
/// way (faster nearer the edge), and dragging with the right button turns it freely; the primary
/// button shoots along the ray from the camera through the pointer, as fast as the shot clip allows.
/// </summary>
public sealed class ShooterPlayerControl : Behaviour
{
    public FirstPersonPlayer player;
    public ShooterFight fight;
    /// <summary>Indices in the player's clips.</summary>
    public int attackId = 0, hitId = 1;
    /// <summary>Shares of the screen, at the left and right (top and bottom) edges, where the pointer turns the view.</summary>
    public float edgeBand = 0.18f, pitchBand = 0.1f;
    public float turnSpeed = 120, pitchSpeed = 50, maxPitch = 30;
    /// <summary>Degrees per pixel of a right-button drag.</summary>
    public float dragTurn = 0.3f;
    public float radius = 0.35f;
    public float shotRange = 40;
    /// <summary>The sight that follows the pointer, under an overlay canvas.</summary>
    public SceneObject reticle;
    public Image[] reticleParts = Array.Empty<Image>();
    public Color reticleColour = Color.white, reticleHitColour = Color.FromHex("#FF5A4E");

    [NonSerialized] public float yaw, pitch;
    [NonSerialized] public bool moving;
    [NonSerialized] public int shots, hits;
    [NonSerialized] float hurtUntil, flashUntil;
    [NonSerialized] bool pressInGame;

    static readonly Vector3 Chest = new(0, 1.0f, 0);

    bool active => fight != null && fight.isFighting && player.IsAlive() && player.isAlive;

    protected override void OnFirstFrame()
    {
        if (player.IsAlive() && player.cameraYTr != null) yaw = player.cameraYTr.localEulerAngles.Y;
    }

    protected override void OnFrame()
    {
        if (reticle.IsAlive())
        {
            reticle.SetActive(active);
            var p = input.pointerPosition;
            reticle.node.position = new Vector3(p.X, p.Y, 0);
            var colour = gameTime < flashUntil ? reticleHitColour : reticleColour;
            foreach (var part in reticleParts) if (part.IsAlive()) part.color = colour;
        }
        moving = false;
        if (!active) return;
        Turn();
        Walk();
        Shoot();
        Animate();
    }

    // ------------------------------------------------------------------ turning

    void Turn()
    {
        var p = input.pointerPosition;
        float fx = p.X / input.screenWidth, fy = p.Y / input.screenHeight;
        // A mouse that left the window is not held at an edge: the view stays as it is.
        bool inside = !input.pointerOutside && fx >= 0 && fx <= 1 && fy >= 0 && fy <= 1 && !UiSystem.Of(W).IsPointerOverAny();
        if (inside)
        {
            yaw += turnSpeed * frameTime * (Band(1 - fx, edgeBand) - Band(fx, edgeBand));
            pitch += pitchSpeed * frameTime * (Band(fy, pitchBand) - Band(1 - fy, pitchBand));
        }
        if (input.GetPointer(1))
        {
            yaw += input.pointerDelta.X * dragTurn;
            pitch -= input.pointerDelta.Y * dragTurn;
        }
        yaw = Angles.Wrap180(yaw);
        pitch = Math.Clamp(pitch, -maxPitch, maxPitch);
        if (player.cameraYTr.IsAlive()) player.cameraYTr.localRotation = Angles.Euler(0, yaw, 0);
        if (player.cameraXTr.IsAlive()) player.cameraXTr.localRotation = Angles.Euler(pitch, 0, 0);
    }

    /// <summary>0 outside the band, rising to 1 at the edge (position 0).</summary>
    static float Band(float position, float band) => position >= band ? 0 : Math.Clamp((band - position) / band, 0, 1);

    // ------------------------------------------------------------------ walking

    void Walk()
    {
        float ahead = Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down);
        float side = Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left);
        if (ahead == 0 && side == 0) return;
        var turn = Angles.Euler(0, yaw, 0);
        var dir = Vector3.Transform(Vector3.UnitZ, turn) * ahead + Vector3.Transform(Vector3.UnitX, turn) * side;
        dir = Vector3.Normalize(dir);
        bool run = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = dir * (run ? player.stat.runSpeed : player.stat.walkSpeed) * frameTime;
        var from = player.node.position;
        // Along each axis on its own, so the player slides along what stops it.
        step.X = Clear(from, new Vector3(MathF.Sign(step.X), 0, 0), step.X);
        step.Z = Clear(from + new Vector3(step.X, 0, 0), new Vector3(0, 0, MathF.Sign(step.Z)), step.Z);
        if (step.X == 0 && step.Z == 0) return;
        var to = from + step;
        if (player.rb.IsAlive()) player.rb.MovePosition(to);
        else player.node.position = to;
        moving = true;
    }

    float Axis(Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1 : 0;

    /// <summary>How much of <paramref name="step"/> (along the unit axis <paramref name="along"/>) can be taken
    /// before the body, <see cref="radius"/> around it, touches something.</summary>
    float Clear(Vector3 from, Vector3 along, float step)
    {
        if (step == 0) return 0;
        float reach = MathF.Abs(step) + radius;
        var across = new Vector3(along.Z, 0, along.X) * (radius * 0.9f);
        float free = MathF.Min(Free(from + Chest, along, reach), MathF.Min(Free(from + Chest + across, along, reach), Free(from + Chest - across, along, reach)));
        return MathF.Sign(step) * MathF.Max(0, free - radius);
    }

    static float Free(Vector3 from, Vector3 along, float reach) =>
        Physics.Raycast(from, along, out var hit, reach, Layers.DefaultRaycast, hitTriggers: false) ? hit.distance : reach;

    // ------------------------------------------------------------------ shooting

    void Shoot()
    {
        if (input.GetPointerDown(0)) pressInGame = !UiSystem.Of(W).IsPointerOverAny();
        if (!input.GetPointer(0)) pressInGame = false;
        if (!pressInGame || player.stat.isAttacking) return;
        var camera = player.currentCamera;
        if (!camera.IsAlive()) return;
        shots++;
        var ray = camera.ScreenPointToRay(input.pointerPosition);
        if (Physics.Raycast(ray, out var hit, shotRange, Layers.DefaultRaycast, hitTriggers: false))
        {
            var enemy = hit.sceneObject?.Get<EnemyBase>();
            bool onEnemy = enemy.IsAlive() && enemy.isAlive;
            if (onEnemy)
            {
                hits++;
                flashUntil = gameTime + 0.12f;
                player.HitWithAnimation(enemy, attackId);
            }
            else player.SetAttackAnimation(attackId);
            Spark(hit.point - Vector3.Normalize(ray.direction) * 0.05f, onEnemy);
        }
        else player.SetAttackAnimation(attackId);
    }

    static readonly Material EnemySpark = new("EnemySpark", Color.FromHex("#FFB347"), "Unlit");
    static readonly Material WallSpark = new("WallSpark", Color.FromHex("#E5E9F0"), "Unlit");

    void Spark(Vector3 at, bool onEnemy)
    {
        var spark = W.Spawn("Spark");
        spark.node.position = at;
        spark.node.localScale = new Vector3(onEnemy ? 0.16f : 0.09f);
        var r = spark.Add<MeshRenderer>();
        r.mesh = Primitives.Sphere;
        r.sharedMaterial = onEnemy ? EnemySpark : WallSpark;
        Destroy(spark, 0.12f);
    }

    // ------------------------------------------------------------------ the blaster's clips

    /// <summary>The player was hurt: the blaster jolts (unless it is firing).</summary>
    public void Hurt()
    {
        if (!player.IsAlive() || !player.isAlive || player.stat.isAttacking) return;
        hurtUntil = gameTime + player.PlayAnimation(hitId, 0);
    }

    void Animate()
    {
        if (player.stat.isAttacking || gameTime < hurtUntil) return;
        bool run = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        player.PlayAnimationIfNot(!moving ? player.idleClip : run ? player.runClip : player.walkClip, 0.15f);
    }
}
