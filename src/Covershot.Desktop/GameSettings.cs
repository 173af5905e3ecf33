using Covershot.Game.Autoplay;

namespace Covershot.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameSettings
{
    public bool Headless { get; init; }

    /// <summary>The automatic player plays instead of a person.</summary>
    public bool Autoplay { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; }

    /// <summary>Stop after this many frames; null: play until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>End the run after this many won levels; a lost level ends it with exit code 1.</summary>
    public int? Levels { get; init; }

    /// <summary>The content folder; null: the repository's content/, found upward from where the game runs.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Write the picture of the last frame (frame <see cref="Frames"/>, else the first) to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>With <see cref="Screenshot"/>: a picture every this many frames as well, numbered by frame.</summary>
    public int? ScreenshotEvery { get; init; }

    /// <summary>Designer command: the level index of the current environment the next scene load plays.</summary>
    public int? Level { get; init; }

    /// <summary>Hours the game's clock is moved for this run; 0 reads the computer's clock.</summary>
    public double ClockOffsetHours { get; init; }

    /// <summary>Designer command: the weapon the next scene load gives the player.</summary>
    public int? Weapon { get; init; }

    /// <summary>The scene to open on instead of the splash (for example "Range"); null: the splash.</summary>
    public string? Scene { get; init; }

    /// <summary>The menu's selection screen the automatic player looks through before each level.</summary>
    public ArsenalBrowse Browse { get; init; }
}
