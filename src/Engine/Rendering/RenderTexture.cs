namespace DriveDash.Engine.Rendering;

/// <summary>
/// An image that cameras draw into (a camera with this as its target), shown like any texture
/// by materials and interface images. Its pixels live on the GPU; <see cref="Graphics.ReadPixels(Core.EngineRuntime, RenderTexture?)"/>
/// copies the last frame's contents into a <see cref="Texture"/>. Headless, nothing is drawn and
/// the copy holds the target camera's clear colour.
/// </summary>
public sealed class RenderTexture : ITexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>The engine frame in which a camera last drew into it; 0 before the first.</summary>
    public long LastRenderedFrame { get; internal set; }

    /// <summary>Set by <see cref="Release"/>; the window frees the GPU image at the next frame.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"RenderTexture '{Name}' {Width}×{Height}";
}
