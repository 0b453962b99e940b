/*
 * Supplies level files to tests as text: one valid level held as a constant, and copies of it with
 * a single value changed. With parses the constant afresh on each call, walks to the parent of the
 * named member through Child, edits that member and serialises the tree, so no edit carries over
 * to another test.
 */
using System.Text.Json.Nodes;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>A small valid level file (level 3, cement) for tests to break one field at a time.</summary>
internal static class LevelFixtureText
{
    public const string FileName = "level03.json";

    public const string Json = """
        {
          "level": 3,
          "timeLimit": 250,
          "sky": 2,
          "name": "Test Valley",
          "season": "summer",
          "roadWidth": 10,
          "route": [[0, 0, 2], [0, 100, 2], [20, 200, 3], [80, 280, 4], [160, 320, 5], [260, 330, 5], [360, 320, 4.5]],
          "start": { "at": 20 },
          "checkpoints": [200],
          "loadingStand": { "at": 80, "cargo": "cement", "side": "right" },
          "unloadingStand": { "at": 380, "cargo": "cement", "side": "left" },
          "end": { "at": 440 },
          "water": [{ "center": [-40, 60], "size": [40, 60], "level": 0 }],
          "props": [{ "kind": "house", "at": [30, 20], "yaw": 90 }],
          "scatter": { "seed": 3, "density": 0.3 }
        }
        """;

    /// <summary>The fixture with the member at <paramref name="path"/> ("a.b", "a[2]") set to <paramref name="json"/>, or removed when null.</summary>
    public static string With(string path, string? json)
    {
        var root = JsonNode.Parse(Json)!;
        // Gives each index a part of its own: "route[1][2]" becomes "route", "[1]", "[2]".
        var parts = path.Replace("[", ".[").Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++) node = Child(node, parts[i]);
        string last = parts[^1];
        // A null argument and the text "null" both give a null value here, but on an object the
        // first removes the member and the second stores a JSON null.
        var value = json == null ? null : JsonNode.Parse(json);
        if (last.StartsWith('['))
        {
            int index = int.Parse(last.Trim('[', ']'));
            // Elements are replaced in place, so null leaves a JSON null and the array keeps its
            // length.
            node.AsArray()[index] = value;
        }
        else if (json == null) node.AsObject().Remove(last);
        else node[last] = value;
        return root.ToJsonString();
    }

    private static JsonNode Child(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part.Trim('[', ']'))]! : node[part]!;
}
