namespace Haymaker.Engine;

/// <summary>What kind of network connection the device has.</summary>
public enum NetworkKind
{
    /// <summary>No connection at all.</summary>
    None = 0,
    /// <summary>A mobile data connection only.</summary>
    Mobile = 1,
    /// <summary>A local-area connection (Wi-Fi, a cable; on a desktop also the machine's own loopback).</summary>
    LocalArea = 2,
}
