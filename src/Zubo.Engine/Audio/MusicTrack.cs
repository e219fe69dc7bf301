namespace Zubo.Engine.Audio;

/// <summary>An instrument of a music track: synthesis layers played at each note's pitch, placed left or right.</summary>
[AuthoredRecord]
public sealed class MusicInstrument
{
    public string name = "";
    public float volume = 1f;

    /// <summary>-1 (left) … 1 (right).</summary>
    public float pan;

    public SynthLayer[] layers = Array.Empty<SynthLayer>();
}

/// <summary>One line of a music track: an instrument and its notes in step notation (see <see cref="NotePattern"/>), repeated to fill the loop.</summary>
[AuthoredRecord]
public sealed class MusicPart
{
    public string instrument = "";
    public int stepsPerBeat = 2;
    public string notes = "";
    public float volume = 1f;
    public int transpose;
}

/// <summary>
/// A piece of looping music written as note patterns: a tempo, instruments as synthesis recipes
/// and parts of notes and drum hits. It is rendered once to a stereo loop whose end joins its
/// start: notes ringing past the end carry on at the beginning.
/// </summary>
public sealed class MusicTrack : Asset
{
    /// <summary>Beats per minute.</summary>
    public float tempo = 120f;
    public int beatsPerBar = 4;
    public int bars = 8;

    /// <summary>Share of a step (0..0.5) by which every second step is played late, for a lilting groove.</summary>
    public float swing;

    public float peak = 0.8f;
    public MusicInstrument[] instruments = Array.Empty<MusicInstrument>();
    public MusicPart[] parts = Array.Empty<MusicPart>();

    [NotAuthored] private AudioClip? _clip;
    [NotAuthored] private readonly object _renderLock = new();

    /// <summary>Seconds of one pass of the loop.</summary>
    public float Length => BeatSeconds * Math.Max(1, beatsPerBar) * Math.Max(1, bars);

    private float BeatSeconds => 60f / Math.Clamp(tempo, 20f, 400f);

    /// <summary>The loop (stereo), rendered when first heard or prepared.</summary>
    public AudioClip Clip
    {
        get
        {
            if (_clip != null) return _clip;
            lock (_renderLock) return _clip ??= AudioClip.Deferred(Name, LoopFrames, channels: 2, Render);
        }
    }

    /// <summary>Renders the loop if that has not happened yet; safe to call from a loading thread.</summary>
    public void Prepare() => Clip.Prepare();

    private int LoopFrames => Math.Max(1, (int)MathF.Round(Length * AudioFormat.SampleRate));

    private float[] Render()
    {
        const int rate = AudioFormat.SampleRate;
        int loopFrames = LoopFrames;
        var loop = new float[loopFrames * 2];
        var events = new List<NoteEvent>();
        var problems = new List<string>();
        var notes = new Dictionary<(int Instrument, int Note, int GateFrames), float[]>();
        int loopBeats = Math.Max(1, beatsPerBar) * Math.Max(1, bars);

        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            int instrumentIndex = Array.FindIndex(instruments, i => i.name == part.instrument);
            if (instrumentIndex < 0)
            {
                Log.Error($"Music '{Name}' part {p + 1}: no instrument named '{part.instrument}'");
                continue;
            }
            var instrument = instruments[instrumentIndex];
            int stepsPerBeat = Math.Max(1, part.stepsPerBeat);
            int loopSteps = loopBeats * stepsPerBeat;
            events.Clear();
            problems.Clear();
            int patternSteps = NotePattern.Parse(part.notes, events, problems);
            foreach (var problem in problems) Log.Error($"Music '{Name}' part {p + 1}: {problem}");
            if (patternSteps == 0) continue;
            if (patternSteps > loopSteps || loopSteps % patternSteps != 0)
                Log.Warning($"Music '{Name}' part {p + 1}: its {patternSteps} steps do not fit the loop's {loopSteps} evenly");

            double stepFrames = BeatSeconds / stepsPerBeat * rate;
            float panLeft = MathF.Min(1f, 1f - instrument.pan), panRight = MathF.Min(1f, 1f + instrument.pan);
            float level = part.volume * instrument.volume;
            for (int start = 0; start < loopSteps; start += patternSteps)
            {
                foreach (var e in events)
                {
                    int step = start + e.Step;
                    if (step >= loopSteps) break;
                    double at = (step + (step % 2 == 1 ? Math.Clamp(swing, 0f, 0.5f) : 0f)) * stepFrames;
                    int gateFrames = (int)Math.Round(e.Steps * stepFrames);
                    int note = e.Note == NoteEvent.Hit ? NoteEvent.Hit : e.Note + part.transpose;
                    if (!notes.TryGetValue((instrumentIndex, note, gateFrames), out var sound))
                    {
                        sound = RenderNote(instrument, note, gateFrames / (float)rate, instrumentIndex);
                        notes[(instrumentIndex, note, gateFrames)] = sound;
                    }
                    AddWrapped(loop, sound, (int)Math.Round(at), level * e.Velocity * panLeft, level * e.Velocity * panRight);
                }
            }
        }
        AudioClip.Normalize(loop, peak, Name);
        return loop;
    }

    private static float[] RenderNote(MusicInstrument instrument, int note, float gate, int instrumentIndex)
    {
        const int rate = AudioFormat.SampleRate;
        float frequency = note == NoteEvent.Hit ? 0f : NotePattern.Frequency(note);
        float seconds = 0f;
        foreach (var layer in instrument.layers)
        {
            float layerGate = layer.length > 0f ? layer.length : gate;
            seconds = MathF.Max(seconds, MathF.Max(0f, layer.start) + Synthesizer.SoundingSeconds(layer, layerGate));
        }
        var sound = new float[(int)MathF.Ceiling(seconds * rate)];
        for (int i = 0; i < instrument.layers.Length; i++)
        {
            var layer = instrument.layers[i];
            int start = (int)MathF.Round(MathF.Max(0f, layer.start) * rate);
            if (start >= sound.Length) continue;
            // Drum hits keep one noise pattern, so every hit of a drum sounds alike.
            uint seed = (uint)(instrumentIndex * 7919 + i * 104729 + (note == NoteEvent.Hit ? 0 : note));
            Synthesizer.AddLayer(layer, sound.AsSpan(start), frequency, layer.length > 0f ? layer.length : gate, seed);
        }
        return sound;
    }

    /// <summary>Adds a mono sound into the stereo loop from <paramref name="at"/>, running on past the end into the start.</summary>
    private static void AddWrapped(float[] loop, float[] sound, int at, float left, float right)
    {
        int loopFrames = loop.Length / 2;
        int frame = at % loopFrames;
        for (int i = 0; i < sound.Length; i++)
        {
            loop[frame * 2] += sound[i] * left;
            loop[frame * 2 + 1] += sound[i] * right;
            if (++frame == loopFrames) frame = 0;
        }
    }
}
