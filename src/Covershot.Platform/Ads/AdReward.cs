namespace Covershot.Platform.Ads;

/// <summary>The reward a rewarded ad reports when the user has watched it to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);
