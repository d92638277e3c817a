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

    /// <summary>A settings file larger than this is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The longest wait a simulated ad may take, in seconds.</summary>
    public const float MaxSeconds = 3600;

    /// <summary>Reads and checks the file; a missing default file means the built-in placeholders.</summary>
    public static AppSettings Load(string? path)
    {
        var file = path ?? DefaultPath;
        if (path is null && !File.Exists(file))
            return new AppSettings();
        AppSettings? settings;
        try
        {
            var bytes = DriveDash.Engine.Storage.BoundedFile.Read(file, MaxFileBytes);
            settings = SettingsReader.Read(DriveDash.Engine.Storage.BoundedFile.WithoutByteOrderMark(bytes));
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{file}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new SettingsException($"{file}: {e.Message}");
        }
        if (settings is null)
            throw new SettingsException($"{file}: the file holds null, not the settings object.");
        Check(settings.Game, "game", file);
        if (settings.Game.Series is not (6 or 24))
            throw new SettingsException($"{file}: \"game.series\" is {settings.Game.Series}; it must be 6 or 24.");
        Check(settings.Ads, "ads", file);
        return settings;
    }

    /// <summary>Every value of a section must be there (not null), times finite and from 0 to <see cref="MaxSeconds"/>, choices one of their names.</summary>
    private static void Check(object? section, string name, string file)
    {
        if (section is null)
            throw new SettingsException($"{file}: \"{name}\" must be an object, not null.");
        foreach (var property in section.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var field = $"{name}.{JsonNamingPolicy.CamelCase.ConvertName(property.Name)}";
            switch (property.GetValue(section))
            {
                case null:
                    throw new SettingsException($"{file}: \"{field}\" must not be null.");
                case float seconds when !float.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds:
                    throw new SettingsException($"{file}: \"{field}\" is {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it must be from 0 to {MaxSeconds} seconds.");
                case Enum choice when !Enum.IsDefined(choice.GetType(), choice):
                    throw new SettingsException($"{file}: \"{field}\" is {choice}; it must be one of {string.Join(", ", Enum.GetNames(choice.GetType()))}.");
            }
        }
    }
}

public sealed class SettingsException(string message) : Exception(message);
