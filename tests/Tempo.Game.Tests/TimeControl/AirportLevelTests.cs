/*
 * Plays the airport level as a race: four passengers must pass the boarding point before the
 * rocket reaches the hit zone. Some tests let LevelRun step the level to its outcome, with Hold
 * called on each tick in place of the time control, and check timings, effects and screens. The
 * others call the trigger handlers directly with a chosen collider, to check counting and that the
 * first outcome stands. All work on run.Copy, the level instance being played, and find its pieces
 * by component type or node name.
 */
using System.Numerics;
using Tempo.Content.Levels;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

/// <summary>The airport template played through the level controller, with the time control's speed changes made by hand.</summary>
public sealed class AirportLevelTests
{
    /// <summary>
    /// Built anew for each test, as xUnit makes a new instance of the class. The properties below
    /// search the copy on every use.
    /// </summary>
    readonly LevelRun run = new(AirportLevel.Build());
    LevelAirport Level => run.Find<LevelAirport>();
    AirportRocket Rocket => run.Find<AirportRocket>();
    List<AirportPassenger> Passengers => run.Copy.GetAllInChildren<AirportPassenger>();
    Collider BoardingPoint => run.Copy.node.FindChild("BoardingPoint").sceneObject.Get<Collider>();
    Collider HitZone => run.Copy.node.FindChild("HitZone").sceneObject.Get<Collider>();

    /// <summary>Fast mode on one passenger, as the time control sets it: the target and its group at twice their speed.</summary>
    static void Hold(TimeControlledObject target, float factor)
    {
        // Starts from SpeedFactor and not from the current speed, so calling it on every tick does
        // not pile up: factor 2 stays at twice, and factor 1 restores normal speed. Group members
        // take the target's resulting speed, not a multiple of their own.
        target.speed = target.SpeedFactor * factor;
        foreach (var g in target.GroupedTCOs) g.speed = target.speed;
    }

    [Fact]
    public void The_template_is_a_level_with_the_named_pieces_its_script_looks_for()
    {
        var copy = run.Copy;
        Assert.Equal(AirportLevel.Name, copy.name);
        Assert.NotNull(copy.Get<GameLevel>());
        Assert.NotNull(copy.GetInChildren<Camera>());
        var level = Level;
        Assert.Equal(4, level.ObjectPassengerContainer.node.childCount);
        Assert.NotNull(level.ObjectAircraft.node.GetChild(0).sceneObject.Get<AirportPlane>());
        Assert.NotNull(level.ObjectTerrorist.node.FindChild("Bandit").sceneObject.Get<Animator>());
        Assert.NotNull(level.ObjectRocket.Get<AirportRocket>());
        // The bubble check in the losing test expects the same number, two.
        Assert.Equal(2, level.WarningSigns.Length);
        Assert.NotNull(level.LoseCameraPos);
        Assert.NotNull(level.SceneAnim);
        // The scripts sit on different levels of the tree: the walker on the container's child,
        // the passenger with its trigger collider two levels further down, and the looks below
        // that. Moving a node in the template breaks these index paths.
        foreach (var walker in level.ObjectPassengerContainer.node.children)
        {
            var options = walker.GetChild(0).GetChild(0);
            Assert.NotNull(walker.sceneObject.Get<WalkingCharacter>());
            Assert.NotNull(options.sceneObject.Get<AirportPassenger>());
            Assert.Contains(options.sceneObject.GetAll<Collider>(), c => c.isTrigger);
            // three looks, exactly one shown, and the outline after them
            Assert.Equal(4, options.childCount);
            Assert.Equal(1, Enumerable.Range(0, 3).Count(i => options.GetChild(i).sceneObject.activeSelf));
            foreach (var flag in WalkingCharacter.AnimFlags) Assert.True(options.GetChild(0).sceneObject.Get<Animator>().HasParameter(flag));
        }
        Assert.Equal(4, level.currentPassengers);

        // Whatever looks were drawn, no two passengers wear the same coat.
        var coats = level.ObjectPassengerContainer.node.children
            .Select(w => w.sceneObject.Get<WalkingCharacter>().activeOption.node.FindChild("Rig/Body").sceneObject.Get<MeshRenderer>().sharedMaterials[0].color)
            .ToList();
        // Compares the first material colour of the active look on each walker, so two passengers
        // may share a look but not a colour.
        Assert.Equal(coats.Count, coats.Distinct().Count());
    }

