namespace Covershot.Game.Autoplay;

/// <summary>Which selection screen of the menu the automatic player is told to look through before it plays.</summary>
public enum ArsenalBrowse
{
    /// <summary>Neither: a selection screen found open is closed at once.</summary>
    None,

    /// <summary>The weapon showcase, arrow by arrow to its last weapon.</summary>
    Weapons,

    /// <summary>The bullet grid, each card in turn.</summary>
    Bullets,
}
