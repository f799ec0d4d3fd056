/*
 * Tests how the player profile is created, saved, restored and repaired, and how rewards, level
 * progress and sign-in change it. Reading world.Data first makes the data owner from whatever the
 * store holds, so a test that needs an existing save writes it before that. Restart drops the
 * owner and loads again from the same store, as a new process would. The fixed clock makes the
 * names of set-aside saves predictable, and the captured log shows which problems were reported.
 */
using System.Text;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Data;

public class ProfileTests : IDisposable
{
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    // The save text of a new profile, written out by hand: four-space indents, keys in field order.
    static string NewProfileText(int trophies, int skins, string uuid, string country)
    {
        var sb = new StringBuilder();
        // Ends lines with a bare newline whatever the platform, because the result is compared
        // with the save character by character.
        void L(int depth, string line) => sb.Append(' ', depth * 4).Append(line).Append('\n');
        L(0, "{");
        L(1, "\"PlayerData\": {");
        L(2, "\"name\": \"菜鸟\",");
        L(2, "\"registerTime\": \"\",");
        L(2, "\"bigLevel\": 1,");
        L(2, "\"diamond\": 0,");
        L(2, "\"coin\": 0,");
        L(2, "\"currentFist\": 0,");
        L(2, "\"currentMan\": 1,");
        L(2, "\"ContinuePass\": 0,");
        L(2, "\"passLast\": false,");
        L(2, "\"removeAd\": false,");
        L(2, "\"hasRate\": false,");
        L(2, "\"language\": 2,");
        L(2, "\"music\": true,");
        L(2, "\"sound\": true,");
        L(2, "\"GameID\": \"200901\",");
        L(2, $"\"UUID\": \"{uuid}\",");
        L(2, $"\"Country\": \"{country}\",");
        L(2, "\"refreshData\": \"\",");
        L(2, "\"trophyData\": [");
        for (int i = 0; i < trophies; i++)
        {
            L(3, "{");
            L(4, $"\"id\": {i},");
            L(4, "\"value\": 0,");
            L(4, "\"get\": false");
            // The last entry has no trailing comma, which JSON does not allow; the skin list below
            // follows the same rule.
            L(3, i < trophies - 1 ? "}," : "}");
        }
        L(2, "],");
        L(2, "\"skinData\": [");
        for (int i = 0; i < skins; i++)
        {
            L(3, "{");
            L(4, $"\"id\": {i},");
            // A new profile owns skins 0 and 1 and no others.
            L(4, $"\"get\": {(i < 2 ? "true" : "false")}");
            L(3, i < skins - 1 ? "}," : "}");
        }
        L(2, "]");
        L(1, "},");
        L(1, "\"signData\": {");
        L(2, "\"LoginDay\": 0,");
        L(2, "\"LoginData\": \"\",");
        L(2, "\"SignDay\": 0,");
        L(2, "\"SignToday\": false");
        L(1, "}");
        sb.Append('}');
        return sb.ToString();
    }

