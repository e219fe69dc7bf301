using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

/// <summary>When the content's sounds are rendered: in the background with a device, never without one, and always in time to be heard.</summary>
public sealed class AudioLoadingTests
{
    /// <summary>Content of its own, so no other test has rendered its sounds yet.</summary>
    private static ContentLibrary FreshContent() =>
        ContentLibrary.Open(ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder above the tests"));

    private static AudioSource Speaker(GameHost host, AudioClip clip)
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        host.Scenes.CreateScene("Test").Add(go);
        return source;
    }

    /// <summary>Recipes whose length must be known before they are rendered: plain, looped with a crossfade, and out of bounds.</summary>
    public static TheoryData<string, AudioClip> Recipes => new()
    {
        { "plain", Recipe(0.45f, new SynthLayer()) },
        { "loop", new AudioClip { Name = "loop", duration = 0.5f, loop = true, loopCrossfade = 0.1f, layers = [new SynthLayer()] } },
        { "no duration", Recipe(0f, new SynthLayer()) },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_clip_knows_its_length_before_it_is_rendered(string recipe, AudioClip clip)
    {
        using var log = Log.Capture();
        int before = clip.FrameCount;
        Assert.False(clip.IsRendered, recipe);

        Assert.Equal(before, clip.Samples.Length / clip.Channels);
    }

    [Fact]
    public void Without_a_sound_device_nothing_is_rendered_and_sounds_still_end_on_time()
    {
        var content = FreshContent();
        using var host = new GameHost();
        var audio = AudioSystem.Of(host);
        audio.UseContent(content.Assets, prepare: true);
        var clip = content.Assets.Get<AudioClip>("PickupCoin")!;
        var music = content.Assets.Get<MusicTrack>("JungleTheme")!;

        Assert.True(audio.Rendering.IsCompleted);
        var source = Speaker(host, clip);
        source.Play();
        audio.Music.Play(music, 0f);
        host.StepFrames((int)(clip.Length / host.Time.FixedDeltaTime) + 2);

        Assert.False(source.IsPlaying);
        Assert.Same(music, audio.Music.Current);
        Assert.False(clip.IsRendered);
        Assert.False(music.Clip.IsRendered);
    }

    [Fact]
    public async Task With_a_device_the_content_renders_in_the_background_and_a_sound_wanted_sooner_plays_at_once()
    {
        var content = FreshContent();
        using var host = new GameHost();
        var device = new RecordingAudioDevice();
        var audio = AudioSystem.Install(host, device);
        audio.UseContent(content.Assets, prepare: true);
        var first = content.Assets.Get<AudioClip>("UIClick")!;

        // Asked for in the first frame, whether the background has reached it or not.
        Speaker(host, first).Play();
        host.Frame(0.05f);
        Assert.True(Peak(device.LastLeft(0.05f)) > 0.01f);

        await audio.Rendering.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(content.Assets.Loaded.OfType<AudioClip>(), c => Assert.True(c.IsRendered, c.Name));
        Assert.All(content.Assets.Loaded.OfType<MusicTrack>(), t => Assert.True(t.Clip.IsRendered, t.Name));
    }
}
