using System.Runtime;

namespace Haymaker.Desktop;

/// <summary>
/// What the runtime had to compile on the way to the last windowed start's menu (the generic
/// collections over our own structs and the rest that the ahead-of-time images cannot hold) is
/// kept in the data folder ("startup-jit.profile"), and the next start compiles it again on another
/// core while the window opens, ahead of the game thread asking for it. The runtime writes the
/// profile when the process ends and checks it when it reads it: one from another build, or a
/// damaged one, is passed over and written anew. One start per process: the first call wins.
/// </summary>
public static class StartupJit
{
    public const string FileName = "startup-jit.profile";

    static int begun;

    /// <summary>Plays the kept profile in <paramref name="dataDir"/> (if there is one) and records this start's; false if it could not be set up.</summary>
    public static bool Begin(string dataDir)
    {
        if (Interlocked.Exchange(ref begun, 1) != 0) return false;
        try
        {
            Directory.CreateDirectory(dataDir);
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the start's speed depends on it: the game goes on compiling as it goes.
            return false;
        }
    }
}
