using DriveDash.Engine.Core;

namespace DriveDash.Platform.Analytics;

/// <summary>
/// The analytics service's scene object, made from <see cref="CreateTemplate"/>. The first copy
/// is kept through scene loads and later copies discard themselves. Going to the background
/// writes the waiting events; quitting ends the session and writes them.
/// </summary>
public sealed class AnalyticsObject : Component
{
    public const string TemplateName = "GameAnalytics";

    private bool _discarded;

    public FileAnalyticsService? Service { get; set; }

    /// <summary>The template the scene set-ups hand to the components that create the analytics object.</summary>
    public static Template CreateTemplate(FileAnalyticsService service) =>
        new(TemplateName, () =>
        {
            var obj = new SceneObject(TemplateName);
            obj.AddComponent<AnalyticsObject>().Service = service;
            return obj;
        });

    protected override void OnSceneLoad() => _discarded = !SharedInstance.Claim(this);

    protected override void OnPause(bool paused)
    {
        if (paused && !_discarded)
            Service?.Flush();
    }

    protected override void OnQuit()
    {
        if (!_discarded)
            Service?.ApplicationQuit();
    }
}
