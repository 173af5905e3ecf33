namespace Covershot.Platform.Ads;

/// <summary>How one mediation adapter came out of the SDK's initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int LatencyMillis = 0);
