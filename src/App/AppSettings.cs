using System.Text.Json;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;

namespace DriveDash.App;

/// <summary>
/// The settings file: identifiers, links and the ad simulation. One ships beside the
/// executable with neutral placeholders; <c>--settings FILE</c> replaces it for a run.
/// </summary>
public sealed record AppSettings
{
    public GameSettings Game { get; init; } = new();

    /// <summary>How the simulated ad network behaves (online or not, no fill, timings).</summary>
    public AdSimulationSettings Ads { get; init; } = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "drivedash.settings.json");

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the file; a missing default file means the built-in placeholders.</summary>
    public static AppSettings Load(string? path)
    {
        var file = path ?? DefaultPath;
        if (path is null && !File.Exists(file))
            return new AppSettings();
        try
        {
            return JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(file), Json)
                ?? throw new SettingsException($"{file}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{file}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{file}: {e.Message}");
        }
    }
}

public sealed class SettingsException(string message) : Exception(message);
