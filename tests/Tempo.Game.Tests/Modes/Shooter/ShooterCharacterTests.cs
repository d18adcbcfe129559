/*
 * Checks the shared behaviour of the shooter characters: damage and death, delayed hits, clip
 * playback, and steps by position or by force. ShooterRig supplies the world, the managers and the
 * characters, and its fixed 0.05 s frame lets a test count frames in place of time. A test places
 * the characters, usually steps one frame so that they are set up, then calls a character method
 * and steps on to the moment it wants to inspect. Timed effects such as hits, the end of an attack
 * and the lost level arrive only while frames are stepped. The enemy list and the player instance
 * are static, and a new Scenario empties them.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

public class ShooterCharacterTests
{
    readonly ShooterRig r = new();

    /// <summary>
    /// Gives the current state only. During a crossfade that is still the old state, and the new
    /// one has to be read from GetNextStateInfo.
    /// </summary>
    static string Playing(ShooterCharacter c) => c.animator.GetCurrentStateInfo().name;

    [Fact]
    public void Thirty_damage_on_25_health_kills_with_a_crossfaded_death_and_the_dead_enemy_does_nothing_more()
    {
        var player = r.Player(new Vector3(0, 0, 6));
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();

        // 25 - 30 = -5: health is not clamped at zero, and the tests rely on the negative value to
        // show that later damage is ignored.
        enemy.TakeDamage(30);
        Assert.Equal(-5, enemy.stat.currentHp);
        Assert.False(enemy.stat.isAlive);
        Assert.False(enemy.stat.isCanMove);
        Assert.False(enemy.bc.enabled);
        Assert.True(enemy.animator.IsInTransition());
        Assert.Equal("Death", enemy.animator.GetNextStateInfo().name);
        Assert.Equal("Death", enemy.animationStrId);
        r.s.Step(3);
        Assert.True(enemy.animator.IsInTransition());   // 0.15 s into the 0.25 s fade
        // Six frames make 0.3 s, which is past the 0.25 s fade, so Death is now the current state.
        r.s.Step(3);
        Assert.Equal("Death", Playing(enemy));

        // From here on each call must be a no-op. The pose is stored first, so that a turn or step
        // made by the dead enemy would show in the comparison after a second of frames.
        var at = enemy.node.position;
        var facing = enemy.node.rotation;
        enemy.TakeDamage(10);
        enemy.HitWithAnimation(player, ShooterRig.AttackId);
        enemy.LookAtPlayer();
        enemy.TransformToPlayer(isRun: true);
        enemy.ForceToPlayer(isRun: false);
        enemy.TransformTo(new Vector3(0, 0, -5), isRun: false);
        enemy.TransformAt(3, Vector3.UnitX, isRun: true);      // the bare steps a scene script may call
        enemy.ForceAt(3, Vector3.UnitX, isRun: true);
        Assert.Equal(0, enemy.PlayAnimation(0, 0));
        Assert.Equal(0, enemy.PlayAnimation(ShooterRig.Walk, 0));
        r.s.StepSeconds(1);
        Assert.Equal(-5, enemy.stat.currentHp);
        Assert.Equal(100, player.stat.currentHp);
        Assert.False(enemy.stat.isAttacking);
        Assert.Equal(at, enemy.node.position);
        Assert.Equal(facing, enemy.node.rotation);
        Assert.Equal("Death", Playing(enemy));
    }

    [Fact]
    public void The_players_death_reaches_the_game_manager_once_and_the_level_is_lost_two_seconds_later()
    {
        var player = r.Player(Vector3.Zero, hp: 20);
        r.s.Step();
        player.TakeDamage(15);
        Assert.True(player.stat.isAlive);
        player.TakeDamage(15);
        // 20 - 15 = 5 leaves the player alive and the second hit takes it to -10. This third hit
        // lands on a dead player, so it must neither lower the health to -25 nor report the death
        // again.
        player.TakeDamage(15);
        Assert.False(player.stat.isAlive);
        Assert.Equal(-10, player.stat.currentHp);
        Assert.Equal(1, r.Said("OnEvent_PlayerDied"));

        // The two checks enclose the two second delay: nothing at 1.9 s, the loss at 2.1 s.
        r.s.StepSeconds(1.9f);
        Assert.Equal(0, r.Said("OnEvent_GameLose"));
        r.s.StepSeconds(0.2f);
        Assert.Equal(1, r.Said("OnEvent_GameLose"));
        Assert.Equal(GameState.LevelFail, MainData.Instance.gameState);
        Assert.Equal(1, r.Said("OnEvent_PlayerDied"));
    }

    [Fact]
    public void A_hit_lands_after_the_attack_delay_and_the_attack_lasts_its_clip_with_no_second_hit_meanwhile()
    {
        var player = r.Player(new Vector3(0, 0, 1.5f));
        var enemy = r.Enemy(Vector3.Zero, hp: 100);
        r.s.Step();

        enemy.HitWithAnimation(player, ShooterRig.AttackId);
        Assert.True(enemy.stat.isAttacking);
        Assert.Equal("Attack", Playing(enemy));
        Assert.Equal(ShooterRig.AttackId, enemy.animationId);
        r.s.Step(5);                                   // 0.25 s of the 0.3 s delay
        // Called while the first attack is still running, so it must be dropped. Were it queued or
        // restarted, the player would lose another 10 or the attack would outlast its clip.
        enemy.HitWithAnimation(player, ShooterRig.AttackId);
        Assert.Equal(100, player.stat.currentHp);
        // The sixth frame completes the 0.3 s delay, and 100 - 10 = 90.
        r.s.Step(1);
        Assert.Equal(90, player.stat.currentHp);
        r.s.Step(3);                                   // 0.45 s of the 0.5 s clip
        Assert.True(enemy.stat.isAttacking);
        // The tenth frame since the call, 0.5 s, ends the clip. The damage delay and the length of
        // the attack therefore run separately.
        r.s.Step(1);
        Assert.False(enemy.stat.isAttacking);
        Assert.Equal("Idle", Playing(enemy));
        r.s.StepSeconds(1);
        Assert.Equal(90, player.stat.currentHp);       // the second call did nothing

        // The player's shot the other way round: its own delay and damage.
        player.HitWithAnimation(enemy, ShooterRig.AttackId);
        // The player's delay of 0.1 s is two frames: nothing after the first, then 100 - 30 = 70.
        r.s.Step(1);
        Assert.Equal(100, enemy.stat.currentHp);
        r.s.Step(1);
        Assert.Equal(70, enemy.stat.currentHp);
    }

    [Fact]
    public void A_hit_is_called_off_when_the_attacker_dies_during_its_delay_or_the_target_is_already_dead()
    {
        var player = r.Player(new Vector3(0, 0, 1.5f));
        var enemy = r.Enemy(Vector3.Zero, hp: 100);
        r.s.Step();
        enemy.HitWithAnimation(player, ShooterRig.AttackId);
        r.s.Step(2);
        // Only 0.1 s of the 0.3 s delay has passed, so the hit is still pending when its attacker
        // dies.
        enemy.TakeDamage(500);
        r.s.StepSeconds(1);
        Assert.Equal(100, player.stat.currentHp);

        var other = r.Enemy(new Vector3(1, 0, 0), hp: 100);
        player.TakeDamage(500);
        other.Hit(player);
        r.s.StepSeconds(1);
        // -400 is 100 - 500 alone. A hit of 10 on the dead player would have made it -410.
        Assert.Equal(-400, player.stat.currentHp);
        Assert.Equal(1, r.Said("OnEvent_PlayerDied"));
    }

    /// <summary>
    /// The rig's list holds three clips, so 0 to 2 are valid. 3 is the first index past the end, 5
    /// lies well outside, and -1 is the value animationId takes for a clip that is not in the list.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_clips_plays_nothing_and_changes_nothing(int id)
    {
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();
        // Starts a known clip first, so that the checks below can tell an ignored call from one
        // that resets the id or the name.
        enemy.PlayAnimation(2, 0);
        Assert.Equal(0, enemy.PlayAnimation(id, 0));
        Assert.Equal((2, "Walk"), (enemy.animationId, enemy.animationStrId));
        Assert.Equal("Walk", Playing(enemy));

        // An attack with no clip behind it ends at once instead of keeping the enemy attacking.
        enemy.SetAttackAnimation(id);
        Assert.True(enemy.stat.isAttacking);
        r.s.Step(2);
        Assert.False(enemy.stat.isAttacking);
    }

    [Fact]
    public void Clips_play_by_name_with_their_length_and_the_if_not_forms_start_a_state_only_once()
    {
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();
        Assert.Equal(0.5f, enemy.PlayAnimation(ShooterRig.Run, 0));
        // Run is a clip of the character but not an entry of its animations list, hence the id -1.
        // Walk is in the list at 2, so playing it by clip still finds its index.
        Assert.Equal((-1, "Run"), (enemy.animationId, enemy.animationStrId));
        Assert.Equal(0.8f, enemy.PlayAnimation(ShooterRig.Walk, 0.2f));
        Assert.Equal(2, enemy.animationId);
        Assert.True(enemy.animator.IsInTransition());

        Assert.Equal(1f, enemy.PlayAnimationIfNot(ShooterRig.Idle, 0));
        r.s.Step(4);
        // One second of Idle makes four frames a fifth of the clip. If either call below restarted
        // the state, the time after one more frame would be about 0.05 and not above this value.
        float partWay = enemy.animator.GetCurrentStateInfo().normalizedTime;
        Assert.Equal(0, enemy.PlayAnimationIfNot(ShooterRig.Idle, 0));
        Assert.Equal(0, enemy.PlayAnimationIfNot(0, 0));
        r.s.Step();
        Assert.True(enemy.animator.GetCurrentStateInfo().normalizedTime > partWay);

        enemy.animator.controller = null;
        Assert.Equal(0, enemy.PlayAnimation(1, 0));
        // Without a controller nothing can play, so the id stays at 0 from Idle and does not
        // become the requested 1.
        Assert.Equal(0, enemy.animationId);
    }

    [Fact]
    public void A_position_step_goes_toward_the_player_at_the_walk_or_run_speed_facing_it()
    {
        r.Player(new Vector3(10, 3, 0));
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();
        enemy.TransformToPlayer(isRun: false);
        // Walking is 2 units a second times 0.05 s, so 0.1 along X. The player's height of 3 adds
        // nothing to the step. The run step below adds 4 * 0.05 = 0.2, which gives 0.3 or six
        // frame lengths in total.
        Assert.Equal(new Vector3(2 * ShooterRig.Frame, 0, 0), enemy.node.position, new Vec3Tolerance(1e-5f));
        Assert.Equal(Vector3.UnitX, enemy.node.forward, new Vec3Tolerance(1e-5f));
        Assert.Equal("Walk", enemy.animationStrId);
        enemy.TransformToPlayer(isRun: true);
        Assert.Equal(new Vector3(6 * ShooterRig.Frame, 0, 0), enemy.node.position, new Vec3Tolerance(1e-5f));
        Assert.Equal("Run", enemy.animationStrId);
        r.s.Step(10);
        Assert.Equal(6 * ShooterRig.Frame, enemy.node.position.X, 4);   // it moves only when asked

        // The target shares the enemy's X of 0.3, so the way there is exactly along -Z.
        enemy.TransformTo(new Vector3(0.3f, 0, -5), isRun: false);
        Assert.Equal(-Vector3.UnitZ, enemy.node.forward, new Vec3Tolerance(1e-5f));
    }

    [Fact]
    public void A_force_step_pushes_toward_the_player_however_the_body_is_turned_and_nothing_carries_over()
    {
        r.Player(new Vector3(0, 0, 10));
        var enemy = r.Enemy(new Vector3(0, 1, 0), kinematic: false);
        enemy.rb.useGravity = false;
        // Facing across the way to the player tells a push in world space from one in the body's
        // own space, which would move it along X.
        enemy.node.rotation = Angles.Euler(0, 90, 0);     // facing +X, the player is along +Z
        r.s.Step();
        var start = enemy.node.position;
        for (int i = 0; i < 10; i++)
        {
            enemy.ForceToPlayer(isRun: true);
            r.s.Step();
        }
        var moved = enemy.node.position - start;
        Assert.True(moved.Z > 1e-4f, $"moved {moved}");
        // Drift to the side may be at most a hundredth of the way forward.
        Assert.True(MathF.Abs(moved.X) < moved.Z * 0.01f, $"moved {moved}");
        Assert.Equal("Run", enemy.animationStrId);
        Assert.Equal(Vector3.Zero, enemy.rb.velocity);       // stopped again at every frame

        var rest = enemy.node.position;
        r.s.Step(10);
        Assert.Equal(rest, enemy.node.position, new Vec3Tolerance(1e-4f));

        // Dead, it is pushed no more, not even by the bare force step.
        enemy.TakeDamage(1000);
        for (int i = 0; i < 10; i++)
        {
            // Given speed and direction directly, this step looks up no player, so only the death
            // of the enemy can stop it.
            enemy.ForceAt(enemy.stat.runSpeed, Vector3.UnitZ, isRun: true);
            r.s.Step();
        }
        Assert.Equal(rest, enemy.node.position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void Looking_at_a_player_above_turns_about_the_vertical_axis_only()
    {
        r.Player(new Vector3(3, 8, 3));
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();
        enemy.LookAtPlayer();
        Assert.Equal(Vector3.UnitY, enemy.node.up, new Vec3Tolerance(1e-5f));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), enemy.node.forward, new Vec3Tolerance(1e-5f));

        // Directly below the player no horizontal direction is left once the height is dropped, so
        // the enemy has to keep its rotation.
        var straightAbove = r.Enemy(new Vector3(3, 0, 3));
        var before = straightAbove.node.rotation;
        straightAbove.LookAtPlayer();
        Assert.Equal(before, straightAbove.node.rotation);
    }

    [Fact]
    public void Without_a_live_player_the_enemies_neither_turn_nor_move_toward_it()
    {
        var player = r.Player(new Vector3(0, 0, 5));
        var enemy = r.Enemy(Vector3.Zero);
        r.s.Step();
        player.TakeDamage(1000);
        enemy.TransformToPlayer(isRun: true);
        enemy.LookAtPlayer();
        Assert.Equal(Vector3.Zero, enemy.node.position);
        // Being forbidden to move blocks a step toward a plain point as well, where no player is
        // involved.
        enemy.stat.isCanMove = false;
        enemy.TransformTo(new Vector3(0, 0, -5), isRun: false);
        Assert.Equal(Vector3.Zero, enemy.node.position);
    }

    [Fact]
    public void Every_enemy_created_is_listed_and_the_last_player_created_is_the_instance()
    {
        var a = r.Enemy(Vector3.Zero);
        var b = r.Enemy(Vector3.One);
        r.Player(Vector3.Zero);
        var last = r.Player(Vector3.One);
        Assert.Equal(new[] { a, b }, EnemyBase.enemies);
        Assert.Same(last, FirstPersonPlayer.Instance);
        // Creating a Scenario is enough to clear the static list and the instance, which is what
        // keeps one test's characters out of the next.
        new Scenario();
        Assert.Empty(EnemyBase.enemies);
        Assert.Null(FirstPersonPlayer.Instance);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    readonly float eps;
    public Vec3Tolerance(float eps) { this.eps = eps; }
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;
    /// <summary>
    /// Two vectors within the tolerance count as equal and equal values must share a hash code,
    /// which a hash of the components could not promise. One constant for every vector keeps that
    /// rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
