/*
 * Runs KeyValueStore against real files to pin down defaults, saving, damaged content, refused
 * reads and writes, leftover temporary files and killed processes. Most tests put the disk into
 * some state, open a store on it, and judge the result through the store's values, its
 * SetAsidePath or NotSavingReason, and the lines caught by the memory sink. What really reached
 * the disk is checked by opening a second store on the same path. xUnit builds a new instance of
 * the class for each test case, so the folder and the log start empty and exact line counts can be
 * asserted.
 */
using System.Diagnostics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drivedash-store-").FullName;
    private readonly MemoryLogSink _logLines = new();
    private readonly Log _log = new();

    /// <summary>
    /// The sink is attached before any store is opened, because the warnings and errors counted
    /// below can be logged during Open itself.
    /// </summary>
    public KeyValueStoreTests() => _log.AddSink(_logLines);

    private string StorePath => Path.Combine(_folder, "store.json");

    /// <summary>
    /// Recursive because tests leave saved files, set-aside files and symbolic links behind; a link
    /// is removed as a link, so its target, such as a device, is not touched.
    /// </summary>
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

        // The fallback 5 differs from the stored 300, so the result can only come from the stored
        // value.
        Assert.Equal(300, store.GetInt("currency", 5));
        Assert.Equal("638000000000000000", store.GetString("savedTime"));
        Assert.True(store.HasKey("currency"));
        Assert.Equal(7, store.GetInt("savedTime", 7)); // a text is not an integer
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SavedValuesSurviveARestartAndUnsavedWritesDoNot(bool writeInBackground)
    {
        var first = KeyValueStore.Open(StorePath, _log, writeInBackground);
        first.SetInt("car3", 1);
        first.SetString("savedTime", "42");
        Assert.True(first.Save());
        first.SetInt("currency", 999); // never saved
        // Flush finishes the saves already requested, so the second store below does not read the
        // file too early. It does not save by itself: 999 was set after Save and must be missing
        // after the reopen.
        Assert.True(first.Flush());

        var second = KeyValueStore.Open(StorePath, _log);

        Assert.Equal(1, second.GetInt("car3"));
        Assert.Equal("42", second.GetString("savedTime"));
        Assert.False(second.HasKey("currency"));
    }

    [Theory]
    [InlineData("{ \"currency\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableFileIsKeptAsideLoggedOnceAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = KeyValueStore.Open(StorePath, _log);

        Assert.Equal(0, store.GetInt("currency"));
        Assert.Empty(store.Keys);
        Assert.NotNull(store.SetAsidePath);
        // Setting the file aside must keep its content, so a player's damaged data can still be
        // looked at or recovered.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath));
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Warning);
        // With the bad file out of the way the path is free again, so an ordinary save and reopen
        // must work and give back 5.
        store.SetInt("currency", 5);
        Assert.True(store.Save());
        Assert.Equal(5, KeyValueStore.Open(StorePath, _log).GetInt("currency"));
    }

    // Each damaged file and what must survive it: "key=value" pairs, a value in quotes being a text;
    // and whether a repair is logged (a byte-order mark or 300.0 is simply read).
    [Theory]
    [InlineData("{\"currency\":5,\"currency\":900}", "currency=900", true)]
    [InlineData("\uFEFF{\"currency\":5,\"car2\":1}", "currency=5 car2=1", false)]
    [InlineData("{\"currency\":true,\"car2\":1,\"unlockedLevels\":4}", "car2=1 unlockedLevels=4", true)]
    [InlineData("{\"currency\":null,\"car2\":1}", "car2=1", true)]
    [InlineData("{\"currency\":1.5,\"car2\":1}", "car2=1", true)]
    [InlineData("{\"currency\":{\"a\":1},\"car2\":[1],\"car3\":1}", "car3=1", true)]
    [InlineData("{\"currency\":1e12,\"savedTime\":\"638000000000000000\"}", "savedTime=\"638000000000000000\"", true)]
    [InlineData("{\"currency\":300.0,\"car2\":-1}", "currency=300 car2=-1", false)]
    [InlineData("{\"currency\":true,\"currency\":7}", "currency=7", true)]
    public void ADamagedValueIsDroppedOnItsOwnAndEveryValidValueSurvives(string content, string survivors, bool repaired)
    {
        File.WriteAllText(StorePath, content);

        var store = KeyValueStore.Open(StorePath, _log);

        Assert.Null(store.SetAsidePath);
        Assert.Null(store.NotSavingReason);
        // "currency=5 car2=1" splits at the space into two pairs, then at '=' into key and value.
        // Expected texts in the rows therefore must not contain a space or an equals sign.
        var expected = survivors.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // Comparing whole key sets shows that a dropped value leaves no key behind, which a
        // default from GetInt alone would hide.
        Assert.Equal(expected.Keys.Order(), store.Keys.Order());
        foreach (var (key, value) in expected)
        {
            // A leading quote marks a text, anything else an integer. The fallback -99 is used by
            // no row, so a lost key cannot pass for an expected value such as car2=-1.
            if (value.StartsWith('"'))
                Assert.Equal(value.Trim('"'), store.GetString(key));
            else
                Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key, -99));
        }
        // One warning covers the whole file: the row with an object and an array loses two values
        // and still expects a count of 1.
        Assert.Equal(repaired ? 1 : 0, _logLines.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("repaired", StringComparison.Ordinal)));
        Assert.True(store.Save());
        Assert.Equal(expected.Keys.Order(), KeyValueStore.Open(StorePath, _log).Keys.Order());
    }

    [Fact]
    public void ATextThatSpellsANumberReadsAsThatNumber()
    {
        File.WriteAllText(StorePath, "{\"unlockedLevels\":\"3\",\"savedTime\":\"638000000000000000\",\"name\":\"x\"}");
        var store = KeyValueStore.Open(StorePath, _log);
        Assert.Equal(3, store.GetInt("unlockedLevels", 1));
        // Reading the value as a number does not convert it; the same key still gives its text.
        Assert.Equal("3", store.GetString("unlockedLevels"));
        Assert.Equal(1, store.GetInt("savedTime", 1)); // beyond 32 bits: the default
        Assert.Equal(1, store.GetInt("name", 1));
    }

    [Fact]
    public void AFileThatIsNotARegularFileOrTooLargeIsKeptAsideUnread()
    {
        var big = Path.Combine(_folder, "big");
        var fifo = Path.Combine(_folder, "fifo");
        // The x's alone fill the limit, and the 15 characters of JSON around them push the file
        // past it.
        File.WriteAllText(big, "{\"currency\":\"" + new string('x', (int)KeyValueStore.MaxFileBytes) + "\"}");
        // The pipe must exist before it is linked to. Nothing ever writes to it, so a plain read
        // would block forever, just as a read of /dev/zero would never reach an end.
        using (var make = Process.Start("mkfifo", fifo))
            make.WaitForExit();
        foreach (var (target, kind) in new[] { ("/dev/zero", "device"), (fifo, "pipe"), (big, "oversized file") })
        {
            // The previous round saved a regular file here, and a link cannot be created over an
            // existing path. In the first round there is nothing to delete, which File.Delete
            // accepts.
            File.Delete(StorePath);
            File.CreateSymbolicLink(StorePath, target);
            // The three rounds share one log, so each compares with the count before its own Open.
            var before = _logLines.Lines.Count;

            var store = KeyValueStore.Open(StorePath, _log); // neither hangs nor fills the memory

            Assert.True(store.SetAsidePath is not null, kind);
            Assert.Empty(store.Keys);
            Assert.Equal(before + 1, _logLines.Lines.Count);
            Assert.True(store.Save(), kind);
            // The save must leave a regular file at the path; writing through the link would have
            // gone into the target instead.
            Assert.False(new FileInfo(StorePath).LinkTarget is not null, kind);
        }
        // Only the links were set aside, so the pipe and the big file are still where they were
        // made.
        Assert.True(File.Exists(fifo) && File.Exists(big));
    }

    [Fact]
    public void AFileTheGameMayNotReadIsLeftAloneAndTheRunDoesNotSave()
    {
        if (OperatingSystem.IsWindows())
            return;
        if (Environment.UserName == "root")
        {
            // root reads every file; a folder in place of the file gives the same refusal to read.
            Directory.CreateDirectory(StorePath);
            var asFolder = KeyValueStore.Open(StorePath, _log);
            // A folder is set aside, unlike the unreadable file below, so the checks on refused
            // saving do not apply and the test ends here.
            Assert.NotNull(asFolder.SetAsidePath);
            return;
        }
        File.WriteAllText(StorePath, "{\"currency\":900}");
        File.SetUnixFileMode(StorePath, UnixFileMode.None);

        var store = KeyValueStore.Open(StorePath, _log);
        // The value differs from the 900 on disk, so a save that slipped through would show in the
        // final read.
        store.SetInt("currency", 1);

        Assert.NotNull(store.NotSavingReason);
        Assert.False(store.Save());
        // The test needs its own read access back before it can compare the content.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"currency\":900}", File.ReadAllText(StorePath));
        // The refused Save adds no second error to the one already logged.
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void UnfinishedSavesOfEndedRunsAreRemovedOnOpen()
    {
        File.WriteAllText(StorePath, "{\"currency\":3}");
        // The part between "store.json." and ".tmp" is read as a process id. 999999 stands for an
        // ended process; "notes" is no number, so that file is not taken for an unfinished save.
        var stale = Path.Combine(_folder, "store.json.999999.tmp");
        var own = Path.Combine(_folder, $"store.json.{Environment.ProcessId}.tmp");
        var living = Path.Combine(_folder, "store.json.1.tmp"); // process 1 is always running
        var other = Path.Combine(_folder, "store.json.notes.tmp");
        foreach (var file in new[] { stale, own, living, other })
            File.WriteAllText(file, "{");

        var store = KeyValueStore.Open(StorePath, _log);

        Assert.Equal(3, store.GetInt("currency"));
        Assert.False(File.Exists(stale));
        // A file with this process's own id goes too, although the process is running.
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(living));
        Assert.True(File.Exists(other));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveThatTheDiskRefusesIsLoggedOnceAndKeepsTheValuesInMemory(bool writeInBackground)
    {
        // A regular file as the parent makes every write fail without using permissions, so this
        // also works for root.
        var blocked = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = KeyValueStore.Open(Path.Combine(blocked, "store.json"), _log, writeInBackground);
        store.SetInt("currency", 10);

        // The first result is left unchecked because a background write may not have failed yet;
        // from the first Flush on, both modes must report false.
        store.Save();
        Assert.False(store.Flush());
        Assert.False(store.Save());
        Assert.False(store.Flush());

        Assert.Equal(10, store.GetInt("currency"));
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error);
        // Nothing written anywhere: the file in the way is as it was, and nothing lies beside it.
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void BackgroundSavesInQuickSuccessionLeaveTheNewestOnDisk()
    {
        var store = KeyValueStore.Open(StorePath, _log, writeInBackground: true);
        for (var coins = 1; coins <= 200; coins++)
        {
            // Saves are requested without waiting, and the read after each must give the value in
            // memory, however far the writing has got.
            store.SetInt("currency", coins);
            store.Save();
            Assert.Equal(coins, store.GetInt("currency"));
        }
        // Without this wait the reopen could see an older value or a temporary file still in use.
        Assert.True(store.Flush());

        Assert.Equal(200, KeyValueStore.Open(StorePath, _log).GetInt("currency"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.DoesNotContain(_logLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AProcessKilledInALoopOfSavesNeverLeavesAnUnreadableFile()
    {
        var stress = Path.Combine(AppContext.BaseDirectory, "DriveDash.StoreStress.dll");
        var random = new Random(3);
        var lastCounter = -1;
        for (var round = 0; round < 8; round++)
        {
            // The stress program is a dll, started with the executable of the current process,
            // which must therefore be able to run a dll given as its first argument.
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            start.ArgumentList.Add(stress);
            start.ArgumentList.Add(StorePath);
            using var process = Process.Start(start)!;
            // Waiting for "ready" keeps the kill from landing during startup, before the program
            // has begun its work.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 120));
            process.Kill();
            // The process must be gone before Open, which treats temporary files of living and
            // ended processes differently.
            process.WaitForExit();

            var store = KeyValueStore.Open(StorePath, _log);
            Assert.Null(store.SetAsidePath);
            var counter = store.GetInt("counter", -1);
            // A missing counter (-1) is allowed only while the round before had none either: -1
            // then -1 passes, 57 then -1 fails.
            Assert.True(counter >= 0 || lastCounter < 0, $"round {round}: the saved counter was lost");
            lastCounter = counter;
        }
        Assert.DoesNotContain(_logLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
