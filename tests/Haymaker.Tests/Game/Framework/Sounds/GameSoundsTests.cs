/*
 * Checks the clips that GameSounds builds from recipes: their names, lengths, loudness, loop seams
 * and repeatability, and how they are shared. Expected lists what each clip should be, and Built
 * holds one full build that the tests only read, so none of them may change its samples. Get hands
 * out one shared clip per name, while Build makes a new one on every call. The last test starts a
 * game with and without a listener and compares its clip library with Built.
 */
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Framework.Sounds;

public class GameSoundsTests
{
    // Every clip the game plays by name, with the length it should have and whether it is a stereo loop.
    public static readonly TheoryData<string, float, float, int> Expected = new()
    {
        { "uibutton", 0.03f, 0.12f, 1 },
        { "coin", 0.25f, 0.8f, 1 },
        { "diamonds", 0.5f, 1.2f, 1 },
        { "achievement", 0.8f, 1.3f, 1 },
        { "win", 1.5f, 2.0f, 1 },
        { "fail", 1.0f, 1.4f, 1 },
        { "BrokenGlass", 0.5f, 1.2f, 1 },
        { "snowboard", 0.5f, 1.2f, 1 },
        { "behit_1", 0.2f, 0.35f, 1 },
        { "behit_2", 0.2f, 0.35f, 1 },
        { "behit_3", 0.2f, 0.35f, 1 },
        { "behit_4", 0.2f, 0.35f, 1 },
        { "behit_", 0.15f, 0.4f, 1 },
        { "bgm_cover", 8f, 16f, 2 },
        { "bgm_dust", 8f, 16f, 2 },
        { "bgm_grass", 8f, 16f, 2 },
    };

    // Built once for the class: the music takes a while.
    static readonly Lazy<Dictionary<string, AudioClip>> Built = new(() => GameSounds.BuildAll().ToDictionary(c => c.Name));

