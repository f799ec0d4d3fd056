/*
 * Checks the game's data tables: that the shipped ones fit together, that the TableManager lookups
 * return the right ids or log an error, and that a bad table does not stop the others from
 * loading. Reading world.Data brings the tables up, after which they are reached through the
 * managers on it or through the static TableManager. A test that needs other table files must
 * therefore set the resources before it first reads world.Data. Errors are read from the world's
 * log, where the wording is part of what is checked.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Tests.Engine;

namespace Haymaker.Tests.Game.Data;

public class TableTests : IDisposable
{
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// These are links between tables, and between tables and code, that loading without errors
    /// does not prove. After editing a table, a failure here names the rule that was broken.
    /// </summary>
    [Fact]
    public void The_shipped_tables_load_and_meet_what_the_game_relies_on()
    {
        var d = world.Data;
        Assert.Empty(world.Log.Errors);

        Assert.Equal(7, d.signManager.signArray.Length);
        Assert.All(d.signManager.signArray, s => Assert.InRange(s.ItemTypes, 1, 3));
        Assert.Equal(ConstManager.All_Level_Count, d.levelRewardManager.LevelRewards.Length);
        Assert.Equal(4, d.typeEmojiManager.typeEmojis.Length);
        var emojiIds = d.emojiManager.emojis.Select(e => e.Id).ToHashSet();
        // An id without an emoji would make FindNameById return an empty name and log an error.
        Assert.All(d.typeEmojiManager.typeEmojis, t => Assert.All(t.EmojiId, id => Assert.Contains(id, emojiIds)));
        // Three digits make a group after the leading one to three, so 19 digits give (19 - 1) / 3
        // = 6. Counting from 0 for no suffix, that takes seven entries.
        Assert.True(d.convertManager.sysConverts.Length >= 7); // 19 digits need 6 groups
        Assert.NotEmpty(d.translationManager.translationArray);
        Assert.NotEmpty(d.wordsManager.wordsArray);
        Assert.NotEmpty(d.textManager.showTexts);
        Assert.NotEmpty(d.targetManager.targets);

        // Ids that index the profile and the screens equal their positions.
        Assert.Equal(Enumerable.Range(0, d.trophyManager.trophies.Length), d.trophyManager.trophies.Select(t => t.Id));
        Assert.Equal(Enumerable.Range(0, d.skinManager.skins.Length), d.skinManager.skins.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(0, d.shopManager.shops.Length), d.shopManager.shops.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(0, d.chestManager.chests.Length), d.chestManager.chests.Select(c => c.Id));
        // A saved profile wearing an unusable skin falls back to skin 0 as its fist and skin 1 as
        // its character, so these two must keep their kinds.
        Assert.Equal((1, 2), (d.skinManager.skins[0].ItemType, d.skinManager.skins[1].ItemType));
        Assert.Equal(2, d.trophyManager.trophies[0].Type); // the streak test reads trophy 0
        // Weights are floats, so the sum for each level is compared to three decimals and not
        // exactly.
        foreach (var level in d.chestManager.chests.GroupBy(c => c.Level))
            Assert.Equal(100f, level.Sum(c => c.Weight), 3);
        // Titles are looked up by their Chinese text, so a title missing from that column would
        // stay untranslated in English.
        var titles = d.translationManager.translationArray.Select(t => t.CN).ToHashSet();
        Assert.All(d.trophyManager.trophies, t => Assert.Contains(t.Title, titles));
    }

    /// <summary>
    /// A refused lookup comes in two forms. A wrong shop type or a negative chest level gives null,
    /// while a chest level, skin type, trophy type or emoji id that is merely not found gives an
    /// empty result. Callers have to expect both, and each logs one error.
    /// </summary>
    [Theory]
    [InlineData("shop", 0, null, "类型错误")]
    [InlineData("shop", 3, null, "类型错误")]
    [InlineData("shop", 1, "0,1,2,3,4,5", null)]
    [InlineData("shop", 2, "6,7,8,9,10,11", null)]
    [InlineData("chest", -1, null, "类型错误")]
    [InlineData("chest", 0, "", "未能从表中找到奖励关卡数据:0")]
    [InlineData("chest", 31, "", "未能从表中找到奖励关卡数据:31")]
    [InlineData("chest", 2, "4,5,6,7", null)]
    [InlineData("skin", 1, "0,2,3,4,5,6,7,8", null)]
    [InlineData("skin", 2, "1,9,10,11,12,13,14,15", null)]
    [InlineData("skin", 3, "", "未找到该类型")]
    [InlineData("trophy", 1, "4,5,6,7,8,9,10", null)]
    [InlineData("trophy", 2, "0,1,2,3", null)]
    [InlineData("trophy", 5, "", "未找到该类型")]
    [InlineData("emoji", 3, "Emoji_Love", null)]
    [InlineData("emoji", 99, "", "未找到id对应的名字")]
    public void Lookups_return_ids_in_table_order_or_log_why_not(string table, int arg, string? expected, string? error)
    {
        // Read only for its effect: TableManager is static and takes no data argument, so the
        // tables must be up before the first lookup.
        _ = world.Data;
        string? got = table switch
        {
            "shop" => Join(TableManager.FindAllShopByType(arg)),
            "chest" => Join(TableManager.FindAllChestByLevel(arg)),
            "skin" => Join(TableManager.FindAllSkinsByType(arg)),
            "trophy" => Join(TableManager.FindAllTrophyDataByType(arg)),
            _ => TableManager.FindNameById(arg),
        };
        Assert.Equal(expected, got);
        // A lookup that succeeds must log nothing, and one that fails must log exactly one error
        // with this text.
        if (error == null) Assert.Empty(world.Log.Errors);
        else Assert.Equal(error, Assert.Single(world.Log.Errors));
    }

    /// <summary>
    /// Keeps null apart from an empty list, which joins to "", so the rows above can tell the two
    /// refusals apart.
    /// </summary>
    static string? Join(List<int>? ids) => ids == null ? null : string.Join(",", ids);

    [Fact]
    public void Skin_and_trophy_lookups_refuse_a_profile_without_its_list()
    {
        var d = world.Data;
        // The lists are emptied after loading because loading would fill them up again from the
        // tables.
        d.player.skinData.Clear();
        d.player.trophyData.Clear();

        Assert.Null(TableManager.FindAllSkinsByType(1));
        Assert.Null(TableManager.FindAllTrophyDataByType(1));
        Assert.Equal(new[] { "数据错误", "数据错误" }, world.Log.Errors);
    }

    [Fact]
    public void A_broken_or_missing_table_is_logged_by_file_and_stays_empty_while_the_others_load()
    {
        using var content = new ContentFolder();
        // Starts from a copy of every shipped table, so that only the files replaced or deleted
        // below can cause errors.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Configs"), "*.json"))
            content.Add("Configs/" + Path.GetFileName(file), File.ReadAllText(file));
        // Each replacement is broken in its own way: cut off in the middle, an unknown field, a
        // null record, and an id written as a string.
        content.Add("Configs/Sign.json", "{\"signArray\": [{\"ID\": 0, \"ItemTypes\": 1,");
        content.Add("Configs/Shop.json", "{\"shops\": [{\"Id\": 0, \"Type\": 1, \"Colour\": 3}]}");
        content.Add("Configs/Chest.json", "{\"chests\": [null]}");
        content.Add("Configs/Target.json", "{\"targets\": [{\"Id\": 0, \"Name\": \"Crown\"}, {\"Id\": \"1\", \"Name\": \"Pig\"}]}");
        File.Delete(Path.Combine(content.Root, "Configs", "Emoji.json"));
        // Must come before world.Data is read, or the shipped tables would be loaded instead.
        world.Run.Resources = content.Library;

        var d = world.Data;

        Assert.Empty(d.signManager.signArray);
        Assert.Empty(d.shopManager.shops);
        Assert.Empty(d.emojiManager.emojis);
        Assert.Empty(d.chestManager.chests);
        // The first target record was sound, yet the table is empty: one bad record rejects the
        // whole table, so no half-read table reaches the game.
        Assert.Empty(d.targetManager.targets);
        // This table loads even though the emojis its ids refer to are missing, so a lookup by
        // such an id can still come back empty, as the last check shows.
        Assert.Equal(4, d.typeEmojiManager.typeEmojis.Length);
        Assert.Equal(16, d.player.skinData.Count); // the profile is still made
        Assert.Contains(world.Log.Errors, e => e.Contains("Configs/Sign.json") && e.Contains("malformed"));
        Assert.Contains(world.Log.Errors, e => e.Contains("Configs/Shop.json: shops[0]: unknown field \"Colour\""));
        Assert.Contains(world.Log.Errors, e => e.Contains("Configs/Chest.json: chests[0]: expected a record, got null"));
        Assert.Contains(world.Log.Errors, e => e.Contains("Configs/Target.json: targets[1].Id: expected a whole number, got \"1\""));
        Assert.Contains(world.Log.Errors, e => e.Contains("Configs/Emoji") && e.Contains("stays empty"));
        Assert.Equal("", TableManager.FindNameById(0));
    }

    [Fact]
    public void Trophies_sort_by_id_and_the_up_forces_are_as_designed()
    {
        var list = new List<Trophy> { new() { Id = 3 }, new() { Id = 1 }, new() { Id = 2 } };
        // Sort is given no comparer, so it depends on Trophy defining its own order. Without one
        // it would throw.
        list.Sort();
        Assert.Equal(new[] { 1, 2, 3 }, list.Select(t => t.Id));

        Assert.Equal(ConstManager.UpForce_Man, ConstManager.UpForce_Fly);
        Assert.Equal(Vector3.Zero, ConstManager.UpForce_Smoking);
        Assert.Equal(new Vector3(0, 1100, 0), ConstManager.UpForce_Pipe);
    }
}
