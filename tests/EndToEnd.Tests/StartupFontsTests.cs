/*
 * Checks the font sizes kept between window starts, first by calling StartupFonts directly in a
 * temporary folder, then through runs of the app whose XDG_CACHE_HOME points at one. Both rest on
 * the same rule: a file that does not read back whole yields an empty list instead of an
 * exception.
 */
using DriveDash.App;

namespace DriveDash.EndToEnd.Tests;

public class StartupFontsTests
{
    [Fact]
    public void KeptSizesReadBackAndAFileThatReadsWrongIsNone()
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-fonts-").FullName;
        // The space, the slash and both dots each become an underscore, so a scene name cannot
        // lead out of the folder.
        var path = StartupFonts.PathFor("Main Menu/..", 1280, 720, folder);
        Assert.Equal(Path.Combine(folder, "startup-window-Main_Menu___-1280x720.fonts"), path);
        Assert.Empty(StartupFonts.Read(path));

        StartupFonts.Keep(path, [24, 29, 31, 48]);
        Assert.Equal([24, 29, 31, 48], StartupFonts.Read(path));
        Assert.Equal([path], Directory.GetFiles(folder));
        var whole = File.ReadAllText(path);

        // Each entry breaks one rule of the format. Changing 29 to 24 repeats the size before it,
        // changing it to 3 breaks the rising order, and the Enumerable.Range line holds one size
        // more than MaxSizes.
        foreach (var damaged in new[]
        {
            "", whole[..^1], whole[..10], whole.Replace("29", "2x"), whole.Replace("29", "-29"), whole.Replace("29", "3"),
            whole.Replace("29", "24"), whole.Replace("sizes 1", "sizes 2"), whole + "7\n",
            $"DriveDash font sizes 1\n{string.Join(' ', Enumerable.Range(4, StartupFonts.MaxSizes + 1))}\n",
            "DriveDash font sizes 1\n99999999999999\n", "DriveDash font sizes 1\n\n", "\0\0\0\0",
        })
        {
            File.WriteAllText(path, damaged);
            Assert.Empty(StartupFonts.Read(path));
        }
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Empty(StartupFonts.Read(path));
        StartupFonts.Keep(path, [24]); // cannot replace a folder: a slower next start, nothing more
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [DisplayFact]
    public void AWindowStartWithADamagedFontsFileStartsAndKeepsAWholeOne()
    {
        var cache = Directory.CreateTempSubdirectory("drivedash-cache-").FullName;
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        // Scene and size must match the run below, or the app would look for another file and
        // never meet the damaged one.
        var path = StartupFonts.PathFor("MainMenu", 800, 600, Path.Combine(cache, "DriveDash"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so the file starts out right and
        // goes wrong partway.
        File.WriteAllBytes(path, [.. "DriveDash font sizes 1\n24 28 "u8, 0xFF, 0xFE, .. "\n"u8]);

        var run = AppRunner.Run(["--frames", "3", "--size", "800x600", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, run.ExitCode);
        var sizes = StartupFonts.Read(path);
        Assert.NotEmpty(sizes);
        Assert.All(sizes, px => Assert.InRange(px, 4, 63));

        var again = AppRunner.Run(["--frames", "3", "--size", "800x600", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(sizes, StartupFonts.Read(path));
    }
}
