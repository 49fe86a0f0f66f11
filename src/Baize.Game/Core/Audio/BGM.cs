namespace Baize.Game.Core.Audio;

/// <summary>The music; the resource name of each is its member name ("Audio/BGM/" + name).</summary>
public enum BGM
{
    none = 0,
    bgm_lobby = 1,
    bgm_ingame = 2,
    bgm_video = 3,
}
