using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Kit;

/// <summary>Small interface icons drawn from code as shapes with soft edges (white where a tint should go).</summary>
public static class Icons
{
    private static readonly Lazy<Texture> HeartTexture = new(() => Shape(64, "Heart", (x, y) =>
    {
        // The classic heart curve: (x² + y² − 1)³ − x²y³ ≤ 0, in a box of about ±1.3.
        var px = x * 2.7f;
        var py = -(y * 2.7f) + 0.15f;
        var a = (px * px) + (py * py) - 1;
        return (a * a * a) - (px * px * py * py * py) <= 0;
    }, Color.FromHex("#E63946")));

    private static readonly Lazy<Texture> CoinTexture = new(() => Shape(64, "Coin", (x, y) =>
    {
        return MathF.Sqrt((x * x) + (y * y)) <= 0.46f;
    }, Color.FromHex("#F2B705"), (x, y) => MathF.Sqrt((x * x) + (y * y)) < 0.3f ? Color.FromHex("#FFD95A") : null));

    private static readonly Lazy<Texture> LockTexture = new(() => Shape(64, "Lock", (x, y) =>
    {
        // A rounded body below and a shackle (a ring's upper half) above.
        var body = MathF.Abs(x) <= 0.34f && MathF.Abs(y - 0.18f) <= 0.22f;
        var ring = MathF.Sqrt((x * x) + ((y + 0.06f) * (y + 0.06f)));
        return body || (y < 0.02f && MathF.Abs(ring - 0.22f) <= 0.06f);
    }, Color.FromHex("#D8DEE9"), (x, y) => MathF.Abs(x) < 0.05f && y > 0.1f && y < 0.28f ? Color.FromHex("#2B2D42") : null));

    public static Texture Heart => HeartTexture.Value;

    public static Texture Coin => CoinTexture.Value;

    public static Texture Lock => LockTexture.Value;

    /// <summary>
    /// A square icon: <paramref name="inside"/> tells whether a point (x and y from −0.5 to 0.5,
    /// y downwards) is in the shape; each pixel's alpha is the share of 16 points in it that are.
    /// </summary>
    private static Texture Shape(int size, string name, Func<float, float, bool> inside, Color fill, Func<float, float, Color?>? detail = null)
    {
        var texture = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var x = ((px + 0.5f) / size) - 0.5f;
                var y = ((py + 0.5f) / size) - 0.5f;
                var covered = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (inside(((px + ((sx + 0.5f) / 4)) / size) - 0.5f, ((py + ((sy + 0.5f) / 4)) / size) - 0.5f))
                            covered++;
                    }
                }
                var alpha = covered / 16f;
                var colour = detail?.Invoke(x, y) ?? fill;
                texture.SetPixel(px, py, colour.WithAlpha(alpha));
            }
        }
        texture.Apply();
        return texture;
    }
}
