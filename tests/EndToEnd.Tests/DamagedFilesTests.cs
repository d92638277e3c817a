/*
 * Runs the app as a child process against damaged or odd input and checks how it ends. The refusal
 * tests plant one fault, run the app through AppRunner with a data folder from NewDataFolder, and
 * pass the result to AssertOneLineRefusal. The second-copy test keeps one process alive while
 * another tries the same folder, then checks that a later run succeeds. The progress test expects
 * exit code 0 and examines the rewritten store.json instead. Several cases need a Unix system,
 * since they use mkfifo, /dev and /proc.
 */
using System.Diagnostics;
using System.Text.Json;

namespace DriveDash.EndToEnd.Tests;

/// <summary>Damaged start-up files and odd options end the start with one line and exit 2; damaged progress is repaired.</summary>
public class DamagedFilesTests
{
    /// <summary>
    /// Trimming first keeps the closing newline from counting as a second line, so a message
    /// followed by a stack trace fails at Assert.Single. The mentions are matched case-sensitively
    /// against that one line.
    /// </summary>
    private static void AssertOneLineRefusal(AppRunner.Result result, params string[] mentions)
    {
        Assert.Equal(2, result.ExitCode);
        var lines = result.Errors.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("drivedash: ", lines[0]);
        foreach (var mention in mentions)
            Assert.Contains(mention, lines[0]);
    }

    /// <summary>
    /// Each row pairs a kind of damage with the file, and where it applies the property, that the
    /// message must name. The damage word is matched by the switch below, so a new row needs a case
    /// there too.
    /// </summary>
    [Theory]
    [InlineData("gap", "level3.json", "missing")]
    [InlineData("wide", "level2.json: width:", "outside")]
    [InlineData("short", "level1.json: path:", "m long")]
    [InlineData("coins", "level4.json: coins:", "more than")]
    [InlineData("broken", "level5.json: (file):", "not valid JSON")]
    [InlineData("device", "level6.json: (file):", "not a regular file")]
    public void ABadLevelFileEndsTheStartWithOneLine(string damage, string file, string reason)
    {
        var app = AppRunner.CopyApp(levels =>
        {
            // This local function hides System.IO.Path inside the lambda, which is why its body
            // spells out the full name.
            string Path(int n) => System.IO.Path.Combine(levels, $"level{n}.json");
            switch (damage)
            {
                case "gap":
                    File.Delete(Path(3));
                    break;
                case "wide":
                    // The replacement depends on the exact text and spacing in level2.json. If
                    // that level's width changes from 13, nothing is replaced, the level stays
                    // valid and this case fails for want of a refusal.
                    File.WriteAllText(Path(2), File.ReadAllText(Path(2)).Replace("\"width\": 13", "\"width\": 40", StringComparison.Ordinal));
                    break;
                case "short":
                    // The other properties are filled in so that the length is what gets refused:
                    // the path runs from (0, 0) to (0, -14), just 14 long.
                    File.WriteAllText(Path(1), """{ "name": "Stub", "theme": { "ground": "#000000", "road": "#000000", "edge": "#000000", "accent": "#000000", "scenery": "#000000" }, "width": 10, "path": [[0, 0], [0, -14]] }""");
                    break;
                case "coins":
                    // One row from 10 to 190 in steps of 1 gives about 180 coins, so six rows ask
                    // for more than a thousand on a path 200 long.
                    var rows = string.Join(",", Enumerable.Repeat("""{ "from": 10, "to": 190, "every": 1, "offset": 0 }""", 6));
                    // With two dollar signs, {{rows}} is the inserted value and single braces
                    // remain plain JSON.
                    File.WriteAllText(Path(4), $$"""{ "name": "Gold", "theme": { "ground": "#000000", "road": "#000000", "edge": "#000000", "accent": "#000000", "scenery": "#000000" }, "width": 10, "path": [[0, 0], [0, -200]], "coins": [{{rows}}] }""");
                    break;
                case "broken":
                    File.WriteAllText(Path(5), "{ \"name\": ");
                    break;
                case "device":
                    // The real file has to go first, because a symbolic link cannot be created
                    // over an existing path. Reading /dev/zero never reaches an end, so the app
                    // must refuse it by its type, not by its content.
                    File.Delete(Path(6));
                    File.CreateSymbolicLink(Path(6), "/dev/zero");
                    break;
            }
        });
        var result = AppRunner.Run(["--headless", "--frames", "1", "--data-dir", AppRunner.NewDataFolder()], app: app);
        AssertOneLineRefusal(result, file, reason);
        // .NET stack trace lines begin this way; the check also catches a trace folded into the
        // single line.
        Assert.DoesNotContain("   at ", result.Errors);
    }

    /// <summary>
    /// Most of these contents are well-formed JSON with a wrong value, so the message has to come
    /// from checks on the values and name the property. The number 1e400 is valid JSON but lies
    /// beyond the range of a double, which ends near 1.8e308.
    /// </summary>
    [Theory]
    [InlineData("{ \"game\": null }", "\"game\" must be an object")]
    [InlineData("{ \"ads\": null }", "\"ads\" must be an object")]
    [InlineData("null", "null")]
    [InlineData("{ \"game\": { \"packageName\": null } }", "\"game.packageName\" must not be null")]
    [InlineData("{ \"ads\": { \"videoSeconds\": -5 } }", "\"ads.videoSeconds\" is -5")]
    [InlineData("{ \"ads\": { \"loadSeconds\": 1e400 } }", "loadSeconds")]
    [InlineData("{ \"ads\": { \"network\": 7 } }", "\"ads.network\" is 7")]
    [InlineData("{ \"ads\": { \"network\": \"Sometimes\" } }", "network")]
    [InlineData("", "empty")]
    public void ABadSettingsFileEndsTheStartWithOneLine(string content, string reason)
    {
        var folder = AppRunner.NewDataFolder();
        var settings = Path.Combine(folder, "odd.json");
        File.WriteAllText(settings, content);
        var result = AppRunner.Run(["--headless", "--frames", "1", "--settings", settings, "--data-dir", folder]);
        AssertOneLineRefusal(result, "odd.json", reason);
    }