    [Fact]
    public void The_registry_has_every_name_the_game_plays_and_no_other()
    {
        var names = Expected.Select(row => (string)row[0]).ToHashSet();
        // Both sides are sorted because a set has no fixed order. Ordinal sorting gives the same
        // order under any culture, and comparing whole sequences catches a missing, an extra or a
        // repeated name.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), GameSounds.All.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(new[] { "bgm_cover", "bgm_dust", "bgm_grass" }, GameSounds.Music);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_clip_is_named_sized_and_sounds_within_full_scale(string name, float minSeconds, float maxSeconds, int channels)
    {
        var clip = Built.Value[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var s = clip.Samples!;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = Dsp.Peak(s);
        // The lower bound catches a clip that is all but silent, the upper one a clip that goes
        // past full scale.
        Assert.InRange(peak, 0.1f, 1f);
        // Only mono clips are held to this. The stereo ones are loops that run on into their own
        // start, so they needn't end on silence.
        if (channels == 1) Assert.True(MathF.Abs(s[^1]) < 1e-3f, "an effect ends on silence, not a step");
    }

    [Fact]
    public void Music_sits_about_6_dB_down_and_every_effect_is_louder()
    {
        // In amplitude, -6 dB is about 0.5, and the range allowed is roughly 0.45 to 0.56. The
        // effects below have to peak above -3 dB, about 0.71.
        foreach (var name in GameSounds.Music) Assert.InRange(Dsp.GainToDb(Dsp.Peak(Built.Value[name].Samples)), -7f, -5f);
        foreach (var name in GameSounds.All.Except(GameSounds.Music))
            Assert.True(Dsp.GainToDb(Dsp.Peak(Built.Value[name].Samples)) > -3f, name);
    }

    [Theory]
    [InlineData("bgm_cover")]
    [InlineData("bgm_dust")]
    [InlineData("bgm_grass")]
    public void Music_loops_join_end_to_start_without_a_click(string name)
    {
        var s = Built.Value[name].Samples!;
        // Stereo samples are interleaved, left and right in turn, so there are half as many frames
        // as samples.
        int frames = s.Length / 2, around = Synth.SampleRate / 100; // 10 ms either side
        for (int c = 0; c < 2; c++)
        {
            // Wraps around the loop. In C# the remainder keeps its sign, so -1 % frames is -1;
            // adding frames and taking the remainder again gives the last frame.
            float At(int frame) => s[2 * ((frame % frames + frames) % frames) + c];
            float roughest = 0f;
            for (int i = 1; i < around; i++)
            {
                // With i starting at 1, this line begins at the step from frame 0 to 1 and the
                // next at the step from -2 to -1. The seam itself, from -1 to 0, is left out, so
                // it is measured against its neighbours and not against itself.
                roughest = MathF.Max(roughest, MathF.Abs(At(i) - At(i - 1)));
                roughest = MathF.Max(roughest, MathF.Abs(At(-i) - At(-i - 1)));
            }
            float seam = MathF.Abs(At(0) - At(-1));
            Assert.True(seam < 0.02f, $"{name} channel {c}: step {seam} across the seam");
            // The fixed limit above catches a loud click; this one catches a step that is small
            // but still stands out in a quiet passage.
            Assert.True(seam <= roughest, $"{name} channel {c}: seam step {seam}, roughest step nearby {roughest}");
            // The slope carries on too: the change of step across the seam is like those nearby.
            float bend = MathF.Abs((At(1) - At(0)) - (At(0) - At(-1)));
            // Example: a step of 0.003 into frame 0 followed by one of 0.004 bends by 0.001, which
            // passes.
            Assert.True(bend < 0.01f, $"{name} channel {c}: slope jumps by {bend} at the seam");
        }
    }

    [Fact]
    public void The_four_punches_sound_different_from_each_other()
    {
        var punches = new[] { "behit_1", "behit_2", "behit_3", "behit_4" }.Select(n => Built.Value[n].Samples!).ToArray();
        for (int a = 0; a < punches.Length; a++)
            for (int b = a + 1; b < punches.Length; b++)
            {
                // The punches may differ in length, so only the stretch both have is compared.
                int n = Math.Min(punches[a].Length, punches[b].Length);
                var diff = new float[n];
                for (int i = 0; i < n; i++) diff[i] = punches[a][i] - punches[b][i];
                // Identical clips would give a difference of 0, and two unrelated ones of equal
                // loudness about 1.4 times the level of either. Half the level of the first is the
                // least that passes.
                Assert.True(Dsp.Rms(diff) > 0.5f * Dsp.Rms(punches[a].AsSpan(0, n)), $"behit_{a + 1} and behit_{b + 1} are too alike");
            }
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples_in_parallel_or_not()
    {
        // Compared sample for sample with no tolerance, so a recipe must not depend on build order
        // or on random state shared with other recipes.
        foreach (var clip in GameSounds.BuildAll(parallel: false))
            Assert.Equal(Built.Value[clip.Name].Samples, clip.Samples);
    }

    [Fact]
    public void Shared_clips_are_built_once_whoever_asks_first()
    {
        var seen = new AudioClip?[16];
        // Sixteen requests may run at the same time, and all have to get the same object. Each
        // writes to its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = GameSounds.Get("behit_2"));
        Assert.All(seen, c => Assert.Same(seen[0], c));
        // One of these names is already built. Preloading has to keep that clip, as the next check
        // shows, instead of replacing it.
        GameSounds.Preload(new[] { "behit_2", "coin" });
        Assert.Same(seen[0], GameSounds.Get("behit_2"));
        // Only the samples are compared, since Built comes from a separate build and holds
        // different objects.
        Assert.Equal(Built.Value["coin"].Samples, GameSounds.Get("coin")!.Samples);
        Assert.NotSame(GameSounds.Build("coin"), GameSounds.Build("coin")); // Build always makes a fresh one
    }

    [Fact]
    public void An_unknown_name_builds_nothing_and_says_so()
    {
        using var log = Log.Capture();
        Assert.Null(GameSounds.Build("behit_5"));
        Assert.Null(GameSounds.Get("Coin")); // names match exactly
        Assert.Null(GameSounds.GetUnheard("bgm"));
        // One error for each of the three calls: Build, Get and GetUnheard all report an unknown
        // name the same way.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("no recipe")));
    }

    // A headless run has no sound device, ever: its library keeps each clip's time (the game waits on
    // lengths) and none of its samples, some 17 MB a process.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_no_one_will_hear_keeps_each_clip_s_time_without_its_samples(bool unheard)
    {
        using var game = new Haymaker.Tests.Game.Play.GameHarness(boot: false, setUp: run => run.Unheard = unheard);
        var library = game.Scene.Find("SoundManager")!.GetComponent<SoundManager>()!.audioClips;
        Assert.Equal(GameSounds.All.OrderBy(n => n, StringComparer.Ordinal), library.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        foreach (var clip in library)
        {
            var heard = Built.Value[clip.Name];
            // The length has to match even where the samples were left out, so an unheard clip
            // can't work it out from its sample array.
            Assert.Equal((heard.Length, heard.SampleRate, heard.Channels), (clip.Length, clip.SampleRate, clip.Channels));
            Assert.Equal(!unheard, clip.HasSound);
        }
    }
}
