/*
 * Drives one reusable end-of-level panel through MessageCenter messages and button presses.
 * "OneLevelEnd" pauses the game, looks up the reward and shows the win or the fail panel. Next and
 * Restart act at once, while Triple and Continue only request a video and take effect when its
 * success message arrives. Each accepted choice switches its panel's buttons off, and the leaving
 * path runs CloseUI before it opens another screen or refreshes the level. The closed screen stays
 * registered for messages until it is destroyed, so video reports are checked against what is on
 * show.
 */
using System.Globalization;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// The screen at the end of a big level: on a win the coin reward (Next, or Triple after a video),
/// then the chest, rating or next big level; on a loss Continue after a video, or Restart.
/// </summary>
public class EndUI : Component, IMessage
{
    public Node? winPanel;
    public Text? coinCount;
    public Button? nextBtn;
    public Button? videoBtn;
    public Node? failPanel;
    public Button? continueBtn;
    public Button? restartBtn;
    public Node? coinImg;
    public Node? panelParent;
    public int level;
    /// <summary>
    /// ShowResult sets both amounts, and the pay-out methods read them later, so what is paid
    /// matches the reward looked up when the result appeared.
    /// </summary>
    public long coinReward;
    public long diamondReward;
    public Sequence? sequence;

    /// <summary>Seconds after a win before Next shows.</summary>
    public const float NextDelay = 1.5f;
    /// <summary>Seconds the coins fly before the screen moves on.</summary>
    public const float LeaveDelay = 2f;

    static GameControl Control => GameControl.Instance;

    protected override void Start()
    {
        panelParent = Scene?.Find("PanelParent");
        nextBtn?.OnClick.AddListener(OnClickNext);
        videoBtn?.OnClick.AddListener(OnClickTriple);
        continueBtn?.OnClick.AddListener(OnClickContinue);
        restartBtn?.OnClick.AddListener(OnClickRestart);
        MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        // Checks HasInstance first so that teardown does not reach for a message centre that is
        // already gone.
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        switch (message.m_type)
        {
            case "OneLevelEnd": ShowResult(); break;
            case "Success_VideoContinue": VideoCallback_Continue(); break;
            case "Success_VideoTrible": VideoCallback_Triple(); break;
        }
    }

    /// <summary>
    /// Shows the panels but does not activate the screen's own node, which CloseUI switched off;
    /// the node has to be active for the result to be seen and for Offered to accept a video.
    /// </summary>
    void ShowResult()
    {
        Control.gameState = GameState.Pause;
        // The same buttons serve every result and each choice leaves them disabled, so they are
        // re-enabled here.
        SetInteractable(nextBtn, true);
        SetInteractable(videoBtn, true);
        SetInteractable(continueBtn, true);
        SetInteractable(restartBtn, true);
        coinImg?.SetActive(true);
        var data = GameDataManager.Instance;
        level = data.player.bigLevel;
        var rewards = data.levelRewardManager.LevelRewards;
        // Big levels count from 1 and the table from 0: level 1 reads rewards[0]. A level outside
        // the table is logged and pays nothing, but the result still shows.
        if (level >= 1 && level <= rewards.Length)
        {
            coinReward = rewards[level - 1].Coin;
            diamondReward = rewards[level - 1].Diamond;
        }
        else
        {
            Log.Error("no level reward for big level " + level);
            coinReward = diamondReward = 0;
        }

        if (Control.gameData.Bingo)
        {
            SoundManager.instance?.PlayOnce("win");
            winPanel?.SetActive(true);
            failPanel?.SetActive(false);
            if (coinCount != null) coinCount.Content = "X" + coinReward.ToString(CultureInfo.InvariantCulture);
            Pulse();
            DelayedTask.Run(NextDelay, _ =>
            {
                if (nextBtn != null && !nextBtn.IsDestroyed) nextBtn.Node.SetActive(true);
            });
        }
        else
        {
            SoundManager.instance?.PlayOnce("fail");
            failPanel?.SetActive(true);
            winPanel?.SetActive(false);
            sequence?.Pause();
        }
    }

    /// <summary>
    /// Swells the video button to 1.3 and back, 0.6 s a round, without end. A live sequence, such
    /// as one paused by a loss, is resumed rather than built again, so two never scale the button
    /// together.
    /// </summary>
    void Pulse()
    {
        if (videoBtn == null) return;
        if (sequence == null || !sequence.IsActive)
        {
            var node = videoBtn.Node;
            sequence = Tween.Sequence();
            sequence.Append(node.ScaleTo(1.3f, 0.3f));
            sequence.Append(node.ScaleTo(1f, 0.3f));
            sequence.SetLoops(-1).SetLink(node);
        }
        else sequence.Play();
    }

