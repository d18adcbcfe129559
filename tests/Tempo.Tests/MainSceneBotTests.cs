/*
 * Plays the main scene through a bot and checks that its cached targets never outlive their level.
 * Each pass loads a level with a click, expects an empty cache, then plays again to refill it.
 */
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Tests;

public sealed class MainSceneBotTests
{
    [Fact]
    public void The_bot_holds_lookups_of_the_live_level_only_across_Next_and_Retry()
    {
        var bot = new MainSceneBot(0);
        Assert.True(bot.Play(new Strategy("Passenger 1", HoldMode.Fast, 0, 2)));
        Assert.NotEmpty(bot.cachedTargets);

        for (int load = 0; load < 3; load++)
        {
            // The old script is kept to prove by reference that the click really replaced the
            // level.
            var before = bot.lc.currentLvlScript;
            bot.Click(bot.ScreenButton);  // Next, then Retry
            bot.Wait(0.2f);
            Assert.NotSame(before, bot.lc.currentLvlScript);
            Assert.Empty(bot.cachedTargets);

            bot.Play(new Strategy(bot.Targets[0], HoldMode.Slow, 0, 1));
            var live = bot.lc.currentLvlScript.node;
            Assert.NotEmpty(bot.cachedTargets);
            // Being alive is not enough: a target must also sit beneath the current level's node.
            Assert.All(bot.cachedTargets, t => Assert.True(t.IsAlive() && t.node.IsChildOf(live), $"'{t.name}' is not of the live level"));
        }
    }
}
