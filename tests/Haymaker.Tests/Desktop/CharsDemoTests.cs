/*
 * Builds the characters demo, plays it headless for at most 180 frames and then checks the people
 * left in the scene: who is down, what felled them and that the goal still stands.
 */
using Haymaker.Desktop;
using Haymaker.Desktop.Demo;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Desktop;

public class CharsDemoTests
{
    [Fact]
    public void The_glove_downs_the_front_man_who_bowls_over_the_one_behind_and_the_goal_stays_up()
    {
        using var data = new Haymaker.Tests.Game.Data.DataWorld(); // the profile and tables go with the test
        var scene = CharsDemo.Build();
        scene.ThrowExceptions = true;
        var loop = new GameLoop(scene, new HeadlessHost(540, 960), maxFrames: 180);
        while (loop.RunFrame()) { }

        var people = new List<PeopleMove>();
        scene.FindAllActive(people);
        Assert.Equal(4, people.Count);
        var downed = people.Where(p => p.dead).ToList();
        Assert.Equal(2, downed.Count);
        Assert.All(downed, p => Assert.False(p.forTarget));
        Assert.Equal(1, PlayerControl.Instance.hitNumber); // the one behind fell to the body, not the glove
        // Single also proves that one person alone is the goal, so of the three others two are
        // down and one stands.
        Assert.False(people.Single(p => p.forTarget).dead);
        scene.Quit();
    }
}
