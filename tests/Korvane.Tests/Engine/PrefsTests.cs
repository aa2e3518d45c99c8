/*
 * Checks PrefsStore, a typed key and value store kept as JSON in a folder, and the static
 * PlayerPrefs facade over it. Most tests save through one store and open a second on the same
 * folder, since only a new store proves what reached the disk. Saving goes through a temp file and
 * keeps the previous main file as a backup; the recovery tests put these three files into damaged
 * or half-finished states and check which one is loaded, what is set aside and what is logged. The
 * constructor and Dispose give each case its own folder and log list.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Tests.Engine;

public class PrefsTests : IDisposable
{
    /// <summary>
    /// Unique per test case, so cases cannot read each other's files. It is only a path at this
    /// point: the folder appears when a store saves or a test creates it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Text)> _log = new();
    readonly LogFaults _faults;

    public PrefsTests()
    {
        // Log and PlayerPrefs are static and outlive a test, so state is reset here before the log
        // handler is attached, and again in Dispose.
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        Log.Line += (level, m) => _log.Add((level, m));
        _faults = new LogFaults();
    }

    public void Dispose()
    {
        ClassState.ResetAll();
        Log.WriteToConsole = true;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        // Runs last so that a failed check cannot leave the temporary folder behind.
        _faults.Verify();
    }

    string MainFile => Path.Combine(_dir, "prefs.json");
    string BackupFile => MainFile + ".bak";
    string TempFile => MainFile + ".tmp";
    /// <summary>
    /// Directory.GetFiles throws if the folder is missing, so call this only once something has
    /// created _dir.
    /// </summary>
    string[] AsideFiles() => Directory.GetFiles(_dir, "*.corrupt-*");

    /// <summary>
    /// Opens a new store, which first loads whatever _dir already holds. Calling this twice with
    /// different values therefore leaves the second in the main file and the first in the backup.
    /// </summary>
    PrefsStore Saved(params (string Key, int Value)[] ints)
    {
        var s = new PrefsStore(_dir);
        foreach (var (k, v) in ints) s.SetInt(k, v);
        s.Save();
        return s;
    }

    /// <summary>
    /// Values that a careless text format would change: negative zero, subnormals, the float just
    /// above 1, and NaN and the infinities, which JSON numbers cannot express. 16777217 is 2^24 +
    /// 1, which a float cannot hold, so the literal is already 16777216 here.
    /// </summary>
    static readonly float[] Floats =
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1.00000012f,
        BitConverter.Int32BitsToSingle(0x00400001), float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Covers characters that JSON must escape (quote, backslash, control characters, nul),
    /// characters outside ASCII, emoji that need surrogate pairs, and markup that some encoders
    /// rewrite.
    /// </summary>
    static readonly string[] Strings =
    {
        "", "plain", "héllo wörld", "日本語のテキスト", "emoji 🙂🚀", "quote \" backslash \\ tab \t newline \n",
        "\u0000nul", "<script>&amp;</script>",
    };

    [Fact]
    public void EveryTypeSurvivesAFileRoundTripBitForBit()
    {
        var s = new PrefsStore(_dir);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetInt("weapons_unlocked_12", 1);
        for (int i = 0; i < Floats.Length; i++) s.SetFloat("f" + i, Floats[i]);
        for (int i = 0; i < Strings.Length; i++) s.SetString("s" + i, Strings[i]);
        s.SetString("ключ 🔑", "unicode key");
        s.Save();

        var r = new PrefsStore(_dir);
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(1, r.GetInt("weapons_unlocked_12"));
        // Compares bits because 0f and -0f count as equal floats, so a lost sign would go
        // unnoticed. The default 42f is not in the table, so a missing key cannot pass as a stored
        // value.
        for (int i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(r.GetFloat("f" + i, 42f)));
        for (int i = 0; i < Strings.Length; i++)
            Assert.Equal(Strings[i], r.GetString("s" + i, "missing"));
        Assert.Equal("unicode key", r.GetString("ключ 🔑"));
        // Loading is not a change, and a normal load logs nothing at all, not even at Info level.
        Assert.False(r.IsDirty);
        Assert.Empty(_log);

        // The file is plain UTF-8 JSON that any reader accepts.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(MainFile));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void SameContentsGiveTheSameBytesWhateverTheWriteOrder()
    {
        var a = new PrefsStore(Path.Combine(_dir, "a"));
        var b = new PrefsStore(Path.Combine(_dir, "b"));
        // Mid and mid are separate keys. If case were ignored, the later write would win, leaving
        // 2 in one store and "x" in the other, and the files would differ.
        a.SetInt("zeta", 1); a.SetFloat("alpha", 0.5f); a.SetString("Mid", "x"); a.SetInt("mid", 2);
        b.SetInt("mid", 2); b.SetString("Mid", "x"); b.SetFloat("alpha", 0.5f); b.SetInt("zeta", 1);
        a.Save();
        b.Save();
        Assert.Equal(File.ReadAllBytes(a.FilePath), File.ReadAllBytes(b.FilePath));
    }

    [Fact]
    public void AbsentKeyOrWrongTypeReadsAsTheDefault()
    {
        var s = new PrefsStore(_dir);
        s.SetInt("i", 3);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "7");

        // Types are not converted: the int 3 does not read as 3f, nor the string "7" as an int.
        // The caller gets its own default, or zero or an empty string if it gave none.
        Assert.Equal(9f, s.GetFloat("i", 9f));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(9, s.GetInt("f", 9));
        Assert.Equal(0, s.GetInt("s"));
        Assert.Equal(0f, s.GetFloat("s"));
        Assert.Equal(100f, s.GetFloat("PlayerArmour", 100f));
        Assert.Equal("", s.GetString("Music"));
        Assert.True(s.HasKey("i"));
        Assert.False(s.HasKey("PlayerArmour"));

        // Writing another type replaces the value, and the old type then reads as the default.
        s.SetFloat("i", 1.5f);
        Assert.Equal(1.5f, s.GetFloat("i"));
        Assert.Equal(-1, s.GetInt("i", -1));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChangedAndKeepsThePreviousFile()
    {
        var s = Saved(("coins", 10));
        var first = File.ReadAllBytes(MainFile);
        Assert.False(s.IsDirty);

        // A marker in the file shows whether Save touched it.
        File.WriteAllText(MainFile, "marker");
        // The store is clean after Saved, so this call must leave the marker alone.
        s.Save();
        s.SetInt("coins", 10);   // same value: not a change
        Assert.False(s.IsDirty);
        s.Save();
        Assert.Equal("marker", File.ReadAllText(MainFile));

        // Puts the real contents back first, because the next save turns whatever is on disk into
        // the backup, which is compared with these bytes below.
        File.WriteAllBytes(MainFile, first);
        s.SetInt("coins", 11);
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Equal(first, File.ReadAllBytes(BackupFile));
        Assert.Equal(11, new PrefsStore(_dir).GetInt("coins"));
        Assert.False(File.Exists(TempFile));

        // A freshly loaded store has nothing to write.
        File.WriteAllText(MainFile, File.ReadAllText(MainFile) + " ");
        var reloaded = new PrefsStore(_dir);
        reloaded.Save();
        Assert.EndsWith(" ", File.ReadAllText(MainFile));
    }

    /// <summary>
    /// Each row is a label, used only to name the case, and the file's contents. One bad entry
    /// condemns the whole file, even beside a valid one. 4294967296 is 2^32, above int.MaxValue,
    /// and cutting it to 32 bits would quietly give 0.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u0002not json at all" },
        { "truncated", "{\"version\":1,\"values\":{\"coins\":{\"t\":\"i\",\"v\":5" },
        { "empty", "" },
        { "array root", "[1,2,3]" },
        { "values not an object", "{\"version\":1,\"values\":[]}" },
        { "unknown version", "{\"version\":99,\"values\":{}}" },
        { "entry of the wrong shape", "{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":1},\"b\":{\"t\":\"i\",\"v\":\"x\"}}}" },
        { "int out of range", "{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":4294967296}}}" },
        { "unknown type", "{\"version\":1,\"values\":{\"a\":{\"t\":\"q\",\"v\":1}}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedMainFileIsSetAsideAndTheBackupIsUsed(string _, string content)
    {
        Saved(("coins", 1));
        Saved(("coins", 2));   // main holds 2, backup holds 1
        File.WriteAllText(MainFile, content);

        var s = new PrefsStore(_dir);

        // The backup is one save behind, so the value goes back from 2 to 1 instead of being lost.
        Assert.Equal(1, s.GetInt("coins"));
        var aside = Assert.Single(AsideFiles());
        Assert.StartsWith(MainFile + ".corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        // One warning must name both the damaged file and its copy, so a user can find the old
        // data; another must name the backup that was used.
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains(MainFile) && l.Text.Contains(aside));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains(BackupFile));

        // The next save puts a good main file back.
        Assert.True(s.IsDirty);
        // Recovery leaves the store dirty for this reason: a clean store skips writing, and the
        // main file would not be restored.
        s.Save();
        Assert.Equal(1, new PrefsStore(_dir).GetInt("coins"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileWithoutBackupStartsEmptyAndKeepsTheFile(string _, string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, content);

        var s = new PrefsStore(_dir);

        Assert.False(s.HasKey("coins"));
        // The row with a bad entry b also holds a valid a, which must not be loaded on its own.
        Assert.False(s.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(AsideFiles())));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains("empty store"));
        // A store that started empty after damage must still accept values and save them in the
        // same folder.
        s.SetInt("coins", 3);
        s.Save();
        Assert.Equal(3, new PrefsStore(_dir).GetInt("coins"));
    }

    [Fact]
    public void BothFilesDamagedKeepsBothAsideAndStartsEmpty()
    {
        Saved(("coins", 1));
        // The second save is what creates the backup, so both files exist to be damaged.
        Saved(("coins", 2));
        File.WriteAllText(MainFile, "{bad");
        File.WriteAllText(BackupFile, "{worse");

        var s = new PrefsStore(_dir);

        Assert.False(s.HasKey("coins"));
        // Sorted by content because the order in which the directory lists the files is not fixed.
        var aside = AsideFiles().Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "{bad", "{worse" }, aside);

        // Saving again must not overwrite a set-aside copy.
        s.SetInt("coins", 5);
        s.Save();
        // The main file is good again after the save, so opening the folder once more must not set
        // anything else aside.
        new PrefsStore(_dir);
        Assert.Equal(2, AsideFiles().Length);
    }

    [Fact]
    public void MissingMainFileFallsBackToTheBackup()
    {
        // The state a crash leaves in the middle of swapping files on some platforms.
        Saved(("coins", 1));
        Saved(("coins", 2));
        File.Delete(MainFile);

        var s = new PrefsStore(_dir);

        Assert.Equal(1, s.GetInt("coins"));
        // A missing file is not a damaged one, so there is nothing to set aside, though the
        // fallback is still logged as a warning.
        Assert.Empty(AsideFiles());
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains(MainFile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CrashBeforeTheSwapKeepsTheLastSavedData(bool tempComplete)
    {
        Saved(("coins", 7), ("levels_unlocked", 3));
        var saved = File.ReadAllBytes(MainFile);

        // A newer save was written to the temp file but never renamed over the main file.
        var newer = new PrefsStore(Path.Combine(_dir, "other"));
        newer.SetInt("coins", 999);
        newer.Save();
        var bytes = File.ReadAllBytes(newer.FilePath);
        // The temp file is either a whole, valid save or its first half. Both must give the same
        // result, because a good main file wins over any temp file.
        File.WriteAllBytes(TempFile, tempComplete ? bytes : bytes[..(bytes.Length / 2)]);

        var s = new PrefsStore(_dir);

        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(3, s.GetInt("levels_unlocked"));
        // The leftover is removed on load and the main file keeps its exact bytes. Only Info lines
        // are allowed, since no saved data was lost.
        Assert.False(File.Exists(TempFile));
        Assert.Equal(saved, File.ReadAllBytes(MainFile));
        Assert.Empty(AsideFiles());
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void FirstSaveInterruptedBeforeTheRenameIsRecoveredFromTheTempFile()
    {
        var other = new PrefsStore(Path.Combine(_dir, "other"));
        other.SetInt("FirstTimeLaunch", 1);
        other.Save();
        Directory.CreateDirectory(_dir);
        // Here the temp file is the only one of the three present, so it is used, unlike in the
        // test above where a main file exists.
        File.Copy(other.FilePath, TempFile);

        var s = new PrefsStore(_dir);

        Assert.Equal(1, s.GetInt("FirstTimeLaunch"));
        Assert.False(File.Exists(TempFile));
        // No Save was called in between and the temp file is gone, so the first load itself must
        // have put the data where the next store finds it.
        Assert.Equal(1, new PrefsStore(_dir).GetInt("FirstTimeLaunch"));
    }

    [Fact]
    public void UnusableFolderKeepsValuesInMemoryAndReportsFailedSaves()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");

        // The path given as a folder is an ordinary file, so nothing can be created beneath it and
        // the save must fail on any platform.
        var s = new PrefsStore(blocker);
        s.SetInt("coins", 4);
        s.Save();

        Assert.Equal(4, s.GetInt("coins"));
        // Save reports the failure in the log instead of throwing, and the store stays dirty so
        // that a later Save tries again.
        Assert.True(s.IsDirty);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains(blocker));
        // Declares the logged error as intended before Dispose calls Verify.
        _faults.Expect(blocker);
    }

    [Fact]
    public void FacadeDelegatesToTheCurrentStore()
    {
        PlayerPrefs.Use(new PrefsStore(_dir));
        PlayerPrefs.SetInt("levels_unlocked", 4);
        PlayerPrefs.SetFloat("music_value", 0.5f);
        PlayerPrefs.SetString("Music", "yes");
        Assert.True(PlayerPrefs.IsDirty);
        PlayerPrefs.Save();
        Assert.Equal(MainFile, PlayerPrefs.FilePath);

        // Swaps in a second store on the same folder, so the values below come from the file and
        // not from the first store's memory.
        PlayerPrefs.Use(new PrefsStore(_dir));
        Assert.Equal(4, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("music_value"));
        Assert.Equal("yes", PlayerPrefs.GetString("Music"));
        Assert.True(PlayerPrefs.HasKey("Music"));

        var other = new PrefsStore(Path.Combine(_dir, "other"));
        PlayerPrefs.Use(other);
        Assert.Same(other, PlayerPrefs.Store);
        Assert.False(PlayerPrefs.HasKey("Music"));
        PlayerPrefs.DeleteAll();
    }

    [Fact]
    public void DefaultFolderHonoursTheOverrideThenXdg()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even if an assertion fails. A null value removes the variable
        // again.
        string? oldData = Environment.GetEnvironmentVariable("KORVANE_DATA_DIR");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The path holds a "..", which must be resolved: sub/../data comes back as data.
            // Neither folder has to exist.
            Environment.SetEnvironmentVariable("KORVANE_DATA_DIR", Path.Combine(_dir, "sub", "..", "data"));
            Assert.Equal(Path.Combine(_dir, "data"), PlayerPrefs.DefaultFolder());

            // The override is cleared because it would win over XDG_DATA_HOME in the checks below.
            Environment.SetEnvironmentVariable("KORVANE_DATA_DIR", null);
            if (OperatingSystem.IsLinux())
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_dir, "xdg"));
                Assert.Equal(Path.Combine(_dir, "xdg", "korvane"), PlayerPrefs.DefaultFolder());

                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                // An unset variable and a relative path are treated alike: both lead to
                // .local/share/korvane under the home folder.
                foreach (var ignored in new[] { null, "relative/path" })
                {
                    Environment.SetEnvironmentVariable("XDG_DATA_HOME", ignored);
                    Assert.Equal(Path.Combine(home, ".local", "share", "korvane"), PlayerPrefs.DefaultFolder());
                }
            }
            else
            {
                // On other systems only the end of the path is checked, since the parent folder
                // depends on the platform. The name has a capital K here, unlike on Linux.
                Assert.EndsWith("Korvane", PlayerPrefs.DefaultFolder());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("KORVANE_DATA_DIR", oldData);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
