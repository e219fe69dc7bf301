/*
 * Checks how a host's audio system works with its output device: a silent one, one that records
 * and one that refuses to open. The host tests install a device, or let the system appear by
 * itself, then step or close things and look at the device and at whether the source still plays.
 * One test leaves the host out and drives two renderers side by side, to show that skipped sound
 * ends up in the same state as rendered sound.
 */
using Zubo.Engine.Audio;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

public class AudioDeviceTests
{
    [Fact]
    public void The_silent_device_takes_sound_at_the_pace_of_real_time()
    {
        using var host = new GameHost();
        var device = new NullAudioDevice();
        AudioSystem.Install(host, device);

        host.StepFrames(50, 0.02f);
        host.StepFrames(1, 5f); // a stalled frame is not made up in full

        // Fifty frames of 0.02 s make one second, and the stalled frame of 5 s may add only one
        // more, which gives two seconds of sound. The slack of two leaves room for fractions of a
        // frame.
        Assert.InRange(device.FramesRendered, Rate * 2 - 2, Rate * 2);
    }

    [Fact]
    public void Skipping_sound_moves_voices_on_exactly_as_rendering_it()
    {
        var rendered = new AudioRenderer(AudioMixer.CreateDefault());
        var skipped = new AudioRenderer(AudioMixer.CreateDefault());
        var longSounds = new Dictionary<AudioRenderer, Voice>();
        // Both renderers get the same voices in the same order, because the comparison below pairs
        // them by their place in the list. The mix of rates, start positions and looping makes
        // voices wrap, end and fall between samples.
        foreach (var renderer in new[] { rendered, skipped })
        {
            var group = renderer.Mixer.Master;
            renderer.Start(Constant(0.3f, 0.05f), group, 0, loop: true).Rate = 1.37f;
            renderer.Start(Constant(0.3f, 0.03f), group, 100, loop: false).Rate = 0.9f;
            longSounds[renderer] = renderer.Start(Constant(0.3f, 1f), group, 0, loop: false);
            // Off the fine grid whole blocks are not taken at once: the walk rounds as rendering does.
            renderer.Start(Constant(0.3f, 0.04f), group, 100.1, loop: true).Rate = 1.1f;
        }
        var output = new float[2 * 1000];
        // The uneven sizes, zero among them, make the calls begin and end at different places
        // within the sounds.
        foreach (int frames in new[] { 300, 1000, 7, 0, 513, 1000, 1000 })
        {
            // Render takes interleaved stereo, two floats a frame, while Skip counts frames.
            rendered.Render(output.AsSpan(0, 2 * frames));
            skipped.Skip(frames);
            // Stopped in both renderers before the comparison, so the Stopping flag is compared as
            // well, and the following rounds cover how the stopped voice ends.
            if (frames == 513) foreach (var renderer in new[] { rendered, skipped }) renderer.Stop(longSounds[renderer]);
            Assert.Equal(rendered.Voices.Select(v => (v.Position, v.Done, v.Stopping)), skipped.Voices.Select(v => (v.Position, v.Done, v.Stopping)));
        }
        Assert.Equal(2, skipped.Voices.Count); // the loops play on; the short sound ended and the long one was stopped
    }

    [Fact]
    public void Without_a_sound_device_the_game_warns_once_and_plays_on_silently()
    {
        using var log = Log.Capture();
        using var host = new GameHost();
        var missing = new RecordingAudioDevice(opens: false);

        var audio = AudioSystem.Install(host, missing);
        var source = host.Scenes.CreateScene("Test").CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 0.1f);
        source.Play();
        host.StepFrames(10);

        // The device that refused is replaced by the silent one, so the rest of the system still
        // has something to pump.
        Assert.IsType<NullAudioDevice>(audio.Device);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(log.Contains(LogLevel.Warning, "No sound device could be opened: the game runs without sound"));
        // The clip has run out although nobody hears it: the silent device still uses up sound, so
        // game code waiting for a sound to end is not held up.
        Assert.False(source.IsPlaying);
        Assert.Empty(missing.Recorded);
    }

    [Fact]
    public void A_host_without_audio_set_up_gets_a_silent_system_when_something_plays()
    {
        using var host = new GameHost();
        var source = host.Scenes.CreateScene("Test").CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 0.1f);

        // No device was installed, so this call is what brings the audio system into being.
        source.Play();

        var audio = host.GetSystem<AudioSystem>();
        Assert.NotNull(audio);
        Assert.IsType<NullAudioDevice>(audio.Device);
        Assert.True(source.IsPlaying);
        host.StepFrames(10);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Installing_a_device_later_moves_the_sound_there_and_closing_silences_it()
    {
        using var host = new GameHost();
        var source = host.Scenes.CreateScene("Test").CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 5f);
        source.Play();
        var device = new RecordingAudioDevice();

        // The source is already playing on the silent device. Install must swap the device within
        // the existing system, since a new system would lose the voice.
        var audio = AudioSystem.Install(host, device);
        host.StepFrames(2);
        Assert.Same(audio, host.GetSystem<AudioSystem>());
        // The recording is interleaved, so the second sample from the end is the left side of the
        // last frame.
        Assert.Equal(0.5f, device.Recorded[^2], 4);

        audio.Close();
        Assert.False(device.IsOpen);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disposing_the_host_closes_the_device()
    {
        var device = new RecordingAudioDevice();
        // Not a using declaration, because the disposal is itself the step under test.
        var host = new GameHost();
        AudioSystem.Install(host, device);

        host.Dispose();

        Assert.False(device.IsOpen);
    }
}
