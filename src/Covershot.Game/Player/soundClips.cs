using Covershot.Engine.Audio;

namespace Covershot.Game.Player;

/// <summary>A weapon's sounds; by default clips of the engine's library, so a weapon without scene data still sounds.</summary>
[Serializable]
public sealed class soundClips
{
    public AudioClip? shootSound = AudioClips.Get(AudioClips.Gunshot);
    public AudioClip? takeOutSound = AudioClips.Get(AudioClips.Reload);
    public AudioClip? holsterSound = AudioClips.Get(AudioClips.ButtonClick);
    public AudioClip? reloadSoundOutOfAmmo = AudioClips.Get(AudioClips.Reload);
    public AudioClip? reloadSoundAmmoLeft = AudioClips.Get(AudioClips.Reload);
    public AudioClip? aimSound = AudioClips.Get(AudioClips.EmptyClick);
}
