/*
 * Tests the data folder against a real temporary directory: files kept on disk, concurrent writes,
 * planted links, corrupt or unusual saves, and the lock on the folder. Storage is used directly
 * for writes and through SaveManager.LoadData for damaged saves, and the results are then read
 * back with plain File calls, so what is checked is the disk and not the storage's own view. The
 * folder is created by the constructor and removed by Dispose around each test. The link and pipe
 * tests need a Unix-like system.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Platform.Storage;

/// <summary>The data folder on disk: whole writes, one game per folder, files that are not what they seem.</summary>
public sealed class DataStorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case its own folder
    /// and parallel runs do not meet.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-storage-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new();

    public DataStorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Recursive, because the tests leave saves, copies and links behind.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string SavePath => Path.Combine(_dir, SaveManager.FileName);

    [Fact]
    public void A_file_kept_on_disk_is_read_from_the_folder_until_written_and_then_only_in_memory()
    {
        File.WriteAllText(SavePath, "on disk");
        var storage = new DataStorage(_dir);
        // From here on writes to this name stay in memory: reads return the session's text while
        // the file keeps its old content.
        storage.KeepOnDisk(SaveManager.FileName);
        Assert.Equal("on disk", storage.ReadAllText(SaveManager.FileName));
        storage.WriteAllText(SaveManager.FileName, "this session");
        Assert.Equal("this session", storage.ReadAllText(SaveManager.FileName));
        // Moving the file would change the folder, so it is refused for a name that is kept on
        // disk.
        Assert.Throws<IOException>(() => storage.MoveAside(SaveManager.FileName, SaveManager.BadFileName));
        // Even a delete must not reach the folder: the file still holds its first text below.
        storage.Delete(SaveManager.FileName);
        // Other names are not affected by KeepOnDisk and go to the folder as usual.
        storage.WriteAllText("other.txt", "written");
        Assert.Equal("on disk", File.ReadAllText(SavePath));
        Assert.Equal("written", File.ReadAllText(Path.Combine(_dir, "other.txt")));
        Assert.Equal(new[] { SaveManager.FileName, "other.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Two_writers_saving_at_once_never_fail_and_leave_one_whole_file()
    {
        // Two games on one folder (the lock keeps them apart in play; the write must hold up anyway).
        var a = new DataStorage(_dir);
        var b = new DataStorage(_dir);
        // Each text is one repeated letter, so a file mixed from both writers or cut short would
        // match neither.
        string textA = new('a', 200_000), textB = new('b', 200_000);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        void Writer(DataStorage s, string text)
        {
            for (int i = 0; i < 100; i++)
            {
                // Failures are collected instead of thrown, so both writers go through all 100
                // rounds and the test can show each message.
                try { s.WriteAllText(SaveManager.FileName, text); }
                catch (Exception e) { failures.Add(e.GetType().Name + ": " + e.Message); }
            }
        }
        Parallel.Invoke(() => Writer(a, textA), () => Writer(b, textB));

        Assert.Empty(failures);
        var final = File.ReadAllText(SavePath);
        Assert.True(final == textA || final == textB, "the file is one writer's text, whole");
        // The save must be the only file left, which also proves that no temporary file stays
        // behind.
        Assert.Equal(new[] { SaveManager.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_symlink_planted_at_the_temporary_name_does_not_redirect_the_write()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // The first suffix leads to a name that is already taken, the second to a free one. A
        // third try would throw, as the queue is then empty.
        var names = new Queue<string>(new[] { "planted", "fresh" });
        var storage = new DataStorage(_dir) { TempSuffix = () => names.Dequeue() };
        // The old fixed name and the name this write will try first.
        File.CreateSymbolicLink(SavePath + ".tmp", victim);
        File.CreateSymbolicLink(SavePath + ".planted.tmp", victim);

        storage.WriteAllText(SaveManager.FileName, "saved");

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal("saved", File.ReadAllText(SavePath));
        // The save must be a regular file of its own; a planted link moved into its place would
        // show a link target.
        Assert.False(new FileInfo(SavePath).LinkTarget is not null);
    }

    [Fact]
    public void A_second_corrupt_save_is_kept_beside_the_first_instead_of_over_it()
    {
        var storage = new DataStorage(_dir);
        // A dangling link where the second copy would go is skipped, not followed nor replaced.
        File.CreateSymbolicLink(SavePath + ".bad.2", Path.Combine(_dir, "nowhere"));
        string[] corrupt = { "{broken one", "{broken two", "{broken three" };
        // Each load sets the broken save aside under the next free name: the first goes to .bad,
        // the second passes over the link at .bad.2 and takes .bad.3, the third takes .bad.4.
        foreach (var text in corrupt)
        {
            File.WriteAllText(SavePath, text);
            SaveManager.LoadData(ShippedData.LoadGameData(), storage, _log);
        }
        Assert.Equal(corrupt[0], File.ReadAllText(SavePath + ".bad"));
        Assert.Equal(corrupt[1], File.ReadAllText(SavePath + ".bad.3"));
        Assert.Equal(corrupt[2], File.ReadAllText(SavePath + ".bad.4"));
        // Writing through the dangling link would have created its target.
        Assert.False(File.Exists(Path.Combine(_dir, "nowhere")));
        Assert.EndsWith("kept it as GameData.txt.bad.4 and started from the shipped values", _log.Lines[^1]);
    }

    public static TheoryData<string> NotRegularSaves => new() { "device link", "pipe", "oversized" };

    [Theory]
    [MemberData(nameof(NotRegularSaves))]
    public async Task A_save_that_is_not_a_regular_file_or_is_oversized_is_refused_in_one_line_without_reading_it(string kind)
    {
        switch (kind)
        {
            // Reading this device never reaches an end, so the load has to refuse it before
            // reading.
            case "device link": File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            // Opening a pipe for reading normally blocks until a writer appears, and none does
            // here.
            case "pipe": MakeFifo(SavePath); break;
            case "oversized":
                // One byte over the limit, set by length alone so that the test need not write the
                // content.
                using (var f = File.Create(SavePath)) f.SetLength(DataStorage.MaxFileBytes + 1);
                break;
        }
        var data = ShippedData.LoadGameData();
        // Runs on another thread so that a load that hangs fails the check below after ten seconds
        // instead of blocking the test run.
        var load = Task.Run(() => SaveManager.LoadData(data, new DataStorage(_dir), _log));

        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));   // never read forever
        // WhenAny does not pass on an exception from the load; awaiting the task itself does.
        await load;
        var line = Assert.Single(_log.Lines);
        Assert.Contains(kind == "oversized" ? "larger than 16 MB" : "not a regular file", line);
        // A refused save must leave the game data equal to the shipped values, compared through
        // their JSON text.
        Assert.Equal(GameDataJson.Write(ShippedData.LoadGameData()), GameDataJson.Write(data));
    }

    [Fact]
    public void One_game_holds_the_data_folder_until_it_lets_go()
    {
        // The braces release the lock before the second Acquire below, which passes simply by not
        // throwing.
        using (var first = DataFolderLock.Acquire(_dir))
        {
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
            Assert.Equal($"another gunline is already using {_dir}", e.Message);
        }
        using var again = DataFolderLock.Acquire(_dir);
    }

    /// <summary>
    /// Makes the named pipe with the system's mkfifo command and checks the exit code, so a failed
    /// set-up is not mistaken for a refused save.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
