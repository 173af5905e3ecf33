namespace Covershot.Engine.Rendering;

/// <summary>Something drawn only in part, from 0 (nothing) to 1 (all): a filled image.</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