    [Fact]
    public void Doing_nothing_the_rocket_wins_the_race_and_the_level_is_lost_with_the_blast_and_the_loss_view()
    {
        run.Start();
        var level = Level;
        // Filled in from the tick callback. left holds the last count seen, so a time is added
        // when the count drops, and -1 means the bubbles have not appeared yet.
        var boardedAt = new List<double>();
        int left = level.currentPassengers;
        double bubblesAt = -1, bubblesGoneAt = -1;
        run.PlayOut(t =>
        {
            if (level.currentPassengers < left) { boardedAt.Add(t); left = level.currentPassengers; }
            int bubbles = run.ShownBubbles;
            if (bubbles == 2 && bubblesAt < 0) bubblesAt = t;
        });
        // PlayOut has returned with the level decided, so this is the moment of the hit, and the
        // waits further down count from it.
        double hitAt = run.SinceStart;

        Assert.True(run.Failed);
        Assert.False(run.Completed);
        Assert.Equal(LevelState.Fail, level.State);
        Assert.True(Rocket.isEnded);
        Assert.InRange(hitAt, 4.0, 5.0);
        Assert.Equal(2, boardedAt.Count); // the first two made it, the last two did not
        Assert.InRange(bubblesAt, 1.45, 1.55);

        // The blast: flash and shake at once, the rocket gone, the aircraft and the car hit, passengers thrown.
        Assert.True(run.overlay.thisImg.color.a > 0.5f, "no flash");
        Assert.NotEqual(Vector3.Zero, run.s.world.FindFirst<CameraController>().RotationOffset);
        Assert.All(Rocket.GetAllInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        Assert.True(Rocket.explosionParticles.isPlaying);
        // With the body no longer kinematic and the animator off, physics moves the passengers,
        // which the upward speed check below relies on.
        foreach (var p in Passengers)
        {
            Assert.False(p.ControlledRb.isKinematic);
            Assert.False(p.thisAnim.enabled);
        }
        // Gives the animators and physics two steps to react. A state change may still be blending
        // then, so being in transition or having the state as the next one also counts.
        run.s.Step(2);
        Assert.True(level.PlaneScript.thisAnim.GetCurrentStateInfo().IsName("Explode") || level.PlaneScript.thisAnim.IsInTransition());
        Assert.True(level.terroristAnim.GetNextStateInfo().IsName("Hit") || level.terroristAnim.GetCurrentStateInfo().IsName("Hit"));
        Assert.True(Passengers.Any(p => p.ControlledRb.velocity.Y > 1f), "nobody was thrown up");

        // The loss view: the camera starts for the pose 1.5 s after the hit and is there 1.0 s later; the failed screen at 2.0 s.
        var cam = level.thisLevel.camTr;
        // The pose at the hit. It must be unchanged at 1.45 s and different at 1.9 s, which
        // brackets the start at 1.5 s.
        var before = cam.position;
        while (run.SinceStart < hitAt + 1.45) run.s.Step();
        Assert.Equal(before, cam.position);
        while (run.SinceStart < hitAt + 1.9) run.s.Step();
        // Not shown at 1.9 s and shown at 2.1 s, which brackets the 2.0 s delay.
        Assert.False(run.lc.LevelFailedObj.activeSelf);
        Assert.NotEqual(before, cam.position);
        while (run.SinceStart < hitAt + 2.1) run.s.Step();
        Assert.True(run.lc.LevelFailedObj.activeSelf);
        while (run.SinceStart < hitAt + 2.6) run.s.Step();
        // The move should end at 1.5 + 1.0 = 2.5 s, so at 2.6 s the camera must be at the pose,
        // within a small tolerance.
        Assert.True(Vector3.Distance(level.LoseCameraPos.position, cam.position) < 1e-3f);

        // The bubbles lived 3.5 s.
        Assert.Equal(0, run.ShownBubbles);
    }

    /// <summary>
    /// An early and a late window, 0.8 to 2.8 s and 2.0 to 4.0 s, both have to be enough to win.
    /// </summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(2.0f)]
    public void Speeding_the_queue_up_for_two_seconds_gets_everyone_aboard_first_and_the_aircraft_takes_off(float from)
    {
        run.Start();
        var level = Level;
        // The third walker is the one held. Hold passes its speed on to its group, so it does not
        // have to be the first in the queue.
        var target = level.ObjectPassengerContainer.node.GetChild(2).sceneObject.Get<TimeControlledObject>();
        // The factor is set on every tick, so speed falls back to normal on the first tick after
        // the window.
        run.PlayOut(t => Hold(target, t >= from && t < from + 2f ? 2f : 1f));

        Assert.True(run.Completed);
        Assert.False(run.Failed);
        Assert.Equal(LevelState.Success, level.State);
        Assert.Equal(0, level.currentPassengers);
        Assert.True(run.lc.LevelCompletedObj.activeSelf);
        // Walkers that are aboard are scaled to zero.
        Assert.All(level.ObjectPassengerContainer.node.children, w => Assert.Equal(Vector3.Zero, w.localScale));
        Assert.All(level.PlaneScript.FullThrustEff, e => Assert.True(e.Get<ParticleSystem>().isEmitting));
        Assert.All(level.PlaneScript.SmallThrustEff, e => Assert.False(e.Get<ParticleSystem>().isEmitting));

        // The rocket still lands, after the outcome: it only marks itself ended.
        var planeStart = level.PlaneScript.node.position;
        // Stepping goes on after the win because the rocket is still in flight. Reaching its zone
        // must then cause no explosion, no flash and no failure.
        Assert.True(run.s.StepUntil(() => Rocket.isEnded, 300), "the rocket never reached its zone");
        Assert.False(Rocket.explosionParticles.isPlaying);
        Assert.Equal(0f, run.overlay.thisImg.color.a);
        run.s.StepSeconds(3f);
        Assert.False(run.Failed);
        Assert.Equal(LevelState.Success, level.State);
        // Take-off is measured as more than 10 units along X from where the aircraft stood before
        // these last steps.
        Assert.True(level.PlaneScript.node.position.X > planeStart.X + 10, "the aircraft did not take off");
    }

    [Fact]
    public void Speeding_the_queue_up_for_too_short_a_time_still_loses()
    {
        run.Start();
        var target = Level.ObjectPassengerContainer.node.GetChild(0).sceneObject.Get<TimeControlledObject>();
        // The window is 0.8 s, from 1.0 to 1.8 s, against the 2 s that win in the test above.
        run.PlayOut(t => Hold(target, t >= 1f && t < 1.8f ? 2f : 1f));
        Assert.True(run.Failed);
    }

    [Fact]
    public void Each_passenger_counts_once_and_the_last_distinct_one_wins_the_level_at_once()
    {
        run.Start();
        var level = Level;
        var p = Passengers;
        Assert.Equal(4, level.currentPassengers);

        // Calls the handler directly, so no walking or physics is involved. The same passenger
        // twice takes the count from 4 to 3, and the hit zone takes nothing off.
        p[0].OnTriggerEntered(BoardingPoint);
        p[0].OnTriggerEntered(BoardingPoint);
        p[1].OnTriggerEntered(HitZone); // not the boarding point
        Assert.Equal(3, level.currentPassengers);
        p[1].OnTriggerEntered(BoardingPoint);
        p[2].OnTriggerEntered(BoardingPoint);
        // Three distinct passengers are aboard and one is left, so the level must still be
        // running. The fourth brings the count to 0 and wins within the same call.
        Assert.Equal(LevelState.Running, level.State);
        Assert.False(run.Completed);
        p[3].OnTriggerEntered(BoardingPoint);
        Assert.Equal(LevelState.Success, level.State);
        Assert.Single(run.s.sdk.events, e => e.name == "mission_complete");

        // Later outcomes change nothing.
        level.FinishFailure();
        // The outcome is fixed once reached: neither finishing call changes the state or sends a
        // second event.
        level.FinishSuccessful();
        Rocket.OnTriggerEntered(HitZone);
        Assert.Equal(LevelState.Success, level.State);
        Assert.Single(run.s.sdk.events, e => e.name == "mission_complete");
        Assert.DoesNotContain(run.s.sdk.events, e => e.name == "mission_failed");
        // A late hit still marks the rocket as ended, but its body stays visible because the blast
        // belongs to a running level.
        Assert.True(Rocket.isEnded);
        Assert.True(Rocket.node.FindChild("Body").sceneObject.Get<MeshRenderer>().enabled, "the rocket blew up after the level was won");
    }

    [Fact]
    public void A_rocket_hit_while_running_fails_once_and_ignores_other_volumes()
    {
        run.Start();
        // The rocket reacts to the hit zone and not to the boarding point, the reverse of what a
        // passenger does.
        Rocket.OnTriggerEntered(BoardingPoint);
        Assert.False(Rocket.isEnded);
        Rocket.OnTriggerEntered(HitZone);
        // The second hit must not report the failure again, so a single mission_failed event is
        // expected.
        Rocket.OnTriggerEntered(HitZone);
        Assert.Equal(LevelState.Fail, Level.State);
        Assert.Single(run.s.sdk.events, e => e.name == "mission_failed");
        // Boarding after the loss leaves the state at Fail.
        Passengers[0].OnTriggerEntered(BoardingPoint);
        Assert.Equal(LevelState.Fail, Level.State);
        Assert.DoesNotContain(run.s.sdk.events, e => e.name == "mission_complete");
    }
}
