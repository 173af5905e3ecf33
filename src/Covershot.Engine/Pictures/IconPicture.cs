using Covershot.Engine.Rendering;

namespace Covershot.Engine.Pictures;

/// <summary>One of the game's icons, picked by <see cref="kind"/>: what scene data names when an image shows a coin, a lock or a weapon.</summary>
/// <remarks>White parts (crosshair, arrow, close, confetti, play, pause) take the image's colour.</remarks>
public sealed class IconPicture : Picture
{
    public IconKind kind;

    public IconPicture() : base("Icon") { }

    public IconPicture(IconKind kind) : base(kind.ToString()) => this.kind = kind;

    public override float Aspect => IconLibrary.Get(kind).Aspect;

    /// <summary>Call after changing <see cref="kind"/> of a picture already drawn, so that its textures are remade.</summary>
    public void Changed() => Version++;

    public override void Rasterize(Span<byte> rgba, int width, int height) => IconLibrary.Get(kind).Rasterize(rgba, width, height);

    public override string ToString() => $"Icon {kind}";
}
