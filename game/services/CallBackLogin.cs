namespace Haymaker.Game.Services;

/// <summary>The server's answer to a LOGIN report; RT_D "1" acknowledges it.</summary>
public class CallBackLogin
{
    public string RT_F = "";
    public string RT_D = "";
}
