using System.Globalization;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Services;

namespace Haymaker.Game.Data;

/// <summary>
/// Owner of the game's data: the thirteen configuration tables and the one saved profile, written as
/// JSON under "Data" in the key-value store. Made on first use of <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// The instance belongs to the active scene's run: the game has one run, and tests build many
/// side by side. It lends itself to the run as the sound switches and the adverts' audience, the
/// two things the rooms below read from the profile.
/// </remarks>
public class GameDataManager : ISoundSwitches, IAdAudience, IReportSubject
{
    public const string DataKey = "Data";
    /// <summary>A save that could not be read is kept under this prefix and its date.</summary>
    public const string CorruptKeyPrefix = "Data.corrupt-";

    /// <summary>Root of the save; its two fields always point at <see cref="player"/> and <see cref="signData"/>.</summary>
    public JsonData jsonData = new();
    public Player player = new();
    public SignData signData = new();

    public SignManager signManager = new();
    public TranslationManager translationManager = new();
    public SysConvertManager convertManager = new();
    public LevelRewardManager levelRewardManager = new();
    public WordsManager wordsManager = new();
    public ShowTextManager textManager = new();
    public EmojiManager emojiManager = new();
    public TypeEmojiManager typeEmojiManager = new();
    public TrophyManager trophyManager = new();
    public SkinManager skinManager = new();
    public ShopManager shopManager = new();
    public ChestManager chestManager = new();
    public TargetManager targetManager = new();

    static readonly RunKey<GameDataManager> owner = new("GameDataManager");

    /// <summary>The run's one owner, made on first use: tables loaded, profile restored or created.</summary>
    public static GameDataManager Instance => Of(RunContext.Require("GameDataManager"));

    /// <summary>
    /// Lends the owner of <paramref name="run"/> to the rooms below as their sound switches and
    /// their adverts' audience, made on their first look (the run's start-up calls this).
    /// </summary>
    public static void LendTo(RunContext run)
    {
        run.Provide<ISoundSwitches>(() => Of(run));
        run.Provide<IAdAudience>(() => Of(run));
        run.Provide<IReportSubject>(() => Of(run));
    }

    static GameDataManager Of(RunContext run)
    {
        var m = run.Get(owner);
        if (m == null)
        {
            // Published before loading, so a lookup made while restoring finds this one instead of making another.
            m = new GameDataManager();
            run.Set(owner, m);
            run.Put<ISoundSwitches>(m);
            run.Put<IAdAudience>(m);
            m.LoadCofig();
            m.ReadJson();
            m.InitJsonData();
        }
        return m;
    }

    /// <summary>Forgets the run's owner, so the next <see cref="Instance"/> loads afresh (as a new process would).</summary>
    internal static void Reset()
    {
        var run = RunContext.Current;
        if (run == null) return;
        run.Set(owner, null);
        run.Put<ISoundSwitches>(null);
        run.Put<IAdAudience>(null);
    }

    bool ISoundSwitches.MusicOn => player.music;
    bool ISoundSwitches.SoundOn => player.sound;
    string IReportSubject.GameID => player.GameID;
    string IReportSubject.DeviceCode => player.UUID;
    int IReportSubject.BigLevel => player.bigLevel;
    string IReportSubject.ReportTime => GameSystem.Instance.GetHttpData();

    bool IAdAudience.AdsRemoved => player.removeAd;
    void IAdAudience.VideoNotReady() =>
        GameSystem.Instance?.show_prompt_dialog_box(StrUtil.GetText("广告未准备好请稍等", null, 25, 25), -20);

    // ---------------------------------------------------------------- the running level's keys

    sealed class LevelSource(Func<GameData?> read)
    {
        public readonly Func<GameData?> Read = read;
    }

    static readonly RunKey<LevelSource> levelData = new("GameDataManager.LevelData");

    /// <summary>
    /// The running level's record, where key rewards are counted: the level controller sets it to
    /// hand out its own record. Keys are not part of the profile. Kept with the run.
    /// </summary>
    public static Func<GameData?>? LevelData
    {
        get => RunContext.Current?.Get(levelData)?.Read;
        set => RunContext.Require("GameDataManager.LevelData").Set(levelData, value == null ? null : new LevelSource(value));
    }

    // ---------------------------------------------------------------- tables

