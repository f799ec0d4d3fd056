using Haymaker.Engine;

namespace Haymaker.Game.Data;

/// <summary>Lookups over the configuration tables. A lookup that finds nothing logs why and never throws.</summary>
public static class TableManager
{
    /// <summary>The name of emoji <paramref name="_id"/>, or the empty text (logged).</summary>
    public static string FindNameById(int _id)
    {
        var emojis = GameDataManager.Instance.emojiManager.emojis;
        for (int i = 0; i < emojis.Length; i++)
            if (emojis[i].Id == _id) return emojis[i].Name;
        Log.Error("未找到id对应的名字");
        return "";
    }

    /// <summary>Ids of the shop packs of type 1 (coins) or 2 (diamonds); null for any other type.</summary>
    public static List<int>? FindAllShopByType(int _type)
    {
        if (_type != 1 && _type != 2)
        {
            Log.Error("类型错误");
            return null;
        }
        var list = new List<int>();
        foreach (var s in GameDataManager.Instance.shopManager.shops)
            if (s.Type == _type) list.Add(s.Id);
        if (list.Count == 0) Log.Error("未找到该类型");
        return list;
    }

    /// <summary>Ids of the skins of a kind (1 fist, 2 character); null when the profile has no skin list.</summary>
    public static List<int>? FindAllSkinsByType(int _type)
    {
        var data = GameDataManager.Instance;
        if (data.player.skinData.Count == 0)
        {
            Log.Error("数据错误");
            return null;
        }
        var list = new List<int>();
        foreach (var s in data.skinManager.skins)
            if (s.ItemType == _type) list.Add(s.Id);
        if (list.Count == 0) Log.Error("未找到该类型");
        return list;
    }

    /// <summary>Ids of the trophies of a type (1 big levels reached, 2 passed in a row); null when the profile has no trophy list.</summary>
    public static List<int>? FindAllTrophyDataByType(int _type)
    {
        var data = GameDataManager.Instance;
        if (data.player.trophyData.Count == 0)
        {
            Log.Error("数据错误");
            return null;
        }
        var list = new List<int>();
        foreach (var t in data.trophyManager.trophies)
            if (t.Type == _type) list.Add(t.Id);
        if (list.Count == 0) Log.Error("未找到该类型");
        return list;
    }

    /// <summary>Ids of the chest prizes of big level <paramref name="_level"/>; null for a negative level.</summary>
    public static List<int>? FindAllChestByLevel(int _level)
    {
        if (_level < 0)
        {
            Log.Error("类型错误");
            return null;
        }
        var list = new List<int>();
        foreach (var c in GameDataManager.Instance.chestManager.chests)
            if (c.Level == _level) list.Add(c.Id);
        if (list.Count == 0) Log.Error("未能从表中找到奖励关卡数据:" + _level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }
}
