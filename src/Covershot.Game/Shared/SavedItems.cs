namespace Covershot.Game.Shared;

/// <summary>The shipped items a stored index or count refers to: how many there are, and what they are in words for the
/// error line ("weapons of the rig", "levels of this scene").</summary>
public readonly record struct SavedItems(int Count, string What);