    /// <summary>Loads the thirteen tables in order. A table that is missing or broken is logged and stays empty.</summary>
    public void LoadCofig()
    {
        signManager = LoadTable("Configs/Sign", "signArray", ConfigReader.Sign, r => new SignManager { signArray = r }, signManager);
        translationManager = LoadTable("Configs/Translation", "translationArray", ConfigReader.Translation, r => new TranslationManager { translationArray = r }, translationManager);
        convertManager = LoadTable("Configs/SysConvert", "sysConverts", ConfigReader.SysConvert, r => new SysConvertManager { sysConverts = r }, convertManager);
        levelRewardManager = LoadTable("Configs/LevelReward", "LevelRewards", ConfigReader.LevelReward, r => new LevelRewardManager { LevelRewards = r }, levelRewardManager);
        wordsManager = LoadTable("Configs/Words", "wordsArray", ConfigReader.Words, r => new WordsManager { wordsArray = r }, wordsManager);
        textManager = LoadTable("Configs/ShowText", "showTexts", ConfigReader.ShowText, r => new ShowTextManager { showTexts = r }, textManager);
        emojiManager = LoadTable("Configs/Emoji", "emojis", ConfigReader.Emoji, r => new EmojiManager { emojis = r }, emojiManager);
        typeEmojiManager = LoadTable("Configs/TypeEmoji", "typeEmojis", ConfigReader.TypeEmoji, r => new TypeEmojiManager { typeEmojis = r }, typeEmojiManager);
        trophyManager = LoadTable("Configs/Trophy", "trophies", ConfigReader.Trophy, r => new TrophyManager { trophies = r }, trophyManager);
        skinManager = LoadTable("Configs/Skin", "skins", ConfigReader.Skin, r => new SkinManager { skins = r }, skinManager);
        shopManager = LoadTable("Configs/Shop", "shops", ConfigReader.Shop, r => new ShopManager { shops = r }, shopManager);
        chestManager = LoadTable("Configs/Chest", "chests", ConfigReader.ChestReward, r => new ChestManager { chests = r }, chestManager);
        targetManager = LoadTable("Configs/Target", "targets", ConfigReader.Target, r => new TargetManager { targets = r }, targetManager);
    }

