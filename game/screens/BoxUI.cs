using System.Globalization;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>
/// The chest room after a big level in which keys were found: a row of boxes, one key a box. A box
/// plays its opening and pays a draw from the big level's chest table (coins, diamonds or a skin not
/// yet owned); 4 s after the last key the room slides out and the game goes on. Made anew each time
/// and destroyed when it closes.
/// </summary>
public class BoxUI : BaseUI
{
    public Node? bg;
    public Button[] boxes = Array.Empty<Button>();
    public Image? cullImg;
    public Text? keyText;
    [NonSerializedField] public List<int> chestIds = new();
    [NonSerializedField] public Node? choose;
    [NonSerializedField] public List<int> unlockSkinsId = new();
    public Node? panelParent;
    /// <summary>Where the draws come from: the scene's source unless set; tests hand in their own.</summary>
    [NonSerializedField] public IRandom? random;

    public const float HiddenY = 2000f;
    /// <summary>Seconds the last prize shows before the room slides out.</summary>
    public const float ExitDelay = 4f;
    public const long SpareCoins = 1000;
    public const long SpareDiamonds = 300;

    [NonSerializedField] DelayedTask? exitTask;
    [NonSerializedField] bool leaving, closed;

    static GameData Level => GameControl.Instance.gameData;
    IRandom Rng => random ?? Scene?.Random ?? RandomSource.Shared;

    protected override void Awake()
    {
        foreach (var box in boxes)
        {
            if (box == null) continue;
            var b = box;
            b.OnClick.AddListener(() => OnClickBox(b));
        }
    }

    protected override void Start()
    {
        base.Start();
        panelParent = Scene?.Find("PanelParent");
    }

    protected override void OnEnable()
    {
        GameControl.Instance.OnKeyHighLight();
        RefreshInfo();
        foreach (var box in boxes)
            if (box != null) box.Interactable = true;
        OnEnter();
    }

    protected override void OnDestroy() => exitTask?.Stop();

    /// <summary>Tells the HUD (and the room's own label) how many keys are left.</summary>
    public void RefreshInfo()
    {
        MessageCenter.Instance?.add_message(new s_message { m_type = "GetKey" });
        if (keyText != null) keyText.Content = Math.Max(0, Level.KeyCount).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnEnter()
    {
        SlidePanelIn(bg);
    }

    public void OnClickBox(Button box)
    {
        var level = Level;
        if (level.KeyCount <= 0 || leaving || box == null || !box.Interactable) return;
        if (cullImg != null) cullImg.RaycastTarget = true;
        choose = box.Node;
        PlayButton();
        level.KeyCount -= 1;
        box.Interactable = false;
        Log.Info("剩余钥匙数量:" + level.KeyCount.ToString(CultureInfo.InvariantCulture));
        RefreshInfo();
        var anim = box.GetComponent<SpriteAnimation>();
        // Without an opening to play the box pays at once.
        if (anim != null) anim.Play(OnAnimComplete);
        else OnAnimComplete();
    }

    public void OnAnimComplete()
    {
        if (IsDestroyed) return;
        if (cullImg != null) cullImg.RaycastTarget = false;
        var opened = choose;
        var img = opened?.GetComponent<Image>();
        var data = GameDataManager.Instance;
        var chests = data.chestManager.chests;
        int id = RandomItem();
        if (id >= 0 && id < chests.Length)
        {
            var record = chests[id];
            if (img != null)
            {
                img.Sprite = GameControl.Instance.commonAtlas?.GetSprite(record.PicName);
                img.SetNativeSize();
            }
            switch (record.ItemType)
            {
                case 3: UnLockRandomSkin(); break;
                case 1: data.AddReward(RewardType.Coin, record.ItemNum); break;
                case 2: data.AddReward(RewardType.Diamond, record.ItemNum); break;
                default: Log.Error("奖励类型无法识别"); break;
            }
            var amount = opened?.Parent is { ChildCount: > 1 } slot ? slot.GetChild(1) : null;
            if (amount != null)
            {
                var text = amount.GetComponent<Text>();
                if (text != null) text.Content = "X" + record.ItemNum.ToString(CultureInfo.InvariantCulture);
                amount.SetActive(true);
            }
        }
        // More keys than boxes must not strand the room: it leaves once every box is open too.
        if ((Level.KeyCount <= 0 || !AnyClosedBox()) && !leaving)
        {
            leaving = true;
            exitTask = DelayedTask.Run(ExitDelay, _ =>
            {
                exitTask = null;
                if (!IsDestroyed) OnExit();
            });
        }
    }

    bool AnyClosedBox()
    {
        foreach (var box in boxes)
            if (box != null && box.Interactable) return true;
        return false;
    }

    /// <summary>Draws the id of a chest record of the big level just played, by weight out of 100; -1 without records.</summary>
    public int RandomItem()
    {
        chestIds.Clear();
        var found = TableManager.FindAllChestByLevel(GameDataManager.Instance.player.bigLevel);
        if (found != null) chestIds.AddRange(found);
        int r = Rng.NextInt(1, 101);
        return PickByWeight(chestIds, GameDataManager.Instance.chestManager.chests, r);
    }

    /// <summary>
    /// The first id whose running sum of truncated weights exceeds <paramref name="r"/> (1 to 100);
    /// when none does, the first id (so with weights adding up to 100, r = 100 falls to the first record).
    /// </summary>
    public static int PickByWeight(IReadOnlyList<int> ids, ChestReward[] chests, int r)
    {
        if (ids.Count == 0) return -1;
        int sum = 0;
        foreach (int id in ids)
        {
            if (id >= 0 && id < chests.Length) sum += (int)chests[id].Weight;
            if (r < sum) return id;
        }
        return ids[0];
    }

    public void UnLockRandomSkin()
    {
        var data = GameDataManager.Instance;
        var control = GameControl.Instance;
        var img = choose?.GetComponent<Image>();
        unlockSkinsId.Clear();
        foreach (var skin in data.player.skinData)
            if (!skin.get) unlockSkinsId.Add(skin.id);

        if (unlockSkinsId.Count > 0)
        {
            int id = unlockSkinsId[Rng.NextInt(0, unlockSkinsId.Count)];
            var skins = data.skinManager.skins;
            string imgName = id >= 0 && id < skins.Length ? skins[id].ImgName : "";
            if (img != null) img.Sprite = control.commonAtlas?.GetSprite(imgName);
            foreach (var skin in data.player.skinData)
                if (skin.id == id) skin.get = true;
            data.SaveJson();
            Log.Info("解锁皮肤id：" + id + "  图片：" + imgName);
            control.ShowSkin(imgName);
        }
        else if (Rng.NextInt(1, 3) == 1)
        {
            data.AddReward(RewardType.Coin, SpareCoins);
            if (img != null) img.Sprite = control.commonAtlas?.GetSprite("jinbi06");
        }
        else
        {
            data.AddReward(RewardType.Diamond, SpareDiamonds);
            if (img != null) img.Sprite = control.commonAtlas?.GetSprite("zuanshi06");
        }
        img?.SetNativeSize();
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, CloseUI);
    }

    public void CloseUI()
    {
        if (IsDestroyed || closed) return;
        closed = true;
        var control = GameControl.Instance;
        control.OffKeyHighLight();
        Node.Destroy(Node);
        if (control.IfOpenRate())
        {
            var parent = panelParent ?? Scene?.Find("PanelParent");
            if (parent != null) GameSystem.Instance.OpenUi(parent, "RateUI");
        }
        else control.RefreshLevel(RefreshLevelType.NextBig, 1);
    }
}
