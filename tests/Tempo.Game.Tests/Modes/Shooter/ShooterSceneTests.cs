/*
 * Plays the shooter room through keys, pointer and taps, and checks how it is built, how the
 * player moves, looks and shoots, and how a fight is won, lost and started again. Nothing moves
 * until TAP TO PLAY, so tests that need a running fight call Begin first or tap the button
 * themselves. Tests that must control the moments around loading make their own Scenario, register
 * the scenes and then load the room. Singletons and the list of enemies are static and outlive a
 * scene, which is why reloading is tested too. A separate soak test feeds random input for 30000
 * frames and checks the room's limits on each.
 */
using System.Numerics;
using Tempo.Content;
using Tempo.Content.Shooter;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

public class ShooterSceneTests
{
    readonly DemoScene d = new(Scenes.Shooter);
    /// <summary>
    /// Looked up on each use, not cached: RESTART and PLAY AGAIN load the room again, and a stored
    /// reference would still point at the old fight and its player.
    /// </summary>
    ShooterFight Fight => d.Find<ShooterFight>();
    FirstPersonPlayer Player => Fight.player;
    UIManager Ui => UIManager.Instance;

    void Begin()
    {
        // Asserting here makes a tap that missed the button fail at once, not later as a player
        // who will not move.
        d.s.TapOn(Ui.tapToStartPanel.tapToPlayButton);
        Assert.True(Fight.isFighting);
    }

    [Fact]
    public void Loading_the_room_again_lets_the_robots_of_the_last_load_go()
    {
        // ToArray takes a copy before the load, since the static list changes with it. Had the old
        // robots stayed, the list would hold six and not the three new ones.
        var first = EnemyBase.enemies.ToArray();
        d.s.world.LoadScene(Scenes.Shooter);
        d.s.Step();
        var robots = d.s.world.FindAll<EnemyCreator>().Select(c => c.enemyScript).ToArray();
        Assert.Equal(robots, EnemyBase.enemies);
        Assert.DoesNotContain(first[0], EnemyBase.enemies);
    }

    [Fact]
    public void The_room_the_player_and_the_robots_are_the_authoring_tools_work()
    {
        var room = d.Find<EnvironmentCreator>();
        Assert.Same(room.roomInstance, d.Object("Room"));
        var playerTool = d.Find<FirstPersonPlayerCreator>();
        Assert.Same(playerTool.fps, Player);
        Assert.Same(FirstPersonPlayer.Instance, Player);
        var robots = d.s.world.FindAll<EnemyCreator>().Select(c => c.enemyScript).ToArray();
        Assert.Equal(3, robots.Length);
        // The creators, the fight and the static list agree in order as well as in content, so
        // index 0 means the same robot in each of them.
        Assert.Equal(robots, Fight.foes.Select(f => f.enemy));
        Assert.Equal(robots, EnemyBase.enemies);
        foreach (var robot in robots)
        {
            Assert.Equal(6, robot.animator.controller.States.Count);
            // The collider the builder fitted round the model: from the feet to the top of the head.
            Assert.InRange(robot.bc.size.Y * robot.node.lossyScale.Y, 2.0f, 2.8f);
            // Centre minus half the height is the collider's underside in local space; near 0, it
            // sits at the node's origin, where the feet are.
            Assert.InRange(robot.bc.center.Y - robot.bc.size.Y / 2, -0.05f, 0.05f);
        }
        Assert.False(d.s.world.isAuthoring);
        // The scene's camera is behind the player's eyes once the game runs.
        Assert.Same(Camera.main, Player.currentCamera);
        Assert.True(Camera.main.node.IsChildOf(Player.cameraXTr));
        Assert.Empty(d.s.log.Errors);
        Assert.Empty(d.s.log.Warnings);
    }

