using System.Diagnostics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drivedash-store-").FullName;
    private readonly MemoryLogSink _logLines = new();
    private readonly Log _log = new();

    public KeyValueStoreTests() => _log.AddSink(_logLines);

    private string StorePath => Path.Combine(_folder, "store.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void MissingKeysReadTheirDefaultsAndWritesAreSeenAtOnce()
    {
        var store = KeyValueStore.Open(StorePath, _log);
        Assert.Equal(0, store.GetInt("currency"));
        Assert.Equal(1, store.GetInt("unlockedLevels", 1));
        Assert.Equal("", store.GetString("savedTime"));
        Assert.False(store.HasKey("currency"));

        store.SetInt("currency", 300);
        store.SetString("savedTime", "638000000000000000");

        Assert.Equal(300, store.GetInt("currency", 5));
        Assert.Equal("638000000000000000", store.GetString("savedTime"));
        Assert.True(store.HasKey("currency"));
        Assert.Equal(7, store.GetInt("savedTime", 7)); // a text is not an integer
    }

    [Fact]
    public void SavedValuesSurviveARestartAndUnsavedWritesDoNot()
    {
        var first = KeyValueStore.Open(StorePath, _log);
        first.SetInt("car3", 1);
        first.SetString("savedTime", "42");
        first.Save();
        first.SetInt("currency", 999); // never saved

        var second = KeyValueStore.Open(StorePath, _log);

        Assert.Equal(1, second.GetInt("car3"));
        Assert.Equal("42", second.GetString("savedTime"));
        Assert.False(second.HasKey("currency"));
    }

    [Theory]
    [InlineData("{ \"currency\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"currency\": 1.5 }")]
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsKeptAsideLoggedOnceAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = KeyValueStore.Open(StorePath, _log);

        Assert.Equal(0, store.GetInt("currency"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath));
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Warning);
        store.SetInt("currency", 5);
        Assert.True(store.Save());
        Assert.Equal(5, KeyValueStore.Open(StorePath, _log).GetInt("currency"));
    }

    [Fact]
    public void ASaveThatTheDiskRefusesIsLoggedOnceAndKeepsTheValuesInMemory()
    {
        var blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = KeyValueStore.Open(Path.Combine(blocked, "store.json"), _log);
        store.SetInt("currency", 10);

        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal(10, store.GetInt("currency"));
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AProcessKilledInALoopOfSavesNeverLeavesAnUnreadableFile()
    {
        var stress = Path.Combine(AppContext.BaseDirectory, "DriveDash.StoreStress.dll");
        var random = new Random(3);
        var lastCounter = -1;
        for (var round = 0; round < 8; round++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            start.ArgumentList.Add(stress);
            start.ArgumentList.Add(StorePath);
            using var process = Process.Start(start)!;
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 120));
            process.Kill();
            process.WaitForExit();

            var store = KeyValueStore.Open(StorePath, _log);
            Assert.Null(store.SetAsidePath);
            var counter = store.GetInt("counter", -1);
            Assert.True(counter >= 0 || lastCounter < 0, $"round {round}: the saved counter was lost");
            lastCounter = counter;
        }
        Assert.DoesNotContain(_logLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
