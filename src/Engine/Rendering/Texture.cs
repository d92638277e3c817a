namespace DriveDash.Engine.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art, checkers.</summary>
    Point,

    Bilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>Something a material or an interface image can show: an image in memory or a render texture.</summary>
public interface ITexture
{
    string Name { get; }

    int Width { get; }

    int Height { get; }

    TextureFilter Filter { get; }

    TextureWrap Wrap { get; }
}

/// <summary>
/// An image in memory: RGBA, 8 bits per channel, rows from the top. Edits go through
/// <see cref="SetPixel"/> / <see cref="SetPixels"/>, or <see cref="Pixels"/> followed by
/// <see cref="Apply"/>; each bumps <see cref="Version"/> so the window re-uploads it.
/// </summary>
public sealed class Texture : ITexture
{
    public Texture(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter
    {
        get;
        set
        {
            field = value;
            Version++;
        }
    } = TextureFilter.Bilinear;

    public TextureWrap Wrap
    {
        get;
        set
        {
            field = value;
            Version++;
        }
    } = TextureWrap.Repeat;

    /// <summary>The raw bytes, R G B A per pixel, row 0 at the top. Call <see cref="Apply"/> after writing.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Marks direct writes to <see cref="Pixels"/> as done.</summary>
    public void Apply() => Version++;

    /// <summary>A copy of <paramref name="rgba"/> (width × height × 4 bytes, rows from the top).</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture")
    {
        var texture = new Texture(width, height, name);
        if (rgba.Length != texture.Pixels.Length)
            throw new ArgumentException($"A {width}×{height} RGBA image has {texture.Pixels.Length} bytes, not {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(texture.Pixels);
        return texture;
    }

    public static Texture Solid(int width, int height, Color color, string name = "Solid")
    {
        var texture = new Texture(width, height, name);
        texture.Fill(color);
        return texture;
    }

    /// <summary>Squares of <paramref name="cell"/> pixels, <paramref name="a"/> at the top-left. Point-filtered.</summary>
    public static Texture Checker(int width, int height, int cell, Color a, Color b, string name = "Checker")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cell);
        var texture = new Texture(width, height, name) { Filter = TextureFilter.Point };
        var ca = ToBytes(a);
        var cb = ToBytes(b);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                Write(texture.Pixels, ((y * width) + x) * 4, ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb);
        }
        texture.Apply();
        return texture;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Write(Pixels, Index(x, y), ToBytes(color));
        Version++;
    }

    /// <summary>Copies a block of RGBA bytes into the image at (<paramref name="x"/>, <paramref name="y"/>), clipped to its edges.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4)
            throw new ArgumentException("Fewer bytes than the block needs.", nameof(rgba));
        for (var row = 0; row < height; row++)
        {
            var ty = y + row;
            if (ty < 0 || ty >= Height)
                continue;
            var x0 = Math.Max(0, x);
            var x1 = Math.Min(Width, x + width);
            if (x1 <= x0)
                continue;
            rgba.Slice(((row * width) + (x0 - x)) * 4, (x1 - x0) * 4).CopyTo(Pixels.AsSpan(((ty * Width) + x0) * 4));
        }
        Version++;
    }

    public void Fill(Color color)
    {
        var c = ToBytes(color);
        for (var i = 0; i < Pixels.Length; i += 4)
            Write(Pixels, i, c);
        Version++;
    }

    public Texture Clone(string? name = null)
    {
        var copy = FromPixels(Width, Height, Pixels, name ?? Name);
        copy.Filter = Filter;
        copy.Wrap = Wrap;
        return copy;
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";

    private static (byte R, byte G, byte B, byte A) ToBytes(Color c) => c.ToBytes();

    private static void Write(byte[] pixels, int i, (byte R, byte G, byte B, byte A) c)
    {
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = c.A;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} texture '{Name}'.");
        return ((y * Width) + x) * 4;
    }
}
