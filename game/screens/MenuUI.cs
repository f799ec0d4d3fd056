using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>
/// The start menu over the level: two button columns that slide in from the edges, the trophy
/// marker, and a full-screen tap that slides them out and starts play.
/// </summary>
public class MenuUI : BaseUI, IMessage
{
    public Node? left;
    public Node? right;
    public Button? shopBtn;
    public Button? skinBtn;
    public Button? trophiesBtn;
    public Node? remind;
    public Image? tipImg;
    public Node? panelParent;

    /// <summary>How far the columns hide beyond the screen edges.</summary>
    public const float SlideOut = 250f;

    // Between a tap and the end of the slide-out: a second tap must not zoom in twice.
    [NonSerializedField] bool leaving;

    protected override void Start()
    {
        base.Start();
        panelParent = Scene?.Find("PanelParent");
        shopBtn?.OnClick.AddListener(OnClickShop);
        skinBtn?.OnClick.AddListener(OnClickSkin);
        trophiesBtn?.OnClick.AddListener(OnClickTrophies);
        MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnEnable()
    {
        leaving = false;
        OnEnter();
        IfShowTip();
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "HasGetTrophy") IfShowTip();
    }

    public override void OnEnter()
    {
        left?.KillTweens();
        right?.KillTweens();
        left?.LocalMoveX(0f, 0.8f).SetEase(EaseType.InCubic).SetLink(left);
        right?.LocalMoveX(0f, 0.8f).SetEase(EaseType.InCubic).SetLink(right);
    }

    public override void OnExit()
    {
        leaving = true;
        left?.KillTweens();
        right?.KillTweens();
        left?.LocalMoveX(-SlideOut, 0.3f).SetEase(EaseType.InCubic).SetLink(left);
        if (right == null)
        {
            Leave();
            return;
        }
        right.LocalMoveX(SlideOut, 0.3f).SetEase(EaseType.InCubic).SetLink(right).OnComplete(Leave);
    }

    void Leave()
    {
        Node.SetActive(false);
        GameControl.Instance.ZoomIn();
    }

    public void OnClickShop() => Open(ConstManager.SHOP_UI_PATH);
    public void OnClickSkin() => Open(ConstManager.SKINS_UI_PATH);
    public void OnClickTrophies() => Open(ConstManager.TROPHY_UI_PATH);

    void Open(string screen)
    {
        PlayButton();
        if (panelParent != null) GameSystem.Instance.OpenUi(panelParent, screen);
    }

    /// <summary>The full-screen tap area's press.</summary>
    public void OnClickTap()
    {
        if (leaving) return;
        if (GameDataManager.Instance.player.passLast)
        {
            remind?.SetActive(true);
            return;
        }
        // Not once play has started (a second zoom in would go past the play view), nor under a
        // panel that holds the level paused. Any other state is the menu's: the arena may have
        // ended or moved on behind it (Home tapped while the glove flew).
        var control = GameControl.Instance;
        if (control.gameData.TapToStart || control.PauseHeld) return;
        OnExit();
    }

    public void IfShowTip()
    {
        DelayedTask.Run(0.1f, _ =>
        {
            if (tipImg == null || tipImg.IsDestroyed) return;
            tipImg.Node.SetActive(AnyTrophyToClaim());
        });
    }

    /// <summary>Whether some trophy has reached its target and was not yet claimed.</summary>
    public static bool AnyTrophyToClaim()
    {
        var data = GameDataManager.Instance;
        var trophies = data.trophyManager.trophies;
        var saved = data.player.trophyData;
        for (int i = 0; i < trophies.Length; i++)
        {
            var t = trophies[i];
            if (t.Id < 0 || t.Id >= saved.Count) continue;
            if (saved[t.Id].value >= t.Value && !saved[t.Id].get) return true;
        }
        return false;
    }
}
