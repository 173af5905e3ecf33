/*
 * Marks a resource flow as source or sink.
 */
namespace Covershot.Platform.Analytics;

public enum ResourceFlow
{
    /// <summary>
    /// Zero, so a default value reads as this.
    /// </summary>
    Undefined = 0,
    Source = 1,
    Sink = 2,
}
