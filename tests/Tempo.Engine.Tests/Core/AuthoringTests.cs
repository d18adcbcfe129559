/*
 * Checks the guards that limit an operation to the stopped or the playing state. Builder counts a
 * build only when RequireStopped allows it, so the counter and the log together show whether a
 * call was refused.
 */
using Tempo.Engine;

namespace Tempo.Engine.Tests.Core;

public class AuthoringTests
{
    sealed class Builder : Behaviour
    {
        public int built;
        [AuthoringOperation("Build it")]
        public void Build() { if (Authoring.RequireStopped(this, nameof(Build))) built++; }
    }

    [Fact]
    public void A_stopped_only_operation_refuses_while_the_game_plays_and_runs_in_authoring_mode()
    {
        var s = new Scenario();
        var b = s.Spawn<Builder>();
        Assert.True(s.world.isPlaying);

        b.Build();
        Assert.Equal(0, b.built);
        Assert.True(s.log.Contains("Builder.Build: refused while the game is playing"));

        s.world.isAuthoring = true;
        b.Build();
        Assert.Equal(1, b.built);
        // Authoring mode turns both guards round: RequireStopped now passes and RequirePlaying
        // refuses.
        Assert.False(Authoring.RequirePlaying(b, "Fire"));
        Assert.True(s.log.Contains("Builder.Fire: runs only while the game plays"));
    }
}
