using System.Text.Json;

namespace DriveDash.EndToEnd.Tests;

/// <summary>A real run, killed at random moments while the autopilot collects coins (each one a save), never loses or damages the progress.</summary>
public class KillDuringSavesTests
{
    private const int Folders = 4, RoundsPerFolder = 8;

    [Fact]
    public void KillingAHeadlessRunDuringSavesNeverDamagesTheStoreNorLosesSavedCoins()
    {
        var progressed = new int[Folders];
        Parallel.For(0, Folders, f =>
        {
            var folder = AppRunner.NewDataFolder();
            var store = Path.Combine(folder, "store.json");
            var random = new Random(17 + f);
            var lastCoins = 0;
            for (var round = 0; round < RoundsPerFolder; round++)
            {
                var before = File.Exists(store) ? File.GetLastWriteTimeUtc(store) : DateTime.MinValue;
                using (var run = AppRunner.Start(["--headless", "--scene", "GamePlay", "--autoplay", "--frames", "100000000", "--data-dir", folder]))
                {
                    _ = run.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                    _ = run.StandardError.BaseStream.CopyToAsync(Stream.Null);
                    // Kill at a random moment once this run is saving (a coin is a save every few frames).
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    while ((!File.Exists(store) || File.GetLastWriteTimeUtc(store) == before) && DateTime.UtcNow < deadline && !run.HasExited)
                        Thread.Sleep(5);
                    Thread.Sleep(random.Next(0, 400));
                    run.Kill();
                    run.WaitForExit();
                }
                if (!File.Exists(store))
                    continue;
                using var saved = JsonDocument.Parse(File.ReadAllBytes(store)); // whole and valid after every kill
                Assert.Equal(JsonValueKind.Object, saved.RootElement.ValueKind);
                var coins = saved.RootElement.TryGetProperty("currency", out var c) ? c.GetInt32() : 0;
                Assert.True(coins >= lastCoins, $"folder {f}, round {round}: the saved coins went from {lastCoins} back to {coins}");
                if (coins > lastCoins)
                    Interlocked.Increment(ref progressed[f]);
                lastCoins = coins;
            }
            var final = AppRunner.Run(["--headless", "--frames", "1", "--data-dir", folder]);
            Assert.Equal(0, final.ExitCode);
            Assert.Empty(Directory.GetFiles(folder, "store.json.*.tmp")); // unfinished saves of killed runs are cleared
            Assert.Empty(Directory.GetFiles(folder, "store.json.unreadable-*"));
        });
        Assert.All(progressed, p => Assert.True(p > 0, "no run lived long enough to save"));
    }
}
