using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Framework;

public class RunIsolationTests
{
    // Two runs stepped in turn on one thread, as a test beside the program would be: each keeps its
    // own profile owner, scene singletons and advert component, whichever scene is active.
    [Fact]
    public void Two_runs_on_one_thread_keep_their_own_data_owner_singletons_and_adverts()
    {
        using var one = new DataWorld();
        var sceneOne = one.NewScene("one");
        var owner1 = GameDataManager.Instance;
        owner1.player.coin = 11;
        var bus1 = MessageCenter.Instance;
        var ad1 = new Node("TopOnAD").AddComponent<TopOnAD>();

        using var two = new DataWorld();
        var sceneTwo = two.NewScene("two");
        var owner2 = GameDataManager.Instance;
        var bus2 = MessageCenter.Instance;
        Assert.NotSame(owner1, owner2);
        Assert.Equal(0, owner2.player.coin);
        Assert.NotSame(bus1, bus2);
        Assert.Null(TopOnAD.Instance);

        sceneOne.Step(1 / 60f);
        sceneTwo.Step(1 / 60f);
        Scene.Active = sceneOne;
        Assert.Same(owner1, GameDataManager.Instance);
        Assert.Equal(11, GameDataManager.Instance.player.coin);
        Assert.Same(bus1, MessageCenter.Instance);
        Assert.Same(ad1, TopOnAD.Instance);
        Scene.Active = sceneTwo;
        Assert.Same(owner2, GameDataManager.Instance);
        Assert.Same(bus2, MessageCenter.Instance);
        Assert.Null(TopOnAD.Instance);
    }
}
