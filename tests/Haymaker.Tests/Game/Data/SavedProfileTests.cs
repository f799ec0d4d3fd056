/*
 * Feeds saved profile texts to the game's loading code and checks what comes out, down to how coin
 * and diamond balances stay within their limits. A test takes the text from Profile, which writes
 * a full save and swaps one value, and passes it to Load, which stores it and restarts the game
 * data. The test then looks at three results: the loaded player and sign data, the error log, and
 * the store, where a text that needed repair is copied under a second key. The DataWorld carries
 * store, log and clock across a restart, so later starts in a test see what earlier ones left.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Data;

/// <summary>
/// Saved profiles as they would stand on disk, with values the game cannot use as they are: each is
/// read as the nearest sound value, the profile saved next is sound, and nothing readable is lost.
/// </summary>
public class SavedProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every InlineData row starts
    /// with its own store and log.
    /// </summary>
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    // A real save, with one value swapped for the case's.
    static string Profile(string key, string value)
    {
        // The save has to load without complaint before a value is swapped, or tests that expect
        // an empty log would fail. So the worn skins 2 and 9 are of the right kind and are among
        // the owned ids on the next line.
        var p = new Player { name = "菜鸟王", coin = 1234, diamond = 56, bigLevel = 7, currentFist = 2, currentMan = 9, UUID = "uuid-1" };
        for (int i = 0; i < 16; i++) p.skinData.Add(new SkinData { id = i, get = i is 0 or 1 or 2 or 9 });
        for (int i = 0; i < 5; i++) p.trophyData.Add(new TrophyData { id = i, value = i * 10, get = i == 1 });
        var text = ProfileJson.Write(p, new SignData { SignDay = 3 });
        // An empty key asks for the save as it is, with nothing swapped.
        if (key.Length == 0) return text;
        // This relies on the writer putting exactly one space after the colon, and it takes the
        // first place where the key occurs.
        var at = text.IndexOf("\"" + key + "\": ", StringComparison.Ordinal);
        Assert.True(at >= 0, key);
        // The 4 covers two quotes, the colon and the space: for "coin" the value starts 4 + 4 = 8
        // characters after the match.
        at += key.Length + 4;
        // The old value ends at the next comma or line end, so this suits only plain values whose
        // text holds neither.
        int end = text.IndexOfAny(new[] { ',', '\n' }, at);
        return text[..at] + value + text[end..];
    }

    GameDataManager Load(string text)
    {
        // The text must be in the store before the restart, because the restart is what reads it.
        // Use the returned manager afterwards, as it holds the profile read from this text.
        world.Store.Set(GameDataManager.DataKey, text);
        return world.Restart();
    }

    /// <summary>
    /// Numbers with a range are clamped, bigLevel to 1..30 and SignDay to 0..7. Worn skins are not
    /// clamped but fall back to the first skin of their kind, 0 for a fist and 1 for a character: a
    /// fist of 9 becomes 0, not 8, the closest fist id.
    /// </summary>
    [Theory]
    // key, saved value, field read back, value the game uses
    [InlineData("currentFist", "99", "currentFist", 0)]
    [InlineData("currentFist", "9", "currentFist", 0)]     // a character skin worn as a fist
    [InlineData("currentMan", "-1", "currentMan", 1)]
    [InlineData("currentMan", "2", "currentMan", 1)]       // a fist skin worn as a character
    [InlineData("bigLevel", "31", "bigLevel", 30)]
    [InlineData("bigLevel", "0", "bigLevel", 1)]
    [InlineData("bigLevel", "-3", "bigLevel", 1)]
    [InlineData("SignDay", "-1", "SignDay", 0)]
    [InlineData("SignDay", "12", "SignDay", 7)]
    public void A_value_out_of_range_reads_as_the_nearest_sound_one_is_logged_and_the_text_kept_aside(string key, string saved, string field, int expected)
    {
        var text = Profile(key, saved);
        var data = Load(text);

        // The last arm takes any other field name as SignDay, so a row for a new field needs its
        // own arm here.
        int got = field switch
        {
            "currentFist" => data.player.currentFist,
            "currentMan" => data.player.currentMan,
            "bigLevel" => data.player.bigLevel,
            _ => data.signData.SignDay,
        };
        Assert.Equal(expected, got);
        // The log has to name both the field and the refused value, for example "bigLevel: 31".
        Assert.Contains(world.Log.Errors, e => e.Contains(key + ": " + saved, StringComparison.Ordinal));
        var aside = Assert.Single(world.Store.Keys, k => k.StartsWith(GameDataManager.CorruptKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(text, world.Store.Get(aside));
        // The rest came through: nothing readable is lost.
        Assert.Equal((1234L, 56L, "菜鸟王", "uuid-1"), (data.player.coin, data.player.diamond, data.player.name, data.player.UUID));

        // What is saved next reads back clean.
        data.SaveJson();
        // The first start logged the repair. Without clearing it, the check below could not tell
        // whether the second start was clean.
        world.Log.Lines.Clear();
        var again = world.Restart();
        Assert.Empty(world.Log.Errors);
        // Comparing the written texts covers every field the writer puts out, not just the one
        // that was repaired.
        Assert.Equal(ProfileJson.Write(data.player, data.signData), ProfileJson.Write(again.player, again.signData));
    }

    [Fact]
    public void Big_level_past_the_last_keeps_whether_the_last_was_passed()
    {
        // Replace does nothing when the text is not found, so a change in how the writer spells
        // this field shows up as a failed check for true.
        var data = Load(Profile("bigLevel", "31").Replace("\"passLast\": false", "\"passLast\": true"));
        Assert.Equal((30, true), (data.player.bigLevel, data.player.passLast));
    }

    /// <summary>
    /// The last row has 19 digits, more than a double can hold exactly. Reading it by way of a
    /// double would round it to one past long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("coin", "500.0", 500L)]
    [InlineData("coin", "5e2", 500L)]
    [InlineData("coin", "5.0E+2", 500L)]
    [InlineData("coin", "9223372036854775807", long.MaxValue)]
    public void A_whole_number_written_as_a_float_is_read_as_that_number_and_saved_as_an_integer(string key, string saved, long expected)
    {
        var data = Load(Profile(key, saved));
        Assert.Equal(expected, data.player.coin);
        Assert.Empty(world.Log.Errors);
        data.SaveJson();
        Assert.Contains($"\"coin\": {expected}", world.Saved);
    }

    /// <summary>
    /// The rows fail for different reasons, yet log the same message: 500.5 has a fraction, 1e30 is
    /// whole but far too large for a long, and "abc" is no number.
    /// </summary>
    [Theory]
    [InlineData("500.5")]
    [InlineData("1e30")]
    [InlineData("\"abc\"")]
    public void A_number_that_is_not_whole_is_refused_and_keeps_the_new_profile_value(string saved)
    {
        var data = Load(Profile("coin", saved));
        Assert.Equal(0L, data.player.coin);
        Assert.Contains(world.Log.Errors, e => e.Contains("coin: expected a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void Reversed_and_shuffled_lists_are_put_back_in_id_order_keeping_what_was_owned_and_earned()
    {
        var text = Profile("", "");
        var data0 = Load(text);
        // The expected values are copied into tuples now, so nothing that later happens to the
        // loaded objects can change them.
        var skins = data0.player.skinData.Select(k => (k.id, k.get)).ToList();
        var trophies = data0.player.trophyData.Select(t => (t.id, t.value, t.get)).ToList();

        var shuffled = new Player();
        // Called as a static method because List has its own Reverse, which turns the list round
        // in place and returns nothing.
        shuffled.skinData.AddRange(Enumerable.Reverse(data0.player.skinData));
        int[] order = { 3, 0, 4, 1, 2 };
        foreach (var i in order) shuffled.trophyData.Add(data0.player.trophyData[i]);
        var data = Load(ProfileJson.Write(shuffled, new SignData()));

        Assert.Equal(skins, data.player.skinData.Select(k => (k.id, k.get)));
        // Only five trophies were saved, but the loaded list is as long as the trophy table:
        // loading adds the entries that are missing. The next check therefore compares the first
        // five alone.
        Assert.Equal(Enumerable.Range(0, data.trophyManager.trophies.Length), data.player.trophyData.Select(t => t.id));
        Assert.Equal(trophies.Take(5), data.player.trophyData.Take(5).Select(t => (t.id, t.value, t.get)));
        Assert.True(data.player.skinData[9].get); // character skin 9, saved first, is still owned
    }

    /// <summary>
    /// Skin 3 is saved first as not owned and then as owned, and owned wins. The loaded list gets
    /// one entry per skin in the table, so skins absent from the save are added as well.
    /// </summary>
    [Fact]
    public void Two_entries_for_one_skin_merge_and_an_id_that_belongs_to_nothing_is_dropped()
    {
        var p = new Player();
        p.skinData.Add(new SkinData { id = 0, get = true });
        p.skinData.Add(new SkinData { id = 3, get = false });
        p.skinData.Add(new SkinData { id = 3, get = true });
        p.skinData.Add(new SkinData { id = -4, get = true });
        var data = Load(ProfileJson.Write(p, new SignData()));
        Assert.Equal(Enumerable.Range(0, data.skinManager.skins.Length), data.player.skinData.Select(k => k.id));
        Assert.True(data.player.skinData[3].get);
        Assert.Contains(world.Log.Errors, e => e.Contains("id -4 belongs to no skin", StringComparison.Ordinal));
    }

    /// <summary>
    /// The doubled backslash puts a JSON escape into the save, not the character itself. The rows
    /// try a high half alone, a low half between letters and another high half, none of which is
    /// valid text by itself.
    /// </summary>
    [Theory]
    [InlineData("name", "\"\\ud800\"")]
    [InlineData("name", "\"a\\udc00b\"")]
    [InlineData("UUID", "\"\\ud83d\"")]
    public void A_lone_surrogate_in_a_text_never_throws_and_loses_nothing_else(string key, string saved)
    {
        var text = Profile(key, saved);
        var data = Load(text);
        Assert.Equal((1234L, 7), (data.player.coin, data.player.bigLevel));
        var aside = Assert.Single(world.Store.Keys, k => k.StartsWith(GameDataManager.CorruptKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(text, world.Store.Get(aside));
        // Saving is part of the test, since a broken text that got through loading could still
        // fail when it is written.
        data.SaveJson();
        Assert.Contains("\"coin\": 1234", world.Saved);
    }

    [Fact]
    public void A_partly_unreadable_profile_read_at_four_starts_is_kept_aside_once()
    {
        world.Store.Set(GameDataManager.DataKey, Profile("coin", "\"abc\""));
        for (int i = 0; i < 4; i++)
        {
            world.Now = world.Now.AddMinutes(1); // each start its own stamp
            world.Restart();
        }
        // The clock moved at each start, so copies told apart by time alone would number four. One
        // copy shows that a text already kept aside is recognised by its content.
        Assert.Single(world.Store.Keys, k => k.StartsWith(GameDataManager.CorruptKeyPrefix, StringComparison.Ordinal));

        // A different unreadable text is a different copy.
        world.Store.Set(GameDataManager.DataKey, Profile("coin", "\"abd\""));
        world.Restart();
        Assert.Equal(2, world.Store.Keys.Count(k => k.StartsWith(GameDataManager.CorruptKeyPrefix, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The sums pass the limits on purpose: long.MaxValue - 10 + 100 would wrap to a negative
    /// balance, and 200 - 300 would leave -100. The long.MinValue row matters because that number
    /// has no positive counterpart in a long, so code that negates the change would overflow.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 10, 100L, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(200L, -300L, 0L)]
    [InlineData(200L, long.MinValue, 0L)]
    [InlineData(500L, -300L, 200L)]
    public void Balances_saturate_at_the_limit_and_a_spend_stops_at_zero(long had, long change, long expected)
    {
        var data = world.Data;
        data.player.coin = had;
        data.player.diamond = had;
        data.AddReward(RewardType.Coin, change);
        data.AddReward(RewardType.Diamond, change);
        Assert.Equal((expected, expected), (data.player.coin, data.player.diamond));
    }
}
