namespace Covershot.Engine.Content;

/// <summary>An asset class that can tell what is wrong with its own values (a clip too long, a mesh with no size).</summary>
/// <remarks>Called once the entry's fields are all set; a message becomes a problem line of the entry.</remarks>
public interface IContentCheck
{
    /// <returns>What is wrong, or null when the values are usable.</returns>
    string? Validate();
}
