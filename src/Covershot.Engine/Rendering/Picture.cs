namespace Covershot.Engine.Rendering;

/// <summary>A picture drawn in code (icons, coins, hands, badges): it paints itself into pixels at any size.</summary>
/// <remarks>The backend rasterises a picture once per size and version and keeps the texture.</remarks>
public abstract class Picture
{
    protected Picture(string name) => Name = name;

    public string Name { get; }

    /// <summary>Width over height of the picture's design.</summary>
    public abstract float Aspect { get; }

    /// <summary>Raised when the picture's content changes, so that textures made from it are remade.</summary>
    public int Version { get; protected set; }

    /// <summary>Paints the picture into <paramref name="rgba"/>: <paramref name="width"/> x <paramref name="height"/> pixels, 4 bytes each, rows top first.</summary>
    public abstract void Rasterize(Span<byte> rgba, int width, int height);

    public override string ToString() => Name;
}
