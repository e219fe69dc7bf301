namespace Zubo.Engine.Audio;

/// <summary>One note (or drum hit) of a music part: where it starts and how long it is held, in steps.</summary>
internal readonly record struct NoteEvent(int Step, int Steps, int Note, float Velocity)
{
    /// <summary><see cref="Note"/> of a drum hit: played at the instrument's own pitch.</summary>
    public const int Hit = -1;
}

/// <summary>
/// Reads the step notation of music parts. Tokens are separated by spaces, one per step:
/// a note ("C4", "F#3", "Bb5") or chord ("C4+E4+G4"); "x" a drum hit, "X" an accented one;
/// "-" holds the previous note one step longer; "." is a rest; "|" marks bars for the reader
/// and is ignored.
/// </summary>
internal static class NotePattern
{
    private const float HitVelocity = 0.7f;

    /// <summary>Appends the pattern's notes to <paramref name="events"/> and returns its length in steps; problems go to <paramref name="problems"/>.</summary>
    public static int Parse(string pattern, List<NoteEvent> events, List<string> problems)
    {
        int step = 0;
        int held = events.Count; // events from here on are the chord now sounding
        int heldEnd = events.Count;
        foreach (var raw in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw.Replace("|", "");
            if (token.Length == 0) continue;
            switch (token)
            {
                case "-":
                    for (int i = held; i < heldEnd; i++) events[i] = events[i] with { Steps = events[i].Steps + 1 };
                    break;
                case ".":
                    held = heldEnd = events.Count;
                    break;
                case "x":
                case "X":
                    held = events.Count;
                    events.Add(new NoteEvent(step, 1, NoteEvent.Hit, token == "X" ? 1f : HitVelocity));
                    heldEnd = events.Count;
                    break;
                default:
                    held = events.Count;
                    foreach (var name in token.Split('+'))
                    {
                        if (TryParseNote(name, out int note)) events.Add(new NoteEvent(step, 1, note, 1f));
                        else problems.Add($"'{name}' at step {step + 1} is not a note");
                    }
                    heldEnd = events.Count;
                    break;
            }
            step++;
        }
        return step;
    }

    /// <summary>MIDI number of a note name: letter, optional sharp (#) or flat (b), octave (C4 = 60, A4 = 69).</summary>
    public static bool TryParseNote(string name, out int note)
    {
        note = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9) return false;
        note = (octave + 1) * 12 + semitone;
        return note is >= 0 and <= 127;
    }

    public static float Frequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
