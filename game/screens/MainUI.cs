using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// The HUD over the level: balances that count to their new values, big-level numbers, sub-level
/// progress, keys, reward-level chances, cheers after good punches and the guide hand.
/// </summary>
public class MainUI : BaseUI, IMessage
{
    public Button? setBtn;
    public Button? homeBtn;
    public Image? diamondImg;
    public Image? coinImg;
    public Text? diamondText;
    public Text? coinText;
    public Image? hand;
    public Text? currentLevel;
    public Text? nextLevel;
    public Node[] levels = Array.Empty<Node>();
    public Text? starText;
    public Node? keyInfo;
    public Text? keyText;
    public Image? screenTextImg;
    public Node[] rewardLevels = Array.Empty<Node>();
    public SpriteAtlas? cheersFont;
    public float cheerSpeed = 0.2f;
    public Node? panelParent;
    public Sequence? sequence;
    public Vector3 handPos;
    public long tempCoin;
    public long tempDiamond;
    public float t1;
    public float t2;

    /// <summary>Where the cheer picks its word: the scene's source unless set; tests hand in their own.</summary>
    [NonSerializedField] public IRandom? random;

    [NonSerializedField] bool coinCounting, diamondCounting;
    [NonSerializedField] long coinDelta, diamondDelta;
    [NonSerializedField] DelayedTask? cheerHide;

    static GameData Level => GameControl.Instance.gameData;

    protected override void Start()
    {
        base.Start();
        screenTextImg?.Node.SetActive(false);
        var player = GameDataManager.Instance.player;
        tempCoin = player.coin;
        tempDiamond = player.diamond;
        panelParent = Scene?.Find("PanelParent");
        // The HUD comes up with the game: from then on Esc and the phone's back button go to the topmost screen.
        if (panelParent != null && panelParent.GetComponent<BackKey>() == null) panelParent.AddComponent<BackKey>();
        setBtn?.OnClick.AddListener(OnClickSet);
        homeBtn?.OnClick.AddListener(OnClickHome);
        MessageCenter.Instance?.add_handle(this);
        if (hand != null) handPos = hand.Node.LocalPosition;
        ShowNumber(coinText, tempCoin);
        ShowNumber(diamondText, tempDiamond);
        RefreshTextInfo();
        RefreshProcessInfo();
        TopOnAD.Instance?.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        switch (message.m_type)
        {
            case "UpdateReward": RefreshTextInfo(); break;
            case "RefreshLevel":
                RefreshTextInfo();
                RefreshProcessInfo();
                // A won reward arena 1 to 4 moves on without an end screen, so no "OneLevelEnd" clears its
                // chances: the next arena does, unless it is a reward arena itself.
                if (!Level.RewardLevel) SwitchRewardlevel(false);
                if (message.m_site == (int)RefreshLevelType.Enter || message.m_site == (int)RefreshLevelType.NextBig) RefreshKeyInfo(true);
                else if (message.m_site == (int)RefreshLevelType.Restart) RefreshKeyInfo(false);
                break;
            case "GetKey": RefreshKeyInfo(false); break;
            case "CoinBig": HighLight(RewardType.Coin); break;
            case "DiamondBig": HighLight(RewardType.Diamond); break;
            case "Guide": Guide(false); break;
            case "GuideDelay": Guide(true); break;
            case "IsRewardLevel": SwitchRewardlevel(true); break;
            case "OneLevelEnd": if (Level.Bingo) SwitchRewardlevel(false); break;
            case "ReduceFistChance": ReduceChance(); break;
            case "ShowScreenText": ShowScreenText(); break;
        }
    }

