/*
 * Lets the user switch particle looks and see how many particles are alive. OnStart fetches the
 * shared looks and applies the initial one, OnInterface draws the buttons and passes clicks to
 * Pick, and OnFrame refreshes the count that OnInterface prints.
 */
using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Effects.Particles.Emitters;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>
/// A column of buttons, one per shipped look, that switches every particle controller (and the
/// emitters' colours) to that look, and a line with the number of live particles, counted twice
/// a second from the controllers' free lists.
/// </summary>
public sealed class ParticleLookPicker : Component
{
    public string _initialLook = "smoke";
    public float _top = 140;

    private ParticleLooks? _looks;
    private string[] _names = [];
    private string _countText = "Particles: 0";
    /// <summary>
    /// Seconds left until the next count; starting at zero makes the first frame with elapsed time
    /// count at once.
    /// </summary>
    private float _untilCount;

    public int LiveCount { get; private set; }

    protected override void OnStart()
    {
        _looks = ParticleLooks.Of(Runtime);
        _names = [.. _looks.Names];
        Pick(_initialLook);
    }

    protected override void OnFrame()
    {
        _untilCount -= Time.DeltaTime;
        if (_untilCount > 0f)
            return;
        _untilCount = 0.5f;
        var live = 0;
        foreach (var c in CurlParticleSystem.Instance(Runtime)?.Controllers ?? [])
        {
            // Live particles are the limit less the free ones: 1000 with 940 free gives 60.
            // Controllers that are switched off add nothing.
            if (c.IsActive && c.SceneObject.ActiveInHierarchy)
                live += c._particleNumLimit - c.FreeCount;
        }
        // The text is rebuilt only when the number changes, which spares a new string at each
        // count.
        if (live != LiveCount || _countText.Length == 0)
        {
            LiveCount = live;
            _countText = string.Create(CultureInfo.InvariantCulture, $"Particles: {live:N0}");
        }
    }

    protected override void OnInterface()
    {
        for (var i = 0; i < _names.Length; i++)
        {
            var label = _names[i] == _looks?.Current ? $"[{_names[i]}]" : _names[i];
            if (Gui.Button(Runtime, new PixelRect(10, _top + (i * 36), 150, 30), label))
                Pick(_names[i]);
        }
        Gui.Label(Runtime, new PixelRect(10, _top + (_names.Length * 36) + 6, 320, 30), _countText);
    }

    public void Pick(string look)
    {
        // Before OnStart there are no looks, so a call then has no effect.
        if (_looks is null)
            return;
        var profile = _looks.Use(look);
        // Colours are copied into the emitters found now; one added later keeps its own until the
        // next pick.
        foreach (var e in Runtime.FindObjectsOfType<CurlParticleEmitter>())
            e._particleColor = profile.ParticleColor;
        foreach (var e in Runtime.FindObjectsOfType<DistanceEmitter>())
            e._particleColor = profile.ParticleColor;
    }
}
