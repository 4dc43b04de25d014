/*
 * Changes one place in a JSON text by parsing it to a node tree, walking a short path and writing
 * the tree out again. Apply sets a value and Remove takes a field out; both cut the first two
 * characters off the path, so it must start with "$.".
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dustline.Scenes.Tests;

/// <summary>One edit of a content file's text for a test: "$.path.to[2].field=JSON" sets that field (comments in the file are dropped).</summary>
internal static class JsonEdit
{
    public static string Apply(string json, string edit)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // The first equals sign divides path from value, so a value may contain more of them but a
        // path may not.
        var eq = edit.IndexOf('=');
        var path = edit[2..eq];
        var value = JsonNode.Parse(edit[(eq + 1)..]);
        JsonNode node = root;
        // Putting a dot before each bracket makes an index its own part: "a.b[2].c" becomes a, b,
        // [2], c.
        var parts = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            var p = parts[i];
            if (p.StartsWith('['))
            {
                var idx = int.Parse(p[1..^1]);
                if (last) node.AsArray()[idx] = value; else node = node[idx]!;
            }
            else if (last) node.AsObject()[p] = value;
            else node = node[p]!;
        }
        return root.ToJsonString();
    }

    /// <summary>The text with the field at "$.path" taken out.</summary>
    public static string Remove(string json, string path)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Paths here are split at dots only, so they consist of field names without indexes.
        var parts = path[2..].Split('.');
        var node = root;
        foreach (var p in parts[..^1]) node = node[p]!;
        node.AsObject().Remove(parts[^1]);
        return root.ToJsonString();
    }
}
