using System.Text.Json.Nodes;
using Covershot.Engine.Content;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A scene's "rooms": each file of rooms/ becomes one of the alternatives under the root "Rooms".</summary>
public sealed class FixtureRooms : ISceneExpander
{
    public string Key => "rooms";
    public string Folder => "rooms";

    public void Expand(SceneExpansion scene)
    {
        scene.Add(null, new JsonObject { ["name"] = "Rooms" }, scene.SceneFile);
        foreach ((string file, string text) in scene.Files)
            if (JsonNode.Parse(text) is JsonObject room) scene.AddAlternative("Rooms", room, file, "Rooms");
    }
}
