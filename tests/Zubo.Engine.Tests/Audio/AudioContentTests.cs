/*
 * Checks the real content folder rather than made-up fixtures, so a missing or badly rendered
 * asset fails here by name. The tests look assets up by type and name in one library, opened and
 * prepared on first use and then shared. Each name in the two lists becomes a test case of its
 * own. The log test opens a library for itself, and the mixer test puts back the snapshot it
 * changes.
 */
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using static Zubo.Engine.Tests.Audio.AudioFixtures;

namespace Zubo.Engine.Tests.Audio;

/// <summary>The shipped sound, music and mixer assets render cleanly and cover every sound the game plays.</summary>
public sealed class AudioContentTests
{
    /// <summary>
    /// Preparing the audio is part of creating the value, so a test never reads clips from an
    /// unprepared library. Lazy runs this once and keeps an exception too: if opening fails, every
    /// test using it reports that same failure.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        var library = OpenContent();
        AudioSystem.Prepare(library.Assets.Loaded);
        return library;
    });

    private static ContentLibrary OpenContent() =>
        ContentLibrary.Open(ContentRoot.FindAbove(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder above the tests"));

    private static T Named<T>(string name) where T : Asset =>
        Content.Value.Assets.Get<T>(name) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} named '{name}'");

    /// <summary>Sounds the game's components name (effects, loops, interface and jingles).</summary>
    public static TheoryData<string> SoundNames => new()
    {
        // the ape
        "PlayerBarrelIn", "WaterSplash", "PlayerBounce", "PlayerFall", "PlayerCrash", "PlayerReset", "PlayerHit",
        "DeathLava", "DeathEnemy", "DeathCollide", "DeathKillBox", "TubeTravel", "BalloonPop",
        // the boar and its crates
        "BoarMount", "BoarLand", "BoarSurf", "BoarJump", "BoarDash", "BoarDeath", "BoarRun", "CrateSmash",
        // level objects
        "BarrelBlast", "BarrelDestroy", "BarrelAppear", "BarrelEnter", "BarrelRotate", "BarrelExplosion", "BarrelCharge",
        "TubeIn", "TubeOut", "JumpPadBounce", "WindGust", "Wind", "FlameThrower", "PickupBanana", "PickupCoin",
        "MissileFly", "MissileImpact", "MissileLaunch", "SlowMotionOn", "SlowMotionOff", "SecretWallBreak", "MineCartRoll",
        // enemies and bosses
        "EnemyHit", "CrabJump", "BossHit", "BossDeath", "BossThrusters",
        // hub
        "Door", "MapOpen", "ShopOpen", "InsideBarrel", "MusicChange", "NightAmbience",
        // interface
        "UIClick", "UIBack", "UIBuy", "UIOpen", "Scroll", "GameOver", "LevelUp", "ResultCoin", "ExpFill",
        // weather
        "Rain", "Thunder",
    };

    public static TheoryData<string> MusicNames => new()
    {
        "HubTheme", "HubThemeBreeze", "HubThemeGroove", "JungleTheme", "ReefTheme", "VolcanoTheme", "HillsTheme",
        "BossTheme", "BonusTheme", "LevelComplete",
    };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_the_game_plays_exists_and_renders_cleanly(string name)
    {
        var clip = Named<AudioClip>(name);
        var samples = clip.Samples.Span;

        // The lower bound catches a sound that rendered to near silence, the upper one a peak
        // beyond full scale.
        Assert.InRange(Peak(samples), 0.1f, 1f);
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        // A sound played once may end at any sample value; only a looping one is heard going from
        // its end to its start.
        if (clip.loop) AssertSeamless(clip);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_piece_of_music_exists_and_loops_without_a_seam(string name)
    {
        var track = Named<MusicTrack>(name);

        Assert.InRange(Peak(track.Clip.Samples.Span), 0.1f, 1f);
        Assert.InRange(track.Length, 6f, 30f);
        AssertSeamless(track.Clip);
    }

    [Fact]
    public void Rendering_the_shipped_content_reports_nothing()
    {
        // The shared library may already be prepared by now, so a new one is opened. Capture
        // starts after the opening, which limits the entries to those logged while preparing.
        var fresh = OpenContent();
        using var log = Log.Capture();

        AudioSystem.Prepare(fresh.Assets.Loaded);

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_mixer_has_the_groups_faders_and_snapshots_the_game_uses()
    {
        var mixer = Named<AudioMixer>("Mixer");
        using (var host = new GameHost())
        {
            AudioSystem.Of(host).UseContent(Content.Value.Assets);
            // The host plays through its own copy of the content's mixer: the same layout, a mix of its own.
            var own = host.GetSystem<AudioSystem>()!.Mixer;
            Assert.NotSame(mixer, own);
            Assert.Same(mixer.groups, own.groups);
            Assert.Same(own, AudioSystem.Of(host).OwnMixer(mixer));
        }

        foreach (var group in new[] { "Music", "SFX", "UI" }) Assert.Same(mixer.Master, mixer.FindGroup(group)?.Parent);
        foreach (var fader in new[] { "musicVol", "sfxVol", "uiVol" }) Assert.True(mixer.GetFloat(fader, out _), fader);
        Assert.Equal("Normal", mixer.CurrentSnapshot?.Name);

        // With a transition time of 0 the new cutoffs are expected at once, without a host
        // stepping frames. Music and effects must be muffled while the interface stays fully open.
        mixer.TransitionToSnapshot("Underwater", 0f);
        Assert.True(mixer.FindGroup("SFX")!.LowPassCutoff < 2000f);
        Assert.True(mixer.FindGroup("Music")!.LowPassCutoff < 2000f);
        Assert.Equal(AudioMixerGroup.OpenCutoff, mixer.FindGroup("UI")!.LowPassCutoff);
        // This is the shared library's mixer, so the starting snapshot is restored for whatever
        // reads it next.
        mixer.TransitionToSnapshot("Normal", 0f);
    }

    /// <summary>The step from the last sample back to the first is no bigger than steps within the sound.</summary>
    private static void AssertSeamless(AudioClip clip)
    {
        var s = clip.Samples.Span;
        int channels = clip.Channels;
        for (int c = 0; c < channels; c++)
        {
            float largest = 0f;
            // Samples are interleaved, so a channel's neighbours lie one channel count apart: in
            // stereo, channel 1 compares s[3] with s[1] first. For mono 0, 0.3, 0.5, 0.2 the
            // largest step is 0.3 and the seam 0.2, which passes.
            for (int i = channels + c; i < s.Length; i += channels) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - channels]));
            float seam = MathF.Abs(s[c] - s[s.Length - channels + c]);
            Assert.True(seam <= largest, $"{clip.Name}: seam {seam} against {largest} inside");
        }
    }
}
