namespace Haymaker.Game.Services;

/// <summary>The server's answer to a EQUIPSIGN report; RT_D "1" acknowledges it.</summary>
public class CallBackEquipSign
{
    public string RT_F = "";
    public string RT_D = "";
}
