using Zubo.Engine.Content;

namespace Zubo.Engine.Audio;

/// <summary>
/// The audio of a host: the mixer, the voices of every playing source, the music player and the
/// output device. After the frame's late updates it moves snapshot transitions and music fades
/// on by the frame's real time, sets each voice's gain, pan and pitch from its source and the
/// listener, and lets the device take the mixed sound. A host without a configured device gets
/// one on a silent device the first time something plays, so clips still start and end in time.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly GameHost _host;
    private readonly List<AudioListener> _listeners = new();
    private IAudioDevice _device = new NullAudioDevice();
    private AudioMixer? _contentMixer, _ownMixer;

    public AudioSystem(GameHost host, IAudioDevice device, AudioMixer? mixer = null)
    {
        _host = host;
        Renderer = new AudioRenderer(mixer ?? AudioMixer.CreateDefault());
        Music = new MusicPlayer(Renderer);
        UseDevice(device);
    }

    /// <summary>The host's audio system, made with a silent device if it has none yet.</summary>
    public static AudioSystem Of(GameHost host) =>
        host.GetSystem<AudioSystem>() ?? host.AddSystem(new AudioSystem(host, new NullAudioDevice()));

    /// <summary>Plays the host's audio on <paramref name="device"/> (the platform backend calls this at start).</summary>
    public static AudioSystem Install(GameHost host, IAudioDevice device)
    {
        var system = host.GetSystem<AudioSystem>();
        if (system == null) return host.AddSystem(new AudioSystem(host, device));
        system.UseDevice(device);
        return system;
    }

    /// <summary>Threads that render the content's sounds in the background: a few, so that loading keeps its cores.</summary>
    public static int BackgroundThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Renders and prepares every clip and music track among <paramref name="assets"/>, on all cores; for loading screens.</summary>
    public static void Prepare(IEnumerable<Asset> assets) => Prepare(assets, -1);

    private static void Prepare(IEnumerable<Asset> assets, int threads) =>
        Parallel.ForEach(LongestFirst(assets), new ParallelOptions { MaxDegreeOfParallelism = threads }, static clip => clip.Prepare());

    /// <summary>The clips among the assets (music loops too), the longest first: they take longest to render, and the music is wanted first.</summary>
    private static List<AudioClip> LongestFirst(IEnumerable<Asset> assets)
    {
        var clips = new List<AudioClip>();
        foreach (var asset in assets)
        {
            if (asset is AudioClip clip) clips.Add(clip);
            else if (asset is MusicTrack track) clips.Add(track.Clip);
        }
        clips.Sort(static (a, b) => (b.FrameCount * b.Channels).CompareTo(a.FrameCount * a.Channels));
        return clips;
    }

    /// <summary>
    /// Plays through the loaded mixer named <paramref name="mixerName"/>, when there is one. With
    /// <paramref name="prepare"/>, and a device that plays sound, the sounds and music among
    /// <paramref name="assets"/> are rendered in the background (<see cref="Rendering"/>) instead of
    /// when first heard; a sound heard before its turn is rendered then, in the frame, so none
    /// starts late. Without a sound device nothing is ever rendered.
    /// </summary>
    public void UseContent(AssetRegistry assets, bool prepare = true, string mixerName = "Mixer")
    {
        if (prepare && IsHeard && Rendering.IsCompleted)
        {
            var loaded = assets.Loaded.ToArray();
            Rendering = Task.Run(() => Prepare(loaded, BackgroundThreads));
        }
        if (assets.Get<AudioMixer>(mixerName) is not { } mixer) return;
        // The content's assets may serve several hosts; the mix is this host's own.
        _contentMixer = mixer;
        Mixer = _ownMixer = mixer.Copy();
    }

    /// <summary>The mixer to play through for <paramref name="authored"/>: this host's own copy when it is the content's mixer, else itself.</summary>
    public AudioMixer OwnMixer(AudioMixer authored) => authored == _contentMixer && _ownMixer != null ? _ownMixer : authored;

    public AudioRenderer Renderer { get; }
    public MusicPlayer Music { get; }
    public IAudioDevice Device => _device;

    /// <summary>Whether a device plays the sound: without one, voices are only moved on and clips never rendered.</summary>
    public bool IsHeard => _device is not NullAudioDevice;

    /// <summary>The content's sounds being rendered in the background (done when nothing is, or was asked).</summary>
    public Task Rendering { get; private set; } = Task.CompletedTask;

    /// <summary>The mixer the game plays through; sources name its groups.</summary>
    public AudioMixer Mixer
    {
        get => Renderer.Mixer;
        set => Renderer.Mixer = value ?? AudioMixer.CreateDefault();
    }

    /// <summary>The listener spatial sounds are heard from (the one enabled last), or null: then they are heard unattenuated.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public int PlayingVoiceCount => Renderer.ActiveVoiceCount;

    /// <summary>Opens <paramref name="device"/> and sends the sound there; without a sound device the game runs silently, with one warning.</summary>
    public void UseDevice(IAudioDevice device)
    {
        _device.Close();
        if (!device.Open(AudioFormat.SampleRate))
        {
            Log.Warning("No sound device could be opened: the game runs without sound");
            device = new NullAudioDevice();
            device.Open(AudioFormat.SampleRate);
        }
        _device = device;
    }

    /// <summary>Stops all sound and closes the device (the host does this when it is disposed).</summary>
    public void Close()
    {
        Music.Stop();
        foreach (var v in Renderer.Voices) Renderer.Stop(v);
        _device.Close();
        _device = new NullAudioDevice();
    }

    public void Dispose() => Close();

    public void LateFrame()
    {
        float seconds = _host.Time.UnscaledDeltaTime;
        Mixer.Advance(seconds);
        Music.Advance(seconds);
        var voices = Renderer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Source != null && !v.Done) Follow(v, v.Source);
        }
        _device.Pump(Renderer, seconds);
    }

    internal Voice StartVoice(AudioSource source, AudioClip clip, float startSeconds, bool loop, bool oneShot, float volumeScale)
    {
        var v = Renderer.Start(clip, Renderer.GroupNamed(source.OutputGroup), startSeconds * (double)AudioFormat.SampleRate, loop);
        v.Source = source;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        Follow(v, source);
        return v;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Sets a voice's gains and rate from its source: volume, distance and side from the listener, pitch, looping.</summary>
    private void Follow(Voice v, AudioSource source)
    {
        if (!source.IsActiveAndEnabled)
        {
            Renderer.Stop(v);
            return;
        }
        float gain = source.Volume * v.VolumeScale;
        float pan = 0f;
        float blend = source.SpatialBlend;
        if (blend > 0f && Listener is { } listener)
        {
            var offset = source.Transform.Position - listener.Transform.Position;
            // Side view: distance counts in the x-y plane; the camera's depth does not push sounds away.
            float distance = MathF.Sqrt(offset.X * offset.X + offset.Y * offset.Y);
            float min = source.MinDistance, max = MathF.Max(source.MaxDistance, min);
            float attenuation = distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
            gain *= 1f + (attenuation - 1f) * blend;
            pan = max > 0f ? Math.Clamp(offset.X / max, -1f, 1f) * blend : 0f;
        }
        v.SetGains(gain, pan);
        v.Rate = source.Pitch;
        if (!v.IsOneShot) v.Loop = source.Loop;
    }
}