    [Fact]
    public void Opened_for_authoring_the_scene_stays_stopped_and_the_player_takes_the_camera_when_it_plays()
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        // The flag has to be set before the room loads, so this test needs a world of its own; the
        // one in the field has already loaded its scene.
        s.world.isAuthoring = true;
        s.world.LoadScene(Scenes.Shooter);
        Assert.True(s.world.isAuthoring);
        var player = FirstPersonPlayer.Instance;
        Assert.NotSame(Camera.main, player.currentCamera);
        // Four character creators are the three robots and the player.
        Assert.Equal((4, 1), (s.world.FindAll<CharacterCreator>().Count, s.world.FindAll<EnvironmentCreator>().Count));

        // Built again from the inspector before playing: the fight takes the new robot and the new player.
        var grunt = s.world.FindAll<EnemyCreator>()[0];
        // Both old characters are kept in variables so that the fight can be shown to hold the new
        // ones after Create has replaced them.
        var old = grunt.enemyScript;
        grunt.Create();
        var playerTool = s.world.FindFirst<FirstPersonPlayerCreator>();
        playerTool.Create();
        // IsAlive() asks whether the object still exists; the isAlive property used in other tests
        // asks whether the fighter is still standing.
        Assert.False(player.IsAlive());

        s.world.isAuthoring = false;
        // The first step in play is when the fight has its player and foes and the player takes
        // the main camera, so none of this can be checked before it.
        s.Step();
        var fight = s.world.FindFirst<ShooterFight>();
        Assert.Same(playerTool.fps, fight.player);
        Assert.Same(Camera.main, fight.player.currentCamera);
        Assert.Same(grunt.enemyScript, fight.foes[0].enemy);
        Assert.NotSame(old, fight.foes[0].enemy);
        s.TapOn(UIManager.Instance.tapToStartPanel.tapToPlayButton);
        s.StepSeconds(2);
        Assert.NotEqual(grunt.node.position, fight.foes[0].enemy.node.position);   // it comes for the player
        Assert.Equal(3, fight.enemiesLeft);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Nothing_moves_before_TAP_TO_PLAY()
    {
        // Without ToArray the query would run again at the assertion and compare the later
        // positions with themselves.
        var at = Fight.foes.Select(f => f.enemy.node.position).ToArray();
        d.s.input.HoldKey(Key.W);
        d.s.StepSeconds(3);
        Assert.Equal(at, Fight.foes.Select(f => f.enemy.node.position));
        Assert.Equal(ShooterScene.PlayerAt, Player.node.position);
        Assert.True(Ui.tapToStartPanel.isShown);
    }

    [Fact]
    public void The_keys_walk_run_and_strafe_and_a_wall_stops_the_player_at_arms_length()
    {
        Begin();
        var start = Player.node.position;
        d.s.input.HoldKey(Key.W);
        d.s.StepSeconds(0.5f);
        d.s.input.ReleaseKey(Key.W);
        // Walking is speed times time along Z, as the view has not turned yet; rounding to one
        // decimal allows for a frame more or less. X is held to three decimals, so a sideways
        // drift would show.
        Assert.Equal(start.Z + 0.5f * Player.stat.walkSpeed, Player.node.position.Z, 1);
        Assert.Equal(start.X, Player.node.position.X, 3);

        // The left arrow strafes towards negative X, and Shift changes the speed that counts from
        // walkSpeed to runSpeed.
        d.s.input.HoldKey(Key.Left).HoldKey(Key.LeftShift);
        d.s.StepSeconds(0.5f);
        d.s.input.ReleaseKey(Key.Left).ReleaseKey(Key.LeftShift);
        Assert.Equal(start.X - 0.5f * Player.stat.runSpeed, Player.node.position.X, 1);

        // Backwards into the near wall, which stands at -7: it stops the player its radius short.
        d.s.input.HoldKey(Key.S);
        d.s.StepSeconds(2);
        d.s.input.ReleaseKey(Key.S);
        var control = d.Find<ShooterPlayerControl>();
        // WallOffset.X is measured along the world's Z axis, so the player comes to rest at -7
        // plus the radius.
        Assert.Equal(-ShooterScene.WallOffset.X + control.radius, Player.node.position.Z, 2);
    }

