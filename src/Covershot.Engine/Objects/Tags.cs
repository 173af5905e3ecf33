/*
 * Holds the fixed set of tags and checks strings against it: Require hands a defined tag back
 * unchanged and throws for null or any other string, while IsDefined only answers.
 */
namespace Covershot.Engine.Objects;

/// <summary>The tags an object can carry. Setting any other tag is a mistake of the caller.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string Stone = "stone";
    public const string Ground = "Ground";
    public const string MainCamera = "MainCamera";
    public const string LastBulletCam = "LastBulletCam";
    public const string UiCam = "UI_Cam";

    /// <summary>
    /// Matching is by exact characters, so "stone" passes and "Stone" does not. A new constant must
    /// be listed here too, or Require rejects it.
    /// </summary>
    private static readonly HashSet<string> Defined =
        [Untagged, Player, Enemy, Bullet, Stone, Ground, MainCamera, LastBulletCam, UiCam];

    public static IReadOnlyCollection<string> All => Defined;

    public static bool IsDefined(string tag) => Defined.Contains(tag);

    internal static string Require(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!Defined.Contains(tag)) throw new ArgumentException($"Tag '{tag}' is not defined.", nameof(tag));
        return tag;
    }
}
