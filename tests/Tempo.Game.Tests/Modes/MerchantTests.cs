/*
 * Checks the trading classes one by one in a scene put together by hand, without the demo around
 * them. The fixture builds everything a test needs, and each test then calls the spawner, mover,
 * player or locations directly and reads animator states, active objects and the log. Several of
 * these classes are reached through static instances and LevelLocation.Current, so the shown
 * location and the game state have to be set before the call under test. Time passes only when a
 * test steps the scenario.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

/// <summary>
/// A trading set-up: a current level, two locations A and B with entry points, the player, and a
/// spawner whose merchant template has two models and two groups of looks (one per location).
/// </summary>
sealed class TradingFixture
{
    /// <summary>
    /// A frame is 0.1 s, so a 1.5 s clip lasts 15 frames and a wait of 1.6 s ends one frame beyond
    /// it.
    /// </summary>
    public readonly Scenario s = new(frameTime: 0.1f);
    public readonly MainData data;
    public readonly LevelLocation a, b;
    public readonly LevelLocationManager locations;
    public readonly MercantSpawner spawner;
    public readonly MercantMover mover;
    public readonly Player player;

    public static readonly string[] Clips = { "Trade", "Walk", "Idle", "Exchange", "Take", "TakeSelf", "Happy", "Sad", "SadWalk" };

    /// <summary>
    /// Both locations start hidden. With showB the second one is switched on and merchants spawned
    /// afterwards wear its looks; without it no location is shown and they fall back to the first
    /// group.
    /// </summary>
    public TradingFixture(bool showB = true)
    {
        data = s.Spawn<MainData>();
        s.Spawn<CoroutineActions>();
        Level.Instance = s.Spawn<Level>("Shop");
        a = Location("A", new Vector3(-5, 0, 2));
        b = Location("B", new Vector3(5, 0, 2));
        locations = s.Spawn<LevelLocationManager>("Locations");
        // The order matters: index 0 is what ShowFirstLocation shows, and the index also picks the
        // group of looks in the merchant template.
        locations.locationData = new List<LevelLocationManager.LocationData>
        {
            new() { fromToPrice = new Vector2(0, 100), locationToShow = a },
            new() { fromToPrice = new Vector2(100, 500), locationToShow = b },
        };
        if (showB) b.sceneObject.SetActive(true);
        spawner = s.Spawn<MercantSpawner>("Spawner");
        spawner.node.position = new Vector3(0, 0, -20);
        spawner.mercantPrefab = Template();
        mover = s.Spawn<MercantMover>("Mover");
        player = PlayerAtCounter();
    }

    /// <summary>
    /// Makes two entry points one unit apart in depth, for A at (-5, 0, 2) and (-5, 0, 1), both
    /// turned 90 degrees about Y. The object is switched off last, so building a location does not
    /// leave it on show.
    /// </summary>
    LevelLocation Location(string name, Vector3 door)
    {
        var o = s.Spawn(name);
        var location = o.Add<LevelLocation>();
        for (int i = 0; i < 2; i++)
        {
            var p = s.Spawn(name + " door " + i, o.node);
            p.node.position = door + new Vector3(0, 0, -i);
            p.node.eulerAngles = new Vector3(0, 90, 0);
            location.enterMercantPoints.Add(p.node);
        }
        o.SetActive(false);
        return location;
    }

    /// <summary>
    /// Gives each state a clip of the same name, so a test that plays a clip can recognise it by
    /// its state name. Exchange lasts 2 s and the others 1.5 s, which is where the waiting times in
    /// the tests come from.
    /// </summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        var c = new AnimatorController(name);
        foreach (var st in states) c.State(st, new AnimationClip(st).Length(st == "Exchange" ? 2f : 1.5f));
        return c;
    }

    /// <summary>
    /// Hands out the very clip the controller holds, so that a clip field on a merchant belongs to
    /// a state of its animator.
    /// </summary>
    static AnimationClip Clip(AnimatorController c, string state) => c.FindState(state).clip;

    /// <summary>
    /// Builds the merchant with two animators: one on the root for the trade movement, and one on
    /// the child model for walking, idling and handling items. It is made outside the scene and
    /// serves only as the source for copies.
    /// </summary>
    static SceneObject Template()
    {
        var t = new SceneObject("Merchant");
        var root = Controller("MerchantRoot", "Still", "Trade");
        var look = Controller("MerchantLook", Clips);
        var m = t.Add<Mercant>();
        m.animator = t.Add<Animator>();
        m.animator.controller = root;
        var model = new SceneObject("Model");
        model.node.SetParent(t.node);
        m.ModelAnimator = model.Add<Animator>();
        m.ModelAnimator.controller = look;
        // Taken from the root's controller although the look has a Trade state as well, because
        // the trade plays on the root animator.
        m.tradeAnimation = Clip(root, "Trade");
        (m.walkAnimation, m.idleAnimation, m.exchangeAnimation, m.takeAnimation, m.takeSelfAnimation, m.happyAnimation, m.sadAnimation, m.sadWalkAnimation) =
            (Clip(look, "Walk"), Clip(look, "Idle"), Clip(look, "Exchange"), Clip(look, "Take"), Clip(look, "TakeSelf"), Clip(look, "Happy"), Clip(look, "Sad"), Clip(look, "SadWalk"));
        foreach (var name in new[] { "Robe", "Vest" })
        {
            var variant = new SceneObject(name);
            variant.node.SetParent(model.node);
            m.models.Add(variant);
        }
        // The position of a group stands for the location: the first belongs to A and the second
        // to B. The groups differ in size, so a pick that used the wrong group's count would go
        // out of range or miss a look.
        foreach (var group in new[] { new[] { "Basket", "Sack" }, new[] { "Barrel", "Net", "Crate" } })
        {
            var g = new Mercant.MercantGroup();
            foreach (var name in group)
            {
                var item = new SceneObject(name);
                item.node.SetParent(t.node);
                g.mercants.Add(item);
            }
            m.mercantGropus.Add(g);
        }
        return t;
    }

    /// <summary>
    /// Mirrors the merchant's split: the trade clip sits on the root animator and the item clips on
    /// the model's. The three hands hang under the model, and items held are children of these
    /// nodes.
    /// </summary>
    Player PlayerAtCounter()
    {
        var o = s.Spawn("Player");
        var p = o.Add<Player>();
        var look = Controller("PlayerLook", "Idle", "Exchange", "Take", "TakeSelf");
        var model = s.Spawn("Model", o.node);
        p.modelAnimator = model.Add<Animator>();
        p.modelAnimator.controller = look;
        p.animator = o.Add<Animator>();
        p.animator.controller = Controller("PlayerRoot", "Still", "Trade");
        p.exchangeAnimation = look.FindState("Exchange").clip;
        p.takeSelfAnimation = look.FindState("TakeSelf").clip;
        p.tradeAnimation = p.animator.controller.FindState("Trade").clip;
        foreach (var hand in new[] { "Item", "Small", "Recieve" })
        {
            var h = s.Spawn(hand, model.node);
            if (hand == "Item") p.itemTr = h.node;
            else if (hand == "Small") p.smallItemTr = h.node;
            else p.recieveTr = h.node;
        }
        return p;
    }

    /// <summary>
    /// Goes by each object's own switch, so a hidden parent does not change the answer.
    /// </summary>
    public static IEnumerable<string> Shown(IEnumerable<SceneObject> objects) => objects.Where(o => o.activeSelf).Select(o => o.name);
    /// <summary>
    /// Names the state being played now. During a fade the state coming in is the next one, and
    /// tests of fades have to ask for that instead.
    /// </summary>
    public static string Playing(Animator a) => a.GetCurrentStateInfo().name;
}

public class MerchantTests
{
    [Theory]
    [InlineData(true, new[] { "Barrel", "Net", "Crate" })]
    [InlineData(false, new[] { "Basket", "Sack" })]
    public void Spawned_merchants_take_a_model_and_a_look_of_the_location_shown(bool showB, string[] looks)
    {
        var t = new TradingFixture(showB);
        // The spawner's messages are compared at the end of the test, so its debug output has to
        // be on before it spawns.
        MercantSpawner.isDebug = true;
        t.spawner.SpawnMercants();

        Assert.Equal(3, t.spawner.mercants.Count);
        foreach (var m in t.spawner.mercants)
        {
            Assert.Same(t.spawner.node, m.node.parent);
            Assert.Equal(Vector3.Zero, m.node.localPosition);
            Assert.Single(TradingFixture.Shown(m.models));
            // Counted over both groups together, so a look left on from the other location would
            // fail here too.
            var shown = Assert.Single(TradingFixture.Shown(m.mercantGropus.SelectMany(g => g.mercants)));
            Assert.Contains(shown, looks);
        }
        // The colour tag and class prefix are cut off first. Comparing the whole list also shows
        // that nothing else was logged: one line for the call and one for each of the three
        // merchants.
        Assert.Equal(new[] { "SpawnMercants", "SpawnMercants 0", "SpawnMercants 1", "SpawnMercants 2" },
            t.s.log.Texts().Select(l => l.Replace("<color=#000000>MercantSpawner: ", "").Replace("</color>", "")));
    }

    [Fact]
    public void Without_a_level_nothing_is_spawned()
    {
        var t = new TradingFixture();
        // Cleared after the fixture is built, since its constructor sets a level.
        Level.Instance = null;
        t.spawner.SpawnMercants();
        Assert.Empty(t.spawner.mercants);
        Assert.Equal(new[] { "Cant spawn mercants when level isn't created" }, t.s.log.Errors);
    }

    [Fact]
    public void Bringing_a_merchant_in_puts_it_at_the_door_walking_and_holds_the_input()
    {
        var t = new TradingFixture();
        // The fixture has shown B, so this switch has to come before the merchant is moved: the
        // door used is that of the current location.
        t.locations.ShowFirstLocation();
        Assert.Same(t.a, LevelLocation.Current);
        t.data.gameState = GameState.PlayingGame;
        t.spawner.SpawnMercants();
        var m = t.spawner.mercants[1];

        // Merchant 1 still enters at point 0 of the location, so the id chooses the merchant and
        // not the door.
        t.mover.MoveMercantIn(1);
        Assert.Equal(t.a.enterMercantPoints[0].position, m.node.position);
        Assert.Equal(90f, m.node.eulerAngles.Y, 2);
        Assert.Equal("Walk", TradingFixture.Playing(m.ModelAnimator));
        Assert.Equal(GameState.HoldInput, t.data.gameState);
        // Three merchants have the ids 0 to 2, which makes 3 the first id out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.mover.MoveMercantIn(3));

        t.mover.MoveMercantOut(1);
        Assert.Equal("TakeSelf", TradingFixture.Playing(m.ModelAnimator));
        Assert.Equal("TakeSelf", TradingFixture.Playing(t.player.modelAnimator));
        // TakeSelf lasts 1.5 s, so 1.6 s is just enough to see its end.
        t.s.StepSeconds(1.6f);
        Assert.Equal("Idle", TradingFixture.Playing(m.ModelAnimator));    // back to idle after the clip
    }

    [Fact]
    public void The_selection_goes_round_the_three_only_while_the_game_plays()
    {
        var t = new TradingFixture();
        MercantMover.isDebug = true;
        var ids = new List<int>();
        // The selection also moves during PlayingAnimation; only TapToStartWindow and HoldInput
        // stop it. From 0 the six calls give 1, 2, 0 (wrapped round), 0, 0, 1.
        foreach (var state in new[] { GameState.PlayingGame, GameState.PlayingAnimation, GameState.PlayingGame, GameState.TapToStartWindow, GameState.HoldInput, GameState.PlayingGame })
        {
            t.data.gameState = state;
            t.mover.SelectNextMercant();
            ids.Add(t.mover.SelectedMercantId);
        }
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 1 }, ids);
        // The message shows the new id and the last valid id, so the wrap back to the start reads
        // 0/2.
        Assert.Contains("<color=#000000>MercantMover: SelectMercant 0/2</color>", t.s.log.Texts());
        // The selection stands at 1 here, so finding 0 afterwards proves that the call resets it.
        t.mover.InitMercantPositions();
        Assert.Equal(0, t.mover.selectedMercantId);
        Assert.Equal(3, t.mover.moveActions.Count);
    }

    [Fact]
    public void Clips_play_on_their_controllers_and_the_timed_ones_return_to_idle()
    {
        var t = new TradingFixture();
        t.spawner.SpawnMercants();
        t.s.Step();
        var m = t.spawner.mercants[0];

        // The trade plays on the root animator while the exchange after it plays on the model's,
        // so neither replaces the other.
        m.ExecuteTradeAnimation();
        Assert.Equal("Trade", TradingFixture.Playing(m.animator));
        m.PlayExchange();
        Assert.Equal("Exchange", TradingFixture.Playing(m.ModelAnimator));
        Assert.Equal(2f, m.ExchangeTime);
        Assert.Equal(1f, m.DropTime);
        // The clip is 2 s long: after 1.9 s it still plays, and 0.2 s later, at 2.1 s, the model
        // must be idle.
        t.s.StepSeconds(1.9f);
        Assert.Equal("Exchange", TradingFixture.Playing(m.ModelAnimator));
        t.s.StepSeconds(0.2f);
        Assert.Equal("Idle", TradingFixture.Playing(m.ModelAnimator));

        m.PlaySad();
        Assert.Equal("Sad", m.ModelAnimator.GetNextStateInfo().name);   // fading in over a second

        // With no clip set the call does nothing, so the fade to Sad begun above carries on
        // undisturbed.
        m.exchangeAnimation = null;
        m.PlayExchange();
        Assert.Equal("Sad", m.ModelAnimator.GetNextStateInfo().name);
    }

    [Fact]
    public void A_hidden_model_does_not_walk()
    {
        var t = new TradingFixture();
        t.spawner.SpawnMercants();
        var m = t.spawner.mercants[0];
        // Puts the model in a known state first. The walk is asked for while the model is off, and
        // it is switched on again only to read that Idle was kept.
        m.PlayIdle();
        m.ModelAnimator.sceneObject.SetActive(false);
        m.PlayWalk();
        m.ModelAnimator.sceneObject.SetActive(true);
        Assert.Equal("Idle", TradingFixture.Playing(m.ModelAnimator));
    }

    [Fact]
    public void Looks_of_a_missing_location_are_a_caller_error()
    {
        var t = new TradingFixture();
        t.spawner.SpawnMercants();
        // The template has two groups, so 2 is one past the end. The exception reaches the caller,
        // as does the one for an empty location list below.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.spawner.mercants[0].SetMercant(2));
        t.locations.locationData.Clear();
        Assert.Throws<InvalidOperationException>(t.locations.ShowFirstLocation);
    }

    [Fact]
    public void One_location_is_shown_at_a_time()
    {
        var t = new TradingFixture(showB: false);
        t.a.Activate();
        // Activating the location already shown must leave it on; hiding the previous one without
        // comparing would switch it off here.
        t.a.Activate();
        Assert.True(t.a.sceneObject.activeSelf);
        t.b.Activate();
        Assert.False(t.a.sceneObject.activeSelf);
        Assert.True(t.b.sceneObject.activeSelf);
        Assert.Same(t.b, LevelLocation.Current);

        // No item price is set up in this test, and the call takes B, the location for 100 to 500,
        // off show.
        t.locations.ShowLocationDependingOnPlayerItemPrice();
        Assert.False(t.b.sceneObject.activeSelf);
        t.locations.ShowFirstLocation();
        Assert.True(t.a.sceneObject.activeSelf);
        Assert.False(t.b.sceneObject.activeSelf);
    }

    [Fact]
    public void The_player_starts_at_the_end_of_the_exchange_and_handles_items()
    {
        var t = new TradingFixture();
        t.s.Step();
        var info = t.player.modelAnimator.GetCurrentStateInfo();
        Assert.Equal("Exchange", info.name);
        // A normalized time of 1 is the end of the clip, so the player starts in the pose the
        // exchange finishes with and does not play it.
        Assert.True(info.normalizedTime >= 1f);

        // Spawned as a child of the small hand, because hiding and showing act on what hangs under
        // that node.
        var coin = t.s.Spawn("Coin", t.player.smallItemTr);
        t.player.HideItemInSmallHand();
        Assert.False(coin.activeSelf);
        t.player.ShowItemInSmallHand();
        Assert.True(coin.activeSelf);
        var gift = t.s.Spawn("Gift");
        // The gift starts without a hand, and the call itself puts it under the receiving one.
        t.player.ShowItemInRecieveHand(gift.node);
        Assert.Same(t.player.recieveTr, gift.node.parent);

        // Clears the small hand and the receiving hand alike. The check comes after one more
        // frame.
        t.player.ClearItems();
        t.s.Step();
        Assert.False(coin.IsAlive());
        Assert.False(gift.IsAlive());
    }

    [Fact]
    public void The_dummy_walks_its_path_and_takes_a_new_look_each_time_round()
    {
        var t = new TradingFixture();
        t.s.Spawn<IndependedMoveSystem>();
        var template = t.spawner.mercantPrefab;
        var path = template.Add<RepeatMoveScript>();
        path.isActive = false;
        path.duration = 1;
        // Both ends of the range are equal, which leaves no chance in the timing: a round starts
        // every 1.5 s, matching the step in the loop below.
        path.randomTimeRepeat = new Vector2(1.5f, 1.5f);
        foreach (var x in new[] { 0f, 4f })
        {
            var p = t.s.Spawn("Stop " + x);
            p.node.position = new Vector3(x, 0, 8);
            path.path.Add(p.node);
        }
        var setUp = template.Add<MercantDummy>();
        setUp.mercant = template.Get<Mercant>();
        setUp.repeatMoveScript = path;
        // Level 1 picks the second group, hence the Barrel, Net and Crate expected below.
        setUp.level = 1;
        // The template is complete before it is copied, because the copy chooses its look and
        // starts walking on creation; both are checked without a step.
        var d = t.s.world.Instantiate(template).Get<MercantDummy>();
        var dummy = d.sceneObject;
        var looks = new List<string>();
        looks.Add(Shown());
        Assert.Equal("Walk", TradingFixture.Playing(d.mercant.ModelAnimator));
        for (int i = 0; i < 6; i++) { t.s.StepSeconds(1.5f); looks.Add(Shown()); }

        Assert.All(looks, l => Assert.Contains(l, new[] { "Barrel", "Net", "Crate" }));
        // Seven looks are gathered, one at the start and six after rounds. The same look may come
        // twice in a row, so only two different ones among them are asked for.
        Assert.True(looks.Distinct().Count() > 1, string.Join(" ", looks));
        // Both stops lie at a depth of 8, so this holds wherever on the path the dummy is at that
        // moment.
        Assert.Equal(8f, dummy.node.position.Z, 3);

        string Shown() => Assert.Single(TradingFixture.Shown(d.mercant.mercantGropus.SelectMany(g => g.mercants)));
    }

    [Fact]
    public void A_second_spawner_mover_player_or_location_manager_removes_itself()
    {
        var t = new TradingFixture();
        // The fixture already holds the first of each, so all four are surplus. Each must remove
        // itself, log its own name and leave the first instance in place.
        var seconds = new Component[] { t.s.Spawn<MercantSpawner>("Spawner2"), t.s.Spawn<MercantMover>("Mover2"), t.s.Spawn<Player>("Player2"), t.s.Spawn<LevelLocationManager>("Locations2") };
        t.s.Step();
        Assert.All(seconds, c => Assert.False(c.IsAlive()));
        foreach (var name in new[] { "Spawner2", "Mover2", "Player2", "Locations2" })
            Assert.Contains($"Destroying {name}, caused by one singleton instance", t.s.log.Texts());
        Assert.Same(t.spawner, MercantSpawner.Instance);
    }
}
