using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dustline.Engine;

/// <summary>
/// Reads a JSON settings file into an options object: names case-insensitive, comments and trailing commas
/// allowed, unknown names and enum numbers refused. Any fault (unreadable, malformed, empty, or refused by
/// <paramref name="validate"/> with an <see cref="ArgumentException"/>) goes to <paramref name="fault"/>
/// with the file's path and what is wrong, and the exception it makes is thrown.
/// </summary>
public static class SettingsFile
{
    private static readonly JsonSerializerOptions json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    public static T Load<T>(string path, Action<T> validate, Func<string, string, Exception, Exception> fault) where T : class
    {
        try
        {
            var options = JsonSerializer.Deserialize<T>(File.ReadAllText(path), json)
                          ?? throw new JsonException("the file holds no settings object");
            validate(options);
            return options;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw fault(path, e.Message, e);
        }
    }
}
