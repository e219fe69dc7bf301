/*
 * Drives the music player of a hosted engine frame by frame and checks fade levels, the current
 * track, the number of sounding voices and the recorded output. A test starts or stops a track
 * through Music, steps the host to let fade time pass, then reads the result. The expected values
 * rest on a frame of 0.02 s: 150 frames make three seconds. Tracks are told apart by instance, so
 * a test keeps the ones it passed to Play.
 */
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public sealed class MusicPlayerTests : AudioHostTest
{
    /// <summary>
    /// One bar at 120 beats per minute is four beats, or two seconds. The note is held over the
    /// three remaining steps, so it sounds through the whole loop and a peak check can fall
    /// anywhere away from its short attack and release.
    /// </summary>
    private static MusicTrack Drone(string name, string note) => new()
    {
        Name = name,
        tempo = 120f,
        bars = 1,
        instruments = new[]
        {
            new MusicInstrument
            {
                name = "drone",
                layers = new[] { new SynthLayer { envelope = new Envelope { attack = 0.01f, release = 0.01f } } },
            },
        },
        parts = new[] { new MusicPart { instrument = "drone", stepsPerBeat = 1, notes = note + " - - -" } },
    };

    private MusicPlayer Music => Audio.Music;

    [Fact]
    public void A_cross_fade_trades_the_old_track_for_the_new_at_equal_power()
    {
        var first = Drone("First", "A4");
        var second = Drone("Second", "E5");
        Music.Play(first, 0f);
        Host.StepFrames(5);

        // 25 frames are 0.5 s, half of the one-second fade, which puts both tracks at 45° on the
        // cosine and sine curves.
        Music.Play(second, 1f);
        Host.StepFrames(25);

        float oldLevel = Music.FadeLevelOf(first), newLevel = Music.FadeLevelOf(second);
        Assert.Equal(MathF.Cos(MathF.PI / 4f), oldLevel, 2);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), newLevel, 2);
        // Equal power means the squares add up to 1: 0.707² + 0.707² = 1. A linear fade would give
        // 0.5.
        Assert.Equal(1f, oldLevel * oldLevel + newLevel * newLevel, 2);
        Assert.Same(second, Music.Current);

        // 51 frames in all make 1.02 s, just past the fade, so the old voice must be gone.
        Host.StepFrames(26);
        Assert.Equal(0f, Music.FadeLevelOf(first));
        Assert.Equal(1f, Music.FadeLevelOf(second));
        Assert.Equal(1, Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Asking_for_the_current_track_again_changes_nothing()
    {
        var track = Drone("Loop", "A4");
        Music.Play(track, 0f);
        Host.StepFrames(10);
        var recordedBefore = Device.Recorded.Count;

        // Had this begun a new one-second fade, the level one frame later would be far below 1.
        Music.Play(track, 1f);
        Host.StepFrames(1);

        Assert.Equal(1f, Music.FadeLevelOf(track));
        Assert.Equal(1, Audio.PlayingVoiceCount);
        // Still the same pass of the loop, not restarted: the tone carries on without a break.
        Assert.True(Peak(Device.LastLeft(0.02f)) > 0.5f);
        Assert.True(Device.Recorded.Count > recordedBefore);
    }

    [Fact]
    public void Going_back_to_a_track_still_fading_out_fades_it_back_in_from_where_it_is()
    {
        var first = Drone("First", "A4");
        var second = Drone("Second", "E5");
        Music.Play(first, 0f);
        Music.Play(second, 1f);
        Host.StepFrames(25);
        float halfWay = Music.FadeLevelOf(first);

        Music.Play(first, 1f);
        Host.StepFrames(1);

        // The level resumes near 0.707. Starting again from silence would fall below this range,
        // and jumping to full would exceed it.
        Assert.InRange(Music.FadeLevelOf(first), halfWay, halfWay + 0.1f);
        Host.StepFrames(60);
        Assert.Equal(1f, Music.FadeLevelOf(first));
        Assert.Equal(0f, Music.FadeLevelOf(second));
    }

    [Theory]
    [InlineData(0f, 0, 0f)]         // at once
    [InlineData(0.48f, 12, 0.7071f)] // half way through the fade: cos 45°
    [InlineData(0.48f, 25, 0f)]      // over
    public void Stop_fades_the_music_out_over_its_time(float fade, int frames, float level)
    {
        var track = Drone("Loop", "A4");
        Music.Play(track, 0f);
        Host.StepFrames(3);

        Music.Stop(fade);
        Host.StepFrames(frames);

        // There is no current track as soon as Stop is called, even while the old one is still
        // audible.
        Assert.Null(Music.Current);
        Assert.Equal(level, Music.FadeLevelOf(track), 2);
        Assert.Equal(level > 0f ? 1 : 0, Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Music_fades_on_while_the_game_is_paused()
    {
        var track = Drone("Loop", "A4");
        // Scaled time stands still here, so the 0.5 s fade can only finish within 30 frames (0.6
        // s) on unscaled time.
        Host.Time.TimeScale = 0f;

        Music.Play(track, 0.5f);
        Host.StepFrames(30);

        Assert.Equal(1f, Music.FadeLevelOf(track));
    }

    [Fact]
    public void The_loop_plays_on_through_its_end()
    {
        var track = Drone("Loop", "A4");
        Music.Play(track, 0f);

        Host.StepFrames(150); // three seconds of a two-second loop

        Assert.Same(track, Music.Current);
        // The last half second covers 2.5 to 3 s, well inside the second pass.
        Assert.True(Peak(Device.LastLeft(0.5f)) > 0.5f);
    }
}
