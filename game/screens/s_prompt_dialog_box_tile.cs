using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>One toast on screen.</summary>
public class s_prompt_dialog_box_tile
{
    /// <summary>Remaining life in real seconds.</summary>
    public float time = 1f;
    public Node? obj;
    public Text? label1;
    public Image? icon;
    public Text? label2;
    /// <summary>The rise-and-fade has started.</summary>
    public bool tdestory;
    /// <summary>The tile's backing plate, faded with the texts so nothing is left hanging.</summary>
    public Image? plate;
    public Tween? rise;
}
