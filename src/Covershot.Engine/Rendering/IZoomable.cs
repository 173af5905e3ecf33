namespace Covershot.Engine.Rendering;

/// <summary>Something with a vertical field of view in degrees: a camera.</summary>
public interface IZoomable
{
    float FieldOfView { get; set; }
}