    static THolder LoadTable<THolder, TRecord>(string path, string arrayKey, Func<ConfigReader, System.Text.Json.JsonElement, TRecord> record,
        Func<TRecord[], THolder> holder, THolder empty)
    {
        var asset = Haymaker.Engine.Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            Log.Error($"table {path} was not loaded (see above); it stays empty");
            return empty;
        }
        var rows = ConfigReader.Read(asset, arrayKey, record, out var problem);
        if (rows == null)
        {
            Log.Error(problem + "; the table stays empty");
            return empty;
        }
        return holder(rows);
    }

    // ---------------------------------------------------------------- profile

    /// <summary>Restores the profile from the store, or makes a new one when nothing is stored.</summary>
    public void ReadJson()
    {
        var text = Storage.GetString(DataKey, "");
        if (string.IsNullOrEmpty(text))
        {
            InitData();
            return;
        }

        var problems = new List<string>();
        JsonData? data;
        string? refused;
        try { data = ProfileJson.Read(text, problems, FreshTrophy, FreshSkin, out refused); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never out of here: a half-made owner would save a new profile over the real one.
            data = null;
            refused = "reading it failed: " + e.Message;
        }
        if (data == null)
        {
            // The player's progress: never thrown away, even when we cannot read it.
            var aside = KeepAside(text);
            Log.Error($"saved profile under \"{DataKey}\" could not be read ({refused}); kept it as \"{aside}\" and started a new profile");
            player = new Player();
            signData = new SignData();
            InitData();
            return;
        }

        player = data.PlayerData;
        signData = data.signData;
        int unreadable = problems.Count;
        MendValues(problems);
        MendLists(problems);
        if (problems.Count > 0)
        {
            var aside = KeepAside(text);
            Log.Error($"saved profile under \"{DataKey}\": {unreadable} value(s) could not be read and start as in a new profile, {problems.Count - unreadable} were out of range and read as the nearest sound value ({string.Join("; ", problems)}); the saved text is kept as \"{aside}\"");
        }
        ExtendLists();
    }

    // Values that read fine but that the game cannot stand on: each becomes the nearest sound one.
    void MendValues(List<string> problems)
    {
        var p = player;
        p.currentFist = WornSkin("currentFist", p.currentFist, FistSkinType, 0, problems);
        p.currentMan = WornSkin("currentMan", p.currentMan, ManSkinType, 1, problems);
        // Past the last big level is the last one; passLast says on its own whether it was passed.
        int big = Math.Clamp(p.bigLevel, 1, ConstManager.All_Level_Count);
        if (big != p.bigLevel)
        {
            problems.Add($"bigLevel: {p.bigLevel} is not a big level, read as {big}");
            p.bigLevel = big;
        }
        int day = Math.Clamp(signData.SignDay, 0, SignDays);
        if (day != signData.SignDay)
        {
            problems.Add($"signData.SignDay: {signData.SignDay} is not a sign-in day count, read as {day}");
            signData.SignDay = day;
        }
    }

    /// <summary>Skin table kinds (<c>ItemType</c>): a fist skin and a character skin.</summary>
    public const int FistSkinType = 1, ManSkinType = 2;
    const int SignDays = 7;

    // A worn skin must be a skin of its kind, or the rig has nothing to wear.
    int WornSkin(string key, int id, int kind, int fallback, List<string> problems)
    {
        var skins = skinManager.skins;
        if (skins.Length == 0) return id; // no table to judge by
        if (id >= 0 && id < skins.Length && skins[id].ItemType == kind) return id;
        int sound = fallback >= 0 && fallback < skins.Length && skins[fallback].ItemType == kind ? fallback : Array.FindIndex(skins, k => k.ItemType == kind);
        if (sound < 0) return id;
        problems.Add($"{key}: {id} is not a {(kind == FistSkinType ? "fist" : "character")} skin, read as {sound}");
        return sound;
    }

    // Entry i belongs to id i. A list saved in another order (or with holes) is put back in id order;
    // two entries for one id are merged, keeping what either had earned.
    void MendLists(List<string> problems)
    {
        var trophies = player.trophyData;
        if (!InIdOrder(trophies, t => t.id))
        {
            var sorted = new List<TrophyData>();
            foreach (var t in trophies)
            {
                int at = t.id >= 0 && t.id < Math.Max(trophies.Count, trophyManager.trophies.Length) ? t.id : -1;
                if (at < 0) { problems.Add($"trophyData: an entry with id {t.id} belongs to no trophy, dropped"); continue; }
                while (sorted.Count <= at) sorted.Add(null!);
                var had = sorted[at];
                if (had == null) sorted[at] = t;
                else
                {
                    had.value = Math.Max(had.value, t.value);
                    had.get |= t.get;
                }
            }
            for (int i = 0; i < sorted.Count; i++) sorted[i] ??= FreshTrophy(i);
            problems.Add("trophyData: entries were not in id order, put back in it");
            player.trophyData = sorted;
        }
        var skins = player.skinData;
        if (!InIdOrder(skins, k => k.id))
        {
            var sorted = new List<SkinData>();
            foreach (var k in skins)
            {
                int at = k.id >= 0 && k.id < Math.Max(skins.Count, skinManager.skins.Length) ? k.id : -1;
                if (at < 0) { problems.Add($"skinData: an entry with id {k.id} belongs to no skin, dropped"); continue; }
                while (sorted.Count <= at) sorted.Add(null!);
                if (sorted[at] == null) sorted[at] = k;
                else sorted[at].get |= k.get;
            }
            for (int i = 0; i < sorted.Count; i++) sorted[i] ??= FreshSkin(i);
            problems.Add("skinData: entries were not in id order, put back in it");
            player.skinData = sorted;
        }
    }

    static bool InIdOrder<T>(List<T> list, Func<T, int> id)
    {
        for (int i = 0; i < list.Count; i++)
            if (id(list[i]) != i) return false;
        return true;
    }

    // Tables that grew since the save was written get fresh entries, so every id indexes its own.
    void ExtendLists()
    {
        int trophies = trophyManager.trophies.Length, had = player.trophyData.Count;
        for (int i = had; i < trophies; i++) player.trophyData.Add(FreshTrophy(i));
        if (had < trophies) Log.Info($"saved profile had {had} trophy entries for {trophies} trophies; added fresh ones");

        int skins = skinManager.skins.Length;
        had = player.skinData.Count;
        for (int i = had; i < skins; i++) player.skinData.Add(FreshSkin(i));
        if (had < skins) Log.Info($"saved profile had {had} skin entries for {skins} skins; added fresh ones");
    }

    static TrophyData FreshTrophy(int id) => new() { id = id, value = 0, get = false };

    // The first fist skin and the first character skin come with every profile.
    static SkinData FreshSkin(int id) => new() { id = id, get = id == 0 || id == 1 };

    string KeepAside(string text)
    {
        // The same text read at every start until something saves over it is kept once.
        foreach (var k in Storage.Default.Keys)
            if (k.StartsWith(CorruptKeyPrefix, StringComparison.Ordinal) && Storage.GetString(k) == text) return k;
        var key = CorruptKeyPrefix + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var unique = key;
        for (int i = 2; Storage.HasKey(unique); i++) unique = key + "-" + i;
        Storage.SetString(unique, text);
        Storage.Save();
        return unique;
    }

    /// <summary>Points the save's root at the profile.</summary>
    public void InitJsonData()
    {
        jsonData.PlayerData = player;
        jsonData.signData = signData;
    }

    /// <summary>Builds a new profile (one entry per trophy and skin, the device's id and country) and saves it.</summary>
    public void InitData()
    {
        player.trophyData.Clear();
        for (int i = 0; i < trophyManager.trophies.Length; i++) player.trophyData.Add(FreshTrophy(i));
        player.skinData.Clear();
        for (int i = 0; i < skinManager.skins.Length; i++) player.skinData.Add(FreshSkin(i));
        if (string.IsNullOrEmpty(player.UUID)) player.UUID = GetPhoneInfoManager.GetUUID();
        if (string.IsNullOrEmpty(player.Country)) player.Country = GetPhoneInfoManager.GetCountry();
        SaveJson();
    }

    /// <summary>Writes the profile under "Data", replacing what was there, and saves the store.</summary>
    public void SaveJson()
    {
        InitJsonData();
        if (Net_http.Reporting) ReportSkins();
        Storage.SetString(DataKey, ProfileJson.Write(player, signData));
        if (!Storage.Save()) TellCannotSave(Storage.Default.LastSaveProblem);
    }

    // The ids and ownership of the skins for the collection server, which reports the new ones.
    readonly List<int> reportedIds = new();
    readonly List<bool> reportedOwned = new();

    void ReportSkins()
    {
        reportedIds.Clear();
        reportedOwned.Clear();
        foreach (var s in player.skinData)
        {
            reportedIds.Add(s.id);
            reportedOwned.Add(s.get);
        }
        Net_http.ReportSkins(reportedIds, reportedOwned);
    }

    bool toldCannotSave;

    // Once a run: the player should know that progress from here on may be lost, but not at every coin.
    void TellCannotSave(string? why)
    {
        if (toldCannotSave) return;
        toldCannotSave = true;
        // The tile holds one short line: the last part of the reason (the log has it whole).
        var reason = why ?? "";
        int cut = reason.LastIndexOf(": ", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[(cut + 2)..];
        if (reason.Length > 14) reason = reason[..12].TrimEnd(' ', ',') + "...";
        GameSystem.Instance?.show_prompt_dialog_box(StrUtil.GetText("游戏无法保存：") + reason, 0f);
    }

    /// <summary>The save text of the current profile, as <see cref="SaveJson"/> writes it.</summary>
    public string ToJson() => ProfileJson.Write(player, signData);

    /// <summary>
    /// Adds a reward; does not save. A key counts one whatever the amount and goes to the running
    /// level. <paramref name="_num"/> may be negative (a purchase); the buyer tests the balance.
    /// </summary>
    public void AddReward(RewardType _type, long _num)
    {
        switch (_type)
        {
            case RewardType.Key:
                var level = LevelData?.Invoke();
                if (level == null) Log.Error("a key reward with no running level: not counted");
                else
                {
                    level.KeyCount += 1;
                    level.TempKeyCount += 1;
                }
                break;
            case RewardType.Diamond:
                player.diamond = Saturated(player.diamond, _num);
                break;
            case RewardType.Coin:
                player.coin = Saturated(player.coin, _num);
                break;
            default:
                Log.Info("类型错误");
                break;
        }
        if (_type != RewardType.Key) Net_http.ReportReward(_type == RewardType.Coin ? "coin" : "diamond", (int)_type, _num);
        MessageCenter.Instance?.add_message(new s_message { m_type = "UpdateReward" });
    }

    // A balance stops at the 64-bit limit instead of wrapping round to a debt, and a spend never takes it below 0.
    static long Saturated(long balance, long change)
    {
        long sum = balance + change;
        if (change > 0 && sum < balance) return long.MaxValue;
        if (change < 0 && (sum < 0 || sum > balance)) return Math.Min(balance, 0L);
        return sum;
    }

    /// <summary>Type 0: advances the big level by <paramref name="_numInt"/>, sets the type-1 trophies' progress, saves. Other types do nothing.</summary>
    public void ModifyInfo(int _type, int _numInt, long _numLong)
    {
        if (_type != 0) return;
        player.bigLevel += _numInt;
        var ids = TableManager.FindAllTrophyDataByType(1);
        if (ids != null)
            foreach (var id in ids)
                if (id >= 0 && id < player.trophyData.Count) player.trophyData[id].value = player.bigLevel - 1;
        SaveJson();
    }

    /// <summary>Collects today's sign-in and saves.</summary>
    public void SignToday()
    {
        Log.Info("+++ sign ed");
        signData.SignDay += 1;
        signData.SignToday = true;
        SaveJson();
    }

    // ---------------------------------------------------------------- resources

    /// <summary>
    /// Where resources come from: the engine's loader. Tests may serve in-memory templates; the
    /// replacement holds for the run only, and null restores the loader. (The loader itself lives
    /// in the framework, whose pool makes the templates' copies.)
    /// </summary>
    public static Func<string, object?> ResourceLoad
    {
        get => GameResources.ResourceLoad;
        set => GameResources.ResourceLoad = value;
    }

    /// <summary>The resource at <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static object? get_object_res(string name) => GameResources.Load(name);
}
