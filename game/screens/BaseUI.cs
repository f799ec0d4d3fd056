using Haymaker.Engine;
using Haymaker.Engine.UI;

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

    /// <summary>The button sound every screen plays on a press.</summary>
    protected static void PlayButton() => FrameWork.SoundManager.instance?.PlayOnce("uibutton");
}
