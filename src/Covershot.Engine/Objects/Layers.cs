namespace Covershot.Engine.Objects;

/// <summary>The named layers (0..31). Physics masks and camera culling masks are bit sets over them.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Weapon = 8;
    public const int Cover = 9;
    public const int LastBullet = 10;
    public const int PlayerBullet = 11;
    public const int EnemyBullet = 12;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    private static readonly string?[] Names = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Weapon] = "Weapon";
        names[Cover] = "Cover";
        names[LastBullet] = "LastBullet";
        names[PlayerBullet] = "PlayerBullet";
        names[EnemyBullet] = "EnemyBullet";
        return names;
    }

    /// <returns>The layer's number, or -1 for a name that is no layer.</returns>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is a caller's mistake.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"Layer '{name}' is not defined.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    internal static int Require(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
}
