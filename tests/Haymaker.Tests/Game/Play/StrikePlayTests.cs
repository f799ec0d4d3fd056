using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

/// <summary>Whole strikes played on the real game: pointer down, drag, release, frames, outcome.</summary>
public class StrikePlayTests
{
    [Fact]
    public void A_strike_into_thin_air_loses_the_arena_and_opens_the_end_screen()
    {
        using var g = new GameHarness();
        g.StartPlay();
        Assert.NotNull(g.Rig);
        Assert.Equal(g.Marker(1).Position, g.Control.player!.Position);
        // The goal stands straight ahead; a full drag to the left hooks far off to the right of it.
        g.Strike(-430f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the fist came back");
        Assert.False(g.Data.Bingo);
        g.Seconds(1.55f);
        Assert.Contains("EndUI", g.OpenScreens());
        Assert.Equal(1, g.Data.Level);
    }
}