    [Fact]
    public void First_start_saves_a_new_profile_in_the_save_format_and_a_second_start_restores_it_without_the_host()
    {
        // The host values must be set before the first read of world.Data, because that read
        // creates the profile and asks the host.
        world.Host.Id = "a1b2-c3";
        world.Host.Country = "DE";
        var data = world.Data;

        Assert.Equal(11, data.trophyManager.trophies.Length);
        Assert.Equal(16, data.skinManager.skins.Length);
        Assert.Equal(NewProfileText(11, 16, "a1b2-c3", "DE"), world.Saved);
        // The host is asked exactly once for each value, in this order.
        Assert.Equal(new[] { "getUniqueID", "getCountryZipCode" }, world.Host.Calls);
        // The object that gets saved holds the same instances the game edits, so a change to
        // player needs no copying before SaveJson.
        Assert.Same(data.player, data.jsonData.PlayerData);
        Assert.Same(data.signData, data.jsonData.signData);

        data.player.coin = 1234;
        data.player.name = "拳王";
        data.player.skinData[5].get = true;
        data.player.trophyData[4].value = 1;
        data.signData.SignDay = 3;
        data.SaveJson();
        var saved = world.Saved!;
        Assert.Contains("\"name\": \"拳王\"", saved); // real characters, not \u escapes

        // Emptied so that the check after the restart covers that start alone.
        world.Host.Calls.Clear();
        var again = world.Restart();
        Assert.NotSame(data, again);
        Assert.Empty(world.Host.Calls);
        // Writing the restored profile must give the saved text exactly, so no field is lost or
        // changed on the way through.
        Assert.Equal(saved, again.ToJson());
        Assert.Equal(1234, again.player.coin);
        Assert.True(again.player.skinData[5].get);
        Assert.Same(again.player, again.jsonData.PlayerData);
        Assert.Empty(world.Log.Errors);
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "not JSON", "{\"PlayerData\": {\"name\": " },
        { "an array", "[1, 2, 3]" },
        { "no PlayerData", "{\"signData\": {\"SignDay\": 2}}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_save_that_cannot_be_read_is_kept_under_another_key_and_a_new_profile_starts(string what, string text)
    {
        _ = what;
        // Must come before the first read of world.Data, which loads the save.
        world.Store.Set(GameDataManager.DataKey, text);

        var data = world.Data;

        // The suffix is the clock's date and time, 7 March 2026 at 09:05:07.
        const string aside = "Data.corrupt-20260307-090507";
        Assert.Equal(text, world.Store.Get(aside));
        // The new profile is stored at once under the normal key, so the next start finds a
        // readable save.
        Assert.Equal(NewProfileText(11, 16, world.Host.Id, world.Host.Country), world.Saved);
        Assert.Equal(1, data.player.bigLevel);
        // One error is logged and it names the key holding the old text, so the save can be traced
        // from the log.
        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("could not be read", error);
        Assert.Contains(aside, error);
    }

    [Fact]
    public void A_truncated_save_is_kept_whole_and_a_second_one_the_same_second_gets_its_own_key()
    {
        world.Data.player.coin = 999;
        world.Data.SaveJson();
        var full = world.Saved!;
        // Half of the text leaves its brackets open, so it cannot parse.
        var cut = full[..(full.Length / 2)];

        world.Store.Set(GameDataManager.DataKey, cut);
        var data = world.Restart();
        // The 999 coins are not recovered from the fragment; the profile starts anew.
        Assert.Equal(0, data.player.coin);
        Assert.Equal(cut, world.Store.Get("Data.corrupt-20260307-090507"));

        // The added letter tells the two broken saves apart. The clock has not moved, so both want
        // the same key, and the second takes the suffix -2 where it might have overwritten the
        // first.
        world.Store.Set(GameDataManager.DataKey, cut + "x");
        world.Restart();
        Assert.Equal(cut, world.Store.Get("Data.corrupt-20260307-090507"));
        Assert.Equal(cut + "x", world.Store.Get("Data.corrupt-20260307-090507-2"));
        Assert.Equal(2, world.Log.Errors.Count());
    }

    [Fact]
    public void An_old_save_keeps_its_progress_gets_fresh_entries_for_new_trophies_and_skins_and_defaults_for_missing_keys()
    {
        // Written when there were 3 trophies and 5 skins, before "music", "Country" and the sign-in
        // state existed, with a key this version does not know.
        world.Store.Set(GameDataManager.DataKey, """
            {
                "PlayerData": {
                    "name": "老玩家",
                    "bigLevel": 12,
                    "coin": 4500,
                    "diamond": -20,
                    "currentFist": 3,
                    "sound": false,
                    "UUID": "old-id",
                    "favouriteColour": "red",
                    "trophyData": [
                        {"id": 0, "value": 4, "get": true},
                        {"id": 1, "value": 4, "get": false},
                        {"id": 2, "value": 4}
                    ],
                    "skinData": [
                        {"id": 0, "get": true}, {"id": 1, "get": true}, {"id": 2, "get": false},
                        {"id": 3, "get": true}, {"id": 4, "get": false}
                    ]
                }
            }
            """);

        var p = world.Data.player;

        // A loaded profile does not ask the host, even for the missing country, which stays empty
        // in the check below.
        Assert.Empty(world.Host.Calls);
        // The negative diamond balance is loaded as it stands; loading does not raise it to 0.
        Assert.Equal(("老玩家", 12, 4500L, -20L, 3, false), (p.name, p.bigLevel, p.coin, p.diamond, p.currentFist, p.sound));
        // The stored id is kept, while the keys absent from the save take a new profile's values,
        // such as music on and language 2.
        Assert.Equal(("old-id", "", true, 2, 1), (p.UUID, p.Country, p.music, p.language, p.currentMan));
        Assert.Equal(0, world.Data.signData.SignDay);

        Assert.Equal(11, p.trophyData.Count);
        Assert.Equal(new[] { 4, 4, 4 }, p.trophyData.Take(3).Select(t => t.value));
        Assert.True(p.trophyData[0].get);
        // Entries 3 to 10 are added with no progress, and their ids continue from the stored ones,
        // so an id still equals its index.
        Assert.All(p.trophyData.Skip(3), t => Assert.Equal((0, false), (t.value, t.get)));
        Assert.Equal(Enumerable.Range(0, 11), p.trophyData.Select(t => t.id));

        Assert.Equal(16, p.skinData.Count);
        Assert.Equal(new[] { true, true, false, true, false }, p.skinData.Take(5).Select(s => s.get));
        // The 11 added skins are not owned. The new-profile gift covers only ids 0 and 1, which
        // this save already has.
        Assert.All(p.skinData.Skip(5), s => Assert.False(s.get));
        Assert.Equal(Enumerable.Range(0, 16), p.skinData.Select(s => s.id));

        // Growing the lists is normal for an old save: it is logged, but not as an error, and no
        // copy is set aside.
        Assert.Empty(world.Log.Errors);
        Assert.True(world.Log.Contains("3 trophy entries for 11 trophies"));
        Assert.True(world.Log.Contains("5 skin entries for 16 skins"));
        Assert.DoesNotContain(world.Store.Keys, k => k.StartsWith(GameDataManager.CorruptKeyPrefix));
    }

    [Fact]
    public void Values_of_the_wrong_kind_start_as_new_while_the_rest_is_kept_and_the_whole_text_is_kept_aside()
    {
        // Four values are wrong in a text that does parse: coins as a word, music as a number, a
        // null skin and a sign-in flag given as a string.
        const string text = """
            {"PlayerData": {"bigLevel": 7, "coin": "lots", "music": 1,
                            "skinData": [{"id": 0, "get": true}, null, {"id": 2, "get": true}]},
             "signData": {"SignDay": 4, "SignToday": "yes"}}
            """;
        world.Store.Set(GameDataManager.DataKey, text);

        var data = world.Data;

        // The coin balance falls back to 0 and music to true, while the valid level 7 is kept.
        Assert.Equal((7, 0L, true), (data.player.bigLevel, data.player.coin, data.player.music));
        Assert.Equal((4, false), (data.signData.SignDay, data.signData.SignToday));
        // The null at index 1 is replaced by a new profile's entry, and skin 1 is owned there,
        // hence true. Skin 3 was not in the save and starts locked.
        Assert.Equal(new[] { true, true, true, false }, data.player.skinData.Take(4).Select(s => s.get));
        Assert.Equal(text, world.Store.Get("Data.corrupt-20260307-090507"));
        var error = Assert.Single(world.Log.Errors);
        // A single error lists all the bad values by their path, including the index within the
        // list.
        foreach (var key in new[] { "coin", "music", "skinData[1]", "signData.SignToday" }) Assert.Contains(key, error);
    }

    [Fact]
    public void Rewards_add_to_the_balances_count_a_key_as_one_and_always_post_UpdateReward()
    {
        var scene = world.NewScene();
        scene.ThrowExceptions = true;
        var level = new GameData();
        // Keys are counted on the running level, not in the profile, so the data owner needs a way
        // to reach that level.
        GameDataManager.LevelData = () => level;
        var data = world.Data;
        data.player.coin = 200;
        // The 200 coins above are not saved, so this text still holds the new profile.
        var savedBefore = world.Saved;

        data.AddReward(RewardType.Key, 5);
        data.AddReward(RewardType.Coin, -300);
        data.AddReward(RewardType.Diamond, 40);
        data.AddReward((RewardType)7, 1000);

        // The amount is ignored for keys: asking for 5 adds 1 to both counters.
        Assert.Equal((1, 1), (level.KeyCount, level.TempKeyCount));
        Assert.Equal((0L, 40L), (data.player.coin, data.player.diamond)); // an over-spend stops at 0
        Assert.Equal(("类型错误", LogLevel.Info), (world.Log.Lines.Last().Text, world.Log.Lines.Last().Level));
        // Four calls give four messages, so the unknown type 7 posts one too, although it changes
        // no balance.
        Assert.Equal(4, MessageCenter.Instance.m_temp_messages.Count(m => m.m_type == "UpdateReward"));
        Assert.Equal(savedBefore, world.Saved); // a reward does not save

        // Without a running level a key reward is logged as an error and the old level's count
        // stays at 1.
        GameDataManager.LevelData = null;
        data.AddReward(RewardType.Key, 1);
        Assert.Contains(world.Log.Errors, e => e.Contains("no running level"));
        Assert.Equal(1, level.KeyCount);
        _ = scene;
    }

    [Fact]
    public void ModifyInfo_type_0_advances_the_big_level_sets_reach_trophies_and_saves_other_types_do_nothing()
    {
        var data = world.Data;
        data.player.bigLevel = 3;
        data.player.trophyData[0].value = 2; // a streak trophy, not touched

        data.ModifyInfo(0, 1, 99);

        Assert.Equal(4, data.player.bigLevel);
        // Trophies from index 4 on take 3, the level held before the advance to 4, while those at
        // 0 to 3 keep their values.
        Assert.Equal(new[] { 2, 0, 0, 0, 3, 3, 3, 3, 3, 3, 3 }, data.player.trophyData.Select(t => t.value));
        Assert.Equal(data.ToJson(), world.Saved);

        var before = world.Saved;
        // Changed in memory only: if a type other than 0 saved the profile, this coin value would
        // show up in the stored text.
        data.player.coin = 5;
        data.ModifyInfo(1, 1, 1);
        Assert.Equal(4, data.player.bigLevel);
        Assert.Equal(before, world.Saved);
    }

    [Fact]
    public void SignToday_counts_the_day_marks_today_and_saves()
    {
        var data = world.Data;
        data.signData.SignDay = 2;

        // Counts up from the stored 2 to 3, and the text checked below shows that the call saves
        // without a separate SaveJson.
        data.SignToday();

        Assert.Equal((3, true), (data.signData.SignDay, data.signData.SignToday));
        Assert.Contains("\"SignDay\": 3", world.Saved);
        Assert.True(world.Log.Contains("+++ sign ed"));
    }
}
