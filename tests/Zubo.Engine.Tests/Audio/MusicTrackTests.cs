/*
 * Checks how note text becomes numbers and timed events, and how a track built from such text
 * renders to a looping stereo clip. The parser tests call NotePattern directly. The others build a
 * one-bar track through Track and Organ, read its Clip, and measure the left channel in time
 * windows given as fractions of Rate. At 120 beats per minute a beat lasts 0.5 s, which is where
 * the window limits come from.
 */
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public class MusicTrackTests
{
    /// <summary>
    /// The number is (octave + 1) * 12 plus the semitone above C: F#3 is 4 * 12 + 6 = 54. C-1 and
    /// G9 are the two ends of the range 0 to 127.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void Note_names_read_as_midi_numbers(string name, int expected)
    {
        Assert.True(NotePattern.TryParseNote(name, out int note));
        Assert.Equal(expected, note);
    }

    /// <summary>
    /// G#9 would be 128 and C10 132, both above the highest MIDI note; the others lack a valid
    /// letter or an octave.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("G#9")]
    [InlineData("x4")]
    public void Non_notes_are_refused(string name) => Assert.False(NotePattern.TryParseNote(name, out _));

    [Fact]
    public void Patterns_give_notes_chords_holds_rests_and_hits()
    {
        var events = new List<NoteEvent>();
        var problems = new List<string>();

        // The bar line takes no step. C4 with two holds lasts 3 steps, the rest is step 3, and the
        // chord starts two events at step 4. The bad Q4 still counts as a step.
        int steps = NotePattern.Parse("C4 - - . | E4+G4 - x X Q4", events, problems);

        Assert.Equal(9, steps);
        Assert.Equal(new[]
        {
            new NoteEvent(0, 3, 60, 1f),
            new NoteEvent(4, 2, 64, 1f),
            new NoteEvent(4, 2, 67, 1f),
            new NoteEvent(6, 1, NoteEvent.Hit, 0.7f),
            new NoteEvent(7, 1, NoteEvent.Hit, 1f),
        }, events);
        // Events count steps from 0 but messages count from 1, so index 8 is reported as step 9.
        Assert.Equal(new[] { "'Q4' at step 9 is not a note" }, problems);
    }

    private static MusicInstrument Organ(float release = 0.05f) => new()
    {
        name = "organ",
        layers = new[] { new SynthLayer { wave = Waveform.Sine, envelope = new Envelope { attack = 0.01f, sustain = 1f, release = release } } },
    };

    private static MusicTrack Track(string notes, int stepsPerBeat = 1, float release = 0.05f) => new()
    {
        Name = "test",
        tempo = 120f,
        bars = 1,
        instruments = new[] { Organ(release) },
        parts = new[] { new MusicPart { instrument = "organ", stepsPerBeat = stepsPerBeat, notes = notes } },
    };

    [Fact]
    public void The_loop_lasts_its_bars_at_its_tempo_in_stereo()
    {
        var track = Track("A4 . . .");

        Assert.Equal(2f, track.Length, 4);
        Assert.Equal(2 * Rate, track.Clip.FrameCount);
        Assert.Equal(2, track.Clip.Channels);
    }

    [Fact]
    public void Notes_sound_on_their_steps_at_their_pitch()
    {
        // The note starts at 0.5 s and is held to 1.5 s; its 0.05 s release is over by 1.55 s,
        // before the last window opens at 1.6 s.
        var left = Left(Track(". A4 - .").Clip.Samples.ToArray());

        Assert.Equal(0f, Peak(left[..(Rate / 2)]));
        Assert.InRange(ZeroCrossingFrequency(left[(Rate * 6 / 10)..(Rate * 14 / 10)]), 435f, 445f);
        Assert.True(Peak(left[(Rate * 16 / 10)..]) < 0.01f);
    }

    [Fact]
    public void A_note_ringing_past_the_end_carries_on_at_the_start_so_the_loop_has_no_seam()
    {
        // The last beat's note is released at the loop's end and fades out over the first beat.
        var samples = Track(". . . A4", release: 0.3f).Clip.Samples.ToArray();
        var left = Left(samples);

        // The note is let go at 2.0 s and rings to 2.3 s, so its tail belongs in the first 0.3 s
        // of the loop.
        Assert.True(Peak(left[..(Rate / 10)]) > 0.1f, "the tail should wrap round to the start");
        float largestStep = 0f;
        for (int i = 1; i < left.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(MathF.Abs(left[0] - left[^1]) <= largestStep);
    }

    [Fact]
    public void Short_patterns_repeat_to_fill_the_loop()
    {
        var left = Left(Track("A4 .", stepsPerBeat: 1).Clip.Samples.ToArray());

        // Two steps fill one second, so the pattern plays twice and A4 sounds again from 1.0 to
        // 1.5 s.
        Assert.True(Peak(left[(Rate / 10)..(Rate / 4)]) > 0.5f);
        Assert.True(Peak(left[(Rate * 11 / 10)..(Rate * 5 / 4)]) > 0.5f);
    }

    [Fact]
    public void Mistakes_in_a_track_are_reported_and_the_rest_still_plays()
    {
        using var log = Log.Capture();
        var track = Track("A4 . .");
        // The second part is added before the clip is read, so the render sees both mistakes.
        track.parts = track.parts.Append(new MusicPart { instrument = "kazoo", notes = "C4" }).ToArray();

        Assert.True(Peak(track.Clip.Samples.Span) > 0.5f);
        Assert.True(log.Contains(LogLevel.Error, "Music 'test' part 2: no instrument named 'kazoo'"));
        Assert.True(log.Contains(LogLevel.Warning, "Music 'test' part 1: its 3 steps do not fit the loop's 4 evenly"));
    }
}
