/*
 * Parses the configuration bytes into sections, in the order of ContentStore.SectionNames rather
 * than the file's own. Missing sections are left out and unlisted members are ignored. A wrong
 * shape throws InvalidDataException, on which ContentStore.Config keeps the last good
 * configuration if it has one.
 */
using System.Text.Json;

namespace Gyrodial.Server.Texts;

/// <summary>The parsed configuration file: an object whose members are the section objects.</summary>
public sealed class ConfigContent
{
    public IReadOnlyList<ConfigSection> Sections { get; }

    private ConfigContent(IReadOnlyList<ConfigSection> sections) => Sections = sections;

    public static ConfigContent Parse(byte[] json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Config's catch filter does not cover JsonException, so without this conversion a
            // malformed edit would escape it instead of leaving the old sections in use.
            throw new InvalidDataException($"{source} is not JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source} must hold a JSON object of sections");
            var sections = new List<ConfigSection>();
            foreach (var name in ContentStore.SectionNames)
            {
                if (!doc.RootElement.TryGetProperty(name, out var section))
                    continue;
                if (section.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"{source}: section \"{name}\" must be a JSON object");
                string? ver = null;
                if (section.TryGetProperty("ver", out var v))
                {
                    // The raw text keeps a number as it is spelled: 1.10 stays "1.10". An explicit
                    // null is refused; only an absent "ver" gives null.
                    ver = v.ValueKind switch
                    {
                        JsonValueKind.String => v.GetString(),
                        JsonValueKind.Number => v.GetRawText(),
                        _ => throw new InvalidDataException($"{source}: \"{name}\".\"ver\" must be text or a number"),
                    };
                }
                // Serializing copies the section into a string, which stays usable after doc is
                // disposed.
                sections.Add(new ConfigSection(name, JsonSerializer.Serialize(section), ver));
            }
            return new ConfigContent(sections);
        }
    }
}
