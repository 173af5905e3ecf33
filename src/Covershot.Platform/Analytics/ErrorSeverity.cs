/*
 * Grades error events; a value outside the members, such as 6, is logged as "6".
 */
namespace Covershot.Platform.Analytics;

public enum ErrorSeverity
{
    Undefined = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
}
