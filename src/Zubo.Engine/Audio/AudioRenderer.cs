namespace Zubo.Engine.Audio;

/// <summary>
/// The software mixer: renders every playing voice through the mixer's groups (volume, filter)
/// into a stereo float buffer, the same on every platform. It works in blocks of
/// <see cref="BlockFrames"/>, ramping each gain across a block so that changes never click, and
/// a limiter on the master keeps the sum within -1 … 1. Nothing is allocated while rendering.
/// </summary>
public sealed class AudioRenderer
{
    public const int BlockFrames = 256;

    /// <summary>The master limiter starts to pull the level down above this.</summary>
    public const float LimiterThreshold = 0.95f;

    private const int InitialVoices = 64;
    private const float LimiterReleaseSeconds = 0.15f;

    private readonly List<Voice> _active = new(InitialVoices);
    private readonly Stack<Voice> _free = new(InitialVoices);
    private readonly float _limiterRelease = MathF.Exp(-1f / (LimiterReleaseSeconds * AudioFormat.SampleRate));
    private readonly HashSet<string> _reportedGroups = new();
    private AudioMixer _mixer;
    private float _limiterEnvelope;

    public AudioRenderer(AudioMixer mixer)
    {
        _mixer = mixer;
        for (int i = 0; i < InitialVoices; i++) _free.Push(new Voice());
    }

    /// <summary>The mixer whose groups the voices play through; changing it moves each voice to the group of the same name.</summary>
    public AudioMixer Mixer
    {
        get => _mixer;
        set
        {
            if (value == _mixer) return;
            _mixer = value;
            foreach (var v in _active) v.Group = value.FindGroup(v.Group.Name) ?? value.Master;
        }
    }

    public int ActiveVoiceCount
    {
        get
        {
            int count = 0;
            foreach (var v in _active)
                if (!v.Done && !v.Stopping) count++;
            return count;
        }
    }

    /// <summary>Gain the limiter applies right now (1: untouched).</summary>
    public float LimiterGain => _limiterEnvelope > LimiterThreshold ? LimiterThreshold / _limiterEnvelope : 1f;

    internal List<Voice> Voices => _active;

    /// <summary>The group of that name in the current mixer; the master for an empty or unknown name (an unknown one is reported once).</summary>
    internal AudioMixerGroup GroupNamed(string name)
    {
        if (name.Length == 0) return _mixer.Master;
        var group = _mixer.FindGroup(name);
        if (group != null) return group;
        if (_reportedGroups.Add(name)) Log.Warning($"Mixer '{_mixer.Name}' has no group '{name}'; its sounds play on the master");
        return _mixer.Master;
    }

