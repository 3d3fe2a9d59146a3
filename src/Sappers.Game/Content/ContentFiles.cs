using System.Text.Json;

/// <summary>A content file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Opening authored JSON under content/; <see cref="ContentNode"/> reads its fields.</summary>
static class ContentFiles
{
    public static JsonDocument Open(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"{path}: file not found");
        try { return JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{path}: not valid JSON ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{path}: could not be read ({e.Message})"); }
    }
}
