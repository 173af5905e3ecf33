/*
 * Readiness that AdapterStatus carries for one adapter; a default value means NotReady.
 */
namespace Covershot.Platform.Ads;

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
