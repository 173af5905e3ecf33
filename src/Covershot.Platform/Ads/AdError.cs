namespace Covershot.Platform.Ads;

/// <summary>Why an ad failed to load or to show; its text form is <see cref="Message"/>, for example "NoFill".</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
