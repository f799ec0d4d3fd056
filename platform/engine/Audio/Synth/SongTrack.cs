namespace Haymaker.Engine;

/// <summary>
/// One part of a <see cref="Song"/>: an instrument (a <see cref="Voice"/> whose pitch and gate each
/// note replaces) with its notes, and any drum hits. Beats count from 0 at the loop's start.
/// </summary>
public sealed class SongTrack
{
    internal struct Event
    {
        public double Beat, Length;
        public int Midi;
        public float Velocity;
        public bool IsDrum;
        public Drum Drum;
    }

    internal readonly List<Event> Events = new();

    public Voice Instrument;
    /// <summary>Level of the whole part.</summary>
    public float Gain = 1f;
    /// <summary>Where the drum hits sit; notes use the instrument's own pan.</summary>
    public float DrumPan;

    internal SongTrack(Voice instrument) => Instrument = instrument;

    public SongTrack Note(double beat, double length, int midi, float velocity = 1f)
    {
        Events.Add(new Event { Beat = beat, Length = length, Midi = midi, Velocity = velocity });
        return this;
    }

    public SongTrack Note(double beat, double length, string name, float velocity = 1f) =>
        Note(beat, length, Engine.Note.Parse(name), velocity);

    /// <summary>Every note of a chord (see <see cref="Engine.Note.Chord"/>) at once.</summary>
    public SongTrack Chord(double beat, double length, string root, string kind, float velocity = 1f)
    {
        foreach (int m in Engine.Note.Chord(Engine.Note.Parse(root), kind)) Note(beat, length, m, velocity);
        return this;
    }

    /// <summary>
    /// A line of notes, one token per <paramref name="step"/> beats from <paramref name="startBeat"/>:
    /// a note name plays, "." rests, "_" holds the note before one step longer. Each note sounds for
    /// <paramref name="gate"/> of its steps, so short gates make it bounce.
    /// </summary>
    public SongTrack Notes(double startBeat, double step, string line, double gate = 0.9, float velocity = 1f)
    {
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            string t = tokens[i];
            if (t == "." || t == "_") continue;
            int held = 1;
            while (i + held < tokens.Length && tokens[i + held] == "_") held++;
            Note(startBeat + i * step, held * step * gate, Engine.Note.Parse(t), velocity);
        }
        return this;
    }

    /// <summary>
    /// A drum line, one character per <paramref name="step"/> beats: "X" accent, "x" hit, "o" ghost,
    /// anything else rests.
    /// </summary>
    public SongTrack Hits(Drum drum, double startBeat, double step, string line, float velocity = 1f)
    {
        for (int i = 0; i < line.Length; i++)
        {
            float vel = line[i] switch { 'X' => 1f, 'x' => 0.7f, 'o' => 0.4f, _ => 0f };
            if (vel > 0f) Events.Add(new Event { Beat = startBeat + i * step, Velocity = vel * velocity, IsDrum = true, Drum = drum });
        }
        return this;
    }
}
