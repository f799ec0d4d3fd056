using Haymaker.Engine;

#pragma warning disable IDE1006 // named as the widget's own members

/// <summary>
/// What <see cref="StrUtil.GetText"/> sets on a text widget: size, font and text. The UI's text
/// widget fits it through a small adapter until the widget itself is here.
/// </summary>
public interface ITextTarget
{
    int fontSize { get; set; }
    FileAsset? font { get; set; }
    string text { get; set; }
}
