namespace Haymaker.Engine;

#pragma warning disable IDE1006 // the host's own method names

/// <summary>
/// The application that runs the game: device identity and properties, vibration, opening pages.
/// The method names are the host's, exactly. A phone build talks to its activity, the desktop
/// supplies its own host, tests a fake that records calls.
/// </summary>
public interface IHostActivity
{
    /// <summary>A stable identifier of this installation.</summary>
    string getUniqueID();

    /// <summary>The country code of the device's region settings.</summary>
    string getCountryZipCode();

    /// <summary>The device's brand.</summary>
    string getCountryZipBRAND();

    string getPhoneModel();

    /// <summary>A text describing the memory.</summary>
    string showRAMInfo();

    /// <summary>A text describing the storage.</summary>
    string showROMInfo();

    /// <summary>The operating system's version.</summary>
    string getPhoneVERSION();

    /// <summary>
    /// Vibrates once along <paramref name="pattern"/>: milliseconds off, on, off, on...;
    /// <paramref name="repeat"/> is the index to repeat from, -1 for none.
    /// </summary>
    void VandorCallShake(long[] pattern, int repeat);

    /// <summary>The application's own package identifier.</summary>
    string getPackageName();

    /// <summary>Carries out an intent (a view intent opens its address in the default browser or store).</summary>
    void startActivity(HostIntent intent);

    /// <summary>
    /// The device's network connection. A host that cannot tell says local-area, and the request
    /// itself then finds out.
    /// </summary>
    NetworkKind getNetworkKind() => NetworkKind.LocalArea;
}
