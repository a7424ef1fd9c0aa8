using Zelkor.Engine;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Core;

/// <summary>
/// The music and sound-effect switches (saved settings shared by both worlds) and the background music.
/// Effects stay off from launch until the settings are loaded; music plays only while music is on.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The message every root object receives after the sound switch changed.</summary>
    public const string SoundStateMessage = "OnChangeSoundState";

    public static SoundManager? ins;
    public static bool muteMusic;
    public static bool muteSoundFx = true;

    /// <summary>0 the normal music, 1 the music while the speed booster runs.</summary>
    public string[] backgroundMusicArray = [GameSounds.MusicMain, GameSounds.MusicBoost];
    public AudioSource? backgroundMusicSource;
    /// <summary>
    /// Loads the switches and starts the music when the scene starts. The loading road does both once it
    /// runs in this scene; its scene then clears this.
    /// </summary>
    public bool startsItself = true;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        muteMusic = false;
        muteSoundFx = true;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        RegisterClips(Runtime.Audio);
    }

    protected override void Start()
    {
        if (!startsItself) return;
        LoadSoundState();
        PlayMusicByIndex(BoostMusicIndex());
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Renders the game's clips once per run and registers them by name.</summary>
    public static void RegisterClips(AudioService audio)
    {
        var known = audio.clips.Select(c => c.name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in GameSounds.All)
            if (!known.Contains(name)) audio.AddClip(new AudioClip(name, GameSounds.Get(name), SoundSynth.SampleRate));
    }

    public static bool GetSoundState() => !muteSoundFx;

    public static bool GetMusicState() => !muteMusic;

    public static void SetSoundState(bool state, bool doSave)
    {
        muteSoundFx = !state;
        if (doSave) SaveSoundState();
    }

    public static void SetMusicState(bool state, bool doSave)
    {
        muteMusic = !state;
        if (doSave) SaveMusicState();
    }

    public static void SaveSoundState() => UplayerPrefs.SetInt(ENUM_prefsKeys.SoundState, muteSoundFx ? 0 : 1);

    public static void SaveMusicState() => UplayerPrefs.SetInt(ENUM_prefsKeys.MusicState, muteMusic ? 0 : 1);

    /// <summary>Each switch is off exactly when its entry reads 0; absent, or any other value, is on.</summary>
    public static void LoadSoundState()
    {
        muteMusic = UplayerPrefs.GetInt(ENUM_prefsKeys.MusicState, -1) == 0;
        muteSoundFx = UplayerPrefs.GetInt(ENUM_prefsKeys.SoundState, -1) == 0;
    }

    /// <summary>Unless music is off: plays track <paramref name="index"/> from its start.</summary>
    public void PlayMusicByIndex(int index)
    {
        if (muteMusic || backgroundMusicSource is null || (uint)index >= (uint)backgroundMusicArray.Length) return;
        backgroundMusicSource.clip = backgroundMusicArray[index];
        backgroundMusicSource.loop = true;
        backgroundMusicSource.Play();
    }

    public void MuteMusic() => backgroundMusicSource?.Stop();

    /// <summary>The booster's track while the speed booster has time left, else the normal one.</summary>
    public static int BoostMusicIndex() => Boosters.Speed is { RemainingTime: > 0 } ? 1 : 0;

    /// <summary>The settings page's sound switch: saved, then announced to every root object.</summary>
    public void ChangeSoundFromSettings(bool on)
    {
        SetSoundState(on, true);
        Runtime.Scenes.SendMessageToRoots(SoundStateMessage);
    }

    /// <summary>The settings page's music switch: saved; off stops the music, on restarts the right track.</summary>
    public void ChangeMusicFromSettings(bool on)
    {
        SetMusicState(on, true);
        if (on) PlayMusicByIndex(BoostMusicIndex());
        else MuteMusic();
    }
}
