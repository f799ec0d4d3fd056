using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>Asks for a rating after big levels 2 and 22; either answer moves on to the next big level.</summary>
public class RateUI : BaseUI
{
    public Node? bg;
    public Button? yesBtn;
    public Button? noBtn;

    public const float HiddenY = 2000f;

    protected override void Start()
    {
        base.Start();
        yesBtn?.OnClick.AddListener(OnClickYes);
        noBtn?.OnClick.AddListener(OnClickNo);
    }

    protected override void OnEnable() => OnEnter();

    public override void OnEnter()
    {
        SetButtons(true);
        SlidePanelIn(bg);
    }

    public void OnClickYes()
    {
        PlayButton();
        var data = GameDataManager.Instance;
        data.player.hasRate = true;
        GetPhoneInfoManager.openAPPinMarket();
        OnExit();
        data.SaveJson();
    }

    /// <summary>Back means "later".</summary>
    public override bool OnBack() => PressIfReady(noBtn);

    public void OnClickNo()
    {
        PlayButton();
        OnExit();
    }

    public override void OnExit()
    {
        // One answer per showing: a second press during the slide would advance two big levels.
        SetButtons(false);
        SlidePanelOut(bg, HiddenY, CloseUI);
    }

    public void CloseUI()
    {
        Node.SetActive(false);
        GameControl.Instance.RefreshLevel(RefreshLevelType.NextBig, 1);
    }

    void SetButtons(bool on)
    {
        if (yesBtn != null) yesBtn.Interactable = on;
        if (noBtn != null) noBtn.Interactable = on;
    }
}
