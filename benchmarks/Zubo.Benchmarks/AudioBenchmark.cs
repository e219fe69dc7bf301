using System.Diagnostics;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;

namespace Zubo.Benchmarks;

/// <summary>
/// Audio figures: one frame of mixing with 32 voices playing (the audio system's whole frame
/// work: fades, voice updates, mixing through the mixer), and rendering every shipped sound and
/// music recipe as at load. With ZUBO_AUDIO_WAV set to a folder it also writes every rendered
/// sound there as a WAV file, for listening and measuring.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    private const int Voices = 32;
    private const int FrameSamples = AudioFormat.SampleRate / 60;

    public string Name => "audio";

    public void Run()
    {
        string root = ContentRoot.FindAbove(Directory.GetCurrentDirectory()) ?? ContentRoot.FindAbove(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder found");
        var assets = ContentLibrary.Open(root).Assets.Loaded.Where(IsAudio).ToList();
        var mixer = assets.OfType<AudioMixer>().Single(m => m.Name == "Mixer");
        var clips = assets.OfType<AudioClip>().ToList();
        AudioSystem.Prepare(assets);

        using (var host = new GameHost())
        {
            var audio = AudioSystem.Install(host, new OneFrameDevice(FrameSamples));
            audio.Mixer = mixer;
            var scene = host.Scenes.CreateScene("Benchmark");
            scene.CreateObject("Camera").AddComponent<AudioListener>();
            for (int i = 0; i < Voices; i++)
            {
                var source = scene.CreateObject($"Speaker {i}").AddComponent<AudioSource>();
                source.Transform.LocalPosition = new Vector3(i - Voices / 2, i % 5, 0f);
                source.SpatialBlend = 1f;
                source.OutputGroup = "SFX";
                source.Loop = true;
                source.Pitch = 0.8f + 0.4f * i / Voices;
                source.Clip = clips[i % clips.Count];
                source.Play();
            }
            Measure.Print($"mix {audio.PlayingVoiceCount} voices, one 60 Hz frame ({FrameSamples} samples)", 500, 5000, audio.LateFrame);
            mixer.TransitionToSnapshot("Underwater", 0f);
            Measure.Print($"mix {audio.PlayingVoiceCount} voices under water (low-pass), one frame", 500, 5000, audio.LateFrame);
            mixer.TransitionToSnapshot("Normal", 0f);

            // What the game does when effects fire: new one-shots every frame, on a pool that is already large enough.
            var effects = scene.CreateObject("Effects").AddComponent<AudioSource>();
            var shortClips = clips.Where(c => c.Length < 0.5f).ToArray();
            int next = 0;
            Measure.Print("start 4 one-shots and mix one frame", 500, 5000, () =>
            {
                for (int i = 0; i < 4; i++) effects.PlayOneShot(shortClips[next++ % shortClips.Length]);
                audio.LateFrame();
            });
        }

        // Each run renders a fresh copy of the content, opened beforehand so that only rendering is timed.
        int clipCount = clips.Count, trackCount = assets.OfType<MusicTrack>().Count();
        var unrendered = new Queue<List<Asset>>(Enumerable.Range(0, 6).Select(_ => ContentLibrary.Open(root).Assets.Loaded.Where(IsAudio).ToList()));
        Measure.Print($"render all content ({clipCount} sounds, {trackCount} music tracks), one thread", 0, 3, () =>
        {
            foreach (var asset in unrendered.Dequeue())
            {
                if (asset is AudioClip c) c.Prepare();
                else if (asset is MusicTrack t) t.Prepare();
            }
        });
        Measure.Print("render all content, all cores (AudioSystem.Prepare)", 0, 3, () => AudioSystem.Prepare(unrendered.Dequeue()));

        long sampleBytes = clips.Sum(c => (long)c.Samples.Length) * 4 + assets.OfType<MusicTrack>().Sum(t => (long)t.Clip.Samples.Length) * 4;
        Console.WriteLine($"rendered audio held in memory: {sampleBytes / 1048576.0:0.0} MB");

        if (Environment.GetEnvironmentVariable("ZUBO_AUDIO_WAV") is { Length: > 0 } wavFolder) WriteWavs(assets, wavFolder);
    }

    private static bool IsAudio(Asset asset) => asset is AudioClip or MusicTrack or AudioMixer;

    private static void WriteWavs(List<Asset> assets, string folder)
    {
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        int written = 0;
        foreach (var asset in assets)
        {
            var clip = asset switch { AudioClip c => c, MusicTrack t => t.Clip, _ => null };
            if (clip == null) continue;
            WavFile.Write(Path.Combine(folder, asset.Name + ".wav"), clip.Samples.Span, clip.Channels);
            written++;
        }
        Console.WriteLine($"wrote {written} WAV files to {folder} in {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>A device that takes exactly one frame's worth of sound on every pump.</summary>
    private sealed class OneFrameDevice(int frames) : IAudioDevice
    {
        private readonly float[] _buffer = new float[frames * AudioFormat.OutputChannels];

        public bool Open(int sampleRate) => true;
        public void Pump(AudioRenderer renderer, float realSeconds) => renderer.Render(_buffer);
        public void Close() { }
    }
}
