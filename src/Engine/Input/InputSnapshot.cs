using System.Numerics;

namespace DriveDash.Engine.Input;

/// <summary>What the devices report for one frame; a source fills it in.</summary>
public sealed class InputSnapshot
{
    public HashSet<Key> KeysHeld { get; } = [];

    public Vector2 Pointer { get; set; }

    public bool PrimaryHeld { get; set; }

    public bool SecondaryHeld { get; set; }

    public float Scroll { get; set; }

    public List<Touch> Touches { get; } = [];

    public Vector2 LeftStick { get; set; }

    public HashSet<GamepadButton> GamepadHeld { get; } = [];

    /// <summary>Screen size in pixels, for sources that know it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    internal void CopyTo(InputSnapshot other)
    {
        other.KeysHeld.Clear();
        other.KeysHeld.UnionWith(KeysHeld);
        other.Pointer = Pointer;
        other.PrimaryHeld = PrimaryHeld;
        other.SecondaryHeld = SecondaryHeld;
        other.Scroll = Scroll;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.LeftStick = LeftStick;
        other.GamepadHeld.Clear();
        other.GamepadHeld.UnionWith(GamepadHeld);
        other.ScreenSize = ScreenSize;
    }

    internal void Clear()
    {
        KeysHeld.Clear();
        Touches.Clear();
        GamepadHeld.Clear();
        PrimaryHeld = SecondaryHeld = false;
        Scroll = 0;
        LeftStick = Vector2.Zero;
    }
}

/// <summary>Fills a snapshot once per frame: the window's devices, or a script.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot into);
}
