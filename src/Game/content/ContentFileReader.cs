using System.Text;
using System.Text.Json.Nodes;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.Content;

/// <summary>Reads a content file (a level, a challenge) as one JSON object that must be right to the
/// last byte. Every fault, from a missing file to a repeated field, is a <see cref="ConfigurationException"/>
/// naming the file and where: "level03.json: (file): not found".</summary>
public static class ContentFileReader
{
    /// <summary>The file's name (what its messages start with) and its top-level object.</summary>
    public static (string File, JsonObject Root) Read(string path)
    {
        string file = Path.GetFileName(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(file, "(file)", ex is FileNotFoundException or DirectoryNotFoundException ? "not found" : "cannot be read: " + ex.Message);
        }
        return (file, Parse(file, bytes));
    }

    public static JsonObject Parse(string file, ReadOnlySpan<byte> utf8) =>
        JsonDocumentReader.ReadObject(utf8, (field, problem) => new ConfigurationException(file, field, problem));

    public static JsonObject Parse(string file, string json) => Parse(file, Encoding.UTF8.GetBytes(json));
}
