using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// Base of the full screens: the backdrop's start-up tint and the hooks a screen animates in and out through.
/// </summary>
public class BaseUI : Component
{
    /// <summary>Screens override this and call it first.</summary>
    protected override void Start()
    {
        // A screen's own backdrop always shows the level through a little.
        var img = GetComponent<Image>();
        if (img != null) img.Color = img.Color.WithAlpha(0.9f);
    }

    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnPause() { }
    public virtual void OnResume() { }

    /// <summary>The name of the control that closes a screen; the back key presses it.</summary>
    public const string CloseButtonName = "Close";

    /// <summary>
    /// The back key (a phone's back button, Esc on a desktop) while this is the topmost screen:
    /// presses its close control if it shows one that can be pressed now. True when it did something.
    /// Screens whose way back is another control override this.
    /// </summary>
    public virtual bool OnBack() => PressIfReady(FindButton(CloseButtonName));

    /// <summary>The active button named <paramref name="name"/> under this screen, or null.</summary>
    protected Button? FindButton(string name)
    {
        var node = Node.FindDeep(name, includeInactive: false);
        return node?.GetComponent<Button>();
    }

    /// <summary>Clicks <paramref name="button"/> as a tap would, if a tap could reach it now.</summary>
    protected static bool PressIfReady(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    /// <summary>Slides a screen's panel in to its place (local y 0), from wherever it stands.</summary>
    protected static void SlidePanelIn(Node? panel)
    {
        if (panel == null) return;
        panel.KillTweens();
        panel.LocalMoveY(0f, ConstManager.UI_Change).SetEase(ConstManager.UI_Ease).SetLink(panel);
    }

    /// <summary>
    /// Slides a screen's panel out to local y <paramref name="hiddenY"/>, then calls
    /// <paramref name="done"/> (at once when there is no panel to slide).
    /// </summary>
    protected static void SlidePanelOut(Node? panel, float hiddenY, Action done)
    {
        if (panel == null)
        {
            done();
            return;
        }
        panel.KillTweens();
        panel.LocalMoveY(hiddenY, ConstManager.UI_Change).SetEase(ConstManager.UI_Ease).SetLink(panel).OnComplete(done);
    }

    /// <summary>The button sound every screen plays on a press.</summary>
    protected static void PlayButton() => FrameWork.SoundManager.instance?.PlayOnce("uibutton");
}
