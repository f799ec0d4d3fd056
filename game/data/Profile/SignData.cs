namespace Haymaker.Game.Data;

/// <summary>Sign-in state. LoginDay and LoginData are carried in the save only.</summary>
public class SignData
{
    public int LoginDay;
    public string LoginData = "";
    /// <summary>Sign-in days collected, 0 to 7.</summary>
    public int SignDay;
    /// <summary>Today's sign-in collected.</summary>
    public bool SignToday;
}
