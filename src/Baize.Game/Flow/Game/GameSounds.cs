using Baize.Game.Player;
using Baize.Engine.Audio;
using Baize.Engine.Scene;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.Game;

/// <summary>
/// The game scene's sound effects: the synthesised library played on the scene's audio device. A scene
/// without this service (tests, the simulate tool) plays nothing. Clips are made once per effect, on
/// first use, and reused.
/// </summary>
public sealed class GameSounds
{
    private readonly AudioDevice _device;
    private readonly SoundLibrary _library;
    private readonly Dictionary<SE, SoundClip?> _clips = new();

    public GameSounds(AudioDevice device, SoundLibrary library)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _library = library ?? throw new ArgumentNullException(nameof(library));
    }

    public AudioDevice Device => _device;
    public SoundLibrary Library => _library;

    /// <summary>Plays an effect on the device; nothing when the device is silent or the effect has no sound.</summary>
    public void PlaySE(SE se)
    {
        if (se == SE.none || !_device.IsAudible) return;
        if (!_clips.TryGetValue(se, out var clip))
        {
            var pcm = _library.Get(se);
            clip = pcm == null ? null : _device.CreateClip(se.ToString(), pcm);
            _clips[se] = clip;
        }
        clip?.Play();
    }

    /// <summary>Plays an effect through the scene's sound player (which spaces out ball contacts), else its sound service, if it has one.</summary>
    public static void Play(SceneGraph scene, SE se)
    {
        if (AudioMgr.Instance is { } audio && audio.Scene == scene) audio.PlaySE(se);
        else scene.GetService<GameSounds>()?.PlaySE(se);
    }

    /// <summary>The music and sound volumes the player stored, or null while the player's settings are not loaded.</summary>
    public static (float bgm, float se)? PlayerVolumes() =>
        UserDataMgr.IsLoaded ? (UserDataMgr.UserData.VolumeBGM, UserDataMgr.UserData.VolumeSE) : null;

    /// <summary>Gives a scene with this sound service its sound player (once), over the same device and sounds.</summary>
    public static AudioMgr? EnsureAudioMgr(SceneGraph scene)
    {
        if (AudioMgr.Instance is { } live && live.Scene == scene) return live;
        var sounds = scene.GetService<GameSounds>();
        if (sounds == null) return null;
        return scene.CreateObject("AudioMgr").AddComponent(new AudioMgr
        {
            device = sounds.Device,
            library = sounds.Library,
            StoredVolumes = PlayerVolumes,
        });
    }

    /// <summary>The numbered effect named prefix followed by a digit ("collide_0" + 3), or none.</summary>
    public static SE Numbered(string prefix, int digit) =>
        Enum.TryParse<SE>(prefix + digit, out var se) ? se : SE.none;
}