    [Fact]
    public void The_pointer_at_an_edge_turns_the_view_that_way_and_in_the_middle_it_holds()
    {
        Begin();
        var control = d.Find<ShooterPlayerControl>();
        // ScreenPoint takes fractions of the screen: the middle must leave the yaw at 0, while
        // 0.99 across lies at the right edge and turns the view.
        var p = d.s.ScreenPoint(0.5f, 0.5f);
        d.s.input.MoveTo(p.X, p.Y);
        d.s.StepSeconds(1);
        Assert.Equal(0, control.yaw, 3);
        p = d.s.ScreenPoint(0.99f, 0.5f);
        d.s.input.MoveTo(p.X, p.Y);
        d.s.StepSeconds(0.5f);
        Assert.InRange(control.yaw, 40, 60);
        // With the pitch still level, this product is the sine of the yaw. At the lower limit of
        // 40 degrees that is about 0.64, so 0.6 fits the range checked above.
        Assert.True(Vector3.Dot(Player.currentCamera.node.forward, Vector3.UnitX) > 0.6f);
        // Gone out of the window by that edge, the mouse stops turning the view.
        float turned = control.yaw;
        d.s.input.pointerOutside = true;
        d.s.StepSeconds(0.5f);
        d.s.input.pointerOutside = false;
        Assert.Equal(turned, control.yaw);
        p = d.s.ScreenPoint(0.5f, 0.97f);
        d.s.input.MoveTo(p.X, p.Y);
        d.s.StepSeconds(2);
        // Looking up is negative pitch, and two seconds at the top edge are enough to reach the
        // limit, where it must stop.
        Assert.Equal(-control.maxPitch, control.pitch, 3);   // looking up as far as it goes
    }

    [Fact]
    public void A_shot_through_the_pointer_hurts_the_robot_under_it_after_the_players_delay_and_one_at_a_wall_hurts_none()
    {
        Begin();
        var grunt = Fight.foes[0].enemy;
        var camera = Player.currentCamera;
        // 1.3 above the robot's feet is well inside its collider, which is at least 2 high.
        var p = camera.WorldToScreenPoint(grunt.node.position + new Vector3(0, 1.3f, 0));
        d.s.input.Press(p.X, p.Y);
        d.s.Step();
        // The press starts the attack, but the hit waits for the player's delay: the robot still
        // has 75 after one frame and 50 a tenth of a second later, so one shot takes 25. The
        // button is let go in between to keep it to one shot.
        Assert.True(Player.stat.isAttacking);
        Assert.Equal(75, grunt.stat.currentHp);
        d.s.input.Release();
        d.s.StepSeconds(0.1f);
        Assert.Equal(50, grunt.stat.currentHp);

        var wall = camera.WorldToScreenPoint(new Vector3(-4.9f, 2.5f, 0));
        var hp = Fight.foes.Select(f => f.enemy.stat.currentHp).ToArray();
        float shotClip = Player.animations[0].length;
        // Waiting out a whole clip lets the first shot end, so the press at the wall starts a new
        // one straight away.
        d.s.StepSeconds(shotClip);
        d.s.input.Press(wall.X, wall.Y);
        d.s.StepSeconds(1.5f * shotClip);
        d.s.input.Release();
        d.s.Step();
        Assert.Equal(hp, Fight.foes.Select(f => f.enemy.stat.currentHp));
        var control = d.Find<ShooterPlayerControl>();
        Assert.Equal((3, 1), (control.shots, control.hits));   // held for one and a half shot clips: two shots at the wall
    }

