using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// An enemy of the first-person player. It can turn toward the player, walk or run toward it (by
/// position steps or by force) and hit it; what decides when it does each is the scene's logic.
/// Every frame it stops its body's motion, so nothing carries over from one frame to the next.
/// </summary>
public class EnemyBase : ShooterCharacter
{
    [Serializable]
    public sealed class EnemyData : CharacterData
    {
        public bool isCanMove = true;
    }

    /// <summary>Every enemy created (each adds itself; nothing takes entries out while their scene lasts, so
    /// ask <c>IsAlive()</c>). The destroyed enemies of a scene that has been unloaded since are let go when the
    /// next enemy is created: a room played again and again would otherwise keep every robot it ever had.</summary>
    public static List<EnemyBase> enemies = new();

    static EnemyBase()
    {
        ClassState.Register(() => enemies = new List<EnemyBase>());
    }

    public EnemyData stat = new();

    public override CharacterData data => stat;

    bool canMove => stat is { isAlive: true, isCanMove: true };

    static FirstPersonPlayer LivePlayer()
    {
        var p = FirstPersonPlayer.Instance;
        return p.IsAlive() && p.isAlive ? p : null;
    }

    [NonSerialized] int createdInLoad;

    protected internal override void OnCreated()
    {
        int load = createdInLoad = W.scenesLoaded;
        enemies.RemoveAll(e => !e.IsAlive() && e.createdInLoad != load);
        enemies.Add(this);
    }

    protected internal override void OnFrame()
    {
        if (!rb.IsAlive()) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    // ------------------------------------------------------------------ attacks

    /// <summary>Hits the player after this enemy's attack delay (see <see cref="ShooterCharacter.HitLater"/>).</summary>
    public void Hit(FirstPersonPlayer fps)
    {
        if (fps != null) HitLater(fps);
    }

    public void HitWithAnimation(FirstPersonPlayer fps, int id)
    {
        Hit(fps);
        SetAttackAnimation(id);
    }

    // ------------------------------------------------------------------ moves

    /// <summary>Turns the body to face the player, about the vertical axis only.</summary>
    public void LookAtPlayer()
    {
        if (!canMove || LivePlayer() is not { } player) return;
        var d = FlatDirectionTo(player.node.position);
        if (d != Vector3.Zero) TurnBody(Angles.LookRotation(d, Vector3.UnitY));
    }

    /// <summary>A position step toward the player at the run or the walk speed.</summary>
    public void TransformToPlayer(bool isRun)
    {
        if (!canMove || LivePlayer() is not { } player) return;
        TransformAt(Speed(isRun), FlatDirectionTo(player.node.position), isRun);
    }

    /// <summary>A position step toward <paramref name="target"/> at the run or the walk speed.</summary>
    public void TransformTo(Vector3 target, bool isRun)
    {
        if (!canMove) return;
        TransformAt(Speed(isRun), FlatDirectionTo(target), isRun);
    }

    /// <summary>A push toward the player at the run or the walk speed.</summary>
    public void ForceToPlayer(bool isRun)
    {
        if (!canMove || LivePlayer() is not { } player) return;
        ForceAt(Speed(isRun), FlatDirectionTo(player.node.position), isRun);
    }

    float Speed(bool isRun) => isRun ? stat.runSpeed : stat.walkSpeed;

    /// <summary>Moves the body by direction × speed × frame time, facing along the direction, and plays the
    /// run or walk clip. A dead enemy stays where it fell.</summary>
    public void TransformAt(float speed, Vector3 direction, bool isRun)
    {
        if (!isAlive) return;
        MoveBody(bodyPosition + direction * speed * frameTime);
        if (direction != Vector3.Zero) TurnBody(Angles.LookRotation(direction, Vector3.UnitY));
        PlayAnimationIfNot(isRun ? runClip : walkClip, 0);
    }

    /// <summary>Adds the acceleration direction × speed × frame time to the body (a world direction, in
    /// world axes, however the body is turned) and plays the run or walk clip. Nothing for a dead enemy.</summary>
    public void ForceAt(float speed, Vector3 direction, bool isRun)
    {
        if (!isAlive) return;
        if (rb.IsAlive()) rb.AddForce(direction * speed * frameTime, ForceMode.Acceleration);
        PlayAnimationIfNot(isRun ? runClip : walkClip, 0);
    }

    // ------------------------------------------------------------------ death

    protected override void Die()
    {
        if (bc.IsAlive()) bc.enabled = false;
        stat.isAttacking = false;
        stat.isCanMove = false;
        stat.isAlive = false;
    }
}