    /// <summary>
    /// Reading /dev/zero never ends, and opening a pipe for reading normally blocks until something
    /// writes to it. An app that tried either would hang, so the runs are given a time limit of 60
    /// seconds.
    /// </summary>
    [Fact]
    public void ASettingsFileThatIsADeviceOrAPipeIsRefusedWithoutReadingIt()
    {
        var folder = AppRunner.NewDataFolder();
        var fifo = Path.Combine(folder, "pipe.json");
        // The pipe must exist before the app is started on it, hence the wait for mkfifo to
        // finish.
        using (var make = Process.Start("mkfifo", fifo))
            make.WaitForExit();
        foreach (var settings in new[] { "/dev/zero", fifo })
        {
            var result = AppRunner.Run(["--headless", "--frames", "1", "--settings", settings, "--data-dir", folder], timeoutSeconds: 60);
            AssertOneLineRefusal(result, settings, "not a regular file");
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so {folder} stands in the text and is replaced by the
    /// real data folder when the test runs.
    /// </summary>
    [Theory]
    [InlineData("/dev/full", ".png name")]
    [InlineData("/proc/nope/x.png", "does not exist")]
    [InlineData("{folder}", "folder")]
    [InlineData("{folder}/shot.jpg", ".png name")]
    [InlineData("{folder}/shots.png/", "folder")]
    public void AScreenshotThatCannotBeWrittenIsRefusedAtTheStart(string target, string reason)
    {
        var folder = AppRunner.NewDataFolder();
        // A folder whose own name ends in .png makes the last case pass a check on the name alone,
        // so it must be refused for being a folder.
        Directory.CreateDirectory(Path.Combine(folder, "shots.png"));
        var result = AppRunner.Run(["--frames", "600", "--screenshot", target.Replace("{folder}", folder, StringComparison.Ordinal), "--data-dir", folder]);
        AssertOneLineRefusal(result, "--screenshot", reason);
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysWhichFolderIsInUse()
    {
        var folder = AppRunner.NewDataFolder();
        // The huge frame count keeps this copy running, and holding the folder, until the test
        // kills it.
        using var first = AppRunner.Start(["--headless", "--frames", "100000000", "--data-dir", folder]);
        // Both outputs are drained in the background; otherwise a full pipe could block the first
        // copy.
        _ = first.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = first.StandardError.BaseStream.CopyToAsync(Stream.Null);
        var lockFile = Path.Combine(folder, "drivedash.lock");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Waits for content, not just for the file, since the lock file can exist before anything
        // is written to it. After 60 seconds the test goes on regardless and leaves the verdict to
        // the assertions.
        while ((!File.Exists(lockFile) || new FileInfo(lockFile).Length == 0) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        try
        {
            var second = AppRunner.Run(["--headless", "--frames", "1", "--data-dir", folder]);
            AssertOneLineRefusal(second, folder, "another copy");
        }
        finally
        {
            // In the finally block so that a failed assertion does not leave the process running.
            // Waiting for its exit matters to the third run, which must start after the first copy
            // has let go of the folder.
            first.Kill();
            first.WaitForExit();
        }
        var third = AppRunner.Run(["--headless", "--frames", "1", "--data-dir", folder]); // a killed copy leaves no lock behind
        Assert.Equal(0, third.ExitCode);
    }

    [Fact]
    public void DamagedProgressIsRepairedAndTheNearestLevelIsPlayed()
    {
        var folder = AppRunner.NewDataFolder();
        // Several faults at once: a byte order mark, currency given twice, a huge unlockedLevels
        // and a car2 that is not a number. Only car3 is expected to come through exactly as
        // written; currency must continue from the later value, 900.
        File.WriteAllText(Path.Combine(folder, "store.json"), "\uFEFF{\"currency\":5,\"currency\":900,\"unlockedLevels\":999999,\"car2\":true,\"car3\":1}");
        File.WriteAllText(Path.Combine(folder, "store.json.4000000.tmp"), "{");

        // The run has to be long enough for the autopilot to pick up at least one coin, because
        // the balance is later required to be above 900, not equal to it.
        var result = AppRunner.Run(["--headless", "--scene", "GamePlay", "--autoplay", "--frames", "900", "--data-dir", folder]);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("playing level", result.Errors);
        Assert.Contains("repaired", result.Errors);
        Assert.False(File.Exists(Path.Combine(folder, "store.json.4000000.tmp")));
        // The damaged store must be mended in place, not set aside under another name.
        Assert.Empty(Directory.GetFiles(folder, "store.json.unreadable-*"));
        var text = File.ReadAllText(Path.Combine(folder, "store.json"));
        // Counted in the raw text because JsonDocument accepts duplicate properties and
        // GetProperty returns the last one, so the parsed form would not reveal a second currency.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"currency\""));
        using var stored = JsonDocument.Parse(text);
        Assert.True(stored.RootElement.GetProperty("currency").GetInt32() > 900, "the coins collected were added to the kept balance");
        Assert.False(stored.RootElement.TryGetProperty("car2", out _));
        Assert.Equal(1, stored.RootElement.GetProperty("car3").GetInt32());
    }
}
