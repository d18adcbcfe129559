/*
 * Checks the upgrade shop: its price curve, how a button looks at each state, what a purchase
 * changes, and where buying stops. Scene builds a FlowScene with a chosen level count, money and
 * net level, and Look, Price and LevelLine read back what the net upgrade's button shows. The
 * tests step at least one frame between a change made in code and reading the bar, since the bar
 * is restyled by the frame and only while it is open. Purchases are tried both as real taps and as
 * direct calls to OnClick_UpgradeButton.
 */
using Tempo.Engine;

namespace Tempo.Game.Tests.Flow;

public class UpgradeSystemTests
{
    /// <summary>
    /// The first callback sets the same level count for all three upgrades, the second fills the
    /// saved settings that the game data starts from. Money is saved as text, hence the invariant
    /// culture: a decimal comma from the machine's locale would change it.
    /// </summary>
    static FlowScene Scene(int levelCount, double money, int netLevel = 0) => new(d =>
    {
        d.maxNetUpgradeLevel = d.maxSpeedUpgradeLevel = d.maxEarningUpgradeLevel = levelCount;
    }, s =>
    {
        s.settings.SetText("money", money.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.settings.SetInt("netUpgradeLevel", netLevel);
    });

    static ButtonOutlook Look(FlowScene f) => f.ui.upgradesPanel.amountUpgradeButton.Get<ButtonOutlook>();
    static string Price(FlowScene f) => f.ui.upgradesPanel.amountUpgradeCostText.text;
    static string LevelLine(FlowScene f) => f.ui.upgradesPanel.amountUpgradeLevelText.text;

    [Fact]
    public void Prices_grow_with_the_level_in_single_precision()
    {
        // The step between prices grows by 20 a level: 120, 140, 160 and so on up to 300.
        var prices = Enumerable.Range(0, 11).Select(UpgradeSystem.CostAt).ToArray();
        // The values are compared exactly. 1900.0001220703125 is the next single-precision number
        // above 1900, so computing the price in double precision would break this check.
        Assert.Equal(new[] { 100, 220, 360, 520, 700, 900, 1120, 1360, 1620, 1900.0001220703125, 2200 }, prices);
        Assert.Equal("1.90k", Utility.FormatK(prices[9], "N0", 1000, 1000, false, true));
    }

    /// <summary>
    /// Money equals the price here, which shows that the comparison includes equality: 100 buys the
    /// upgrade at 100 and leaves 0. The label shows the level being bought, so net level 0 reads
    /// "LEVEL 1".
    /// </summary>
    [Fact]
    public void An_affordable_upgrade_shows_its_price_and_next_level_and_a_click_buys_it()
    {
        var f = Scene(levelCount: 5, money: 100);
        f.upgrades.ShowPanel();
        f.s.StepSeconds(0.5f);
        Assert.True(f.ui.upgradesPanel.isShown);
        Assert.Equal("100", Price(f));
        Assert.Equal("LEVEL 1", LevelLine(f));
        Assert.Equal(UpgradeSystem.LookAffordable, Look(f).currentId);

        // Taken before the tap, because only the difference counts: earlier pulses must not
        // matter.
        int pulses = f.Pulses;
        f.s.TapOn(f.ui.upgradesPanel.amountUpgradeButton);

        Assert.Equal(0.0, f.data.money);
        Assert.Equal(1, f.data.netUpgradeLevel);
        Assert.Equal(1, f.s.settings.GetInt("netUpgradeLevel", -1));
        Assert.Equal("0", f.s.settings.GetText("money"));
        Assert.Equal(UpgradeType.Net, f.upgrades.lastBuyedUpgrade);
        Assert.Equal(pulses + 1, f.Pulses);                          // the game manager's pulse, once
        Assert.Equal("220", Price(f));
        Assert.Equal("LEVEL 2", LevelLine(f));
        Assert.Equal(UpgradeSystem.LookTooExpensive, Look(f).currentId);
    }

    /// <summary>
    /// The other side of the price boundary: level 1 costs 220 and the player has 219.
    /// </summary>
    [Fact]
    public void One_short_of_the_price_the_button_looks_too_dear_and_a_click_does_nothing()
    {
        var f = Scene(levelCount: 5, money: 219, netLevel: 1);
        f.upgrades.ShowPanel();
        f.s.Step();
        Assert.Equal("220", Price(f));
        Assert.Equal(UpgradeSystem.LookTooExpensive, Look(f).currentId);
        f.ui.ShowTapToStartPanel();
        f.s.StepSeconds(0.5f);
        f.s.TapOn(f.ui.upgradesPanel.amountUpgradeButton);
        Assert.True(f.ui.tapToStartPanel.isShown);                   // the press stops at the card: the level does not start
        // Calls the handler directly, past the button, so the refusal is proved in the upgrade
        // logic and not only in the disabled button.
        f.upgrades.OnClick_UpgradeButton(UpgradeType.Net);
        Assert.Equal(219.0, f.data.money);
        Assert.Equal(1, f.data.netUpgradeLevel);
        Assert.Equal("219", f.s.settings.GetText("money"));
        Assert.False(f.ui.upgradesPanel.amountUpgradeButton.interactable);   // the look cannot be pressed either
    }

    /// <summary>
    /// Levels run from 0 to count - 1, and the label shows the level plus one, so five levels end
    /// at level 4 with "MAX 5". With a count of 0 the label reads "MAX 0" and the level stays at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "MAX 5")]    // buying level 4 reaches the last level of five
    [InlineData(0, 0, "MAX 0")]    // no level count set: at the maximum from the start
    public void At_the_last_level_the_button_shows_the_maximum_and_nothing_more_can_be_bought(int count, int level, string max)
    {
        // Far more money than any price needed here, so a refused purchase can only come from the
        // maximum.
        var f = Scene(levelCount: count, money: 100000, netLevel: level);
        f.upgrades.ShowPanel();
        if (count > 0)
        {
            f.s.Step();
            f.upgrades.OnClick_UpgradeButton(UpgradeType.Net);
            Assert.Equal(count - 1, f.data.netUpgradeLevel);
        }
        f.s.Step();
        Assert.Equal(max, LevelLine(f));
        Assert.Equal(UpgradeSystem.LookMax, Look(f).currentId);
        Assert.True(f.upgrades.IsMaxLevel(UpgradeType.Net));
        double money = f.data.money;
        // A further click must leave both money and level alone. Math.Max covers the count of 0,
        // where count - 1 would be -1.
        f.upgrades.OnClick_UpgradeButton(UpgradeType.Net);
        Assert.Equal(money, f.data.money);
        Assert.Equal(Math.Max(0, count - 1), f.data.netUpgradeLevel);
    }

    /// <summary>
    /// Upgrade raises and saves the level without looking at money or taking any, unlike a click on
    /// the button.
    /// </summary>
    [Fact]
    public void A_free_upgrade_raises_the_level_and_a_closed_bar_is_not_restyled()
    {
        var f = Scene(levelCount: 5, money: 0);
        f.upgrades.Upgrade(UpgradeType.Earning);
        Assert.Equal(1, f.data.earningUpgradeLevel);
        Assert.Equal(1, f.s.settings.GetInt("earningUpgradeLevel", -1));
        Assert.Equal(0.0, f.data.money);
        Assert.Equal(60f, f.data.GetEarningsValue());

        var earnings = f.ui.upgradesPanel.earningsUpgradeLevelText;
        f.upgrades.HidePanel();
        f.s.Step();
        // The level is already 1, which an open bar would show as "LEVEL 2". The old text proves
        // that a hidden bar is left alone, and the next ShowPanel has to catch up.
        Assert.Equal("LEVEL 1", earnings.text);                      // as the scene drew it
        f.upgrades.ShowPanel();
        f.s.Step();
        Assert.Equal("LEVEL 2", earnings.text);
        // A value outside the handled upgrade types yields 0 for both the level and its maximum
        // instead of throwing.
        Assert.Equal(0, f.upgrades.GetLevel((UpgradeType)7));
        Assert.Equal(0, f.upgrades.GetMaxLevel((UpgradeType)7));
    }
}
