using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Branding;

/// <summary>
/// The game's icon, drawn from code at any size: a red car seen from behind on a road that runs
/// to the horizon under a coin, on a rounded square of sky and grass. Each pixel is the mean of
/// 4×4 samples, so the edges stay smooth at 16 pixels and at 256.
/// </summary>
public static class GameIcon
{
    /// <summary>The size of the icon file that ships beside the game.</summary>
    public const int ShippedSize = 256;

    private static readonly Color Sky = Color.FromHex("#4FB3F6"), SkyLow = Color.FromHex("#BFE6FF");
    private static readonly Color Grass = Color.FromHex("#4CAF50"), GrassLow = Color.FromHex("#2E7D32");
    private static readonly Color Road = Color.FromHex("#3C4048"), Line = Color.FromHex("#F5F5F5");
    private static readonly Color Coin = Color.FromHex("#FFC83D"), CoinRim = Color.FromHex("#E09A00");
    private static readonly Color Body = Color.FromHex("#E53935"), BodyDark = Color.FromHex("#B71C1C");
    private static readonly Color Glass = Color.FromHex("#263238"), Tyre = Color.FromHex("#111111"), Light = Color.FromHex("#FFEB3B");

    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var texture = new Texture(size, size, "DriveDash icon");
        const int samples = 4;
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var c = Sample((px + ((sx + 0.5f) / samples)) / size, (py + ((sy + 0.5f) / samples)) / size);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var colour = a <= 0 ? Color.Clear : new Color(r / a, g / a, b / a, a / (samples * samples));
                texture.SetPixel(px, py, colour);
            }
        }
        return texture;
    }

    /// <summary>The colour at (u, v), both 0 to 1 from the top left.</summary>
    private static Color Sample(float u, float v)
    {
        if (!InRoundedSquare(u, v, 0.04f, 0.2f))
            return Color.Clear;
        const float horizon = 0.46f;
        var colour = v < horizon
            ? Color.Lerp(Sky, SkyLow, v / horizon)
            : Color.Lerp(Grass, GrassLow, (v - horizon) / (1 - horizon));

        // The road narrows from the bottom edge to a point at the horizon.
        if (v >= horizon)
        {
            var t = (v - horizon) / (1 - horizon);
            var half = 0.03f + (0.42f * t);
            if (MathF.Abs(u - 0.5f) < half)
            {
                colour = Road;
                var dash = ((t * t * 9) % 1) < 0.5f;
                if (dash && MathF.Abs(u - 0.5f) < 0.006f + (0.02f * t))
                    colour = Line;
            }
        }

        // A coin above the road.
        var coin = Distance(u, v, 0.5f, 0.25f);
        if (coin < 0.12f)
            colour = coin > 0.095f ? CoinRim : (MathF.Abs(u - 0.5f) < 0.018f && MathF.Abs(v - 0.25f) < 0.06f ? CoinRim : Coin);

        return Car(u, v) ?? colour;
    }

    /// <summary>The car from behind: wheels, body, rear window, tail lights; null outside it.</summary>
    private static Color? Car(float u, float v)
    {
        if (InBox(u, v, 0.24f, 0.78f, 0.36f, 0.92f, 0.03f) || InBox(u, v, 0.64f, 0.78f, 0.76f, 0.92f, 0.03f))
            return Tyre;
        if (InBox(u, v, 0.31f, 0.5f, 0.69f, 0.64f, 0.07f))
            return InBox(u, v, 0.35f, 0.53f, 0.65f, 0.63f, 0.04f) ? Glass : BodyDark;
        if (InBox(u, v, 0.2f, 0.62f, 0.8f, 0.84f, 0.05f))
        {
            if (InBox(u, v, 0.23f, 0.66f, 0.33f, 0.71f, 0.015f) || InBox(u, v, 0.67f, 0.66f, 0.77f, 0.71f, 0.015f))
                return Light;
            if (InBox(u, v, 0.42f, 0.74f, 0.58f, 0.79f, 0.01f))
                return Color.FromHex("#FAFAFA");
            return v > 0.8f ? BodyDark : Body;
        }
        return null;
    }

    private static float Distance(float u, float v, float cu, float cv) => MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv)));

    private static bool InRoundedSquare(float u, float v, float margin, float radius) =>
        InBox(u, v, margin, margin, 1 - margin, 1 - margin, radius);

    /// <summary>Inside the box from (u0, v0) to (u1, v1) with corners rounded by <paramref name="radius"/>.</summary>
    private static bool InBox(float u, float v, float u0, float v0, float u1, float v1, float radius)
    {
        if (u < u0 || u > u1 || v < v0 || v > v1)
            return false;
        var cu = Math.Clamp(u, u0 + radius, u1 - radius);
        var cv = Math.Clamp(v, v0 + radius, v1 - radius);
        return Distance(u, v, cu, cv) <= radius;
    }
}