    [Fact]
    public void A_player_left_idle_is_overrun_and_two_seconds_after_the_death_the_lost_screen_shows()
    {
        Begin();
        Assert.True(d.s.StepUntil(() => !Player.isAlive, 60 * 30));
        d.s.Step();
        Assert.All(Fight.foes, f => Assert.True(f.enemy.isAlive));
        Assert.Equal(ShooterFight.Phase.Lost, Fight.phase);
        double diedAt = d.s.time;
        Assert.True(d.s.StepUntil(() => Ui.levelLosePanel.isShown, 60 * 5));
        // The time is read one step after the death, so the two seconds can measure slightly
        // short; that is why the range starts at 1.95.
        Assert.InRange(d.s.time - diedAt, 1.95, 2.1);
        Assert.Equal(GameState.LevelFail, MainData.Instance.gameState);
        // The lost screen's status bar: the money, but no level progress bar filling towards a star.
        d.s.StepSeconds(0.5f);
        var status = Ui.playerStatusPanel;
        Assert.True(status.isShown && status.moneyArea.activeInHierarchy && status.progressArea.activeSelf);
        // The graphics may stay active as long as nothing can be seen: the product is 0 as soon as
        // either side of the rectangle is 0.
        Assert.All(status.progressArea.GetAllInChildren<Graphic>(), g => Assert.Equal(0f, g.rect.screenRect.width * g.rect.screenRect.height));
        // Nor a level counter: the bar's "LEVEL 1" stood over a room that has no levels.
        Assert.Equal(0f, status.levelText.rect.screenRect.width * status.levelText.rect.screenRect.height);
        Assert.True(status.moneyText.rect.screenRect.width > 0);
        // The robots stop once the player is down.
        var at = Fight.foes.Select(f => f.enemy.node.position).ToArray();
        d.s.StepSeconds(1);
        Assert.Equal(at, Fight.foes.Select(f => f.enemy.node.position));

        // RESTART (after its debounce) loads the room again, waiting for TAP TO PLAY.
        d.s.TapOn(Ui.levelLosePanel.levelLoseRestartButton);
        d.s.Step(2);
        Assert.Equal(ShooterFight.Phase.Waiting, Fight.phase);
        // Player and Fight are found again here, so these are the new room's objects, with full
        // health.
        Assert.True(Player.isAlive);
        Assert.Equal(100, Player.stat.currentHp);
        Assert.Empty(d.s.log.Errors);
    }

    [Fact]
    public void A_quick_TAP_TO_PLAY_brings_up_the_status_bar_with_the_money_there_is_not_a_count_towards_it()
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Shooter);
        s.StepSeconds(0.6f);
        s.TapOn(UIManager.Instance.tapToStartPanel.tapToPlayButton);
        var money = UIManager.Instance.playerStatusPanel.moneyText;
        Assert.True(UIManager.Instance.playerStatusPanel.isShown);
        // Each of 60 frames is checked, starting with the one right after the tap. A number
        // counting up to 200 would be right at the end and wrong on the way, which a single check
        // would miss.
        for (int i = 0; i < 60; i++, s.Step()) Assert.Equal("200", money.text);
    }

    [Fact]
    public void A_bot_that_shoots_clears_the_room_though_it_lets_them_come_close_and_PLAY_AGAIN_starts_it_afresh()
    {
        // The enemy handlers write their trace lines only in debug mode, and the counts of OnEvent
        // lines below depend on them.
        GameManager.isDebug = true;
        // Holding fire for 3.5 seconds lets the robots get close enough to hurt the player, so the
        // health afterwards must be below 100 but above 0.
        var bot = new ShooterBot(d.s) { holdFire = 3.5f };
        Assert.True(bot.Play(60));
        Assert.Equal(ShooterFight.Phase.Won, Fight.phase);
        Assert.True(Player.isAlive);
        Assert.InRange(Player.stat.currentHp, 1, 99);
        Assert.Equal(0, Fight.enemiesLeft);
        Assert.Equal(3, d.s.log.Count("OnEvent_EnemyDied"));
        // The room is cleared once, on the last death, not once for each robot.
        Assert.Equal(1, d.s.log.Count("OnEvent_AllStageEnemiesKilled"));
        d.s.StepSeconds(1.5f);
        Assert.True(Fight.clearedCard.activeSelf);
        Assert.Matches(@"^All 3 robots down in \d+\.\d s$", Fight.clearedLine.text);

        d.s.TapOn(Fight.playAgainButton);
        d.s.Step(2);
        Assert.Equal(ShooterFight.Phase.Waiting, Fight.phase);
        Assert.Equal(3, Fight.enemiesLeft);
        Assert.Empty(d.s.log.Errors);
    }

    [Theory]
    [InlineData("shooter-fight.txt", ShooterFight.Phase.Won, 11)]
    [InlineData("shooter-idle.txt", ShooterFight.Phase.Lost, 13)]
    public void The_scripts_of_the_screenshots_still_play_the_fight_they_show(string script, ShooterFight.Phase outcome, float seconds)
    {
        var s = new Scenario();
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Shooter);
        s.PlayFile(DemoScene.Docs(script));
        // The seconds must cover the whole fight and also the pause before the closing screen,
        // about two seconds after a death.
        s.StepSeconds(seconds);
        var fight = s.world.FindFirst<ShooterFight>();
        Assert.Equal(outcome, fight.phase);
        if (outcome == ShooterFight.Phase.Won) Assert.True(fight.clearedCard.activeSelf);
        else Assert.True(UIManager.Instance.levelLosePanel.isShown);
    }
}

