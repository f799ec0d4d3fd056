/*
 * Strikes straight ahead at a person 5 units away and follows the punch from Release through Back
 * to Prepare, stepping frames between the checks.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Level;

public class StrikeTests
{
    [Fact]
    public void A_straight_strike_stops_on_the_person_and_comes_back()
    {
        using var rig = new StrikeRig();
        var punch = rig.Punch;
        var glove = punch.handle!;
        var rest = glove.Position;
        rig.Strike(0);
        Assert.Equal(FistProcess.Release, punch.process);
        Assert.True(rig.RunUntil(() => punch.process == FistProcess.Back, 2f), "the glove never turned back");
        Assert.Equal(0, rig.Control.chance);
        float reach = glove.Position.Z;
        Assert.InRange(reach, 3.5f, 5f);
        Assert.True(rig.RunUntil(() => punch.process == FistProcess.Prepare, 3f));
        Assert.True(Vector3.Distance(rest, glove.Position) < 0.05f);
        // The extra time lets a late or repeated message arrive, so a count of one means exactly
        // one per strike.
        rig.Run(1.5f);
        rig.Frame();
        Assert.Equal(1, rig.Bus.Count("OnePunch"));
        Assert.Equal(1, rig.Bus.Count("PrepareBackFist"));
    }
}
