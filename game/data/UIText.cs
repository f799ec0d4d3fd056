using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;

namespace Haymaker.Game.Data;

/// <summary>
/// Keeps the text widget on its node in the player's language: translated each time it shows and
/// again on "ChangeLanguage", at the size set for each language.
/// </summary>
public class UIText : Component, IMessage
{
    /// <summary>The widget to translate; found on this node when the component wakes.</summary>
    public Text? text;
    public int CNFontSize = 25;
    public int ENFontSize = 25;

    protected override void Awake()
    {
        MessageCenter.Instance?.add_handle(this);
        text ??= GetComponent<Text>();
        if (text == null) Log.Error($"UIText on '{Node.Path}' has no text widget beside it");
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "ChangeLanguage") Refresh();
    }

    /// <summary>Translates what the widget shows now, with this widget's sizes.</summary>
    public void Refresh()
    {
        if (text != null) StrUtil.GetText(text.Content, text, CNFontSize, ENFontSize);
    }
}
