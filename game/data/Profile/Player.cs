namespace Haymaker.Game.Data;

/// <summary>The saved player profile. A new one holds the values set here.</summary>
public class Player
{
    public string name = "菜鸟";
    /// <summary>Local date and time of the first start; empty until the level flow stamps it.</summary>
    public string registerTime = "";
    /// <summary>Current big level, 1 to 30.</summary>
    public int bigLevel = 1;
    public long diamond;
    public long coin;
    /// <summary>Id of the fist skin worn.</summary>
    public int currentFist;
    /// <summary>Id of the character skin worn.</summary>
    public int currentMan = 1;
    /// <summary>Big levels passed in a row.</summary>
    public int ContinuePass;
    public bool passLast;
    public bool removeAd;
    public bool hasRate;
    /// <summary>1 Chinese, 2 English; anything but 2 reads as Chinese.</summary>
    public int language = 2;
    public bool music = true;
    public bool sound = true;
    public string GameID = "200901";
    public string UUID = "";
    public string Country = "";
    /// <summary>Last daily reset in the slash form year/month/day/hour/minute/second.</summary>
    public string refreshData = "";
    /// <summary>Entry i belongs to trophy id i.</summary>
    public List<TrophyData> trophyData = new();
    /// <summary>Entry i belongs to skin id i.</summary>
    public List<SkinData> skinData = new();
}
