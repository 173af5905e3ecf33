using Covershot.Engine.Objects;

namespace Covershot.Game.Range;

/// <summary>The main menu's way to the shooting range; bound to its RANGE button.</summary>
public sealed class RangeEntrance : Behaviour
{
    public string rangeScene = "Range";

    public void OpenRange()
    {
        if (!Scenes.Exists(rangeScene))
        {
            Log.Error($"{this}: the content has no scene \"{rangeScene}\"; the menu stays.");
            return;
        }
        Scenes.LoadScene(rangeScene);
    }
}
