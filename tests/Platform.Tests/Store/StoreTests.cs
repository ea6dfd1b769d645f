/*
 * Exercises Store against real files in a temporary folder of its own. The usual path is to set
 * values on one Store, call Save, then open a second Store on the same folder, which can know
 * nothing but what reached the disk. Failures are staged by damaging or blocking the files by hand
 * between those steps. A CaptureSink on the static Log shows which warnings and errors the store
 * reported. xUnit builds a new instance per test, so the folder and the sink start empty each
 * time, and Dispose takes both away.
 */
using System.Text;
using Trova.Platform;

namespace Trova.Platform.Tests.Persistence;


public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and parallel runs out of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trova-store-" + Guid.NewGuid().ToString("N"));
    readonly CaptureSink _log = new();

    public StoreTests() { Directory.CreateDirectory(_dir); Log.AddSink(_log); }

    public void Dispose()
    {
        // Log outlives the test, so a sink left in it would go on collecting. Removing it before
        // the try means a failed clean-up cannot skip it.
        Log.RemoveSink(_log);
        // Clean-up is best effort: a folder that cannot be deleted must not turn a passing test
        // into a failing one.
        try { MakeWritable(_dir); Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>
    /// Unix needs write and execute permission on a folder before its entries can be deleted. The
    /// call changes just the folder it is given, not those below it.
    /// </summary>
    static void MakeWritable(string dir)
    {
        if (!OperatingSystem.IsWindows() && Directory.Exists(dir))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    string Main => Path.Combine(_dir, Store.FileName);
    string Bak => Path.Combine(_dir, Store.BackupName);

    /// <summary>Two saves: the main file holds "second", the backup holds "first".</summary>
    void WriteTwoGenerations()
    {
        var s = new Store(_dir);
        s.SetString("save", "first");
        s.SetInt("n", 1);
        Assert.True(s.Save());
        s.SetString("save", "second");
        s.SetInt("n", 2);
        // This second save is what turns the "first" file into the backup; after a single save
        // there would be no older generation to fall back to.
        Assert.True(s.Save());
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var s = new Store(_dir);
        s.SetString("PlayerData-0.2", "{\"_周目\":1}");
        s.SetInt("count", -7);
        s.SetFloat("_Slider_音乐", 0.1f);
        s.SetFloat("已三连", 1.2f);
        Assert.True(s.Save());

        var r = new Store(_dir);
        Assert.Equal("{\"_周目\":1}", r.GetString("PlayerData-0.2"));
        Assert.Equal(-7, r.GetInt("count"));
        // Compared without a tolerance: 0.1f has no exact binary form, so the file must hold
        // enough digits to give back the very same float.
        Assert.Equal(0.1f, r.GetFloat("_Slider_音乐"));
        Assert.Equal(1.2f, r.GetFloat("已三连"));
        Assert.Equal(5, r.GetInt("missing", 5));
        Assert.Equal(3f, r.GetFloat("count-missing", 3f));
        Assert.Equal(9, r.GetInt("PlayerData-0.2", 9)); // a string is no integer: the fallback
        Assert.Contains("已三连", File.ReadAllText(Main)); // readable, not escaped
        r.DeleteKey("count");
        Assert.False(r.HasKey("count"));
        r.DeleteAll();
        Assert.Equal(0, r.Count);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save()
    {
        var s = new Store(_dir);
        s.SetInt("a", 1);
        Assert.False(File.Exists(Main));
        // The second store reads the folder afresh, so a missing "a" shows that SetInt changed
        // memory alone.
        Assert.False(new Store(_dir).HasKey("a"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_old_values()
    {
        WriteTwoGenerations();
        // The crashed save left its temporary file, complete or not.
        File.WriteAllText(Path.Combine(_dir, Store.TempName), "{\"version\":1,\"checksum\":\"00\",\"entr");
        // Opening the store discards the leftover temporary file without reading values from it.
        // The main file was never replaced, so "second" is still current, and the leftover counts
        // as no error.
        var s = new Store(_dir);
        Assert.Equal("second", s.GetString("save"));
        Assert.False(File.Exists(Path.Combine(_dir, Store.TempName)));
        Assert.Equal(0, _log.Count(LogLevel.Error));
        s.SetString("save", "third");
        Assert.True(s.Save());
        Assert.Equal("third", new Store(_dir).GetString("save"));
    }

    /// <summary>
    /// Each entry turns the bytes of a good main file into a damaged one; the name labels the case.
    /// "bad checksum" swaps one letter, so length and syntax stay valid and the mismatch with the
    /// stored checksum is what gives it away.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "bad checksum", b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("second", "secend")) },
        { "garbage", _ => Encoding.UTF8.GetBytes("\u0001\u0002 not json at all ]]") },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string kind, Func<byte[], byte[]> damage)
    {
        WriteTwoGenerations();
        var original = File.ReadAllBytes(Main);
        var damaged = damage(original);
        File.WriteAllBytes(Main, damaged);

        var s = new Store(_dir);
        // The backup is one save older, so both values step back together: "first" with 1, never
        // "first" with 2.
        Assert.Equal("first", s.GetString("save"));
        Assert.Equal(1, s.GetInt("n"));
        Assert.True(_log.Has(LogLevel.Warning, "using the backup"), kind);
        var aside = Directory.GetFiles(_dir, Store.FileName + ".damaged-*");
        Assert.Single(aside);
        // The rejected file is renamed or copied byte for byte, so a player's data can still be
        // examined later.
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));

        // The next save writes a good main file and keeps the good backup.
        s.SetString("save", "after");
        Assert.True(s.Save());
        Assert.Equal("after", new Store(_dir).GetString("save"));
        // With the main file gone the next store has to read the backup. Finding "first" there
        // shows that the save above did not replace the good backup with anything from the damaged
        // generation.
        File.Delete(Main);
        Assert.Equal("first", new Store(_dir).GetString("save"));
    }

    [Fact]
    public void Both_files_damaged_start_empty_with_an_error_and_lose_no_file()
    {
        WriteTwoGenerations();
        File.WriteAllText(Main, "{broken");
        // An empty file counts as damaged, not as missing, so it is set aside like the main one.
        File.WriteAllText(Bak, "");
        var s = new Store(_dir);
        Assert.Equal(0, s.Count);
        Assert.True(_log.Has(LogLevel.Error, "starting with an empty store"));
        Assert.Single(Directory.GetFiles(_dir, Store.FileName + ".damaged-*"));
        Assert.Single(Directory.GetFiles(_dir, Store.BackupName + ".damaged-*"));
        Assert.Equal("{broken", File.ReadAllText(Directory.GetFiles(_dir, Store.FileName + ".damaged-*")[0]));
        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new Store(_dir).GetInt("fresh"));
    }

    [Fact]
    public void A_disk_that_refuses_writes_logs_an_error_and_keeps_the_values()
    {
        var s = new Store(_dir);
        s.SetInt("a", 3);
        Assert.True(s.Save());
        // A directory where the temporary file must go refuses the write for every user, root included.
        Directory.CreateDirectory(Path.Combine(_dir, Store.TempName));
        s.SetInt("a", 4);
        // Save reports a refused write through its result and the log; it does not throw.
        Assert.False(s.Save());
        Assert.True(_log.Has(LogLevel.Error, "could not save"));
        Assert.Equal(4, s.GetInt("a"));
        // The unsaved mark has to survive the failure, because the retry below sets nothing new
        // and must still write the 4.
        Assert.True(s.HasUnsavedChanges);
        Directory.Delete(Path.Combine(_dir, Store.TempName));
        Assert.True(s.Save());
        Assert.Equal(4, new Store(_dir).GetInt("a"));
    }

    [Fact]
    public void A_read_only_folder_logs_an_error_not_an_exception()
    {
        var locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        // Read and execute without write lets the folder be opened and listed but refuses new
        // files.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else File.SetAttributes(locked, FileAttributes.ReadOnly);
        try
        {
            var s = new Store(locked);
            s.SetInt("a", 3);
            bool saved = s.Save(); // root may still write here; what matters is that nothing throws
            // Holds for either outcome: a save that succeeds logs no such error, and one that
            // fails must log it.
            Assert.Equal(saved, !_log.Has(LogLevel.Error, "could not save"));
            Assert.Equal(3, s.GetInt("a"));
        }
        finally { MakeWritable(locked); }
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_is_an_error_not_an_exception()
    {
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        // A path below a plain file can never become a folder, whatever the user's rights. The
        // constructor must accept it, and the failure shows first in Save.
        var s = new Store(Path.Combine(file, "sub"));
        s.SetInt("a", 1);
        Assert.False(s.Save());
        Assert.True(_log.Has(LogLevel.Error, "could not save"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_never_reaches_the_file(float bad)
    {
        var s = new Store(_dir);
        // The good value goes in first so the test can tell a refused write, which leaves 0.5,
        // from one that stores zero or removes the key. JSON has no number form for NaN or the
        // infinities.
        s.SetFloat("v", 0.5f);
        s.SetFloat("v", bad);
        Assert.Equal(0.5f, s.GetFloat("v"));
        Assert.True(_log.Has(LogLevel.Warning, "not a finite number"));
        Assert.True(s.Save());
        Assert.Equal(0.5f, new Store(_dir).GetFloat("v"));
    }

    [Fact]
    public void The_current_store_follows_the_data_folder()
    {
        // DataFolder is static, so the old value is put back in the finally block for whatever
        // uses Store.Current next.
        var old = Store.DataFolder;
        try
        {
            Store.DataFolder = _dir;
            Store.Current.SetInt("k", 4);
            Store.Current.Save();
            Assert.Equal(Path.GetFullPath(_dir), Store.Current.Folder);
            Store.DataFolder = Path.Combine(_dir, "other");
            // A changed folder gives a Current that reads the new place; values set under the old
            // one do not come along.
            Assert.False(Store.Current.HasKey("k"));
        }
        finally { Store.DataFolder = old; }
    }

    [Fact]
    public void A_background_save_reaches_the_disk_and_a_later_save_writes_the_newest_values()
    {
        var s = new Store(_dir);
        s.SetString("save", "autosave");
        s.SaveInBackground();
        // SaveInBackground may return before the write is done, so the file is read after this
        // wait.
        Assert.True(s.WaitForBackgroundSave());
        Assert.Equal("autosave", new Store(_dir).GetString("save"));
        Assert.False(s.HasUnsavedChanges);

        // Values set while a background write may still run are never marked saved by it.
        for (int i = 0; i < 20; i++) { s.SetInt("n", i); s.SaveInBackground(); }
        s.SetString("save", "leaving");
        // The background writes may hold older snapshots. Save has to come out last on disk, with
        // "leaving" and the final loop value 19, and no late write may put an older state over it.
        Assert.True(s.Save());
        Assert.True(s.WaitForBackgroundSave());
        var r = new Store(_dir);
        Assert.Equal("leaving", r.GetString("save"));
        Assert.Equal(19, r.GetInt("n"));
        Assert.False(File.Exists(Path.Combine(_dir, Store.TempName)));
    }

    [Fact]
    public void A_background_save_the_disk_refuses_logs_an_error_and_keeps_the_values()
    {
        var s = new Store(_dir);
        s.SetString("save", "kept");
        Directory.CreateDirectory(Path.Combine(_dir, Store.TempName));
        s.SaveInBackground();
        // True here means that the wait ended, not that the write worked: the disk refused it, and
        // that shows in the log and in HasUnsavedChanges.
        Assert.True(s.WaitForBackgroundSave());
        Assert.True(_log.Has(LogLevel.Error, "could not save"));
        Assert.True(s.HasUnsavedChanges);
        Directory.Delete(Path.Combine(_dir, Store.TempName));
        Assert.True(s.Save());
        Assert.Equal("kept", new Store(_dir).GetString("save"));
    }

    [Fact]
    public void A_string_set_as_utf8_reads_and_saves_exactly_as_the_same_string()
    {
        // Quotes, backslashes and Chinese text make any difference in escaping between the two
        // ways of setting show up.
        const string text = "{\"_周目\":1,\"引号\":\"a\\\"b\",\"换行\":\"x\\ny\"}";
        var a = new Store(Path.Combine(_dir, "a"));
        var b = new Store(Path.Combine(_dir, "b"));
        a.SetString("PlayerData-0.2", text);
        // The first text is longer than the second, so bytes left over from it would appear at the
        // end of the value if the length were not updated.
        b.SetUtf8("PlayerData-0.2", Encoding.UTF8.GetBytes("a longer text than the next one, to leave room"));
        b.SetUtf8("PlayerData-0.2", Encoding.UTF8.GetBytes(text)); // written over in the kept buffer
        Assert.Equal(text, b.GetString("PlayerData-0.2"));
        Assert.True(a.Save());
        Assert.True(b.Save());
        // Byte equality also means that the file holds nothing that depends on its folder or on
        // how the value was set.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "a", Store.FileName)), File.ReadAllBytes(Path.Combine(_dir, "b", Store.FileName)));
        Assert.Equal(text, new Store(Path.Combine(_dir, "b")).GetString("PlayerData-0.2"));

        // A plain string must take the place of the UTF-8 value under the same key, or the read
        // would return the older text.
        b.SetString("PlayerData-0.2", "plain again");
        Assert.Equal("plain again", b.GetString("PlayerData-0.2"));
    }
}
