/*
 * Plays the merchants demo scene the way a user would, by clicking its buttons and stepping frames
 * until a merchant reaches the expected stage. The stage kept per merchant in the demo says when
 * to go on, while the game state says whether input is accepted. A full visit runs bring in, walk
 * to the counter, trade, send out, back outside, and the tests check animations, hands, notes and
 * positions along the way. Clicks that come at the wrong stage must be refused with a note and
 * leave the state alone.
 */
using Tempo.Content;
using Tempo.Content.Merchants;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class MerchantSceneTests
{
    readonly DemoScene d = new(Scenes.Merchants);
    /// <summary>
    /// Looked up on every use, as are the merchants below, so a test sees the present state after
    /// the shop has moved and its merchants were replaced.
    /// </summary>
    MerchantDemo Demo => d.Find<MerchantDemo>();
    List<Mercant> Merchants => MercantSpawner.Instance.mercants;
    /// <summary>
    /// Takes a position in the spawner's list, not the selected id. The two agree in these tests
    /// because merchant 0 is the one brought in.
    /// </summary>
    MerchantDemo.Stage StageOf(int i) => Demo.stages[Merchants[i]];

    [Fact]
    public void The_shop_opens_at_the_market_with_three_merchants_waiting_and_a_passer_by()
    {
        Assert.NotNull(Level.Instance);
        Assert.Equal("Market", LevelLocation.Current.name);
        Assert.Equal(3, Merchants.Count);
        // Single also demands that exactly one look of the group is active. Group 0 and Loads[0]
        // both belong to the first location.
        Assert.All(Merchants, m => Assert.Contains(
            m.mercantGropus[0].mercants.Single(o => o.activeSelf).name, MerchantFigures.Loads[0].Select(l => l.name)));
        Assert.Equal(GameState.PlayingGame, MainData.Instance.gameState);
        var passerBy = d.s.world.FindAll<MercantDummy>().Single();
        var from = passerBy.node.position;
        d.s.StepSeconds(1);
        Assert.True(System.Numerics.Vector3.Distance(from, passerBy.node.position) > 0.5f);
        Assert.Empty(d.s.log.Errors);
        Assert.Empty(d.s.log.Warnings);
    }

    [Fact]
    public void A_merchant_walks_in_with_the_input_held_trades_and_walks_out_happy()
    {
        d.Click("BringinButton");
        Assert.Equal(GameState.HoldInput, MainData.Instance.gameState);
        Assert.Equal(MerchantDemo.Stage.WalkingIn, StageOf(0));
        d.Click("NextButton");
        Assert.Equal(0, MercantMover.Instance.SelectedMercantId);      // no selecting while the input is held

        Assert.Contains("input is held", Demo.note);
        // The 600 is a limit in steps, not a wait: stepping ends as soon as the stage is reached,
        // and a false result means that it never was.
        Assert.True(d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.AtCounter, 600));
        Assert.Equal(GameState.PlayingGame, MainData.Instance.gameState);
        Assert.Equal("", Demo.note);                                      // the input is given back: it no longer says held
        var m = Merchants[0];
        Assert.True(System.Numerics.Vector3.Distance(m.node.position, LevelLocation.Current.targetMercantPoint.position) < 0.01f);

        d.Click("TradeButton");
        Assert.Equal("Trade", m.animator.GetCurrentStateInfo().name);
        Assert.Equal("Trade", Game.Player.Instance.animator.GetCurrentStateInfo().name);
        Assert.True(d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.Traded, 600));
        Assert.Equal("Happy", m.ModelAnimator.GetCurrentStateInfo().name);
        // The goods have changed sides: the merchant's melon is in the player's receiving hand and
        // the player's coins are in the merchant's.
        Assert.Equal("Melon(Clone)", Game.Player.Instance.recieveTr.GetChild(0).name);
        Assert.Equal("Coins", m.recieverTr.GetChild(0).name);

        d.Click("SendoutButton");
        Assert.Equal("TakeSelf", m.ModelAnimator.GetCurrentStateInfo().name);
        // Leaving has two parts, first taking the own item back and then walking, so the walk is
        // waited for before the longer wait for the outside stage.
        Assert.True(d.s.StepUntil(() => m.ModelAnimator.GetCurrentStateInfo().name == "Walk", 300));
        Assert.True(d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.Outside, 900));
        // Zero in local terms is the place of its parent, so the merchant has returned to where it
        // waits.
        Assert.Equal(System.Numerics.Vector3.Zero, m.node.localPosition);

        d.Click("NextButton");
        Assert.Equal(1, MercantMover.Instance.SelectedMercantId);
        Assert.Empty(d.s.log.Errors);
    }

    [Fact]
    public void Sent_out_without_a_trade_a_merchant_walks_away_sad()
    {
        d.Click("BringinButton");
        d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.AtCounter, 600);
        // A second bring-in while someone stands at the counter is refused, and the visit in
        // progress can still be ended normally.
        d.Click("BringinButton");
        Assert.Contains("One at a time", Demo.note);
        d.Click("SendoutButton");
        var m = Merchants[0];
        // The sad walk is faded in, so it may show up as the next state before it becomes the
        // current one. Either counts.
        Assert.True(d.s.StepUntil(() => m.ModelAnimator.GetNextStateInfo().name == "SadWalk" || m.ModelAnimator.GetCurrentStateInfo().name == "SadWalk", 300));
    }

    [Fact]
    public void What_the_panel_says_fits_its_box_at_either_location_in_every_stage()
    {
        // A frame passes after the click before the text is measured against its box.
        void Fits() { d.s.Step(); d.AssertStatusFits(); }
        for (int place = 0; place < 2; place++)
        {
            // Three clicks lead the selection 0, 1, 2 and back to 0, so every merchant's text is
            // measured and merchant 0 is selected again for the visit that follows.
            for (int i = 0; i < 3; i++) { Fits(); d.Click("NextButton"); }
            d.Click("BringinButton");
            d.Click("NextButton");                                         // "the input is held" while walking in
            Fits();
            d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.AtCounter, 600);
            d.Click("MovetheshopButton");                                  // "send the merchant out first"
            Fits();
            d.Click("TradeButton");
            d.Click("BringinButton");                                      // "one at a time"
            Fits();
            d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.Traded, 600);
            Fits();
            d.Click("SendoutButton");
            d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.Outside, 900);
            // The merchant is outside by now, so this click is accepted and the second round of
            // the loop runs at the other location.
            d.Click("MovetheshopButton");                                  // "the shop moved: the merchants now bring …"
            Fits();
        }
    }

    [Fact]
    public void Moving_the_shop_shows_the_harbour_and_its_merchants_bring_its_goods()
    {
        // A copy of the list, since the spawner's own list will hold the new merchants after the
        // move and the old ones could not be checked.
        var before = Merchants.ToList();
        d.Click("MovetheshopButton");
        Assert.Equal("Harbour", LevelLocation.Current.name);
        // The market is hidden and not destroyed, so the search has to include inactive objects.
        Assert.False(d.s.world.FindObject("Market", includeInactive: true).activeSelf);
        d.s.Step();
        Assert.All(before, m => Assert.False(m.IsAlive()));
        Assert.Equal(3, Merchants.Count);
        Assert.All(Merchants, m => Assert.Contains(
            m.mercantGropus[1].mercants.Single(o => o.activeSelf).name, MerchantFigures.Loads[1].Select(l => l.name)));

        d.Click("BringinButton");
        Assert.True(d.s.StepUntil(() => StageOf(0) == MerchantDemo.Stage.AtCounter, 600));
        Assert.Equal("Fish(Clone)", Merchants[0].itemTr.GetChild(0).name);
        // With a merchant at the counter the move is refused, and the harbour stays the current
        // location.
        d.Click("MovetheshopButton");
        Assert.Equal("Harbour", LevelLocation.Current.name);
    }
}
