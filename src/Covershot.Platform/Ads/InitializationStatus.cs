namespace Covershot.Platform.Ads;

/// <summary>What the SDK hands to the initialisation-complete callback: every adapter by class name.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => adapters;
}
