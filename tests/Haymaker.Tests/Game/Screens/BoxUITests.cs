/*
 * Covers the chest room at two levels. BoxUI.PickByWeight is called directly with hand-made
 * records, while the prize tests open the room in a GameHarness, swap in a table with one record
 * so that the draw has a single outcome, click a box and read the purse, the skins or the log. The
 * last test posts a burst message and times the arrival messages through a handler.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;

namespace Haymaker.Tests.Game.Screens;

/// <summary>The chest room's draw and prizes, and the reward burst's timing, on the real scene.</summary>
public class BoxUITests
{
    /// <summary>
    /// Id equals the row's position, so index and id agree in these tables, and all records belong
    /// to level 1.
    /// </summary>
    static ChestReward[] Table(params (int Type, int Num, float Weight)[] rows) =>
        rows.Select((r, i) => new ChestReward { Id = i, Level = 1, ItemType = r.Type, ItemNum = r.Num, PicName = "jinbi02", Weight = r.Weight }).ToArray();

    /// <summary>
    /// The running sums are 50, 80 and 100, and the first sum greater than r wins: 49 gives 0, 50
    /// gives 1, 80 gives 2. No sum exceeds 100, so r = 100 falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] [InlineData(49, 0)] [InlineData(50, 1)] [InlineData(79, 1)] [InlineData(80, 2)] [InlineData(99, 2)] [InlineData(100, 0)]
    public void The_draw_walks_the_weights_50_30_20_and_r_100_falls_to_the_first(int r, int index)
    {
        var chests = Table((1, 100, 50), (1, 300, 30), (2, 6, 20));
        Assert.Equal(index, BoxUI.PickByWeight(new[] { 0, 1, 2 }, chests, r));
    }

    [Fact]
    public void The_draw_truncates_weights_returns_the_first_when_they_fall_short_and_nothing_without_records()
    {
        // 49.9 counts 49: r = 49 is past it
        var chests = Table((1, 1, 49.9f), (1, 2, 10.7f));
        Assert.Equal(1, BoxUI.PickByWeight(new[] { 0, 1 }, chests, 49));
        // The truncated weights add up to 49 + 10 = 59, so 70 lies past both records and the first
        // index comes back.
        Assert.Equal(0, BoxUI.PickByWeight(new[] { 0, 1 }, chests, 70));
        Assert.Equal(-1, BoxUI.PickByWeight(Array.Empty<int>(), chests, 1));
    }

    /// <summary>
    /// Gives the same pick on each integer draw. The clamp keeps it valid for narrower ranges: 2
    /// asked for in 0 to 2 exclusive becomes 1.
    /// </summary>
    sealed class Fixed(int value) : IRandom
    {
        public float NextFloat() => 0.5f;
        public int NextInt(int minInclusive, int maxExclusive) => Math.Clamp(value, minInclusive, maxExclusive - 1);
    }

    static BoxUI Room(GameHarness g, int keys)
    {
        // The keys are set first so that the room opens already holding them; the two steps let it
        // start up before a test touches its boxes.
        g.Data.KeyCount = keys;
        var node = GameSystem.Instance.OpenUi(g.PanelParent, "BoxUI")!;
        g.Step(2);
        return node.GetComponent<BoxUI>()!;
    }

    /// <summary>
    /// With no skin left to unlock, the pick chooses the purse: 1 pays 1000 coins, 2 pays 300
    /// diamonds, and the box shows the matching picture.
    /// </summary>
    [Theory]
    [InlineData(1, 1000L, 0L, "jinbi06")]
    [InlineData(2, 0L, 300L, "zuanshi06")]
    public void A_skin_prize_with_every_skin_owned_pays_a_purse_instead(int pick, long coins, long diamonds, string sprite)
    {
        using var g = new GameHarness(screens: false);
        foreach (var s in g.Profile.skinData) s.get = true;
        var room = Room(g, 1);
        // every draw is a skin record: make the big level's table one of them
        GameDataManager.Instance.chestManager.chests = Table((3, 1, 100));
        room.random = new Fixed(pick);
        room.OnClickBox(room.boxes[0]);
        g.Seconds(0.8f);
        Assert.Equal((coins, diamonds), (g.Profile.coin, g.Profile.diamond));
        Assert.Equal(sprite, room.boxes[0].GetComponent<Haymaker.Engine.UI.Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_skin_prize_unlocks_a_skin_not_owned_and_saves_it_at_once()
    {
        using var g = new GameHarness(screens: false);
        var room = Room(g, 1);
        GameDataManager.Instance.chestManager.chests = Table((3, 1, 100));
        int owned = g.Profile.skinData.Count(s => s.get);
        room.OnClickBox(room.boxes[0]);
        g.Seconds(0.8f);
        Assert.Equal(owned + 1, g.Profile.skinData.Count(s => s.get));
        // A second harness reads the same store while the first is still open, so the unlock
        // cannot owe its saving to the first one's disposal.
        using var again = new GameHarness(g.Store);
        Assert.Equal(owned + 1, again.Profile.skinData.Count(s => s.get));
    }

    [Fact]
    public void An_unknown_prize_type_is_logged_and_pays_nothing_but_the_room_still_leaves()
    {
        using var g = new GameHarness(screens: false);
        var room = Room(g, 1);
        GameDataManager.Instance.chestManager.chests = Table((7, 50, 100));
        room.OnClickBox(room.boxes[0]);
        g.Seconds(0.8f);
        Assert.True(g.Log.Contains("奖励类型无法识别"));
        Assert.Equal((0L, 0L), (g.Profile.coin, g.Profile.diamond));
        // The box still opens its second child although the type is unknown, so the player sees it
        // as used.
        Assert.True(room.boxes[0].Node.Parent!.GetChild(1).ActiveSelf);
        // The one key is spent, so the room leaves by itself within 4.5 s and the big level moves
        // on from 1 to 2.
        g.Seconds(4.5f);
        Assert.True(room.IsDestroyed);
        Assert.Equal(2, g.Profile.bigLevel);
    }

    [Fact]
    public void More_keys_than_boxes_do_not_strand_the_room()
    {
        using var g = new GameHarness(screens: false);
        var room = Room(g, 9);
        foreach (var box in room.boxes)
        {
            room.OnClickBox(box);
            g.Seconds(0.7f);
        }
        // Each box takes one key, so the surplus remains. The room must leave because no unopened
        // box is left, not because the keys ran out.
        Assert.Equal(9 - room.boxes.Length, g.Data.KeyCount);
        g.Seconds(4.5f);
        Assert.True(room.IsDestroyed);
    }

    /// <summary>
    /// Notes the frame number of each icon's arrival message, so the timing is measured in game
    /// frames and not by the clock.
    /// </summary>
    sealed class Landings(Scene scene, List<long> frames) : IMessage
    {
        public void message(s_message message)
        {
            if (message.m_type == "CoinBig" || message.m_type == "DiamondBig") frames.Add(scene.Time.FrameCount);
        }
    }

    /// <summary>
    /// The last icon lands at 0.3 + (count - 1) * 0.1 + 0.3 s: 24 coins give 0.3 + 2.3 + 0.3 = 2.9
    /// s and 3 diamonds give 0.8 s. A count of 0 must show and land nothing.
    /// </summary>
    [Theory]
    [InlineData("CoinFlyEffect", 24, 2.9f)]
    [InlineData("DiamondFlyEffect", 3, 0.8f)]
    [InlineData("CoinFlyEffect", 0, 0f)]
    public void A_burst_lands_its_last_icon_after_three_tenths_out_a_tenth_apart_and_three_tenths_in(string type, int count, float last)
    {
        using var g = new GameHarness();
        var landed = new List<long>();
        MessageCenter.Instance.add_handle(new Landings(g.Scene, landed));
        var layer = g.Scene.Find(ConstManager.TwoD_FlyParent)!;
        MessageCenter.Instance.add_message(new s_message { m_type = type, m_site = count });
        g.Step();
        long start = g.Scene.Time.FrameCount;
        Assert.Equal(count, layer.Children.Count(c => c.ActiveSelf));
        g.Seconds(3.2f);
        Assert.Equal(count, landed.Count);
        if (count > 0) Assert.InRange((landed[^1] - start) / 60f, last - 0.02f, last + 0.05f);
        Assert.DoesNotContain(layer.Children, c => c.ActiveSelf);
    }
}
