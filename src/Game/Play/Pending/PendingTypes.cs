using DriveDash.Engine.Core;

namespace DriveDash.Game.Play.Pending;

// Minimal stand-ins for engine types that level play needs and that are not in the engine yet.
// Each goes as soon as the engine's own type is there.

/// <summary>A text widget.</summary>
public class Text : Component
{
    public string Value { get; set; } = "";
}

/// <summary>A sound that can be played.</summary>
public class AudioSource : Component
{
    public int PlayCount { get; private set; }

    public void Play() => PlayCount++;
}

/// <summary>An animator with boolean parameters.</summary>
public class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = [];

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
