namespace Covershot.Engine.Content;

/// <summary>An asset class or a record that can tell what is wrong with its own values (a clip too long, a mesh with no
/// size, a level that pays more than a wallet can hold).</summary>
/// <remarks>Called once the entry's fields are all set; a message becomes a problem line of the entry, or of the record
/// at its place in the file. A record is checked only when all of its own fields could be read.</remarks>
public interface IContentCheck
{
    /// <returns>What is wrong, or null when the values are usable.</returns>
    string? Validate();
}
