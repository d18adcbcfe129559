using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

/// <summary>
/// A world with the managers the shooter characters talk to (timed actions, the game manager and the
/// player data), on 0.05 s frames, and characters made the way the builders make them: a root with
/// the character, a box collider and a body, and a model with an animator whose states are the clips.
/// </summary>
sealed class ShooterRig
{
    public const float Frame = 0.05f;
    public readonly Scenario s = new(frameTime: Frame);

    public static readonly AnimationClip Idle = new AnimationClip("Idle", WrapMode.Loop).Position("Body", (0, Vector3.Zero), (1f, new Vector3(0, 0.1f, 0)));
    public static readonly AnimationClip Walk = new AnimationClip("Walk", WrapMode.Loop).Length(0.8f);
    public static readonly AnimationClip Run = new AnimationClip("Run", WrapMode.Loop).Length(0.5f);
    public static readonly AnimationClip Attack = new AnimationClip("Attack").Length(0.5f);
    public static readonly AnimationClip Death = new AnimationClip("Death").Length(1f);
    public static readonly AnimatorController Controller = new AnimatorController("Fighter")
        .State("Idle", Idle).State("Walk", Walk).State("Run", Run).State("Attack", Attack).State("Death", Death);
    /// <summary>The attack is clip 1 of the list.</summary>
    public const int AttackId = 1;

    public ShooterRig()
    {
        s.Spawn("Managers").Add<CoroutineActions>();
        s.world.FindObject("Managers").Add<MainData>();
        s.world.FindObject("Managers").Add<GameManager>();
        GameManager.isDebug = true;   // its handlers write a trace line each
    }

    public EnemyBase Enemy(Vector3 at, bool kinematic = true, float hp = 25)
    {
        var e = Character<EnemyBase>("Enemy", at, kinematic);
        e.stat = new EnemyBase.EnemyData { maxHp = hp, currentHp = hp, damage = 10, attackDelay = 0.3f, walkSpeed = 2, runSpeed = 4 };
        return e;
    }

    public FirstPersonPlayer Player(Vector3 at, float hp = 100)
    {
        var p = Character<FirstPersonPlayer>("Player", at, kinematic: true);
        p.stat = new FirstPersonPlayer.PlayerData { maxHp = hp, currentHp = hp, damage = 30, attackDelay = 0.1f };
        return p;
    }

    T Character<T>(string name, Vector3 at, bool kinematic) where T : ShooterCharacter, new()
    {
        var root = s.Spawn(name);
        root.node.position = at;
        var model = s.Spawn("Model", root.node);
        s.Spawn("Body", model.node);
        var c = root.Add<T>();
        c.bc = root.Add<BoxCollider>();
        c.bc.center = new Vector3(0, 0.5f, 0);
        c.rb = root.Add<PhysicsBody>();
        c.rb.isKinematic = kinematic;
        c.rb.useGravity = !kinematic;
        c.model = model;
        c.animator = model.Add<Animator>();
        c.animator.controller = Controller;
        c.idleClip = Idle; c.walkClip = Walk; c.runClip = Run; c.deathClip = Death;
        c.animations = new List<AnimationClip> { Idle, Attack, Walk };
        return c;
    }

    public int Said(string text) => s.log.Count(text);
}
