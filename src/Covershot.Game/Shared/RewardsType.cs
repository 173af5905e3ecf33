namespace Covershot.Game.Shared;

/// <summary>What a rewarded advertisement pays; the last three are granted by no operation.</summary>
public enum RewardsType
{
    None = -1,
    Coins = 0,
    Weapon = 1,
    Bullet = 2,
    SelectiveWeapon = 3,
    SelectiveBullet = 4,
    Health = 5,
    Damage = 6,
    Reload = 7,
    Keys = 8,
    OpenGiftNow = 9,
    Revive = 10,
}
