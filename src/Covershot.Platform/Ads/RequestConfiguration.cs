namespace Covershot.Platform.Ads;

/// <summary>Settings that apply to every ad request after <see cref="IAdsSdk.SetRequestConfiguration"/>.</summary>
public sealed class RequestConfiguration
{
    public bool SameAppKeyEnabled { get; init; }

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