    public void RefreshTextInfo()
    {
        var player = GameDataManager.Instance.player;
        if (currentLevel != null) currentLevel.Content = player.bigLevel.ToString(CultureInfo.InvariantCulture);
        if (nextLevel != null) nextLevel.Content = (player.bigLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (tempCoin != player.coin)
        {
            t1 = 0;
            coinDelta = player.coin - tempCoin;
            coinCounting = true;
        }
        if (tempDiamond != player.diamond)
        {
            t2 = 0;
            diamondDelta = player.diamond - tempDiamond;
            diamondCounting = true;
        }
    }

    protected override void Update()
    {
        float dt = Scene?.Time.DeltaTime ?? 0f;
        var player = GameDataManager.Instance.player;
        if (coinCounting) Count(ref t1, ref tempCoin, coinDelta, player.coin, coinText, ref coinCounting, dt);
        if (diamondCounting) Count(ref t2, ref tempDiamond, diamondDelta, player.diamond, diamondText, ref diamondCounting, dt);

        var pointer = Scene?.Pointer;
        if (pointer != null && (pointer.Held || pointer.SecondaryHeld || pointer.MiddleHeld)) EndGuide();
    }

    void Count(ref float t, ref long settled, long delta, long balance, Text? text, ref bool counting, float dt)
    {
        t += dt;
        if (t >= ConstManager.Time_RewardChange)
        {
            settled = balance;
            counting = false;
            ShowNumber(text, balance);
            return;
        }
        // Linear over the two seconds, rounded up on the way.
        double shown = Math.Ceiling(settled + delta * (double)t / ConstManager.Time_RewardChange);
        ShowNumber(text, (long)shown);
    }

    void ShowNumber(Text? text, long value)
    {
        if (text != null) text.Content = GameSystem.Instance.NumToString(value.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshProcessInfo()
    {
        int level = Level.Level;
        for (int k = 1; k <= levels.Length; k++)
        {
            var marker = levels[k - 1];
            if (marker == null) continue;
            if (marker.ChildCount > 0) marker.GetChild(0).SetActive(k <= level);
            if (marker.ChildCount > 1) marker.GetChild(1).SetActive(k == level);
        }
    }

    public void RefreshKeyInfo(bool init)
    {
        if (keyInfo == null) return;
        if (init)
        {
            keyInfo.SetActive(false);
            DelayedTask.Run(0.01f, _ =>
            {
                if (keyInfo == null || keyInfo.IsDestroyed) return;
                if (Level.Keys.Count > 0)
                {
                    keyInfo.SetActive(true);
                    GameControl.Instance.OffKeyHighLight();
                }
                if (keyInfo.ActiveSelf) ShowKeys();
            });
        }
        else if (keyInfo.ActiveSelf) ShowKeys();
    }

    void ShowKeys()
    {
        if (keyText == null) return;
        var data = Level;
        keyText.Content = data.KeyCount.ToString(CultureInfo.InvariantCulture) + "/" + data.Keys.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void HighLight(RewardType type)
    {
        var icon = type == RewardType.Coin ? coinImg : type == RewardType.Diamond ? diamondImg : null;
        if (icon == null) return;
        var node = icon.Node;
        // Coins arrive in a burst: each pulse starts over instead of stacking on the last.
        node.KillTweens();
        var s = Tween.Sequence();
        s.Append(node.ScaleTo(1.5f, 0.1f));
        s.Append(node.ScaleTo(1f, 0.2f));
        s.SetLink(node).SetTarget(node);
    }

    public void SwitchRewardlevel(bool on)
    {
        for (int i = 0; i < rewardLevels.Length; i++)
        {
            var marker = rewardLevels[i];
            if (marker == null) continue;
            if (!on && marker.ChildCount > 1) marker.GetChild(1).SetActive(false);
            marker.SetActive(on);
        }
    }

    public void ReduceChance()
    {
        for (int i = rewardLevels.Length - 1; i >= 0; i--)
        {
            var marker = rewardLevels[i];
            if (marker == null || marker.ChildCount < 2) continue;
            var used = marker.GetChild(1);
            if (!used.ActiveSelf)
            {
                used.SetActive(true);
                return;
            }
        }
    }

    // The cheers' sprite names, made once rather than on every knock.
    static readonly string[] CheerNames = { "0", "1", "2", "3", "4", "5" };

    public void ShowScreenText()
    {
        if (screenTextImg == null) return;
        int pick = (random ?? Scene?.Random ?? RandomSource.Shared).NextInt(1, 6);
        var sprite = cheersFont?.GetSprite((uint)pick < (uint)CheerNames.Length ? CheerNames[pick] : pick.ToString(CultureInfo.InvariantCulture));
        if (sprite == null)
        {
            Log.Error("cheer sprite " + pick + " not found");
            return;
        }
        screenTextImg.Sprite = sprite;
        screenTextImg.SetNativeSize();
        var node = screenTextImg.Node;
        node.SetActive(true);
        node.KillTweens();
        node.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        node.ScaleTo(1f, cheerSpeed).SetLink(node);
        // A second cheer within two seconds gets its own two seconds.
        cheerHide?.Stop();
        cheerHide = DelayedTask.Run(2f, _ =>
        {
            if (!node.IsDestroyed && node.ActiveSelf) node.SetActive(false);
        });
    }

    public void Guide(bool delay)
    {
        if (GameControl.Instance.gameState != GameState.Play) return;
        if (delay)
        {
            DelayedTask.Run(1f, _ =>
            {
                if (!IsDestroyed && GameControl.Instance.gameState == GameState.Play) ShowHand();
            });
        }
        else ShowHand();
    }

    void ShowHand()
    {
        if (hand == null) return;
        hand.Node.LocalPosition = handPos;
        hand.Node.SetActive(true);
        MoveHand();
    }

    public void MoveHand()
    {
        if (hand == null) return;
        var node = hand.Node;
        // The sweep is made once and kept: every ten idle seconds it plays again from the hand's
        // place, which ShowHand has just put it back to, rather than a new sequence on the heap.
        if (sequence != null && sequence.IsActive && sequence.Link == node)
        {
            sequence.Restart();
            return;
        }
        Scene?.GetSystem<TweenManager>().Kill("Guide");
        sequence = Tween.Sequence();
        sequence.Append(node.LocalMoveX(-200f, 0.5f).SetEase(ConstManager.Guide_Ease));
        sequence.Append(node.LocalMoveX(200f, 1f).SetEase(ConstManager.Guide_Ease));
        sequence.Append(node.LocalMoveX(0f, 0.5f).SetEase(ConstManager.Guide_Ease));
        sequence.SetEase(ConstManager.Guide_Ease).SetId("Guide").SetLink(node).SetAutoKill(false).OnComplete(EndGuide);
    }

    public void EndGuide()
    {
        Level.UnOperateTime = 0;
        if (hand != null && hand.Node.ActiveSelf) hand.Node.SetActive(false);
    }

    /// <summary>Back in play, with no screen over the HUD, opens the settings, which pause the level.</summary>
    public override bool OnBack()
    {
        if (GameControl.Instance.gameState != GameState.Play) return false;
        OnClickSet();
        return true;
    }

    public void OnClickSet()
    {
        PlayButton();
        var screen = panelParent != null ? GameSystem.Instance.OpenUi(panelParent, ConstManager.SET_UI_PATH) : null;
        if (screen == null)
        {
            // No panel to close again: pausing now would leave the level paused for good.
            Log.Error("the settings screen could not be opened; the level goes on");
            return;
        }
        // Held until the panel has slid out: whatever the level does meanwhile waits behind it.
        GameControl.Instance.HoldPause();
        Log.Info("pause");
    }

    public void OnClickHome()
    {
        if (GameControl.Instance.gameState != GameState.Play) return;
        PlayButton();
        GameControl.Instance.gameState = GameState.Pause;
        GameControl.Instance.ZoomOut();
    }
}
