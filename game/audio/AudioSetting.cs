using Zorvanta.Game.Progress;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Audio;

/// <summary>
/// Mirrors the sound and music settings into statics at its start and offers toggles that store
/// the inverted setting under "SFX" and "BackgroundSound".
/// </summary>
public class AudioSetting : Component
{
    public const string SfxKey = "SFX";
    public const string BackgroundKey = "BackgroundSound";

    public static int soundEffects = 1;
    public static int background = 1;

    // the toggles are static, as scene controls call them; they write to the world that started us last
    private static Preferences? _preferences;

    [ResetStatics]
    private static void ResetStatics()
    {
        soundEffects = 1;
        background = 1;
        _preferences = null;
    }

    protected override void OnStarted()
    {
        var audio = AudioSystem.Of(World);
        audio.AudioListenerVolume = 0f;
        var store = data_utility.instance ?? throw new InvalidOperationException("the sound settings live in the progress store, and there is none");
        soundEffects = store.sound;
        background = store.music;
        audio.AudioListenerVolume = 1f;
        _preferences = World.Preferences;
    }

    public static int ToggleSaveSoundEffectsSettings() => Toggle(SfxKey, soundEffects);

    public static int ToggleSaveBackgroundSoundSettings() => Toggle(BackgroundKey, background);

    private static int Toggle(string key, int current)
    {
        var p = _preferences ?? throw new InvalidOperationException("no AudioSetting has started in this run");
        p.SetInt(key, 1 - current);
        p.Save();
        return p.GetInt(key);
    }
}
