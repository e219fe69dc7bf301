using System.Numerics;
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Benchmarks;

/// <summary>
/// Services figures: a frame that fires one sound effect through the audio manager with a free
/// source in its pool (should allocate nothing), the main-thread dispatcher's frame with nothing
/// queued and with calls brought over from another thread, and one analytics event appended to
/// its file.
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";

    public void Run()
    {
        // The audio manager reads the stored volumes once the game data is in, as in the game.
        SaveServices.Use(new MemoryPreferenceStore(), new UnavailableCloudStore(), new JsonRemoteConfigService(null));
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Game");
        scene.CreateObject("GameData").AddComponent<GameData>();

        var root = new GameObject("AudioManager");
        var first = new GameObject("SFX01");
        first.Transform.SetParent(root.Transform);
        var template = first.AddComponent<AudioSource>();
        template.PlayOnAwake = false;
        template.SpatialBlend = 1f;
        var audio = root.AddComponent<AudioManager>();
        audio.sfxSources.Add(template);
        scene.Add(root);
        var dispatcher = scene.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        host.StepFrames(1);

        var effect = new AudioManager.SoundClip { audioclip = AudioClip.FromSamples("blip", new float[AudioFormat.SampleRate / 20]) };
        int shot = 0;
        Measure.Print("one sound effect and a 60 Hz frame, free source in the pool", 300, 3000, () =>
        {
            audio.PlaySFX(effect, new Vector3(shot++ % 10, 0f, 0f), 1f, 1f);
            host.Frame(1f / 60f);
        });
        Console.WriteLine($"  effect pool after {shot} effects: {audio.sfxSources.Count} sources");

        Measure.Print("dispatcher frame with nothing queued", 300, 3000, () => host.Frame(1f / 60f));

        int ran = 0;
        Action call = () => ran++;
        Measure.Print("100 calls queued on another thread, then the frame that runs them", 20, 200, () =>
        {
            var worker = new Thread(() =>
            {
                for (int i = 0; i < 100; i++) MainThreadDispatcher.InvokeOnMainThread(call);
            });
            worker.Start();
            worker.Join();
            host.Frame(1f / 60f);
        });
        Console.WriteLine($"  calls run: {ran}");

        string folder = Directory.CreateTempSubdirectory("zubo-bench-").FullName;
        try
        {
            var file = new AnalyticsFile(Path.Combine(folder, GameServices.AnalyticsFileName));
            file.CheckAndFixDependenciesAsync().Wait();
            var died = new Analytics.PlayerDiedEvent("1-1 First Flight", DayOfWeek.Monday, new Vector3(12.5f, 3f, 0f)).GetAsParameterArray();
            Measure.Print("append one analytics event to the file", 50, 2000, () => file.LogEvent("player_died", died));
            Console.WriteLine($"  file: {new FileInfo(file.Path).Length / 2050} bytes per event line");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            SaveServices.Reset();
        }
    }
}
