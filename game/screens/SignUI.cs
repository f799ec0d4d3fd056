using System.Globalization;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>
/// The seven-day sign-in calendar: one claim per showing pays the next unclaimed day from the sign
/// table; the seventh day also unlocks a random skin the player lacks (or a big purse when none is left).
/// </summary>
public class SignUI : BaseUI
{
    public Node? bg;
    public Node? panelParent;
    public Button? claimBtn;
    public Button? closeBtn;
    /// <summary>The seven day cells in day order; each has the children "Signed", "Today", "Icon" and "Num".</summary>
    public Node[] days = Array.Empty<Node>();
    public Image? skinImg;
    [NonSerializedField] public List<Node> signedDay = new();
    [NonSerializedField] public List<int> unlockSkinsId = new();
    /// <summary>Draws for the seventh day's prize; the scene's source when unset.</summary>
    [NonSerializedField] public IRandom? random;

    public const float HiddenY = 2000f;
    /// <summary>Seconds the claimed mark shows before the panel slides away.</summary>
    public const float ExitDelay = 1f;
    public const long SpareCoins = 1000;
    public const long SpareDiamonds = 300;

    [NonSerializedField] DelayedTask? exitTask;

    protected override void Awake()
    {
        panelParent = Scene?.Find("PanelParent");
        claimBtn?.OnClick.AddListener(OnClickConfirm);
        closeBtn?.OnClick.AddListener(OnClickClose);
    }


    protected override void OnEnable()
    {
        if (claimBtn != null) claimBtn.Interactable = true;
        closeBtn?.Node.SetActive(true);
        signedDay.Clear();
        foreach (var day in days)
        {
            var mark = day.FindDeep("Signed");
            if (mark != null) signedDay.Add(mark);
        }
        RefreshData();
        OnEnter();
    }

    protected override void OnDisable()
    {
        exitTask?.Stop();
        exitTask = null;
    }

    /// <summary>Marks the claimed days, lights the next one and writes each day's reward from the table.</summary>
    public void RefreshData()
    {
        var data = GameDataManager.Instance;
        int signDay = data.signData.SignDay;
        for (int i = 0; i < signedDay.Count; i++) signedDay[i].SetActive(i < signDay);

        var table = data.signManager.signArray;
        for (int i = 0; i < days.Length; i++)
        {
            var cell = days[i];
            cell.FindDeep("Today")?.SetActive(i == signDay && !data.signData.SignToday);
            if (i >= table.Length) continue;
            var icon = cell.FindDeep("Icon")?.GetComponent<Image>();
            if (icon != null) icon.SpritePath = RewardIcon(table[i].ItemTypes);
            var num = cell.FindDeep("Num")?.GetComponent<Text>();
            if (num != null) num.Content = "x" + table[i].ItemNums.ToString(CultureInfo.InvariantCulture);
        }
    }

    static string RewardIcon(int itemTypes) => itemTypes switch
    {
        2 => "commonAtlas/diamond",
        3 => "commonAtlas/key",
        _ => "commonAtlas/coin",
    };

    public override void OnEnter()
    {
        SlidePanelIn(bg);
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, OnClickClose);
    }

    public void OnClickConfirm()
    {
        PlayButton();
        // One claim per showing; closing during the pause before the slide would leave a paid day open.
        if (claimBtn != null) claimBtn.Interactable = false;
        closeBtn?.Node.SetActive(false);
        var data = GameDataManager.Instance;
        GetReward(data.signData.SignDay);
        data.SignToday();
        RefreshData();
        exitTask?.Stop();
        exitTask = DelayedTask.Run(ExitDelay, _ =>
        {
            exitTask = null;
            if (!IsDestroyed && Node.ActiveInHierarchy) OnExit();
        });
    }

    public void GetReward(int day)
    {
        var data = GameDataManager.Instance;
        var table = data.signManager.signArray;
        if (day < 0 || day > 6 || day >= table.Length)
        {
            Log.Error("登陆天数错误！");
            return;
        }
        var sign = table[day];
        data.AddReward((RewardType)(sign.ItemTypes - 1), sign.ItemNums);
        if (day == 6) UnLockRandomSkin();
        data.SaveJson();
    }

    public void UnLockRandomSkin()
    {
        var data = GameDataManager.Instance;
        var control = GameControl.Instance;
        var rng = random ?? Scene?.Random ?? RandomSource.Shared;
        unlockSkinsId.Clear();
        foreach (var skin in data.player.skinData)
            if (!skin.get) unlockSkinsId.Add(skin.id);

        if (unlockSkinsId.Count == 0)
        {
            if (rng.NextInt(1, 3) == 1)
            {
                data.AddReward(RewardType.Coin, SpareCoins);
                if (skinImg != null) skinImg.Sprite = control.commonAtlas?.GetSprite("jinbi06");
            }
            else
            {
                data.AddReward(RewardType.Diamond, SpareDiamonds);
                if (skinImg != null) skinImg.Sprite = control.commonAtlas?.GetSprite("zuanshi06");
            }
            return;
        }

        if (skinImg != null && skinImg.Node.ChildCount > 0) skinImg.Node.GetChild(0).SetActive(false);
        int id = unlockSkinsId[rng.NextInt(0, unlockSkinsId.Count)];
        var skins = data.skinManager.skins;
        string imgName = id >= 0 && id < skins.Length ? skins[id].ImgName : "";
        if (skinImg != null) skinImg.Sprite = control.commonBigAtlas?.GetSprite(imgName);
        foreach (var skin in data.player.skinData)
            if (skin.id == id) skin.get = true;
        Log.Info("解锁皮肤id：" + id + "  图片：" + imgName);
        control.ShowSkin(imgName);
    }

    /// <summary>Closes the calendar and brings back the HUD; an unclaimed day stays open for the next start.</summary>
    public void OnClickClose()
    {
        PlayButton();
        exitTask?.Stop();
        exitTask = null;
        Node.SetActive(false);
        if (panelParent != null) GameSystem.Instance.OpenUi(panelParent, ConstManager.MAIN_UI_PATH);
    }
}
