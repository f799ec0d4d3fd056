/*
 * Checks the daily sign-in screen: which reward a claim pays, how the day is marked and saved, and
 * how the screen gives way to the HUD. Open sets the sign-in state, shows the screen and injects
 * the random source, and the tests then tap the claim or close button and read the player, the
 * marks and the saved text. SignDay holds the number of days already claimed, so it is also the
 * zero-based index of the next day to pay. The draw on day seven is fixed through FixedRandom,
 * which makes its skin or purse predictable.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Screens;

public class SignUITests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly Image showcase;

    /// <summary>
    /// ScreenWorld leaves the controller disabled, so the atlases and the showcase image are handed
    /// to it here, before a screen is opened. The showcase starts hidden, so finding it active
    /// later means a claim switched it on.
    /// </summary>
    public SignUITests()
    {
        w.Control.commonAtlas = SpriteLibrary.GetAtlas("commonAtlas");
        w.Control.commonBigAtlas = SpriteLibrary.GetAtlas("commonBigAtlas");
        // The controller's showcase picture, so a won skin's presentation can be seen starting.
        showcase = new Node("SkinShow", w.PanelParent).AddComponent<Image>();
        showcase.Node.SetActive(false);
        w.Control.skinImg = showcase;
    }

    public void Dispose() => w.Dispose();

    SignData Sign => w.Game.signData;

    /// <summary>
    /// Sets the day before opening, because the screen draws its marks from it. OpenUi is called
    /// directly rather than through ScreenWorld.Open, which would step a frame before the random
    /// source could be set. The 0.25 s lets the panel slide to its resting place.
    /// </summary>
    SignUI Open(int signDay, IRandom? random = null)
    {
        Sign.SignDay = signDay;
        Sign.SignToday = false;
        var node = GameSystem.Instance.OpenUi(w.PanelParent, "SignUI")!;
        var ui = node.GetComponent<SignUI>()!;
        ui.random = random;
        w.Frame();
        w.Run(0.25f);
        return ui;
    }

    static bool[] Marks(SignUI ui) => ui.signedDay.Select(m => m.ActiveSelf).ToArray();

    /// <summary>
    /// With day 2, two marks show beforehand and the third day's 20 diamonds are paid; SignDay then
    /// becomes 3 and three marks show.
    /// </summary>
    [Theory]
    [InlineData(0, RewardType.Coin, 200)]
    [InlineData(2, RewardType.Diamond, 20)]
    [InlineData(5, RewardType.Diamond, 50)]
    public void A_claim_pays_the_next_day_from_the_table_marks_it_saves_and_goes_back_to_the_HUD(int day, RewardType kind, long amount)
    {
        var ui = Open(day);
        Assert.Equal(0f, ui.bg!.LocalPosition.Y, 1);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < day).ToArray(), Marks(ui));
        Assert.True(ui.days[day].FindDeep("Today")!.ActiveSelf);
        Assert.Equal("x" + amount, ui.days[day].FindDeep("Num")!.GetComponent<Text>()!.Content);

        w.Tap(ui.claimBtn!);
        long got = kind == RewardType.Coin ? w.Player.coin : w.Player.diamond;
        Assert.Equal(amount, got);
        Assert.Equal((day + 1, true), (Sign.SignDay, Sign.SignToday));
        Assert.Contains($"\"SignDay\": {day + 1}", w.Data.Saved);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i <= day).ToArray(), Marks(ui));
        Assert.False(ui.claimBtn!.Interactable);
        Assert.False(ScreenWorld.Shown(ui.closeBtn));

        // A second press in the pause before the slide pays nothing more.
        w.Tap(ui.claimBtn);
        Assert.Equal(amount, kind == RewardType.Coin ? w.Player.coin : w.Player.diamond);
        Assert.Equal(day + 1, Sign.SignDay);

        // The second tap's frames and these 48 come to about 0.85 s after the claim, inside the
        // one-second pause. The 30 frames that follow reach about 1.35 s, past both the pause and
        // the slide.
        w.Run(0.8f);
        Assert.True(ScreenWorld.Shown(ui), "still showing the mark for a second");
        w.Run(0.5f);
        Assert.False(ui.Node.ActiveSelf);
        Assert.True(ScreenWorld.Shown(w.PanelParent.FindDeep("MainUI(Clone)")));
        // One message over both presses shows that the ignored press announced nothing either.
        Assert.Single(w.Messages.Of("UpdateReward"));
    }

    [Fact]
    public void The_key_day_counts_a_key_for_the_running_level()
    {
        // Three days claimed makes the fourth day, index 3, the one that pays a key.
        var ui = Open(3);
        w.Tap(ui.claimBtn!);
        Assert.Equal((1, 1), (w.Level.KeyCount, w.Level.TempKeyCount));
    }

    [Fact]
    public void Day_seven_pays_its_diamonds_and_unlocks_a_skin_not_owned_without_wearing_it()
    {
        // Own everything but skins 4, 9 and 13; the draw takes the second of them.
        foreach (var s in w.Player.skinData) s.get = s.id is not (4 or 9 or 13);
        // FixedRandom returns 1 whatever the range, which picks index 1 of the unowned ids 4, 9
        // and 13, that is skin 9. The asserts below index skinData by id, so a skin's position in
        // that list must equal its id.
        var ui = Open(6, new FixedRandom(1));
        var (fist, man) = (w.Player.currentFist, w.Player.currentMan);
        w.Tap(ui.claimBtn!);

        Assert.Equal(new List<int> { 4, 9, 13 }, ui.unlockSkinsId);
        Assert.True(w.Player.skinData[9].get);
        Assert.False(w.Player.skinData[4].get || w.Player.skinData[13].get);
        Assert.Equal((fist, man), (w.Player.currentFist, w.Player.currentMan));
        Assert.Equal(100, w.Player.diamond);
        Assert.Equal(0, w.Player.coin);
        Assert.Equal("man_icon_1", ui.skinImg!.Sprite!.Name);
        Assert.False(ui.skinImg.Node.GetChild(0).ActiveSelf);
        Assert.True(w.Data.Log.Contains("解锁皮肤id：9  图片：man_icon_1"));
        Assert.True(showcase.Node.ActiveSelf);
        Assert.Equal("man_icon_1", showcase.Sprite!.Name);
        Assert.Contains("\"SignDay\": 7", w.Data.Saved);
        // The pattern allows any white space between the two fields, since the saver may put them
        // on separate lines.
        Assert.Matches("\"id\": 9,\\s*\"get\": true", w.Data.Saved);
    }

    /// <summary>
    /// Day seven's own 100 diamonds are paid in both cases. Draw 1 adds 1000 coins, and draw 2 adds
    /// 300 diamonds, giving 400.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 100, "jinbi06")]
    [InlineData(2, 0, 400, "zuanshi06")]
    public void Day_seven_with_every_skin_owned_pays_a_purse_instead(int draw, long coins, long diamonds, string sprite)
    {
        foreach (var s in w.Player.skinData) s.get = true;
        var ui = Open(6, new FixedRandom(draw));
        w.Tap(ui.claimBtn!);
        Assert.Equal((coins, diamonds), (w.Player.coin, w.Player.diamond));
        Assert.Equal(sprite, ui.skinImg!.Sprite!.Name);
        Assert.Empty(ui.unlockSkinsId);
        Assert.False(showcase.Node.ActiveSelf);
        Assert.Equal(7, Sign.SignDay);
    }

    /// <summary>
    /// Valid days run from 0 to 6, so these are the nearest values outside each end. GetReward is
    /// called directly because the button passes the day held in the sign-in data.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_day_out_of_range_pays_nothing(int day)
    {
        var ui = Open(0);
        // Cleared so that the error list compared below holds nothing from opening the screen.
        w.Data.Log.Lines.Clear();
        var saved = w.Data.Saved;
        ui.GetReward(day);
        Assert.Equal(new[] { "登陆天数错误！" }, w.Data.Log.Errors);
        Assert.Equal((0, 0), (w.Player.coin, w.Player.diamond));
        Assert.Equal(saved, w.Data.Saved);
    }

    [Fact]
    public void Closing_without_a_claim_keeps_the_day_open_and_brings_back_the_HUD()
    {
        var ui = Open(2);
        w.Tap(ui.closeBtn!);
        // Checked straight after the tap: closing has no pause like the one that follows a claim.
        Assert.False(ui.Node.ActiveSelf);
        Assert.True(ScreenWorld.Shown(w.PanelParent.FindDeep("MainUI(Clone)")));
        Assert.Equal((2, false), (Sign.SignDay, Sign.SignToday));
        Assert.Equal(0, w.Player.diamond);
    }

    [Fact]
    public void Claimed_today_stays_claimed_until_the_date_changes_then_the_same_screen_pays_the_next_day()
    {
        GameSystem.Instance.ResetData(); // as the game's start does, stamping today
        var ui = Open(0);
        w.Tap(ui.claimBtn!);
        w.Run(1.5f);
        // A second reset on the same date must leave the claim standing.
        GameSystem.Instance.ResetData();
        Assert.Equal((1, true), (Sign.SignDay, Sign.SignToday));

        // Days need not follow each other: two days later opens day 2.
        w.Data.Now = w.Data.Now.AddDays(2);
        GameSystem.Instance.ResetData();
        // The new date clears SignToday but leaves SignDay alone, so a missed day neither skips a
        // reward nor restarts the week.
        Assert.Equal((1, false), (Sign.SignDay, Sign.SignToday));

        var again = GameSystem.Instance.OpenUi(w.PanelParent, "SignUI")!.GetComponent<SignUI>()!;
        // The screen is reused rather than rebuilt, so showing it again has to re-enable the claim
        // button that the first claim turned off.
        Assert.Same(ui, again);
        w.Run(0.25f);
        Assert.True(ui.claimBtn!.Interactable);
        Assert.Equal(new[] { true, false, false, false, false, false, false }, Marks(ui));
        w.Tap(ui.claimBtn);
        // 700 coins are the first day's 200 plus 500 for the second.
        Assert.Equal((700, 2), (w.Player.coin, Sign.SignDay));
    }
}
