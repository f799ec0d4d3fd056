/*
 * Tests the helper that opens screens, formats dates, requests toasts and runs the daily reset. A
 * DataWorld supplies the store, the log and a clock that the tests move through its Now field.
 * Screen prefabs come from a dictionary of templates that the constructor fills and installs as
 * the resource loader, so the loading path is exercised without real assets.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Data;

public class GameSystemTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so stores, clocks and
    /// templates are not shared between them.
    /// </summary>
    readonly DataWorld world = new();
    readonly Scene scene;
    readonly Dictionary<string, Node> screens = new();

    public GameSystemTests()
    {
        scene = world.NewScene();
        scene.ThrowExceptions = true;
        // A path outside the dictionary yields null, which is how the missing-screen case is
        // produced.
        GameDataManager.ResourceLoad = path => screens.TryGetValue(path, out var n) ? n : null;
        foreach (var name in new[] { "MainUI", "SetUI" })
        {
            var t = Node.CreateTemplate(name);
            // The odd position and scale are there to be overwritten: OpenUi must put the copy at
            // the origin with scale one, whatever the template holds.
            t.LocalPosition = new Vector3(5, 6, 7);
            t.LocalScale = new Vector3(2, 2, 2);
            screens["Prefabs/UI/" + name] = t;
        }
    }

    public void Dispose()
    {
        world.Dispose();
    }

    [Fact]
    public void OpenUi_makes_a_screen_once_at_the_origin_and_later_finds_it_by_name_even_closed()
    {
        var panel = new Node("PanelParent");
        var sys = GameSystem.Instance;

        var main = sys.OpenUi(panel, "MainUI")!;
        Assert.Equal((Vector3.Zero, Vector3.One, true), (main.LocalPosition, main.LocalScale, main.ActiveSelf));
        Assert.Same(panel, main.Parent);
        Assert.Same(main, sys.OpenUi(panel, "MainUI"));

        var set = sys.OpenUi(panel, "SetUI")!;
        // A closed screen must be found and shown again; the child count below proves that no
        // second copy was made.
        set.SetActive(false);
        Assert.Same(set, sys.OpenUi(panel, "SetUI"));
        Assert.True(set.ActiveSelf);
        Assert.Equal(2, panel.ChildCount);

        // A name inside another child's name matches that child.
        Assert.Same(main, sys.OpenUi(panel, "Main"));

        Assert.Null(sys.OpenUi(panel, "ShopUI"));
        Assert.True(world.Log.Contains("Prefabs/UI/ShopUI预设读取失败"));
        // A failed load returns null and leaves nothing behind in the panel.
        Assert.Equal(2, panel.ChildCount);
    }

    [Fact]
    public void Dates_come_in_the_slash_form_without_zeros_and_the_dash_form_with_them()
    {
        var sys = GameSystem.Instance;
        Assert.Equal("2026/3/7/9/5/7", sys.GetData());
        Assert.Equal("2026-03-07 09:05:07", sys.GetHttpData());
        Assert.Equal((2026, 3, 7, 9), (sys.GetYear(), sys.GetMonth(), sys.GetDay(), sys.GetHour()));

        world.Now = new DateTime(2026, 12, 31, 23, 59, 59);
        Assert.Equal("2026/12/31/23/59/59", sys.GetData());
        Assert.Equal("2026-12-31 23:59:59", sys.GetHttpData());
    }

    [Fact]
    public void A_toast_request_posts_its_texts_and_position_in_order()
    {
        var sys = GameSystem.Instance;
        sys.show_prompt_dialog_box("金币不足", -20);
        sys.show_prompt_dialog_box("a", "icon_coin", "b", 40);

        // No frame is stepped, so the messages are still waiting here in the order they were
        // posted.
        var posted = MessageCenter.Instance.m_temp_messages;
        Assert.All(posted, m => Assert.Equal("show_prompt_dialog_box", m.m_type));
        // A text-only toast still fills three places, with empty strings for the unused ones, so a
        // receiver can read fixed positions.
        Assert.Equal(new[] { "金币不足", "", "" }, posted[0].m_string);
        Assert.Equal(new object[] { -20f }, posted[0].m_floats);
        Assert.Equal(new[] { "a", "icon_coin", "b" }, posted[1].m_string);
        Assert.Equal(new object[] { 40f }, posted[1].m_floats);
    }

    [Theory]
    [InlineData("", "2026-03-07", true)]
    [InlineData("2026/3/7/1/0/0", "2026-03-07", false)]
    [InlineData("2026/3/6/23/59/59", "2026-03-07", true)]
    [InlineData("2026/12/31/23/59/59", "2027-01-01", true)]   // across a year end
    [InlineData("2026/2/10/8/0/0", "2026-01-15", true)]       // clock set back: day 10 < 15, each part tested alone
    [InlineData("2027/4/9/0/0/0", "2026-03-07", false)]       // clock set back, every part still ahead
    [InlineData("not a date", "2026-03-07", true)]
    public void The_daily_reset_stamps_now_and_clears_the_sign_in_unless_each_date_part_is_at_least_todays(string stored, string today, bool resets)
    {
        // The time is always 09:05:07, so the expected stamp ends in /9/5/7 for each date.
        world.Now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(9).AddMinutes(5).AddSeconds(7);
        var data = world.Data;
        data.player.refreshData = stored;
        data.signData.SignToday = true;
        data.SaveJson();
        // Taken after the edits are saved, so the case without a reset can show that nothing was
        // written.
        var before = world.Saved;

        GameSystem.Instance.ResetData();

        if (resets)
        {
            var now = world.Now;
            Assert.Equal($"{now.Year}/{now.Month}/{now.Day}/9/5/7", data.player.refreshData);
            Assert.False(data.signData.SignToday);
            Assert.Equal(data.ToJson(), world.Saved);

            // A second run on the same day changes nothing.
            data.signData.SignToday = true;
            data.SaveJson();
            // Three hours later is 12:05 on the same day. The stamp's date parts now equal
            // today's, so the flag set again above must survive.
            world.Now = world.Now.AddHours(3);
            GameSystem.Instance.ResetData();
            Assert.True(data.signData.SignToday);
        }
        else
        {
            Assert.Equal(stored, data.player.refreshData);
            Assert.True(data.signData.SignToday);
            Assert.Equal(before, world.Saved);
        }
        Assert.Equal(stored == "not a date", world.Log.Errors.Any(e => e.Contains("not a date")));
    }
}
