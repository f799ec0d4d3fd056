namespace Haymaker.Game.Data;

/// <summary>Root of the save: the profile and the sign-in state.</summary>
public class JsonData
{
    public Player PlayerData = new();
    public SignData signData = new();
}
