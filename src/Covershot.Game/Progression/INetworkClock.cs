namespace Covershot.Game.Progression;

/// <summary>Network time for the daily timer, looked up in the engine's services; without one, network time fails.</summary>
public interface INetworkClock
{
    /// <returns>False when <paramref name="service"/> did not answer.</returns>
    bool TryGetTime(string service, out DateTime utcNow);
}
