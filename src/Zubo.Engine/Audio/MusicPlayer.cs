namespace Zubo.Engine.Audio;

/// <summary>
/// The looping-music player: one track is current at a time and loops without a seam; changing
/// track cross-fades (equal power: the old one fades out while the new one fades in), stopping
/// fades out. Fades run on real time, so they carry on while the game is paused.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>Tracks that can sound at once: the current one and those still fading out.</summary>
    private const int MaxDecks = 4;

    private readonly AudioRenderer _renderer;
    private readonly Deck[] _decks = new Deck[MaxDecks];
    private Deck? _current;
    private float _volume = 1f;

    internal MusicPlayer(AudioRenderer renderer)
    {
        _renderer = renderer;
        for (int i = 0; i < MaxDecks; i++) _decks[i] = new Deck();
    }

    /// <summary>The mixer group the music plays into.</summary>
    public string OutputGroup { get; set; } = "Music";

    /// <summary>Overall music volume, 0..1, on top of the fades.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The track playing or fading in; null after <see cref="Stop"/>.</summary>
    public MusicTrack? Current => _current?.Track;

    /// <summary>
    /// Makes <paramref name="track"/> the current music, cross-fading over <paramref name="fadeSeconds"/>
    /// (0: at once). The current track is left as it is; one still fading out is faded back in
    /// where it is, any other starts from its beginning.
    /// </summary>
    public void Play(MusicTrack? track, float fadeSeconds = 1f)
    {
        if (track == null)
        {
            Stop(fadeSeconds);
            return;
        }
        if (_current?.Track == track) return;
        _current?.FadeTo(0f, fadeSeconds);
        var deck = DeckOf(track) ?? StartDeck(track);
        deck.FadeTo(1f, fadeSeconds);
        _current = deck;
        ApplyGains();
    }

    /// <summary>Fades the current track out over <paramref name="fadeSeconds"/> (0: at once).</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        _current?.FadeTo(0f, fadeSeconds);
        _current = null;
        Advance(0f);
    }

    /// <summary>How loud <paramref name="track"/> is in the music now, by its fade (0..1; 0 when it is not playing).</summary>
    public float FadeLevelOf(MusicTrack track) => DeckOf(track)?.Gain ?? 0f;

    /// <summary>Carries fades on by <paramref name="seconds"/> and drops the tracks that have faded out.</summary>
    internal void Advance(float seconds)
    {
        foreach (var d in _decks)
        {
            if (d.Track == null) continue;
            d.Step(seconds);
            if (d.Voice.Voice == null || (d.Gain <= 0f && d.To <= 0f && d.IsSettled)) Release(d);
        }
        ApplyGains();
    }

    private Deck StartDeck(MusicTrack track)
    {
        var deck = DeckOf(null) ?? QuietestFadingDeck();
        if (deck.Track != null) Release(deck);
        var voice = _renderer.Start(track.Clip, _renderer.GroupNamed(OutputGroup), 0, loop: true);
        deck.Track = track;
        deck.Voice = new VoiceHandle(voice);
        deck.Gain = deck.From = deck.To = 0f;
        return deck;
    }

    /// <summary>The deck playing <paramref name="track"/>, or a free one for null.</summary>
    private Deck? DeckOf(MusicTrack? track)
    {
        foreach (var d in _decks)
            if (d.Track == track) return d;
        return null;
    }

    private Deck QuietestFadingDeck()
    {
        Deck quietest = _decks[0];
        foreach (var d in _decks)
            if (d != _current && (quietest == _current || d.Gain < quietest.Gain)) quietest = d;
        return quietest;
    }

    private void Release(Deck deck)
    {
        if (deck.Voice.Voice is { } v) _renderer.Stop(v);
        deck.Track = null;
        deck.Voice = default;
        deck.Gain = 0f;
        if (_current == deck) _current = null;
    }

    private void ApplyGains()
    {
        foreach (var d in _decks) d.Voice.Voice?.SetGains(d.Gain * _volume, 0f);
    }

    private sealed class Deck
    {
        public MusicTrack? Track;
        public VoiceHandle Voice;
        public float Gain, From, To;
        private float _elapsed, _duration;

        public bool IsSettled => _elapsed >= _duration;

        public void FadeTo(float target, float seconds)
        {
            From = Gain;
            To = target;
            _elapsed = 0f;
            _duration = MathF.Max(0f, seconds);
            if (_duration == 0f) Gain = target;
        }

        public void Step(float seconds)
        {
            if (IsSettled) return;
            _elapsed += seconds;
            float u = MathF.Min(_elapsed / _duration, 1f) * MathF.PI / 2f;
            // Equal power: rising on a sine, falling on a cosine, so a cross-fade keeps the loudness.
            Gain = To > From ? From + (To - From) * MathF.Sin(u) : To + (From - To) * MathF.Cos(u);
        }
    }
}
