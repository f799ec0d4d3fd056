/*
 * Play looks up the source's voice, drops what it holds if the clip or the looping mode has
 * changed, then loads the missing handle from the per-clip caches and starts it. Update has to be
 * called regularly, because streamed music is refilled only there, and it also frees the voices of
 * destroyed sources. The sound device must be open before the first Play and stay open until
 * Dispose has unloaded everything.
 */
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>
/// Plays the engine's audio sources on the sound device. Each clip is uploaded once; every source
/// gets its own voice (an alias of the clip's sound, so the same clip can overlap itself), and a
/// looping source streams its clip as music so the loop joins without a gap.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// At most one of HasSound and HasMusic is true, since Play releases the voice before changing
    /// kind. The flags tell whether the matching raylib handle may be used.
    /// </summary>
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public Music Music;
        public bool HasMusic;
        public float Volume = 1f;
    }

    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly Dictionary<AudioClip, byte[]> wavBytes = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> scratch = new();

    public void Play(AudioSource source, AudioClip clip, float offset)
    {
        var v = VoiceFor(source);
        // HasMusic doubles as the mode the voice was loaded for: a source switched from one-shot
        // to looping gives true != false, so its alias goes first. After a failed stream load it
        // is still false, so the next looping Play tries again.
        if (v.Clip != clip || source.Loop != v.HasMusic) Release(v);
        v.Clip = clip;
        if (source.Loop)
        {
            if (!v.HasMusic)
            {
                var bytes = WavOf(clip);
                if (bytes == null) return;
                v.Music = Raylib.LoadMusicStreamFromMemory(".wav", bytes);
                v.HasMusic = Raylib.IsMusicValid(v.Music);
                if (!v.HasMusic) { Log.Error($"sound '{clip.Name}' could not be streamed"); return; }
                v.Music.Looping = true;
            }
            Raylib.SetMusicVolume(v.Music, v.Volume);
            Raylib.PlayMusicStream(v.Music);
            if (offset > 0) Raylib.SeekMusicStream(v.Music, offset);
            return;
        }
        if (!v.HasSound)
        {
            var baseSound = SoundOf(clip);
            if (baseSound == null) return;
            v.Sound = Raylib.LoadSoundAlias(baseSound.Value);
            v.HasSound = true;
        }
        Raylib.SetSoundVolume(v.Sound, v.Volume);
        Raylib.PlaySound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        if (v.HasSound) Raylib.StopSound(v.Sound);
        if (v.HasMusic) Raylib.StopMusicStream(v.Music);
    }

    /// <summary>
    /// Makes the voice if there is none yet, so a volume set before the first Play is kept and
    /// applied there; Release leaves it alone too.
    /// </summary>
    public void SetVolume(AudioSource source, float volume)
    {
        var v = VoiceFor(source);
        v.Volume = volume;
        if (v.HasSound) Raylib.SetSoundVolume(v.Sound, volume);
        if (v.HasMusic) Raylib.SetMusicVolume(v.Music, volume);
    }

    public void Update()
    {
        scratch.Clear();
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed) { scratch.Add(source); continue; }
            if (v.HasMusic) Raylib.UpdateMusicStream(v.Music);
        }
        // Destroyed sources are gathered first and removed here, so the dictionary is not changed
        // while it is being walked.
        foreach (var s in scratch)
        {
            Release(voices[s]);
            voices.Remove(s);
        }
    }

    Voice VoiceFor(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) voices[source] = v = new Voice();
        return v;
    }

    static void Release(Voice v)
    {
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.HasSound = false;
        }
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        v.Clip = null;
    }

    /// <summary>
    /// Null means the clip could not be loaded; failures are not cached, so a later Play tries and
    /// logs again.
    /// </summary>
    Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        if (clip.Samples != null)
        {
            fixed (float* data = clip.Samples)
            {
                // SampleCount counts frames, not floats: 88200 interleaved floats in 2 channels
                // make 44100. raylib copies the data while loading, so the pin need only last for
                // this call.
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                s = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FilePath != null && File.Exists(clip.FilePath))
        {
            s = Raylib.LoadSound(clip.FilePath);
        }
        else
        {
            Log.Error($"sound '{clip.Name}' has no samples and no file");
            return null;
        }
        if (!Raylib.IsSoundValid(s))
        {
            Log.Error($"sound '{clip.Name}' could not be loaded");
            return null;
        }
        sounds[clip] = s;
        return s;
    }

    /// <summary>
    /// Play hands these bytes over as ".wav", so a looping clip that comes from a file must hold
    /// WAV data.
    /// </summary>
    byte[]? WavOf(AudioClip clip)
    {
        if (wavBytes.TryGetValue(clip, out var b)) return b;
        if (clip.Samples != null)
        {
            using var ms = new MemoryStream();
            WavWriter.Write(ms, clip.Samples, clip.SampleRate, clip.Channels);
            b = ms.ToArray();
        }
        else if (clip.FilePath != null && File.Exists(clip.FilePath)) b = File.ReadAllBytes(clip.FilePath);
        else
        {
            Log.Error($"sound '{clip.Name}' has no samples and no file");
            return null;
        }
        wavBytes[clip] = b;
        return b;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sound, so the voices must be released before
        // the sounds are unloaded.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        wavBytes.Clear();
    }
}
