/*
 * Checks how startup profiles are named, kept, validated and swept. Some tests call StartupProfile
 * directly on files in a temporary folder; others run the app with XDG_CACHE_HOME set to a
 * temporary folder and look at what appears in its DriveDash folder. ReadKept ties them together:
 * it returns null for anything but a whole kept profile, so a non-null result shows that a run
 * stored a good one.
 */
using DriveDash.App;

namespace DriveDash.EndToEnd.Tests;

public class StartupProfileTests
{
    /// <summary>
    /// The arguments can come in any order. Without --scene, or with no value after it, the name
    /// falls back to the default scene passed as the second argument.
    /// </summary>
    [Theory]
    [InlineData("window-MainMenu")]
    [InlineData("window-GamePlay", "--scene", "GamePlay")]
    [InlineData("headless-Sandbox", "--frames", "9", "--headless", "--scene", "Sandbox")]
    [InlineData("window-MainMenu", "--scene")]
    public void TheProfileIsNamedAfterTheFirstSceneAndTheHost(string expected, params string[] args) =>
        Assert.Equal(expected, StartupProfile.NameFor(args, "MainMenu"));

    [Fact]
    public void ARunKeepsItsProfileOnceItsFirstFrameIsDoneAndARefusedRunLeavesNothing()
    {
        var cache = Directory.CreateTempSubdirectory("drivedash-cache-").FullName;
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        var folder = Path.Combine(cache, "DriveDash");

        // Zero frames is an option the app refuses, which gives a run that ends before its first
        // frame.
        var refused = AppRunner.Run(["--headless", "--frames", "0", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(2, refused.ExitCode);
        // Directory.GetFiles throws on a folder that does not exist, and a refused run need not
        // have created it.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);

        var run = AppRunner.Run(["--headless", "--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, run.ExitCode);
        var profile = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal("startup-headless-MainMenu.jitprofile", Path.GetFileName(profile));
        Assert.NotNull(StartupProfile.ReadKept(profile));

        // The next run reads it and puts its own in its place; no copy of a run is left behind.
        var again = AppRunner.Run(["--headless", "--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, again.ExitCode);
        // The same single path as before shows that the second run replaced the file instead of
        // adding one.
        Assert.Equal([profile], Directory.GetFiles(folder));
    }

    [DisplayFact]
    public void AWindowRunKeepsItsProfileAndFontSizesAndARefusedOneLeavesNothing()
    {
        var cache = Directory.CreateTempSubdirectory("drivedash-cache-").FullName;
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        var folder = Path.Combine(cache, "DriveDash");

        // Refused while its window was opening (hidden): nothing kept, no copy left.
        var refused = AppRunner.Run(["--frames", "0", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(2, refused.ExitCode);
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);

        var run = AppRunner.Run(["--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, run.ExitCode);
        // Sorted because GetFiles promises no order.
        Assert.Equal(["startup-window-MainMenu-1280x720.fonts", "startup-window-MainMenu.jitprofile"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.NotNull(StartupProfile.ReadKept(Path.Combine(folder, "startup-window-MainMenu.jitprofile")));
        Assert.NotEmpty(StartupFonts.Read(Path.Combine(folder, "startup-window-MainMenu-1280x720.fonts")));
    }

    [Fact]
    public void OnlyAKeptProfileThatArrivedWholeReachesTheRuntime()
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-profile-").FullName;
        var recorded = Path.Combine(folder, "recorded");
        var kept = Path.Combine(folder, "kept.jitprofile");
        // As 37 is odd, the bytes go through all 256 values before repeating, so shifted or cut
        // content does not compare equal by chance.
        var profile = Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(recorded, profile);
        StartupProfile.Keep(recorded, kept);
        Assert.Equal(profile, StartupProfile.ReadKept(kept));
        // Keep leaves the recorded file where it was and adds nothing besides the kept one.
        Assert.Equal([kept, recorded], Directory.GetFiles(folder).Order());
        var whole = File.ReadAllBytes(kept);

        // One byte changed anywhere, a cut, the runtime's own file without the mark, nothing at all, a folder.
        foreach (var at in new[] { 0, 20, whole.Length - profile.Length - 3, whole.Length - 2500, whole.Length - 1 })
        {
            // A fresh copy for each offset keeps the damage to one byte at a time. The XOR flips a
            // single bit, so the byte is certain to differ. The kept file is longer than the
            // profile, and the offsets fall both in the extra bytes and in the last 5000.
            var damaged = whole.ToArray();
            damaged[at] ^= 0x40;
            File.WriteAllBytes(kept, damaged);
            Assert.Null(StartupProfile.ReadKept(kept));
        }
        File.WriteAllBytes(kept, whole[..^1]);
        Assert.Null(StartupProfile.ReadKept(kept));
        File.WriteAllBytes(kept, profile);
        Assert.Null(StartupProfile.ReadKept(kept));
        File.WriteAllBytes(kept, []);
        Assert.Null(StartupProfile.ReadKept(kept));
        // Covers the absent file, and also clears the name, since a folder cannot be created where
        // a file exists.
        File.Delete(kept);
        Assert.Null(StartupProfile.ReadKept(kept));
        Directory.CreateDirectory(kept);
        Assert.Null(StartupProfile.ReadKept(kept));
    }

    [Fact]
    public void ADamagedProfileIsIgnoredAndTheNextRunKeepsAWholeOne()
    {
        var cache = Directory.CreateTempSubdirectory("drivedash-cache-").FullName;
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        var kept = Path.Combine(cache, "DriveDash", "startup-headless-MainMenu.jitprofile");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // Planted under the exact name a headless start on the main menu uses, so the run finds
        // it. The bytes lack what Keep adds, and ReadKept would return null if they were still
        // there afterwards.
        File.WriteAllBytes(kept, Enumerable.Range(0, 40_000).Select(i => (byte)(i * 131)).ToArray());

        var run = AppRunner.Run(["--headless", "--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, run.ExitCode);
        Assert.NotNull(StartupProfile.ReadKept(kept));
        Assert.Equal([kept], Directory.GetFiles(Path.GetDirectoryName(kept)!));
    }

    [Fact]
    public void CopiesLeftByKilledRunsAreSweptAndTheKeptProfileAndLiveRunsCopiesStay()
    {
        var folder = Directory.CreateTempSubdirectory("drivedash-sweep-").FullName;
        var now = DateTime.UtcNow;
        // One minute past the limit, so the files count as stale. The sweep gets the same now,
        // which keeps the result independent of how long the test takes.
        var old = now - StartupProfile.StaleAfter - TimeSpan.FromMinutes(1);
        // The underscore keeps this helper from hiding System.IO.File, which its body calls.
        string File_(string name, DateTime written)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, [1, 2, 3]);
            File.SetLastWriteTimeUtc(path, written);
            return path;
        }
        // Three files that must survive, each for its own reason: this one is old but is the kept
        // profile, the next is a run's numbered copy but recent, and the last is old but not a
        // profile.
        var kept = File_("startup-window-GamePlay.jitprofile", old);
        var live = File_("startup-window-GamePlay.4242.jitprofile", now);
        var other = File_("startup-notes.txt", old);
        // The two that must go: an old numbered copy and an old partial file. Their paths are not
        // kept, as the final comparison lists just the survivors.
        File_("startup-window-MainMenu.977.jitprofile", old);
        File_("startup-window-MainMenu.jitprofile.977.partial", old);

        StartupProfile.SweepStale(folder, now);

        // Comparing the whole folder checks both sides at once: nothing stale remains and nothing
        // else was deleted.
        Assert.Equal(new[] { kept, live, other }.Order(), Directory.GetFiles(folder).Order());
    }
}
