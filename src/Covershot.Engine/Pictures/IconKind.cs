namespace Covershot.Engine.Pictures;

/// <summary>The game's icons, drawn by <see cref="IconLibrary"/>; scene data names them.</summary>
public enum IconKind
{
    Coin,
    Hand,
    Check,
    Lock,
    Star,
    Heart,
    Crosshair,
    Alert,
    Gift,
    Play,
    Pause,
    Pistol,
    Rifle,
    Shotgun,
    Sniper,
    BulletPistol,
    BulletRifle,
    ShotgunShell,
    Arrow,
    Close,
    AdVideo,
    Confetti,
    BloodSplatter,
    Disc,
    Speaker,
    Vibrate,
}
