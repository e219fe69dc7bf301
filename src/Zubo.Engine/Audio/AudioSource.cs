namespace Zubo.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (optionally looping, optionally starting when
/// the object becomes active) and any number of one-shots on top. A spatial source
/// (<see cref="SpatialBlend"/> 1) is heard quieter with distance from the listener and to its
/// side; an interface source (0) is heard as it is. It stops when its object is deactivated or
/// destroyed. Volume, pitch and position are read every frame while it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _playOnAwake = true;
    private float _spatialBlend;
    private float _minDistance = 10f;
    private float _maxDistance = 40f;

    /// <summary>Name of the mixer group it plays into; empty: the master.</summary>
    private string _outputGroup = "";

    [NotAuthored] private VoiceHandle _main;
    [NotAuthored] private float _startTime;
    [NotAuthored] private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            _clip = value;
            StopVoice(_main.Voice);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast (0 … 4).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    public bool Loop { get => _loop; set => _loop = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>0: an interface sound, heard the same wherever it is; 1: a sound in the world.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Up to this distance from the listener (in the side-view plane) a spatial sound is heard at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0f, value);
    }

    /// <summary>From this distance on a spatial sound is silent; in between it fades evenly.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(0f, value);
    }

    public string OutputGroup
    {
        get => _outputGroup;
        set => _outputGroup = value ?? "";
    }

    /// <summary>The main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.Voice is { Paused: false }) return true;
            var system = ExistingSystem;
            if (system == null) return false;
            foreach (var v in system.Renderer.Voices)
                if (v.Source == this && v.IsOneShot && !v.Done && !v.Paused) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float PlaybackTime
    {
        get => _main.Voice is { } v ? (float)(v.Position / AudioFormat.SampleRate) : _startTime;
        set
        {
            float seconds = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_main.Voice is { } v) v.Position = Math.Clamp(seconds * (double)AudioFormat.SampleRate, 0, Math.Max(0, v.Frames - 1));
            else _startTime = seconds;
        }
    }

    /// <summary>Starts the main clip from the beginning (or from a <see cref="PlaybackTime"/> set while stopped), cutting it off if it was playing.</summary>
    public void Play()
    {
        if (_clip == null || !CanPlay()) return;
        var system = AudioSystem.Of(Host);
        StopVoice(_main.Voice);
        _main = new VoiceHandle(system.StartVoice(this, _clip, _startTime, _loop, oneShot: false, volumeScale: 1f));
        _startTime = 0f;
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay()) return;
        AudioSystem.Of(Host).StartVoice(this, clip, 0f, loop: false, oneShot: true, volumeScale: MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _paused = false;
        _startTime = 0f;
        var system = ExistingSystem;
        if (system == null) return;
        foreach (var v in system.Renderer.Voices)
            if (v.Source == this) system.Renderer.Stop(v);
        _main = default;
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    protected override void Awake()
    {
        // Rendered at load rather than when first played, unless nobody hears it or the content is already being rendered.
        if (_clip != null && ExistingSystem is { IsHeard: true, Rendering.IsCompleted: true }) _clip.Prepare();
    }

    protected override void OnEnable()
    {
        if (_playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>The host's audio system if it has one; stopping and asking never create one.</summary>
    private AudioSystem? ExistingSystem => (GameObject?.Scene?.Host ?? GameHost.Current)?.GetSystem<AudioSystem>();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Cannot play a disabled audio source ({Name})");
        return false;
    }

    private void SetPaused(bool paused)
    {
        var system = ExistingSystem;
        if (system == null) return;
        bool any = false;
        foreach (var v in system.Renderer.Voices)
        {
            if (v.Source != this || v.Done) continue;
            v.Paused = paused;
            any = true;
        }
        _paused = paused && any;
    }

    private void StopVoice(Voice? voice)
    {
        if (voice == null) return;
        ExistingSystem?.Renderer.Stop(voice);
        _main = default;
    }
}
