using Tempo.Content;
using Tempo.Engine;
using Xunit.Abstractions;

namespace Tempo.Game.Tests.Levels;

/// <summary>
/// The bot plays the real game headlessly: the main scene with its four levels, through the
/// tap-to-play button, the pointer and the mouse buttons.
/// </summary>
public sealed class LevelPlayTests
{
    readonly ITestOutputHelper output;
    public LevelPlayTests(ITestOutputHelper output) { this.output = output; }

    static readonly float[] Starts = Enumerable.Range(0, 25).Select(i => i * 0.25f).ToArray();
    // Short holds first: the search looks for the moment, not for a hold that covers the whole story.
    static readonly float[] Durations = { 1f, 2f, 3f, 4f };

    // A search costs seconds; the tests of this class share what it found.
    static readonly Dictionary<int, (Strategy, int)> found = new();
    static (Strategy strategy, int tried) Winning(int level)
    {
        lock (found)
        {
            if (!found.TryGetValue(level, out var r)) found[level] = r = MainSceneBot.Search(level, Starts, Durations);
            return r;
        }
    }

    [Theory]
    [InlineData(0, "Airport")]
    [InlineData(1, "Crossroads")]
    [InlineData(2, "Harbour")]
    [InlineData(3, "Drawbridge")]
    public void Left_alone_each_level_is_lost_and_the_failed_screen_shows(int level, string name)
    {
        var bot = new MainSceneBot(level);
        Assert.Contains(name, bot.LevelName, StringComparison.OrdinalIgnoreCase);
        Assert.False(bot.Play(null));
        Assert.True(bot.Failed);
        Assert.False(bot.Completed);
        Assert.Equal("mission_failed", bot.s.sdk.events[^1].name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_strategy_found_by_searching_timings_wins_each_level_within_the_default_charge(int level)
    {
        var (strategy, tried) = Winning(level);
        output.WriteLine($"level {level}: {strategy} after {tried} tries");
        Assert.True(strategy != null, $"no winning strategy in {tried} tries");
        Assert.True(strategy.duration <= 4f);

        var bot = new MainSceneBot(level);
        Assert.True(bot.Play(strategy), $"{strategy} won once but not again");
        Assert.True(bot.Completed);
        Assert.False(bot.Failed);
        Assert.Equal("mission_complete", bot.s.sdk.events[^1].name);
        Assert.True(bot.tcs.currentCharge < 3.9f, "the win cost no charge"); // the control did it, within the 4 s
        bot.Wait(3f);
        Assert.False(bot.Failed); // the first outcome stands

        // The same control on the same target too late does not save the level: the moment matters.
        var late = strategy with { start = 12f };
        Assert.False(new MainSceneBot(level).Play(late), $"{late} won too");
    }

    [Fact]
    public void Next_goes_through_the_four_levels_and_on_to_the_first_template_as_level_5_each_titled_with_its_own_number()
    {
        var wins = Enumerable.Range(0, 4).Select(l => Winning(l).strategy).ToArray(); // before the game: see below
        var bot = new MainSceneBot(0);
        string[] names = { "Airport", "Crossroads", "Harbour", "Drawbridge" };
        for (int level = 0; level < 4; level++)
        {
            Assert.Equal(level, bot.lc.currentLevel);
            Assert.Equal($"Level {level + 1}\n{names[level]}", bot.lc.LevelNameText.text);
            Assert.True(bot.Play(wins[level]), $"level {level + 1} was not won");
            bot.Click(bot.ScreenButton); // Next
            bot.Wait(0.2f);
        }
        Assert.Equal(0, bot.lc.currentLevel);
        Assert.Equal("Level 5\nAirport", bot.lc.LevelNameText.text); // as the status bar's pill says
        Assert.Equal(4, MainData.Instance.currentLevel);
        Assert.False(bot.Play(null));
        bot.Click(bot.ScreenButton); // Retry
        bot.Wait(0.2f);
        Assert.Equal(0, bot.lc.currentLevel);
        Assert.Equal("Level 5\nAirport", bot.lc.LevelNameText.text);
        Assert.False(bot.Failed);
        Assert.Equal(new int?[] { 1, 2, 3, 4, 5, 5 }, bot.s.sdk.events.Where(e => e.name == "mission_started").Select(e => e.levelNumber));
    }

    [Fact]
    public void A_second_run_after_one_won_level_opens_on_level_2_the_crossroads_and_every_number_on_screen_agrees()
    {
        // Searched first: every game the search plays is a world of its own, and a new world resets the class-wide state.
        var (airport, crossroads) = (Winning(0).strategy, Winning(1).strategy);
        var first = new MainSceneBot(0);
        Assert.True(first.Play(airport));
        first.Click(first.ScreenButton); // claim: the level index is raised and stored
        Assert.Equal(1, first.s.world.settings.GetInt("currentLevel", 0));

        var second = new MainSceneBot(0, settings: first.s.world.settings);
        string Shown(string name) => second.s.world.FindAll<Text>(includeInactive: true).Single(t => t.name == name).text;
        Assert.Equal(1, second.lc.currentLevel);
        Assert.Equal("Level 2\nCrossroads", second.lc.LevelNameText.text);
        Assert.Equal(2, second.s.sdk.events.Single(e => e.name == "mission_started").levelNumber);
        Assert.True(second.Play(crossroads));
        second.Wait(1.5f); // the reward screen comes a second after the win
        Assert.StartsWith("LEVEL 2", Shown("LevelRewardTitleText"));
        second.Click(second.ScreenButton); // claim: on to the third level, with the status bar up
        second.Wait(0.5f);
        Assert.Equal("Level 3\nHarbour", second.lc.LevelNameText.text);
        Assert.Equal("LEVEL 3", Shown("LevelText"));
    }
}
