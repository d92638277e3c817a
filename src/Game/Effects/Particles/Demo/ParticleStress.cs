using System.Globalization;
using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>
/// Keeps every controller of the registry busy at once: each bursts all its slots from fifty points
/// on a ring, every <see cref="_lifeTime"/> seconds, staggered; shows the frame time, the share of
/// it spent in compute dispatches, the live particles and which compute backend runs.
/// The controllers get their lifetimes back when the scene goes.
/// </summary>
public sealed class ParticleStress : Component
{
    /// <summary>Burst points per controller, on a wavy ring.</summary>
    public const int Points = 50;

    public float _lifeTime = 3f;
    public float _ringRadius = 2.5f;

    private readonly List<(CurlParticle Controller, float Min, float Max)> _held = [];
    private ParticleParam[][] _params = [];
    private float[] _wait = [];
    private ComputeDevice? _device;
    private readonly string[] _lines = new string[4];
    private float _frameAverage;
    private double _dispatchAverage;
    private double _lastDispatchSeconds;
    private int _frames;
    private double _settledFrameSeconds;
    private double _settledDispatchSeconds;
    private bool _logged;

    /// <summary>Frames left out of the means written to the log when the scene ends (start-up, first bursts).</summary>
    public const int SettleFrames = 60;

    public int Controllers => _held.Count;

    public int LiveParticles { get; private set; }

    /// <summary>The mean frame time in seconds over the last half second or so.</summary>
    public float FrameSeconds => _frameAverage;

    protected override void OnStart()
    {
        _device = ComputeDevice.Of(Runtime);
        var registry = CurlParticleSystem.Instance(Runtime);
        while (registry?.Get() is { } c)
        {
            c.AutoRelease = false;
            _held.Add((c, c._minLifeTime, c._maxLifeTime));
            c._minLifeTime = _lifeTime;
            c._maxLifeTime = _lifeTime;
        }
        _params = new ParticleParam[_held.Count][];
        _wait = new float[_held.Count];
        for (var i = 0; i < _held.Count; i++)
        {
            _params[i] = new ParticleParam[Points];
            for (var k = 0; k < Points; k++)
            {
                var angle = (k + (i * 0.2f)) * MathF.Tau / Points;
                var hue = (i + 1) / (float)(_held.Count + 1);
                _params[i][k] = new ParticleParam
                {
                    Position = new Vector3(MathF.Cos(angle) * _ringRadius, 0.2f + (0.35f * i) + (0.25f * MathF.Sin(3f * angle)), MathF.Sin(angle) * _ringRadius),
                    Color = new Vector3(0.55f + (0.45f * hue), 0.75f - (0.3f * hue), 1f - (0.6f * hue)),
                    Delay = 0f,
                };
            }
            _wait[i] = i * _lifeTime / Math.Max(1, _held.Count);
        }
        _device.FinishEachDispatch = true;
        _lastDispatchSeconds = _device.DispatchSeconds;
    }

    protected override void OnFrame()
    {
        var live = 0;
        for (var i = 0; i < _held.Count; i++)
        {
            var c = _held[i].Controller;
            _wait[i] -= Time.DeltaTime;
            if (_wait[i] <= 0f)
            {
                var perPoint = Math.Max(1, c._particleNumLimit / _params[i].Length);
                c.Burst(_params[i], perPoint);
                _wait[i] = _lifeTime;
            }
            if (c.IsActive)
                live += Math.Min(c._particleNumLimit, _params[i].Length * Math.Max(1, c._particleNumLimit / _params[i].Length));
        }
        LiveParticles = live;

        var frame = Time.UnscaledDeltaTime;
        var total = _device!.DispatchSeconds;
        var dispatch = total - _lastDispatchSeconds;
        _lastDispatchSeconds = total;
        _frameAverage = _frames == 0 ? frame : (_frameAverage * 0.95f) + (frame * 0.05f);
        _dispatchAverage = _frames == 0 ? dispatch : (_dispatchAverage * 0.95) + (dispatch * 0.05);
        if (_frames >= SettleFrames)
        {
            _settledFrameSeconds += frame;
            _settledDispatchSeconds += dispatch;
        }
        if (_frames++ % 15 == 0)
        {
            var c = CultureInfo.InvariantCulture;
            _lines[0] = string.Create(c, $"{_held.Count} controllers, {LiveParticles:N0} particles");
            _lines[1] = $"Compute: {_device.Name}";
            _lines[2] = string.Create(c, $"Frame: {_frameAverage * 1000f:F1} ms ({1f / MathF.Max(_frameAverage, 1e-6f):F0} fps)");
            _lines[3] = string.Create(c, $"Compute dispatches: {_dispatchAverage * 1000:F2} ms a frame");
        }
    }

    protected override void OnInterface()
    {
        for (var i = 0; i < _lines.Length; i++)
        {
            if (_lines[i] is { } line)
                Gui.Label(Runtime, new PixelRect(10, 10 + (i * 28), 900, 28), line);
        }
    }

    protected override void OnQuit() => LogMeans();

    protected override void OnEnd()
    {
        LogMeans();
        foreach (var (c, min, max) in _held)
        {
            c._minLifeTime = min;
            c._maxLifeTime = max;
            c.Stop();
            c.Release();
        }
        _held.Clear();
        if (_device is not null)
            _device.FinishEachDispatch = false;
    }

    /// <summary>Writes the mean frame and compute time since the first frames once (the scene ends or the game quits).</summary>
    private void LogMeans()
    {
        var settled = _frames - SettleFrames;
        if (settled <= 0 || _device is null || _logged)
            return;
        _logged = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"ParticleStress: {settled} frames after the first {SettleFrames}: {_settledFrameSeconds * 1000 / settled:F2} ms a frame, of which compute dispatches {_settledDispatchSeconds * 1000 / settled:F2} ms ({_device.Name})."));
    }
}
