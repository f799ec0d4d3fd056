using Haymaker.Engine;

namespace Haymaker.Tests.Game.Services;

/// <summary>A host application that answers with fixed texts and records every call by its host method name.</summary>
sealed class FakeHost : IHostActivity
{
    public readonly List<string> Calls = new();
    public readonly List<(long[] Pattern, int Repeat)> Shakes = new();
    public readonly List<HostIntent> Intents = new();
    public string Id = "fake-uuid-0001";
    public string Country = "CN";
    public string Package = "com.haymaker.game";
    public NetworkKind Network = NetworkKind.LocalArea;

    public string getUniqueID() { Calls.Add("getUniqueID"); return Id; }
    public string getCountryZipCode() { Calls.Add("getCountryZipCode"); return Country; }
    public string getCountryZipBRAND() { Calls.Add("getCountryZipBRAND"); return "FakeBrand"; }
    public string getPhoneModel() { Calls.Add("getPhoneModel"); return "FakeModel"; }
    public string showRAMInfo() { Calls.Add("showRAMInfo"); return "RAM 4.0 GB"; }
    public string showROMInfo() { Calls.Add("showROMInfo"); return "storage 64.0 GB"; }
    public string getPhoneVERSION() { Calls.Add("getPhoneVERSION"); return "FakeOS 1"; }
    public void VandorCallShake(long[] pattern, int repeat) { Calls.Add("VandorCallShake"); Shakes.Add((pattern, repeat)); }
    public string getPackageName() { Calls.Add("getPackageName"); return Package; }
    public void startActivity(HostIntent intent) { Calls.Add("startActivity"); Intents.Add(intent); }
    public NetworkKind getNetworkKind() => Network;
}