/// <summary>
/// Looks for states that scripted tests do not reach, by mixing keys, buttons and pointer moves
/// over many fights. Rooms are reloaded only when a random press happens to hit the button for it.
/// </summary>
public class ShooterSoakTests
{
    [Fact]
    public void Random_play_through_many_fights_keeps_everyone_inside_the_room_and_logs_no_error()
    {
        var d = new DemoScene(Scenes.Shooter);
        // The fixed seed makes each run the same, so the frame number in a failure message can be
        // reached again. Adding or removing a draw changes everything after it.
        var rnd = new Random(7);
        var keys = new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.LeftShift };
        // The components are crossed on purpose: WallOffset.Y bounds the world's X and
        // WallOffset.X its Z.
        float halfX = ShooterScene.WallOffset.Y, halfZ = ShooterScene.WallOffset.X;
        int fights = 0, frames = 0;
        ShooterFight seen = null;
        for (; frames < 30000; frames++)
        {
            var input = d.s.input;
            // The factor runs from -0.1 to 1.1, so on a 540 by 960 screen x goes from -54 to 594:
            // some positions lie past the edges.
            if (rnd.NextDouble() < 0.05) input.MoveTo((float)(rnd.NextDouble() * 1.2 - 0.1) * 540, (float)(rnd.NextDouble() * 1.2 - 0.1) * 960);
            if (rnd.NextDouble() < 0.03) input.primaryHeld = !input.primaryHeld;
            if (rnd.NextDouble() < 0.01) input.secondaryHeld = !input.secondaryHeld;
            if (rnd.NextDouble() < 0.02) input.pointerOutside = !input.pointerOutside;
            if (rnd.NextDouble() < 0.04)
            {
                var k = keys[rnd.Next(keys.Length)];
                if (rnd.NextDouble() < 0.5) input.HoldKey(k); else input.ReleaseKey(k);
            }
            d.s.Step();

            var fight = d.Find<ShooterFight>();
            // A reload brings a new ShooterFight object, so a change of reference marks the next
            // fight. The first one counts too, and passing the final check takes at least three
            // changes more.
            if (fight != seen) { seen = fight; fights++; }
            if (fight?.player is { } p && p.IsAlive())
            {
                var at = p.node.position;
                Assert.True(MathF.Abs(at.X) < halfX && MathF.Abs(at.Z) < halfZ, $"player at {at} on frame {frames}");
                // A NaN would slip through ordinary comparisons with the health, so it is caught
                // here.
                Assert.True(float.IsFinite(p.stat.currentHp));
                foreach (var f in fight.foes)
                {
                    var e = f.enemy.node.position;
                    Assert.True(MathF.Abs(e.X) < halfX && MathF.Abs(e.Z) < halfZ, $"{f.enemy.name} at {e} on frame {frames}");
                }
            }
            // Checked inside the loop so that the run stops on the frame that logged the error.
            Assert.Empty(d.s.log.Errors);
        }
        Assert.True(fights > 3, $"only {fights} fights in {frames} frames");
    }
}
