/*
 * Lets the player switch sound effects, music and language while the level is held. Each time the
 * panel is enabled it redraws its controls from the player data and slides in; a click on a
 * setting changes that data, saves it and redraws. Closing runs from ClickClose through OnExit to
 * Closed, which releases the hold MainUI.OnClickSet took and settles the game state once the slide
 * has finished.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;

namespace Haymaker.Game.Screens;

/// <summary>Settings: sound effects, music and language. The level waits while it is open.</summary>
public class SetUI : BaseUI
{
    public Node? bg;
    public Button? close;
    public Toggle? chToggle;
    public Toggle? enToggle;
    public Button? soundBtn;
    public Image? soundOn;
    public Image? soundOff;
    public Button? musicBtn;
    public Image? musicOn;
    public Image? musicOff;

    /// <summary>Where the panel waits above the screen.</summary>
    public const float HiddenY = 1600f;

    protected override void Start()
    {
        base.Start();
        close?.OnClick.AddListener(ClickClose);
        soundBtn?.OnClick.AddListener(ClickSound);
        musicBtn?.OnClick.AddListener(ClickMusic);
        chToggle?.OnValueChanged.AddListener(_ => ClickLanguageToggle());
    }

    protected override void OnEnable()
    {
        RefreshInfo();
        OnEnter();
    }

    public void RefreshInfo()
    {
        var p = GameDataManager.Instance.player;
        // Set without notifying: a notified change of chToggle would run ClickLanguageToggle,
        // which calls back into this method.
        chToggle?.SetIsOnWithoutNotify(p.language == 1);
        enToggle?.SetIsOnWithoutNotify(p.language == 2);
        soundOn?.Node.SetActive(!p.sound);
        soundOff?.Node.SetActive(p.sound);
        musicOn?.Node.SetActive(!p.music);
        musicOff?.Node.SetActive(p.music);
    }

    public override void OnEnter()
    {
        // Undoes the disabling in ClickClose, as closing only deactivates the node and it can be
        // enabled again.
        if (close != null) close.Interactable = true;
        SlidePanelIn(bg);
    }

    public void ClickClose()
    {
        PlayButton();
        // Stops a second press from starting another slide-out.
        if (close != null) close.Interactable = false;
        OnExit();
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, Closed);
    }

    void Closed()
    {
        Node.SetActive(false);
        var control = GameControl.Instance;
        // The level goes on as it stood behind the panel: an arena that ended, or an end screen that
        // paused it, stays so; otherwise play if the menu's tap had started it, else the menu state.
        bool held = control.ReleasePause();
        var behind = control.gameState;
        // If a hold was released and the state is Pause, nothing is written; Play or Enter is
        // worked out again from TapToStart, as is any state when there was no hold.
        if (!held || behind == GameState.Play || behind == GameState.Enter)
            control.gameState = control.gameData.TapToStart ? GameState.Play : GameState.Enter;
    }

    public void ClickSound()
    {
        Log.Info("++++");
        PlayButton();
        var data = GameDataManager.Instance;
        data.player.sound = !data.player.sound;
        data.SaveJson();
        RefreshInfo();
    }

    public void ClickMusic()
    {
        PlayButton();
        var data = GameDataManager.Instance;
        data.player.music = !data.player.music;
        data.SaveJson();
        RefreshInfo();
    }

    public void ClickLanguageToggle()
    {
        PlayButton();
        var data = GameDataManager.Instance;
        // Stores 1 when chToggle is on, otherwise 2, even if chToggle is null; RefreshInfo tests
        // for the same two numbers.
        data.player.language = chToggle != null && chToggle.IsOn ? 1 : 2;
        RefreshInfo();
        MessageCenter.Instance?.add_message(new s_message { m_type = "ChangeLanguage" });
        data.SaveJson();
        Log.Info("当前语言：" + data.player.language);
    }
}
