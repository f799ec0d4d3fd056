using System.Globalization;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>
/// One cell of the skins grid: the skin's icon, its price in coins or diamonds, and a lock while
/// the player does not own it. A tap asks the screen to select it.
/// </summary>
public class SkinItem : Component
{
    public Skin? skin;
    public Button? button;
    public Image? itemImg;
    /// <summary>Shown exactly while the skin is not owned; the screen reads a visible lock as "locked".</summary>
    public Image? lockImg;
    public Text? priceText;
    public Image? coinImg;
    public Image? diamondImg;

    /// <summary>True until the run's first automatic selection has been scheduled.</summary>
    public static bool firstChoose
    {
        get => RunContext.Current?.Get(firstChooseDone) == null;
        set => RunContext.Current?.Set(firstChooseDone, value ? null : Done);
    }
    // Kept by the run, like the rest of its state: a new run chooses for itself again.
    static readonly RunKey<object> firstChooseDone = new("SkinItem.firstChoose");
    static readonly object Done = new();

    /// <summary>Seconds before the first automatic selection of the run.</summary>
    public const float FirstChooseDelay = 0.15f;

    public bool Locked => lockImg != null && lockImg.Node.ActiveSelf;

    protected override void Start()
    {
        button?.OnClick.AddListener(OnClickItem);
    }

    public void Init(Skin _skin)
    {
        skin = _skin;
        var atlas = GameControl.Instance.commonAtlas;
        if (itemImg != null)
        {
            itemImg.Sprite = atlas?.GetSprite(_skin.ImgName) ?? SpriteLibrary.Find("commonAtlas/" + _skin.ImgName);
            itemImg.SetNativeSize();
        }
        if (priceText != null) priceText.Content = _skin.Price.ToString(CultureInfo.InvariantCulture);
        coinImg?.Node.SetActive(_skin.PriceType == 1);
        diamondImg?.Node.SetActive(_skin.PriceType != 1);

        var data = GameDataManager.Instance;
        if (_skin.Id == data.player.currentFist || _skin.Id == data.player.currentMan)
        {
            if (firstChoose)
            {
                firstChoose = false;
                DelayedTask.Run(FirstChooseDelay, _ =>
                {
                    if (!IsDestroyed) OnClickItem();
                });
            }
            else OnClickItem();
        }

        var owned = data.player.skinData;
        if (_skin.Id >= 0 && _skin.Id < owned.Count && owned[_skin.Id].get) lockImg?.Node.SetActive(false);
        else lockImg?.Node.SetActive(true);
    }

    public void OnClickItem()
    {
        MessageCenter.Instance?.add_message(new s_message { m_type = "ChooseSkinItem", trans = Node });
    }

    public void BuyItem()
    {
        FrameWork.SoundManager.instance?.PlayOnce(ConstManager.Sound_Button);
        if (skin == null) return;
        Log.Info("购买物品：" + skin.Id.ToString(CultureInfo.InvariantCulture));
        if (!Locked) return;

        var data = GameDataManager.Instance;
        switch (skin.PriceType)
        {
            case 2:
                if (data.player.diamond < skin.Price)
                {
                    GameSystem.Instance.show_prompt_dialog_box(StrUtil.GetText("钻石不足", null, 25, 25), -20);
                    return;
                }
                data.AddReward(RewardType.Diamond, -skin.Price);
                break;
            case 1:
                if (data.player.coin < skin.Price)
                {
                    GameSystem.Instance.show_prompt_dialog_box(StrUtil.GetText("金币不足", null, 25, 25), -20);
                    return;
                }
                data.AddReward(RewardType.Coin, -skin.Price);
                break;
            default:
                return;
        }

        var owned = data.player.skinData;
        if (skin.Id >= 0 && skin.Id < owned.Count) owned[skin.Id].get = true;
        lockImg?.Node.SetActive(false);
        OnClickItem();
        data.SaveJson();
    }
}
