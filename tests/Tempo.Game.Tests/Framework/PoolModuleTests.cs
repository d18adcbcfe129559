/*
 * Checks PoolModule, which hands out copies of registered templates and queues the returned ones
 * for reuse. Registry, queues and debug switch are static, so the tests share them, and as a name
 * registered twice throws, "Coin" must be unknown whenever the constructor registers it. The tests
 * take objects with Get, hand them back with Pool, and check identity, active state and the exact
 * log lines. Both the registry and the log use the copy's name, "Coin(Clone)", even when the
 * template's name is asked for.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class PoolModuleTests
{
    readonly Scenario s = new();
    readonly SceneObject coin;

    public PoolModuleTests()
    {
        coin = new SceneObject("Coin");
        // A place and a turn other than the defaults, so a copy can be seen to take over the
        // template's position.
        coin.node.position = new Vector3(1, 2, 3);
        coin.node.rotation = Angles.Euler(0, 90, 0);
        PoolModule.RegisterPrefab(coin);
    }

    [Fact]
    public void The_template_name_and_the_copy_name_find_one_template_and_a_returned_copy_comes_back_on()
    {
        var first = PoolModule.Get("Coin");
        Assert.Equal("Coin(Clone)", first.name);
        Assert.True(first.isLive && first.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), first.node.position);
        Assert.Null(first.node.parent);

        // The copy comes back where it was left, not at the template's place, so a caller has to
        // position what it gets.
        first.node.position = new Vector3(9, 9, 9);
        PoolModule.Pool(first);
        Assert.False(first.activeSelf);
        Assert.Same(first, PoolModule.Get("Coin(Clone)"));
        Assert.True(first.activeSelf);
        Assert.Equal(new Vector3(9, 9, 9), first.node.position);

        // The only copy is in use and the queue is empty, so a new one is made.
        var second = PoolModule.Get(coin);
        Assert.NotSame(first, second);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Returned_objects_come_out_oldest_first_and_an_emptied_queue_makes_new_copies()
    {
        // ToList runs the three Gets once and keeps the results; left lazy, the sequence would
        // take new objects whenever it was read.
        var copies = Enumerable.Range(0, 3).Select(_ => PoolModule.Get("Coin")).ToList();
        PoolModule.Pool(copies[2]);
        PoolModule.Pool(copies[0]);
        PoolModule.Pool(copies[1]);
        Assert.Equal(new[] { copies[2], copies[0], copies[1] }, Enumerable.Range(0, 3).Select(_ => PoolModule.Get("Coin")));

        // Switched on only now, so the log holds one Get and one Pool. Both go through the same
        // three checks and differ in the last step: a new copy is made or the object is queued.
        PoolModule.isDebug = true;
        var fresh = PoolModule.Get("Coin");
        PoolModule.Pool(fresh);
        Assert.DoesNotContain(fresh, copies);
        Assert.Equal(new[]
        {
            "<color=#000000>PoolModule: Get Coin, True</color>",
            "<color=#000000>PoolModule: IsPrefabRegistryContainsGameObject Coin(Clone)</color>",
            "<color=#000000>PoolModule: MakeSurePoolIsInitialized</color>",
            "<color=#000000>PoolModule: IsFirstOccuranceInPool Coin(Clone)</color>",
            "<color=#000000>PoolModule: InstantiateNew Coin(Clone)</color>",
            "<color=#000000>PoolModule: Pool Coin(Clone)</color>",
            "<color=#000000>PoolModule: IsPrefabRegistryContainsGameObject Coin(Clone)</color>",
            "<color=#000000>PoolModule: MakeSurePoolIsInitialized</color>",
            "<color=#000000>PoolModule: IsFirstOccuranceInPool Coin(Clone)</color>",
            "<color=#000000>PoolModule: AddToExistingPool Coin(Clone)</color>",
        }, s.log.Texts().ToArray());
    }

    [Fact]
    public void Unregistered_names_and_bad_templates_are_refused_with_their_lines()
    {
        var stray = s.Spawn("Stray");
        PoolModule.Pool(stray);
        Assert.True(stray.activeSelf);
        Assert.Null(PoolModule.Get("Gem"));
        // The cast picks the overload that takes an object. This call returns null without a log
        // line, which is why the list below has four entries.
        Assert.Null(PoolModule.Get((SceneObject)null));
        PoolModule.RegisterPrefab(new SceneObject("Gem(Clone)"));
        Assert.Null(PoolModule.Get("Gem"));

        // A name taken already throws, unlike the other refusals, which only log, and the first
        // template stays registered.
        var again = Assert.Throws<ArgumentException>(() => PoolModule.RegisterPrefab(new SceneObject("Coin")));
        Assert.Contains("Coin(Clone)", again.Message);
        Assert.Same(coin, PoolModule.prefabRegistry["Coin(Clone)"]);

        Assert.Equal(new[]
        {
            "Please Register(Stray) prefab before use it in pool system",
            "Please Register(Gem(Clone)) prefab before use it in pool system",
            "Make sure you are adding prefab without (Clone) postfix here. What was passed: Gem(Clone)",
            "Please Register(Gem(Clone)) prefab before use it in pool system",
        }, s.log.Errors.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clear_destroys_at_most_what_waits_in_the_queues_and_forgets_every_name(bool destroy)
    {
        // Still handed out when Clear runs, so it survives with either argument; the pool destroys
        // only what waits in it.
        var kept = PoolModule.Get("Coin");
        var waiting = PoolModule.Get("Coin");
        PoolModule.Pool(waiting);

        PoolModule.Clear(destroy);
        s.Step();
        Assert.True(kept.IsAlive());
        Assert.Equal(!destroy, waiting.IsAlive());
        Assert.Empty(PoolModule.pool);
        // The template is forgotten as well, so it has to be registered again before the name can
        // be used.
        Assert.Null(PoolModule.Get("Coin"));
        Assert.Contains("Please Register(Coin(Clone)) prefab before use it in pool system", s.log.Errors);
    }

    [Fact]
    public void A_waiting_object_destroyed_meanwhile_is_passed_over_and_one_handed_back_twice_is_queued_once()
    {
        var gone = PoolModule.Get("Coin");
        var twice = PoolModule.Get("Coin");
        PoolModule.Pool(gone);
        PoolModule.Pool(twice);
        // Refused with a warning. Queued twice, the same object would be handed to two callers,
        // and the second Get below would return it again.
        PoolModule.Pool(twice);
        Assert.Contains(s.log.Warnings, w => w.Contains("already in the pool"));
        World.DestroyObject(gone);

        // The destroyed object stood first in the queue; Get skips it and returns the next one
        // that is alive.
        Assert.Same(twice, PoolModule.Get("Coin"));
        var next = PoolModule.Get("Coin");
        Assert.NotSame(twice, next);
        Assert.True(next.IsAlive() && next.activeSelf);
    }
}
