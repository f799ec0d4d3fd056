using System.Globalization;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// Shows the player's coins or diamonds on a screen that covers the HUD's counters, kept up to
/// date as rewards and purchases change them.
/// </summary>
public class PurseText : Component, IMessage
{
    public RewardType kind = RewardType.Coin;
    public Text? text;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "UpdateReward") Refresh();
    }

    public void Refresh()
    {
        if (text == null) return;
        var p = GameDataManager.Instance.player;
        long n = kind == RewardType.Diamond ? p.diamond : p.coin;
        text.Content = GameSystem.Instance.NumToString(n.ToString(CultureInfo.InvariantCulture));
    }
}
