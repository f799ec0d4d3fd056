using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>
/// One trophy row: the title, a progress bar, the reward and the claim button, which is live
/// exactly while the target is reached and the reward not yet taken.
/// </summary>
public class TrophyItem : Component
{
    /// <summary>Icons the fly effect sends to the counter for one claim.</summary>
    public const int FlyIcons = 12;

    public Text? title;
    public Image? process;
    public Button? getButton;
    public Image? rewardImg;
    public Text? rewardText;
    /// <summary>The count on the bar, such as 2/3; a count past the target shows the target.</summary>
    public Text? progressText;
    public Image? getImg;
    /// <summary>The sparkle over a claimable row.</summary>
    public Node? star;
    [NonSerializedField] public TrophyData? myTro;
    public long rewardValue;
    [NonSerializedField] public Trophy? trophy;

    protected override void Start()
    {
        getButton?.OnClick.AddListener(OnClickGet);
    }

    public void LoadInfo(Trophy _trophy)
    {
        trophy = _trophy;
        if (title != null)
        {
            title.Content = _trophy.Title;
            title.Node.GetComponent<UIText>()?.Refresh();
        }

        var saved = GameDataManager.Instance.player.trophyData;
        myTro = _trophy.Id >= 0 && _trophy.Id < saved.Count ? saved[_trophy.Id] : null;
        float fill = myTro == null ? 0f : myTro.value / (float)_trophy.Value;
        if (float.IsNaN(fill)) fill = 0f; // no progress towards a target of 0
        if (process != null) process.FillAmount = fill;
        if (progressText != null)
        {
            int shown = myTro == null ? 0 : Math.Min(myTro.value, _trophy.Value);
            progressText.Content = shown.ToString(CultureInfo.InvariantCulture) + "/" + _trophy.Value.ToString(CultureInfo.InvariantCulture);
        }

        bool full = fill >= 1f;
        bool claimed = myTro != null && myTro.get;
        if (getButton != null) getButton.Interactable = full && !claimed;
        getImg?.Node.SetActive(full && claimed);
        star?.SetActive(full && !claimed);

        var atlas = GameControl.Instance.commonAtlas;
        if (rewardImg != null)
        {
            bool coins = _trophy.RewardType == 1;
            string name = coins ? "vitory-jinbi" : "diamond";
            rewardImg.Sprite = atlas?.GetSprite(name) ?? SpriteLibrary.Find("commonAtlas/" + name);
            rewardImg.SetNativeSize();
            float s = coins ? 0.4f : 1f;
            rewardImg.Node.LocalScale = new Vector3(s, s, 1f);
        }

        rewardValue = _trophy.RewardNum;
        if (rewardText != null) rewardText.Content = rewardValue.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickGet()
    {
        FrameWork.SoundManager.instance?.PlayOnce(ConstManager.Sound_Achievement);
        if (myTro == null || trophy == null)
        {
            Log.Error("加载信息失败");
            return;
        }
        // The row is claimable only once; a tap that slips through the disabled button pays nothing.
        if (myTro.get) return;

        star?.SetActive(false);
        if (getButton != null) getButton.Interactable = false;
        getImg?.Node.SetActive(true);

        var data = GameDataManager.Instance;
        myTro.get = true;
        data.SaveJson();
        bool coins = trophy.RewardType == 1;
        data.AddReward(coins ? RewardType.Coin : RewardType.Diamond, rewardValue);
        data.SaveJson();

        var fly = new s_message
        {
            m_type = coins ? "CoinFlyEffect" : "DiamondFlyEffect",
            m_site = FlyIcons,
            m_pos = rewardImg != null ? rewardImg.Node.LocalPosition : Vector3.Zero,
        };
        MessageCenter.Instance?.add_message(fly);

        int index = Node.Parent != null ? Node.SiblingIndex : 0;
        MessageCenter.Instance?.add_message(new s_message { m_type = "HasGetTrophy", m_site = index });
    }
}
