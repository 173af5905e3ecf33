/*
 * Labels progression events; the log looks names up by value, so keep values gapless from 0.
 */
namespace Covershot.Platform.Analytics;

public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
