using System.Diagnostics;
using Haymaker.Desktop;

namespace Haymaker.Tests.Desktop;

// With the window tests, alone: the display is held open meanwhile, so Xvfb does not reset as a
// started program's window closes while another opens.
[Collection(WindowCollection.Name)]
public class StartupJitTests
{
    // The program as a process of its own: the compile profile belongs to a whole process, from its
    // start to its exit, and a test host shares its own with every test.
    static (int Code, string Err) RunProgram(string dataDir, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Haymaker.dll"));
        foreach (var a in new[] { "--data-dir", dataDir, "--size", "270x480", "--frames", "3", "--no-ads" }.Concat(extra)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, err.Result);
    }

    [DisplayFact]
    public void A_windowed_start_keeps_what_it_compiled_and_a_damaged_profile_is_passed_over_and_written_anew()
    {
        var dir = Directory.CreateTempSubdirectory("hm-jit-").FullName;
        try
        {
            var profile = Path.Combine(dir, StartupJit.FileName);
            Assert.Equal(0, RunProgram(dir).Code);
            Assert.True(new FileInfo(profile).Length > 1000, "no profile was kept");

            var noise = new byte[4096];
            new Random(7).NextBytes(noise);
            File.WriteAllBytes(profile, noise);
            var (code, err) = RunProgram(dir);
            Assert.Equal(0, code);
            Assert.DoesNotContain("xception", err);
            Assert.NotEqual(noise, File.ReadAllBytes(profile).Take(noise.Length).ToArray());

            // A headless run (the tests', the solver's workers) keeps none.
            var headless = Directory.CreateTempSubdirectory("hm-jit-headless-").FullName;
            try
            {
                Assert.Equal(0, RunProgram(headless, "--headless").Code);
                Assert.False(File.Exists(Path.Combine(headless, StartupJit.FileName)));
            }
            finally { Directory.Delete(headless, recursive: true); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
