namespace Covershot.Engine.Rendering;

/// <summary>Something with an opacity a fade tween can change: images, texts, panels, materials.</summary>
public interface IFadable
{
    float Alpha { get; set; }
}
