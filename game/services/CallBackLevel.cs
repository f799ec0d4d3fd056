namespace Haymaker.Game.Services;

/// <summary>The server's answer to a LEVEL report; RT_D "1" acknowledges it.</summary>
public class CallBackLevel
{
    public string RT_F = "";
    public string RT_D = "";
}
