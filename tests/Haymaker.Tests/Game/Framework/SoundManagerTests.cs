/*
 * Plays short silent clips through the sound manager in a stepped scene and checks which requests
 * are heard, how sources are shared and when callbacks run. The constructor puts a spare
 * AudioSource on the node before the manager, fills the clip library and steps one frame, so every
 * test starts with a running manager. The sound and music switches live in the player data of the
 * DataWorld, which Dispose releases after each test.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Framework;

public class SoundManagerTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly DataWorld world = new();
    readonly Scene scene;
    readonly Node node;
    readonly AudioSource spare;
    readonly SoundManager sound;

    /// <summary>
    /// Mono at 8000 samples a second, so the array length sets the duration: 0.5 s is 4000 zero
    /// samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    public SoundManagerTests()
    {
        scene = world.NewScene();
        scene.ThrowExceptions = true;
        node = new Node("Sound");
        spare = node.AddComponent<AudioSource>();
        sound = node.AddComponent<SoundManager>();
        // The waits in the tests rest on these lengths: 0.6 s outlasts an effect of 0.5 s, and 0.4
        // s does not.
        SoundManager.FillClips(sound, new[] { "uibutton", "win", "coin", "bgm_grass" }, n => Clip(n, n == "bgm_grass" ? 2f : 0.5f));
        scene.Step(Dt);
    }

    public void Dispose() => world.Dispose();

    List<AudioSource> Sources()
    {
        var list = new List<AudioSource>();
        node.GetComponents(list);
        return list;
    }

    int PlayingOf(string clip) => node.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name == clip);

    [Theory]
    [InlineData(false, true, "uibutton", false)]
    [InlineData(true, false, "uibutton", true)] // not a music clip
    [InlineData(true, false, "bgm_grass", false)]
    [InlineData(false, true, "bgm_grass", true)]
    [InlineData(true, true, "no such clip", false)]
    public void Music_clips_follow_the_music_switch_and_all_others_the_sound_switch(bool soundOn, bool musicOn, string clip, bool plays)
    {
        world.Data.player.sound = soundOn;
        world.Data.player.music = musicOn;

        sound.PlayOnce(clip);
        Assert.Equal(plays ? 1 : 0, PlayingOf(clip));
        // PlayMulty starts another copy beside the one from PlayOnce, hence 2 when the switch
        // allows it. An unknown clip stays at 0 with both switches on.
        sound.PlayMulty(clip);
        Assert.Equal(plays ? 2 : 0, PlayingOf(clip));
    }

    [Fact]
    public void PlayOnce_drops_a_second_request_until_the_first_has_ended_then_runs_its_callback_once()
    {
        Assert.Same(sound, SoundManager.instance);
        Assert.Equal(new[] { spare }, sound.asList);
        int ended = 0;
        SoundCompletedCallBack cb = () => ended++;

        sound.PlayOnce("win", 1f, false, cb, false);
        sound.PlayOnce("win", 1f, false, cb, false);
        Assert.Equal(1, PlayingOf("win"));
        // While it plays, the source is filed under the clip's name in acDictionary and is gone
        // from the spare list asList. It moves back when the clip ends.
        Assert.Same(spare, sound.acDictionary[sound.GetSoundName("win")!]);
        Assert.Empty(sound.asList);

        scene.RunFor(0.4f, Dt);
        sound.PlayOnce("win");
        Assert.Equal((1, 0), (PlayingOf("win"), ended));

        scene.RunFor(0.2f, Dt);
        Assert.Equal((0, 1), (PlayingOf("win"), ended));
        Assert.Empty(sound.acDictionary);
        Assert.Equal(new[] { spare }, sound.asList);

        sound.PlayOnce("win");
        Assert.Equal(1, PlayingOf("win"));
        scene.RunFor(0.6f, Dt);
        // The callback belonged to the first playback only. The later one was started without it,
        // so the count stays at 1.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_forced_end_drops_the_callback_and_a_looping_clip_has_no_end_wait()
    {
        int ended = 0;
        var win = sound.GetSoundName("win")!;
        sound.PlayOnce(win, 1f, false, () => ended++, false);
        sound.RecycleAudioSource(win, true);
        // Twice the clip's length, so an end wait that survived the forced recycling would have
        // run the callback by now.
        scene.RunFor(1f, Dt);
        Assert.Equal(0, ended);
        Assert.Empty(sound.callBackDictionary);
        Assert.Empty(sound.endWaitDictionary);

        sound.PlayOnce("uibutton", 1f, true, () => ended++, false);
        // Four times the clip's length: a looping clip that had been given an end wait would have
        // stopped and raised the count.
        scene.RunFor(2f, Dt);
        Assert.Equal((1, 0), (PlayingOf("uibutton"), ended));
        Assert.Empty(sound.endWaitDictionary);
    }

    [Fact]
    public void PlayMulty_lets_five_overlap_drops_the_sixth_and_leaves_its_sources_idle_afterwards()
    {
        for (int i = 0; i < 6; i++) sound.PlayMulty("coin");
        Assert.Equal(5, PlayingOf("coin"));
        Assert.Equal(5, Sources().Count); // the spare first, then four new ones

        scene.RunFor(0.6f, Dt);
        Assert.Equal(0, PlayingOf("coin"));
        Assert.All(Sources(), s => Assert.Null(s.Clip));

        // Idle sources are reused, not added.
        sound.PlayMulty("coin");
        Assert.Equal(5, Sources().Count);
    }

    [Fact]
    public void A_source_made_while_five_exist_plays_once_and_goes()
    {
        for (int i = 0; i < 5; i++) sound.PlayMulty("coin");
        // The limit of five overlaps is per clip, so "win" still plays. With all five sources busy
        // it gets a sixth, which is removed afterwards to bring the node back to five.
        sound.PlayMulty("win");
        Assert.Equal(6, Sources().Count);
        scene.RunFor(0.6f, Dt);
        Assert.Equal(5, Sources().Count);
    }

    [Fact]
    public void The_scenes_music_is_silent_while_music_is_off_and_heard_again_when_it_is_on()
    {
        var s = world.NewScene();
        s.ThrowExceptions = true;
        var n = new Node("Sound");
        var bgm = n.AddComponent<AudioSource>();
        bgm.Clip = Clip("bgm_grass", 2f);
        bgm.Loop = true;
        // A source that already has a clip and starts by itself is the scene's music, so the
        // manager must not lend it out as a spare. It is set up before the first step, which is
        // why this test builds its own scene.
        bgm.PlayOnAwake = true;
        var m = n.AddComponent<SoundManager>();
        world.Data.player.music = false;
        s.Step(Dt);
        Assert.DoesNotContain(bgm, m.asList);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Mute);

        world.Data.player.music = true;
        s.Step(Dt);
        Assert.False(bgm.Mute);

        world.Data.player.music = false;
        s.Step(Dt);
        Assert.True(bgm.Mute);
        Assert.True(bgm.IsPlaying); // keeps its place in the tune
    }
}
