/*
 * Makes each level texture when its property is first read and hands out that same instance
 * afterwards. The two lava textures come from Noise, which fills a seeded random lattice, blends
 * two readings of it taken through Sample, and passes the result to a colour function for each
 * pixel. The seeds are fixed, so a texture keeps its pattern from one level to the next.
 */
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Levels;

/// <summary>Textures made from code for the level geometry; each tiles without a seam.</summary>
public static class LevelTextures
{
    private static readonly Lazy<Texture> MoltenTexture = new(() => Noise(64, 7, 0.0f, "Lava", t =>
    {
        // Dark crust in the valleys, orange flow, yellow-white in the hottest veins.
        if (t < 0.45f)
            return Color.Lerp(Color.FromHex("#5A0E06"), Color.FromHex("#D93A0B"), t / 0.45f);
        if (t < 0.8f)
            return Color.Lerp(Color.FromHex("#D93A0B"), Color.FromHex("#FF9A1F"), (t - 0.45f) / 0.35f);
        return Color.Lerp(Color.FromHex("#FF9A1F"), Color.FromHex("#FFF2A8"), (t - 0.8f) / 0.2f);
    }));

    /// <summary>
    /// Alpha is zero up to 0.55 and climbs to 0.8 at 1, so only the brightest noise shows; 0.775
    /// gives 0.4.
    /// </summary>
    private static readonly Lazy<Texture> GlowTexture = new(() => Noise(64, 5, 0.37f, "Lava glow", t =>
        Color.FromHex("#FFD45A").WithAlpha(MathF.Max(0, (t - 0.55f) / 0.45f) * 0.8f)));

    private static readonly Lazy<Texture> ChequerTexture = new(() => Texture.Checker(16, 16, 8, Color.FromHex("#111111"), Color.White, "Chequer"));

    public static Texture Molten => MoltenTexture.Value;

    public static Texture Glow => GlowTexture.Value;

    public static Texture Chequer => ChequerTexture.Value;

    /// <summary>Two octaves of periodic value noise (<paramref name="cells"/> cells across), mapped to colours.</summary>
    private static Texture Noise(int size, int cells, float phase, string name, Func<float, Color> colour)
    {
        var texture = new Texture(size, size, name) { Wrap = TextureWrap.Repeat };
        var lattice = new float[cells * 2, cells * 2];
        // The phase only varies the seed and does not shift the pattern: 0.37 with 5 cells gives
        // seed 375.
        var random = new Random((int)(phase * 1000) + cells);
        for (var y = 0; y < cells * 2; y++)
        {
            for (var x = 0; x < cells * 2; x++)
                lattice[x, y] = random.NextSingle();
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (float)x / size;
                var v = (float)y / size;
                // The weights add up to 1, which keeps the blend within 0 to 1. The coarse octave
                // reads just one quarter of the lattice, the fine one all of it.
                var t = (0.65f * Sample(lattice, cells, u, v)) + (0.35f * Sample(lattice, cells * 2, u, v));
                texture.SetPixel(x, y, colour(Math.Clamp(t, 0, 1)));
            }
        }
        texture.Apply();
        return texture;
    }

    private static float Sample(float[,] lattice, int cells, float u, float v)
    {
        var fx = u * cells;
        var fy = v * cells;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        // Wrapping the index blends the last cell back into the first, which hides the seam: with
        // 7 cells, x0 + 1 = 7 reads column 0.
        float At(int x, int y) => lattice[((x % cells) + cells) % cells, ((y % cells) + cells) % cells];
        var top = float.Lerp(At(x0, y0), At(x0 + 1, y0), tx);
        var bottom = float.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
        return float.Lerp(top, bottom, ty);
    }

    private static float Smooth(float t) => t * t * (3 - (2 * t));
}
