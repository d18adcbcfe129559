using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// What the first-person player and the enemies share: a stats record, a physics body, a box
/// collider, and clips played as the animator's states of the same name on layer 0. Attacks start a
/// clip and do their damage <see cref="CharacterData.attackDelay"/> seconds later, if both sides are
/// still alive then. A character whose health reaches zero plays its death clip and acts no more.
/// </summary>
public abstract class ShooterCharacter : Behaviour
{
    public const float DeathCrossFade = 0.25f;

    public Animator animator;
    /// <summary>The visual.</summary>
    public SceneObject model;
    public BoxCollider bc;
    public PhysicsBody rb;
    public AnimationClip deathClip;
    public AnimationClip walkClip;
    public AnimationClip runClip;
    public AnimationClip idleClip;
    /// <summary>Clips addressed by index.</summary>
    public List<AnimationClip> animations = new();
    /// <summary>Index in <see cref="animations"/> of the state last started; -1 when that clip is not in the list.</summary>
    public int animationId = -1;
    /// <summary>Name of the state last started.</summary>
    public string animationStrId = "";

    /// <summary>This character's own record (the player's or the enemy's).</summary>
    public abstract CharacterData data { get; }

    public bool isAlive => data is { isAlive: true };
    bool isAttacking => data is { isAttacking: true };
    bool hasController => animator.IsAlive() && animator.controller != null;

    // ------------------------------------------------------------------ animation

    /// <summary>Starts the clip at <paramref name="id"/> of <see cref="animations"/> and returns its length;
    /// 0, with nothing changed, when dead, without an animation controller or for an index outside the list.</summary>
    public float PlayAnimation(int id, float cross)
    {
        if (!isAlive || !hasController || animations == null || id < 0 || id >= animations.Count) return 0;
        var clip = animations[id];
        if (clip == null) return 0;
        animationId = id;
        animationStrId = clip.name;
        Start(clip, cross);
        return clip.length;
    }

    /// <summary>Starts <paramref name="clip"/> and returns its length (0 when dead, without a controller or a clip).</summary>
    public float PlayAnimation(AnimationClip clip, float cross)
    {
        if (!isAlive || !hasController || clip == null) return 0;
        animationStrId = clip.name;
        animationId = IndexOf(clip.name);
        Start(clip, cross);
        return clip.length;
    }

    int IndexOf(string clipName)
    {
        if (animations == null) return -1;
        for (int i = 0; i < animations.Count; i++)
            if (animations[i] != null && animations[i].name == clipName) return i;
        return -1;
    }

    /// <summary>As <see cref="PlayAnimation(int, float)"/>, unless that index was the last started: then 0.</summary>
    public float PlayAnimationIfNot(int id, float cross) => id == animationId ? 0 : PlayAnimation(id, cross);

    /// <summary>As <see cref="PlayAnimation(AnimationClip, float)"/>, unless a state of that name was the last started: then 0.</summary>
    public float PlayAnimationIfNot(AnimationClip clip, float cross) =>
        clip != null && clip.name == animationStrId ? 0 : PlayAnimation(clip, cross);

    // At once from the start, or a cross-fade of fixed length into its start.
    void Start(AnimationClip clip, float cross)
    {
        if (cross <= 0) animator.Play(clip.name, 0, 0);
        else animator.CrossFade(clip.name, cross, 0, 0);
    }

    /// <summary>
    /// Plays the attack clip at <paramref name="id"/> and counts as attacking for its length, then goes
    /// back to idle (if still alive). Nothing while attacking already, or dead.
    /// </summary>
    public void SetAttackAnimation(int id)
    {
        var d = data;
        if (d == null || d.isAttacking || !d.isAlive) return;
        d.isAttacking = true;
        PlayAnimation(id, 0);
        // An index outside the list has no length: the attack ends at once rather than never.
        var clip = animations != null && id >= 0 && id < animations.Count ? animations[id] : null;
        CoroutineActions.ExecuteAction(clip?.length ?? 0, () =>
        {
            var now = data;
            if (now == null || !now.isAlive) return;
            now.isAttacking = false;
            PlayAnimationIfNot(idleClip, 0);
        });
    }

    // ------------------------------------------------------------------ damage

    public void TakeDamage(float value)
    {
        var d = data;
        if (d == null || !d.isAlive) return;
        d.currentHp -= value;
        if (d.currentHp > 0) return;
        PlayAnimation(deathClip, DeathCrossFade);
        Die();
    }

    /// <summary>Marks the character dead; the player and the enemies each add their own steps.</summary>
    protected virtual void Die()
    {
        data.isAlive = false;
        data.isAttacking = false;
    }

    /// <summary>
    /// The hit of an attack: unless attacking already, dead, or the target is gone or dead, the target
    /// takes this character's damage <see cref="CharacterData.attackDelay"/> seconds from now, if both
    /// are still there and alive then.
    /// </summary>
    protected void HitLater(ShooterCharacter target)
    {
        if (isAttacking || !isAlive || !target.IsAlive() || !target.isAlive) return;
        CoroutineActions.ExecuteAction(data.attackDelay, () =>
        {
            if (!this.IsAlive() || !target.IsAlive() || !isAlive || !target.isAlive) return;
            target.TakeDamage(data.damage);
        });
    }

    // ------------------------------------------------------------------ the body

    /// <summary>Where the body is: the physics body's position, or the node's without one.</summary>
    protected Vector3 bodyPosition => rb.IsAlive() ? rb.position : node.position;

    protected void MoveBody(Vector3 position)
    {
        if (rb.IsAlive()) rb.MovePosition(position);
        else node.position = position;
    }

    protected void TurnBody(Quaternion rotation)
    {
        if (rb.IsAlive()) rb.MoveRotation(rotation);
        else node.rotation = rotation;
    }

    /// <summary>From this body to <paramref name="target"/> on the ground plane, of length 1 (zero when straight above or below).</summary>
    protected Vector3 FlatDirectionTo(Vector3 target)
    {
        var d = target - bodyPosition;
        d.Y = 0;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