    /// <summary>
    /// True only while the screen and panel are showing and the button has not been used up. This
    /// is what makes late or repeated video reports harmless.
    /// </summary>
    bool Offered(Node? panel, Button? button) =>
        Node.ActiveInHierarchy && panel != null && panel.ActiveSelf && button != null && button.Interactable;

    static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    void CloseUI()
    {
        Control.gameState = GameState.Play;
        winPanel?.SetActive(false);
        failPanel?.SetActive(false);
        Node.SetActive(false);
        // Hidden again so that the next win also holds Next back for NextDelay.
        nextBtn?.Node.SetActive(false);
    }

    /// <summary>
    /// Pays at once, then waits LeaveDelay for the coins to fly. Leftover keys lead to the chest
    /// room first, then the rating screen if it is due, otherwise the next big level.
    /// </summary>
    public void OnClickNext()
    {
        SoundManager.instance?.PlayOnce("uibutton");
        SetInteractable(nextBtn, false);
        SetInteractable(videoBtn, false);
        var data = GameDataManager.Instance;
        data.AddReward(RewardType.Coin, coinReward);
        FlyCoins(12);
        if (diamondReward != 0) data.AddReward(RewardType.Diamond, diamondReward);
        DelayedTask.Run(LeaveDelay, _ =>
        {
            CloseUI();
            // With big level 3 no advert is requested; from 4 on it is, except on the way to the
            // rating screen.
            int big = GameDataManager.Instance.player.bigLevel;
            if (Control.gameData.KeyCount > 0)
            {
                if (big > 3) TopOnAD.Instance?.ShowInsVideo();
                Open(ConstManager.BOX_UI_PATH);
            }
            else if (Control.IfOpenRate())
            {
                Open(ConstManager.RATE_UI_PATH);
            }
            else
            {
                if (big > 3) TopOnAD.Instance?.ShowInsVideo();
                Control.RefreshLevel(RefreshLevelType.NextBig, 1);
            }
        });
    }

    public void OnClickTriple()
    {
        SoundManager.instance?.PlayOnce("uibutton");
        TopOnAD.Instance?.ShowPlaceADVideo(AdType.Trible);
    }

    public void VideoCallback_Triple()
    {
        // Only while the win is still on offer: a second pay-out report must not pay again.
        if (!Offered(winPanel, videoBtn)) return;
        SetInteractable(videoBtn, false);
        SetInteractable(nextBtn, false);
        Log.Info("金币：" + (coinReward * 3).ToString(CultureInfo.InvariantCulture));
        var data = GameDataManager.Instance;
        // Only coins are tripled: a reward of 200 pays 600, while diamonds are paid once.
        data.AddReward(RewardType.Coin, coinReward * 3);
        FlyCoins(24);
        if (diamondReward != 0) data.AddReward(RewardType.Diamond, diamondReward);
        DelayedTask.Run(LeaveDelay, _ =>
        {
            CloseUI();
            // Unlike Next, this path neither asks for the rating screen nor calls ShowInsVideo.
            if (Control.gameData.KeyCount <= 0) Control.RefreshLevel(RefreshLevelType.NextBig, 1);
            else Open(ConstManager.BOX_UI_PATH);
        });
    }

    public void OnClickContinue()
    {
        SoundManager.instance?.PlayOnce("uibutton");
        TopOnAD.Instance?.ShowADVideo(AdType.Continue);
    }

    public void VideoCallback_Continue()
    {
        if (!Offered(failPanel, continueBtn)) return;
        SetInteractable(continueBtn, false);
        SetInteractable(restartBtn, false);
        CloseUI();
        // Continue passes the current Level, whereas Restart passes 1.
        Control.RefreshLevel(RefreshLevelType.Continue, Control.gameData.Level);
    }

    public void OnClickRestart()
    {
        SetInteractable(restartBtn, false);
        SetInteractable(continueBtn, false);
        SoundManager.instance?.PlayOnce("uibutton");
        CloseUI();
        Control.RefreshLevel(RefreshLevelType.Restart, 1);
    }

    /// <summary>
    /// The count is the number of icons CoinFly launches, not the coins paid. The panel's own coin
    /// picture is hidden as they leave, and ShowResult brings it back.
    /// </summary>
    void FlyCoins(int count)
    {
        var m = new s_message { m_type = "CoinFlyEffect", m_site = count, m_pos = coinImg?.LocalPosition ?? default };
        MessageCenter.Instance?.m_temp_messages.Add(m);
        coinImg?.SetActive(false);
    }

    // The chest room and the rating screen lead on when they close; one that cannot open leads on at once.
    static void Open(string screen) => Control.OpenFlowScreen(screen);
}
