/*
 * Checks the sound switches, the music and the generated clips. Start builds a scene with the
 * sound manager, the click effect and the helicopter on a silent device that records what it is
 * asked to play. The tests then call LoadSoundState, flip the switches and compare that record,
 * the saved preferences and the state of the sources. The clip tests need no scene and work on the
 * samples directly.
 */
using Zelkor.Engine.Audio;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

/// <summary>
/// Classes in one xunit collection do not run in parallel. That matters here because the managers
/// and the preferences are reached through static members.
/// </summary>
[Collection("Scene")]
public sealed class SoundTests
{
    /// <summary>
    /// Opens the saves before the scene loads and lets the caller add values in between. One frame
    /// then runs so that the components have started. The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost Host, SilentAudioBackend Device) Start(Action<Zelkor.Engine.Prefs.IPreferenceStore>? saved = null)
    {
        var scenes = new SceneRegistry().Add("sound", scene =>
        {
            var sound = scene.CreateObject("SoundManager");
            var music = sound.AddComponent<AudioSource>();
            // The manager must not start on its own, so that the device's record holds just what a
            // test asked for.
            sound.AddComponent<SoundManager>(m => { m.backgroundMusicSource = music; m.startsItself = false; });
            scene.CreateObject("Click").AddComponent<ClickSoundFxController>();
            scene.CreateObject("Helicopter").AddComponent<HelicopterSound>();
        });
        var host = new TestHost(scenes);
        TestSaves.Open(host.Prefs);
        saved?.Invoke(host.Prefs);
        host.Load("sound");
        host.Step();
        return (host, (SilentAudioBackend)host.Runtime.Audio.backend);
    }

    /// <summary>
    /// Before LoadSoundState a click never reaches the device, although the music state already
    /// reads as on. With nothing saved, loading turns both on.
    /// </summary>
    [Fact]
    public void EffectsStayOffUntilTheSettingsAreLoadedAndAFreshInstallPlaysBoth()
    {
        var (host, device) = Start();
        using var _ = host;
        ClickSoundFxController.ins!.playSoundFx();
        Assert.Empty(device.Played);
        Assert.True(SoundManager.GetMusicState());

        SoundManager.LoadSoundState();
        ClickSoundFxController.ins.playSoundFx();
        SoundManager.ins!.PlayMusicByIndex(0);
        Assert.Equal([GameSounds.Click, GameSounds.MusicMain], device.Played);
    }

    /// <summary>
    /// In this table -1 means that nothing is saved. Any other value is stored, and 2 counts as on
    /// just like 1.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void OnlyAZeroTurnsASwitchOff(int saved, bool on)
    {
        var (host, _) = Start();
        using var __ = host;
        if (saved != -1)
        {
            UplayerPrefs.SetInt(ENUM_prefsKeys.MusicState, saved);
            UplayerPrefs.SetInt(ENUM_prefsKeys.SoundState, saved);
        }
        SoundManager.LoadSoundState();
        Assert.Equal(on, SoundManager.GetMusicState());
        Assert.Equal(on, SoundManager.GetSoundState());
    }

    [Fact]
    public void TheSoundSwitchIsSavedAndAnnouncedToEveryRootObject()
    {
        var (host, device) = Start();
        using var _ = host;
        SoundManager.LoadSoundState();
        var rotor = HelicopterSound.ins!.audioSource!;
        // The rotor has to be playing already, or its stop below could not be seen.
        rotor.Play();
        Assert.True(rotor.isPlaying);

        SoundManager.ins!.ChangeSoundFromSettings(false);
        // The default of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.SoundState, -1));
        Assert.False(rotor.isPlaying);

        SoundManager.ins.ChangeSoundFromSettings(true);
        Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.SoundState, -1));
        Assert.True(rotor.isPlaying);
        Assert.Equal(GameSounds.Helicopter, device.Played[^1]);
    }

    [Fact]
    public void MusicFollowsItsSwitchAndRestartsWhenTurnedOn()
    {
        var (host, device) = Start();
        using var _ = host;
        SoundManager.LoadSoundState();
        var music = SoundManager.ins!.backgroundMusicSource!;
        SoundManager.ins.ChangeMusicFromSettings(false);
        SoundManager.ins.PlayMusicByIndex(1);
        Assert.False(music.isPlaying);
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.MusicState, -1));

        SoundManager.ins.ChangeMusicFromSettings(true);
        SoundManager.ins.ChangeMusicFromSettings(true);
        Assert.True(music.isPlaying);
        // Two entries for three requests: the track asked for while the switch was off never
        // reached the device, and each switch-on starts the main music, even when it is already
        // on.
        Assert.Equal([GameSounds.MusicMain, GameSounds.MusicMain], device.Played);
    }

    [Fact]
    public void EveryClipRendersAudibleAndWithinRange()
    {
        foreach (var name in GameSounds.All)
        {
            var samples = GameSounds.Render(name);
            // At least a twentieth of a second of samples; the peak check below catches a clip
            // that is long enough but almost silent.
            Assert.True(samples.Length > SoundSynth.SampleRate / 20, name);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(samples.Max(Math.Abs) > 0.2f, $"{name} is nearly silent");
        }
    }

    [Fact]
    public async Task ClipsAskedForWhileAWorkerRendersThemAreTheOneRendering()
    {
        var worker = Task.Run(GameSounds.RenderAll);
        // ToArray makes each task fetch its clips inside the task, since a lazy query would run
        // only later. All four overlap with the worker, which is awaited afterwards.
        var asked = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => GameSounds.All.Select(GameSounds.Get).ToArray())));
        await worker;
        for (var i = 0; i < GameSounds.All.Count; i++)
        {
            var name = GameSounds.All[i];
            // Same compares references, so a clip rendered twice fails even with equal samples.
            // The next check renders afresh and expects equal content, so rendering must be
            // repeatable.
            Assert.All(asked, a => Assert.Same(GameSounds.Get(name), a[i]));
            Assert.Equal(GameSounds.Render(name), GameSounds.Get(name));
        }
    }
}
