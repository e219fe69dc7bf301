/*
 * Drives audio sources through a host and judges them by their own state, by the number of voices
 * playing and by the samples the recording device received. The base class supplies host, device
 * and audio system, the constructor adds a scene, and Source builds a speaker in it. Sound moves
 * on only when the host is stepped, so a test sets things up, steps, and then measures the end of
 * the recording.
 */
using System.Numerics;
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioHostTest
{
    private readonly Scene _scene;

    public AudioSourceTests() => _scene = Host.Scenes.CreateScene("Test");

    /// <summary>
    /// Sets the clip and the play-on-awake flag before the object joins the scene, either directly
    /// or through its parent, because joining is what starts a play-on-awake source.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = false, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject("Speaker");
        go.Transform.LocalPosition = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        if (parent != null) go.Transform.SetParent(parent);
        else _scene.Add(go);
        return source;
    }

    [Fact]
    public void A_source_plays_its_clip_to_the_end_and_then_stops()
    {
        var source = Source(Constant(0.5f, 0.2f));

        source.Play();
        Assert.True(source.IsPlaying);
        Host.StepFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, Device.LastLeft(0.02f)[0], 4);

        // Eleven frames in all outlast the 0.2 s clip. The voice must then be gone from the
        // system, not just silent.
        Host.StepFrames(6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_again_each_time_it_is_activated()
    {
        // There is no call to Play: the helper adding the object to the scene starts it.
        var source = Source(Constant(0.5f, 1f), playOnAwake: true);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Each case pairs a label for the failure message with the act that should end the sound. One
    /// of them reaches for the parent, so the test below hangs its speaker under one.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Endings => new()
    {
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "component disabled", s => s.Enabled = false },
        { "object destroyed", s => GameObject.Destroy(s.GameObject) },
        { "component destroyed", s => GameObject.Destroy(s) },
        { "scene unloaded", s => s.Host.Scenes.UnloadSceneAsync("Test") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_source_falls_silent_when_it_stops_taking_part(string ending, Action<AudioSource> end)
    {
        var parent = _scene.CreateObject("Parent");
        var source = Source(Constant(0.5f, 5f), parent: parent.Transform);
        // A looping main clip and a one-shot of 5 s cannot end by themselves in the few frames
        // stepped here, so the silence must come from the ending under test.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Constant(0.1f, 5f));
        Host.StepFrames(2);

        end(source);
        // Leaves time for the stopped voices to fade out before the last 0.01 s is measured.
        Host.StepFrames(2);

        Assert.False(source.IsPlaying, ending);
        Assert.Equal(0, Audio.PlayingVoiceCount);
        Assert.Equal(0f, Peak(Device.LastLeft(0.01f)));
    }

    [Fact]
    public void A_one_shot_plays_on_top_of_the_main_clip_without_replacing_it()
    {
        var main = Constant(0.25f, 1f);
        var source = Source(main);
        source.Play();
        source.PlayOneShot(Constant(0.5f, 0.1f), volumeScale: 0.5f);
        Host.StepFrames(2);

        Assert.Same(main, source.Clip);
        // The one-shot adds 0.5 * 0.5 = 0.25 to the main clip's 0.25. Once it has ended, the main
        // clip's 0.25 is left.
        Assert.Equal(0.5f, Device.LastLeft(0.01f)[0], 4);
        Host.StepFrames(5);
        Assert.Equal(0.25f, Device.LastLeft(0.01f)[0], 4);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing()
    {
        // With no main clip, the one-shot's voice is the only thing that can make IsPlaying true.
        var source = Source(null);
        source.PlayOneShot(Constant(0.5f, 0.1f));

        Assert.True(source.IsPlaying);
        Host.StepFrames(8);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_the_place_and_resuming_goes_on_from_there()
    {
        var source = Source(Constant(0.5f, 1f));
        source.Play();
        Host.StepFrames(10);
        float at = source.PlaybackTime;

        source.Pause();
        Host.StepFrames(10);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(at, source.PlaybackTime, 4);
        // The 0.1 s measured lies within the ten paused frames, clear of the sound played before
        // the pause.
        Assert.Equal(0f, Peak(Device.LastLeft(0.1f)));

        source.UnPause();
        Host.StepFrames(1);
        Assert.True(source.IsPlaying);
        Assert.True(source.PlaybackTime > at);
    }

    [Fact]
    public void A_time_set_while_stopped_is_where_play_starts_and_a_second_play_restarts()
    {
        var source = Source(Constant(0.5f, 2f));
        source.PlaybackTime = 1.5f;

        source.Play();
        Assert.Equal(1.5f, source.PlaybackTime, 3);
        // Starting at 1.5 s leaves 0.5 s of the clip, which thirty frames outlast.
        Host.StepFrames(30);
        Assert.False(source.IsPlaying);

        source.Play();
        // The time set earlier served one start only; after the clip has ended, Play begins at
        // zero again.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_copy_of_a_playing_source_keeps_its_settings_but_not_its_sound()
    {
        var source = Source(Constant(0.5f, 1f));
        source.Volume = 0.3f;
        source.OutputGroup = "SFX";
        source.PlaybackTime = 0.5f;
        source.Play();

        var copy = GameObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.Equal("SFX", copy.OutputGroup);
        // The place in the clip is part of the playing state and not of the settings, so the copy
        // starts at zero.
        Assert.Equal(0f, copy.PlaybackTime);
        copy.Play();
        // If the copy held on to the original's voice, stopping it would silence the original too.
        copy.Stop();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Source(Constant(0.5f, 1f));
        source.Play();

        // A new clip ends the old sound but does not start by itself; that takes another Play.
        source.Clip = Constant(0.2f, 1f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_says_so()
    {
        using var log = Log.Capture();
        var source = Source(Constant(0.5f, 1f));
        source.Enabled = false;

        // Playing while disabled is answered with a warning that names the object, not with an
        // exception.
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "Cannot play a disabled audio source (Speaker)"));
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]     // at the listener: full on both sides
    [InlineData(-10f, 0f, 0.5f, 0.375f)] // to the left within full volume: panned left by a quarter
    [InlineData(0f, 25f, 0.25f, 0.25f)]  // above, half way between 10 and 40 units
    [InlineData(50f, 0f, 0f, 0f)]        // beyond the far distance
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side(float x, float y, float left, float right)
    {
        var listener = _scene.CreateObject("Camera");
        // Depth does not count towards distance. For the speaker at (0, 25) the distance with
        // depth would be about 39 and nearly silent, but the expected half volume is (40 - 25) /
        // (40 - 10), which uses 25 alone. Likewise the speaker at the origin is heard in full from
        // 30 units away in depth.
        listener.Transform.LocalPosition = new Vector3(0f, 0f, -30f);
        listener.AddComponent<AudioListener>();
        var source = Source(Constant(0.5f, 1f), position: new Vector3(x, y, 0f));
        source.SpatialBlend = 1f;
        source.Play();

        Host.StepFrames(2);

        // The last two floats are the left and right side of the final frame.
        var last = Device.Recorded.TakeLast(2).ToArray();
        Assert.Equal(left, last[0], 3);
        Assert.Equal(right, last[1], 3);
    }

    [Fact]
    public void Volume_and_pitch_are_followed_while_playing()
    {
        var source = Source(Sine(300f, 2f, amplitude: 0.8f));
        source.Loop = true;
        source.Play();
        Host.StepFrames(3);

        source.Volume = 0.5f;
        source.Pitch = 2f;
        Host.StepFrames(20);

        // The stretch measured lies wholly after the change: the peak is 0.8 * 0.5 = 0.4 and the
        // tone 300 * 2 = 600 Hz.
        var left = Device.LastLeft(0.3f);
        Assert.Equal(0.4f, Peak(left), 2);
        Assert.InRange(ZeroCrossingFrequency(left), 590f, 610f);
    }

    [Fact]
    public void The_listener_enabled_last_is_the_one_heard_from()
    {
        var backup = _scene.CreateObject("Backup").AddComponent<AudioListener>();
        var camera = _scene.CreateObject("Camera").AddComponent<AudioListener>();
        Assert.Same(camera, Audio.Listener);

        // With the newest listener gone, the earlier one takes over again, so listeners must be
        // remembered and not just replaced.
        camera.GameObject.SetActive(false);
        Assert.Same(backup, Audio.Listener);
    }
}