    /// <summary>Starts a voice on <paramref name="clip"/> at <paramref name="startFrame"/>, silent until its gains are set.</summary>
    internal Voice Start(AudioClip clip, AudioMixerGroup group, double startFrame, bool loop)
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Clip = clip;
        v.Samples = null;
        v.Channels = clip.Channels;
        v.Frames = clip.FrameCount;
        v.Group = group.Mixer == _mixer ? group : _mixer.Master;
        v.Position = Math.Clamp(startFrame, 0, Math.Max(0, v.Frames - 1));
        v.Rate = 1f;
        v.Loop = loop;
        v.Paused = false;
        v.Source = null;
        v.IsOneShot = false;
        v.VolumeScale = 1f;
        v.TargetLeft = v.TargetRight = v.GainLeft = v.GainRight = 0f;
        v.Fresh = true;
        v.Stopping = v.Done = false;
        _active.Add(v);
        return v;
    }

    /// <summary>Stops a voice: it fades out over the next block (at once if it was never heard) and its handles stop matching it.</summary>
    internal void Stop(Voice v)
    {
        if (v.Done || v.Stopping) return;
        v.Generation++;
        v.Source = null;
        v.TargetLeft = v.TargetRight = 0f;
        if (v.Fresh || v.Paused) v.Done = true;
        else v.Stopping = true;
    }

    /// <summary>Renders <paramref name="output"/>.Length / 2 frames of interleaved stereo.</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / AudioFormat.OutputChannels;
        for (int offset = 0; offset < frames; offset += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - offset);
            RenderBlock(output.Slice(offset * 2, n * 2), n);
        }
        if (frames == 0) Recycle();
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> exactly as <see cref="Render"/> would, without
    /// making the sound: for outputs nobody hears, where voices must still end and fade on time.
    /// </summary>
    public void Skip(int frames)
    {
        for (int offset = 0; offset < frames; offset += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - offset);
            for (int i = 0; i < _active.Count; i++)
            {
                var v = _active[i];
                if (v.Done || v.Paused) continue;
                Advance(v, n);
                if (v.Stopping) v.Done = true;
            }
            Recycle();
        }
        if (frames == 0) Recycle();
    }

    private void RenderBlock(Span<float> output, int n)
    {
        var order = _mixer.ProcessingOrder;
        foreach (var g in order) Array.Clear(g.Buffer, 0, n * 2);

        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Done || v.Paused) continue;
            Mix(v, v.Group.Buffer, n);
            if (v.Stopping) v.Done = true;
        }

        foreach (var g in order) FinishGroup(g, n, g.Parent?.Buffer);
        Limit(_mixer.Master.Buffer, output, n);
        Recycle();
    }

    /// <summary>Adds one block of a voice into its bus, moving its gains evenly from where they were to their targets.</summary>
    private static void Mix(Voice v, float[] bus, int n)
    {
        var data = v.Samples ??= v.Clip.SampleArray;
        int frames = v.Frames;
        bool stereo = v.Channels == 2;
        double pos = v.Position, rate = v.Rate;
        float left = v.Fresh ? v.TargetLeft : v.GainLeft, right = v.Fresh ? v.TargetRight : v.GainRight;
        float stepLeft = (v.TargetLeft - left) / n, stepRight = (v.TargetRight - right) / n;
        for (int i = 0; i < n; i++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1 < frames ? i0 + 1 : v.Loop ? 0 : i0;
            float frac = (float)(pos - i0);
            float l, r;
            if (stereo)
            {
                l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
            }
            else l = r = data[i0] + (data[i1] - data[i0]) * frac;
            left += stepLeft;
            right += stepRight;
            bus[2 * i] += l * left;
            bus[2 * i + 1] += r * right;
            pos += rate;
            if (pos >= frames && !Wrap(v, ref pos)) break;
        }
        EndBlock(v, pos);
    }

    /// <summary>The position and gains <see cref="Mix"/> leaves a voice with after one block: step by step like it, or at once where that lands on the same place.</summary>
    private static void Advance(Voice v, int n)
    {
        double pos = v.Position, rate = v.Rate;
        int frames = v.Frames;
        double end = pos + n * rate;
        if (end < frames && IsExactWalk(pos, rate, end))
        {
            EndBlock(v, end);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            pos += rate;
            if (pos >= frames && !Wrap(v, ref pos)) break;
        }
        EndBlock(v, pos);
    }

    /// <summary>Fine grid (2^-26 of a frame) on which positions and rates of float pitches lie.</summary>
    private const double GridSteps = 1 << 26;

    /// <summary>Positions below this stay exact on the grid (53 bits of a double).</summary>
    private const double GridLimit = 1L << (53 - 26);

    /// <summary>
    /// Whether walking from <paramref name="pos"/> to <paramref name="end"/> by <paramref name="rate"/>
    /// one frame at a time rounds nowhere: with both on the grid, rising and below its limit,
    /// every partial sum is a double, so the walk lands exactly on <paramref name="end"/>.
    /// </summary>
    private static bool IsExactWalk(double pos, double rate, double end)
    {
        double p = pos * GridSteps, r = rate * GridSteps;
        return pos >= 0 && rate >= 0 && end < GridLimit && Math.Floor(p) == p && Math.Floor(r) == r;
    }

    /// <summary>Where a voice stands after a block: its new position, its gains arrived at their targets.</summary>
    private static void EndBlock(Voice v, double pos)
    {
        v.Position = pos;
        v.GainLeft = v.TargetLeft;
        v.GainRight = v.TargetRight;
        v.Fresh = false;
    }

    /// <summary>At the end of the clip: back to the start when looping (true), else the voice is done.</summary>
    private static bool Wrap(Voice v, ref double pos)
    {
        if (v.Loop)
        {
            pos %= v.Frames;
            return true;
        }
        if (!v.Done)
        {
            v.Done = true;
            v.Generation++;
        }
        return false;
    }

    /// <summary>Filters and scales a group's sum, then adds it into its parent (the master stays in its own buffer).</summary>
    private static void FinishGroup(AudioMixerGroup g, int n, float[]? parent)
    {
        var buffer = g.Buffer;
        float target = g.Gain;
        float gain = g.AppliedGain < 0f ? target : g.AppliedGain;
        float step = (target - gain) / n;
        float cutoff = g.LowPassCutoff;
        bool filter = cutoff < AudioMixerGroup.OpenCutoff;
        if (filter)
        {
            if (!g.Filtering)
            {
                g.FilterLeft.Settle(g.LastLeft);
                g.FilterRight.Settle(g.LastRight);
                g.Filtering = true;
            }
            g.FilterLeft.SetCutoff(cutoff, 0.707f, AudioFormat.SampleRate);
            g.FilterRight.SetCutoff(cutoff, 0.707f, AudioFormat.SampleRate);
        }
        else g.Filtering = false;

        for (int i = 0; i < n; i++)
        {
            float l = buffer[2 * i], r = buffer[2 * i + 1];
            if (filter)
            {
                l = g.FilterLeft.Process(l, FilterType.LowPass);
                r = g.FilterRight.Process(r, FilterType.LowPass);
            }
            gain += step;
            l *= gain;
            r *= gain;
            if (parent != null)
            {
                parent[2 * i] += l;
                parent[2 * i + 1] += r;
            }
            else
            {
                buffer[2 * i] = l;
                buffer[2 * i + 1] = r;
            }
        }
        if (n > 0)
        {
            g.LastLeft = buffer[2 * n - 2];
            g.LastRight = buffer[2 * n - 1];
        }
        g.AppliedGain = target;
    }

    /// <summary>Peak limiter: instant attack, smooth release; below the threshold the sum passes untouched.</summary>
    private void Limit(float[] master, Span<float> output, int n)
    {
        float envelope = _limiterEnvelope;
        for (int i = 0; i < n; i++)
        {
            float l = master[2 * i], r = master[2 * i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            envelope = MathF.Max(peak, envelope * _limiterRelease);
            if (envelope > LimiterThreshold)
            {
                float gain = LimiterThreshold / envelope;
                l *= gain;
                r *= gain;
            }
            output[2 * i] = Math.Clamp(l, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(r, -1f, 1f);
        }
        _limiterEnvelope = envelope;
    }

    /// <summary>Returns finished voices to the pool, keeping the order of the others.</summary>
    private void Recycle()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Done)
            {
                v.Source = null;
                v.Clip = null!;
                v.Samples = null;
                _free.Push(v);
                continue;
            }
            _active[kept++] = v;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
