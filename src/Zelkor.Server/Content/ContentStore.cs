using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Zelkor.Server.Content;

/// <summary>
/// The operator's content files (JSON), read on first use and again whenever a file changes, so an edit
/// takes effect without a restart. A missing or malformed file answers nothing and is logged once per change.
/// </summary>
internal sealed class ContentStore(string root, ILogger logger)
{
    private readonly ConcurrentDictionary<string, (DateTime Written, JsonNode? Node)> _cache = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>A member of an object; null when the node is no object (a content file of the wrong shape).</summary>
    public static JsonNode? Member(JsonNode? node, string name) => node is JsonObject o ? o[name] : null;

    /// <summary>A deep copy of the file's JSON, safe to change; null when it is missing or malformed.</summary>
    public JsonNode? Read(string relativePath)
    {
        var path = Path.Combine(Root, relativePath);
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (IOException)
        {
            return null;
        }
        if (_cache.TryGetValue(relativePath, out var cached) && cached.Written == written) return cached.Node?.DeepClone();
        JsonNode? node = null;
        if (File.Exists(path))
        {
            try
            {
                node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                logger.LogWarning("Content file {File} could not be read: {Reason}", relativePath, e.Message);
            }
        }
        else
        {
            logger.LogWarning("Content file {File} is missing.", relativePath);
        }
        _cache[relativePath] = (written, node);
        return node?.DeepClone();
    }
}
