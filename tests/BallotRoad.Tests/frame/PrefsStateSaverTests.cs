/*
 * Checks PrefsStateSaver against real files: what it writes to the byte, what it accepts on
 * reading, and how it recovers from damage. Apart from the runtime test at the end, the tests work
 * in a SaveStoreFolder of their own, which hands out savers and the paths of the save, its backup
 * and the restore copy. Layout tests compare decrypted text with Doc, while the foreign and
 * damaged cases plant bytes built with SaveFileCipher and then read through a saver. Recovery
 * happens inside ordinary getters, so in the damage tests the order of reads, saves and file
 * checks matters.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using BallotRoad.Frame;
using static BallotRoad.Frame.PrefsStateSaver;

namespace BallotRoad.Tests.Frame;

public sealed class PrefsStateSaverTests
{
    /// <summary>
    /// Doc puts a byte order mark before this and a bare line feed after it; the layout comparisons
    /// are exact, so a carriage return in either place would fail them.
    /// </summary>
    const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-8\"?>";
    /// <summary>
    /// Starts with a space because Doc joins it straight onto the element name. The order, xsi
    /// before xsd, counts as well, since the text is compared whole.
    /// </summary>
    const string RootAttributes = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>The exact plaintext of a save file holding these child lines.</summary>
    static string Doc(params string[] children) => children.Length == 0
        ? "\uFEFF" + Declaration + "\n<prefs_state" + RootAttributes + " />"
        : "\uFEFF" + Declaration + "\n<prefs_state" + RootAttributes + ">\n" + string.Concat(children.Select(c => "  " + c + "\n")) + "</prefs_state>";

    /// <summary>
    /// Holds for a missing save and for one whose fields are absent. The device id and the
    /// remove-ads value are left out because they differ between those cases: "" and "false" with
    /// no file, null for both with an empty record.
    /// </summary>
    static void AssertDefaults(PrefsStateSaver s)
    {
        Assert.Equal("0", s.GetPrefsCurLevelValue());
        Assert.Equal(0, s.GetPrefsCoins());
        Assert.Equal(0, s.GetPrefsCurCharacterIndex());
        Assert.Equal("0,", s.GetPrefsUnlockedCharsValue());
        Assert.Equal(0, s.GetPrefsUnlockPercentage());
    }

    /// <summary>
    /// The saved record is 120 coins from dev-1. The same pair writes nothing, one more coin
    /// writes, and a different device writes even though the coins are equal.
    /// </summary>
    [Theory]
    [InlineData("dev-1", 120, false)]
    [InlineData("dev-1", 121, true)]
    [InlineData("dev-2", 120, true)]
    public void Keeping_the_coins_writes_only_when_the_save_would_change(string device, int coins, bool written)
    {
        // The folder's device goes to the savers NewSaver makes, while the first save below names
        // dev-1 itself. That is how the third row gets a save from another device.
        using var f = new SaveStoreFolder(device);
        new PrefsStateSaver(f.Data, f.Prefs, "dev-1", f.Log).SavePrefsCoins(120);
        var before = File.ReadAllBytes(f.SavePath);
        var s = f.NewSaver();
        s.KeepPrefsCoins(coins);
        // Every write keeps the file it replaces as the backup, so an untouched save has none.
        Assert.Equal(written, File.Exists(f.BackupPath));
        // Holds whether or not a write took place: skipping it is only right when the stored coins
        // and device already match.
        Assert.Equal(coins, s.GetPrefsCoins());
        Assert.Equal(device, s.GetPrefsDeviceId());
        if (!written) Assert.Equal(before, File.ReadAllBytes(f.SavePath));
    }

    /// <summary>
    /// A missing save reads as 0 coins, yet keeping 0 must still create the file: absence counts as
    /// a difference, not as an equal value.
    /// </summary>
    [Fact]
    public void Keeping_the_coins_with_no_save_writes_one_and_the_start_values_read_it()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // The tuple is level text, coins, character index, and asking for it must not need a file.
        Assert.Equal(("0", 0, 0), s.GetStartValues());
        s.KeepPrefsCoins(0);
        Assert.Equal(Doc("<deviceId>dev-1</deviceId>", "<prefs_coins>0</prefs_coins>"), Encoding.UTF8.GetString(f.Plaintext()));
        s.SaveCurLevel(7);
        s.SaveCurrentCharsValue("3");
        s.AddCoins(5);
        // The coins are the kept 0 plus the 5 added; the character comes back as a number although
        // it was stored as the text "3".
        Assert.Equal(("7", 5, 3), s.GetStartValues());
    }

    /// <summary>
    /// A missing file loads as null rather than as an empty record, and reads, a delete and a null
    /// match state all leave the folder without a single entry.
    /// </summary>
    [Fact]
    public void First_start_gives_the_defaults_and_reading_writes_nothing()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        AssertDefaults(s);
        Assert.Equal("", s.GetPrefsDeviceId());
        Assert.Equal("false", s.GetPrefsRemAdsValue());
        Assert.Null(s.LoadMatchState());
        s.DeleteFile();
        s.SaveMatchState(null);
        Assert.Empty(Directory.GetFileSystemEntries(f.Dir));
    }

    /// <summary>
    /// Each row holds a name, the calls to make and the child lines expected. Elements follow the
    /// record's field order whatever the call order, absent fields are left out, and the coin
    /// setters add the device id while the level and text setters do not. Deducting 25 from 10
    /// stores -15, so there is no floor at zero. A null record replaces the old fields and leaves a
    /// self-closing root.
    /// </summary>
    public static TheoryData<string, Action<PrefsStateSaver>, string[]> Layouts => new()
    {
        { "coins alone", s => s.SavePrefsCoins(120), ["<deviceId>dev-1</deviceId>", "<prefs_coins>120</prefs_coins>"] },
        { "level then coins", s => { s.SaveCurLevel(4); s.SavePrefsCoins(120); },
            ["<deviceId>dev-1</deviceId>", "<prefs_cur_level>4</prefs_cur_level>", "<prefs_coins>120</prefs_coins>"] },
        { "coins then level", s => { s.SavePrefsCoins(120); s.SaveCurLevel(4); },
            ["<deviceId>dev-1</deviceId>", "<prefs_cur_level>4</prefs_cur_level>", "<prefs_coins>120</prefs_coins>"] },
        { "null record over a full one", s => { s.SavePrefsCoins(5); s.SaveCurLevel(2); s.SaveMyPrefs(null); }, [] },
        { "deduct below zero", s => { s.SavePrefsCoins(10); s.DeductCoins(25); }, ["<deviceId>dev-1</deviceId>", "<prefs_coins>-15</prefs_coins>"] },
        { "add with no file", s => s.AddCoins(7), ["<deviceId>dev-1</deviceId>", "<prefs_coins>7</prefs_coins>"] },
        { "text fields in record order", s => { s.SaveUnlockPercentageValue("40"); s.SaveUnlockedCharsValue("0,3,5,"); s.SaveCurrentCharsValue("3"); },
            ["<prefs_cur_character>3</prefs_cur_character>", "<prefs_chars_unlocked>0,3,5,</prefs_chars_unlocked>", "<prefs_unlock_percentage>40</prefs_unlock_percentage>"] },
        { "empty value, escaped value", s => { s.SaveCurrentCharsValue(""); s.SaveUnlockedCharsValue("<&>\"'"); },
            ["<prefs_cur_character />", "<prefs_chars_unlocked>&lt;&amp;&gt;\"'</prefs_chars_unlocked>"] },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Writes_the_exact_plaintext_layout(string name, Action<PrefsStateSaver> act, string[] children)
    {
        using var f = new SaveStoreFolder();
        act(f.NewSaver());
        // Compared inside Assert.True so that a failure prints the row's name and the whole
        // plaintext.
        Assert.True(Doc(children) == Encoding.UTF8.GetString(f.Plaintext()), $"{name}:\n{Encoding.UTF8.GetString(f.Plaintext())}");
    }

    /// <summary>
    /// Decrypts with the platform's Aes instead of SaveFileCipher, so a mistake made alike in its
    /// encryption and decryption would still show here.
    /// </summary>
    [Fact]
    public void A_written_file_is_plain_AES_128_CBC_of_the_exact_bytes()
    {
        // The key bytes below are written out for one setting only. A build stamped with another
        // stops here with a clear message instead of failing later in the decryption.
        Assert.True(GameManager.ENCRYPT_KEY == "08JUL22!", "this golden file is for the default SaveEncryptKey build setting");
        using var f = new SaveStoreFolder("dev-1");
        var s = f.NewSaver();
        s.SaveCurLevel(4);
        s.SavePrefsCoins(120);

        // "08JUL22!" in UTF-16 little-endian: the key, and the IV too.
        byte[] key = [0x30, 0x00, 0x38, 0x00, 0x4A, 0x00, 0x55, 0x00, 0x4C, 0x00, 0x32, 0x00, 0x32, 0x00, 0x21, 0x00];
        // The first three bytes are the UTF-8 byte order mark; the rest is ASCII, so every
        // character is one byte and the line ends are single line feeds.
        byte[] expected =
        [
            0xEF, 0xBB, 0xBF,
            .. Encoding.ASCII.GetBytes(
                "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
                "<prefs_state xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
                "  <deviceId>dev-1</deviceId>\n" +
                "  <prefs_cur_level>4</prefs_cur_level>\n" +
                "  <prefs_coins>120</prefs_coins>\n" +
                "</prefs_state>"),
        ];
        var file = File.ReadAllBytes(f.SavePath);
        using var aes = Aes.Create();
        // The key's length picks the variant: 16 bytes make this AES-128.
        aes.Key = key;
        // CBC with a fixed key and IV always gives the same output for the same input, which is
        // what lets the next check compare the ciphertext itself.
        Assert.Equal(expected, aes.DecryptCbc(file, key, PaddingMode.PKCS7));
        // Nothing but that ciphertext: no header, length or checksum.
        Assert.Equal(aes.EncryptCbc(expected, key, PaddingMode.PKCS7), file);
    }

    [Fact]
    public void The_key_text_is_the_build_setting()
    {
        // Single throws when the attribute is missing or stamped twice, so a broken build setting
        // fails here too.
        var stamped = typeof(GameManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SaveEncryptKey").Value;
        Assert.Equal(stamped, GameManager.ENCRYPT_KEY);
        // UTF-16 takes two bytes for each of these characters, so the setting must be eight long
        // to give the 16 bytes that AES-128 needs. Any other length changes the cipher or is
        // refused as a key.
        Assert.Equal(16, Encoding.Unicode.GetBytes(GameManager.ENCRYPT_KEY).Length);
        // A file under another key does not read as a save: it is damaged, not silently empty.
        using var f = new SaveStoreFolder();
        // The other key is also eight characters long, so it is valid for the cipher and only its
        // value is wrong.
        File.WriteAllBytes(f.SavePath, SaveFileCipher.Encrypt(Encoding.UTF8.GetBytes("<prefs_state><prefs_coins>9</prefs_coins></prefs_state>"), "12345678"));
        Assert.Throws<InvalidDataException>(() => PrefsState.Load(f.SavePath));
    }

    /// <summary>
    /// All rows carry the same three values, so one expected record serves them. The [1..] drops
    /// the mark that Doc begins with, because EncryptText adds its own unless bom is false; keeping
    /// both would put two in the file. The UTF-16 row hands ready-made bytes to Encrypt instead.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignFiles => new()
    {
        { "as written", SaveFileCipher.EncryptText(Doc("<deviceId>dev-1</deviceId>", "<prefs_cur_level>4</prefs_cur_level>", "<prefs_coins>120</prefs_coins>")[1..]) },
        { "no BOM", SaveFileCipher.EncryptText(Doc("<deviceId>dev-1</deviceId>", "<prefs_cur_level>4</prefs_cur_level>", "<prefs_coins>120</prefs_coins>")[1..], bom: false) },
        { "no declaration, no namespaces, no BOM", SaveFileCipher.EncryptText(
            "<prefs_state><deviceId>dev-1</deviceId><prefs_cur_level>4</prefs_cur_level><prefs_coins>120</prefs_coins></prefs_state>", bom: false) },
        { "any order, unknown elements, comments, CRLF", SaveFileCipher.EncryptText(
            "<?xml version=\"1.0\"?>\r\n<prefs_state>\r\n<!-- kept by hand -->\r\n  <prefs_coins>120</prefs_coins>\r\n  <extra a=\"1\"><deep>x</deep></extra>\r\n" +
            "  <prefs_cur_level>4</prefs_cur_level>\r\n  <deviceId>dev-1</deviceId>\r\n</prefs_state>\r\n") },
        { "UTF-16 with its BOM", SaveFileCipher.Encrypt(
            Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(
                "<?xml version=\"1.0\" encoding=\"utf-16\"?><prefs_state><deviceId>dev-1</deviceId><prefs_cur_level>4</prefs_cur_level><prefs_coins>120</prefs_coins></prefs_state>")).ToArray()) },
    };

    [Theory, MemberData(nameof(ForeignFiles))]
    public void Reads_files_without_BOM_declaration_or_namespaces_the_same(string name, byte[] file)
    {
        using var f = new SaveStoreFolder();
        File.WriteAllBytes(f.SavePath, file);
        var s = f.NewSaver();
        // The records are compared whole, so a field filled by mistake from an unknown element or
        // a comment would fail as surely as a missing one.
        Assert.True(new PrefsState { deviceId = "dev-1", prefs_cur_level = "4", prefs_coins = "120" } == s.LoadMatchState(), name);
        Assert.Equal(120, s.GetPrefsCoins());
        Assert.Equal("4", s.GetPrefsCurLevelValue());
        // Reading an unusual but valid layout must not send it down the recovery path.
        Assert.Empty(f.DamagedFiles());
    }

    [Fact]
    public void A_root_only_file_reads_as_a_record_with_every_field_absent()
    {
        using var f = new SaveStoreFolder();
        File.WriteAllBytes(f.SavePath, SaveFileCipher.EncryptText("<prefs_state/>"));
        var s = f.NewSaver();
        // A present file without fields loads as an empty record, not as null, which is kept for a
        // missing file.
        Assert.Equal(new PrefsState(), s.LoadMatchState());
        AssertDefaults(s);
        // With a file present these two give the stored value, which is absent.
        Assert.Null(s.GetPrefsDeviceId());
        Assert.Null(s.GetPrefsRemAdsValue());
    }

    [Fact]
    public void Setters_keep_every_field_they_do_not_touch_and_savers_share_no_state()
    {
        using var f = new SaveStoreFolder();
        var full = new PrefsState
        {
            deviceId = "old-device", prefs_cur_level = "2", prefs_iap_remads = "true", prefs_cur_character = "1",
            prefs_chars_unlocked = "0,1,", prefs_coins = "30", prefs_unlock_percentage = "50",
        };
        // Two savers over one folder stand for separate parts of the game; neither may answer from
        // a remembered copy of the record.
        var a = f.NewSaver();
        var b = f.NewSaver();
        a.SaveMyPrefs(full);
        Assert.Equal(full, b.LoadMatchState());

        // The savers take turns on purpose: if the first still held the record it wrote, adding
        // coins would put the level back to 2.
        b.SaveCurLevel(3);
        a.AddCoins(5);
        // The coins are 30 + 5. The device id turns from old-device into dev-1 because adding
        // coins stamps the saver's own device.
        Assert.Equal(full with { prefs_cur_level = "3", prefs_coins = "35", deviceId = "dev-1" }, b.LoadMatchState());
        Assert.Equal("true", a.GetPrefsRemAdsValue());

        // Values come back verbatim, line ends included.
        a.SaveUnlockedCharsValue("0,\r\n3,\n");
        // An XML reader turns a raw carriage return and line feed into a single line feed, so this
        // passes only if the return survives both writing and reading.
        Assert.Equal("0,\r\n3,\n", b.GetPrefsUnlockedCharsValue());
    }

    /// <summary>
    /// Null, empty and non-integer text read as 0, surrounding spaces and a sign are accepted, and
    /// whole numbers too large for an int stop at the nearer limit.
    /// </summary>
    public static TheoryData<string?, int> StoredCoins => new()
    {
        { null, 0 }, { "", 0 }, { "-3", -3 }, { " 7 ", 7 }, { "+5", 5 },
        { "12x", 0 }, { "1.5", 0 }, { "99999999999", int.MaxValue }, { "-99999999999", int.MinValue },
    };

    [Theory, MemberData(nameof(StoredCoins))]
    public void Integer_getters_never_throw_on_stored_text(string? stored, int expected)
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // Storing a whole record puts the raw text in place, which SavePrefsCoins could not do as
        // it takes an int. One value goes into three fields to hold their getters to the same
        // rule.
        s.SaveMyPrefs(new PrefsState { prefs_coins = stored, prefs_cur_character = stored, prefs_unlock_percentage = stored });
        Assert.Equal(expected, s.GetPrefsCoins());
        Assert.Equal(expected, s.GetPrefsCurCharacterIndex());
        Assert.Equal(expected, s.GetPrefsUnlockPercentage());
    }

    [Fact]
    public void Coin_sums_saturate_instead_of_wrapping()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // One below the limit, so adding 10 overshoots by 9; wrapping would give int.MinValue + 8,
        // a huge debt.
        s.SavePrefsCoins(int.MaxValue - 1);
        s.AddCoins(10);
        Assert.Equal(int.MaxValue, s.GetPrefsCoins());
        // The mirror case: deducting 10 passes the lower limit by 9, and wrapping would turn a
        // debt into a fortune.
        s.SavePrefsCoins(int.MinValue + 1);
        s.DeductCoins(10);
        Assert.Equal(int.MinValue, s.GetPrefsCoins());
    }

    /// <summary>
    /// This switch lives in the preferences, not in the encrypted save, and an absent key counts as
    /// off.
    /// </summary>
    [Fact]
    public void Load_match_is_on_only_when_the_preference_is_exactly_one()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        Assert.False(s.IsLoadMatchEnabled());
        s.SetLoadMatch(true);
        Assert.Equal(1, f.Prefs.GetInt(LOAD_PREFS_STATE));
        Assert.True(s.IsLoadMatchEnabled());
        s.SetLoadMatch(false);
        Assert.Equal(0, f.Prefs.GetInt(LOAD_PREFS_STATE));
        Assert.False(s.IsLoadMatchEnabled());
        foreach (var other in new[] { 2, -1 })
        {
            f.Prefs.SetInt(LOAD_PREFS_STATE, other);
            Assert.False(s.IsLoadMatchEnabled());
        }
        // The stored type counts as well as the value: the text "1" is not the integer 1.
        f.Prefs.SetString(LOAD_PREFS_STATE, "1");
        Assert.False(s.IsLoadMatchEnabled());
    }

    // ---- damaged files ----

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "cut inside a block", b => b[..20] },
        { "last block cut off", b => b[..^16] },
        { "padding flipped", b => { var c = (byte[])b.Clone(); c[^17] ^= 0x01; return c; } },
        { "another key", _ => SaveFileCipher.Encrypt(Encoding.UTF8.GetBytes(Doc("<prefs_coins>9</prefs_coins>")), "12345678") },
        { "not XML", _ => SaveFileCipher.EncryptText("coins=9") },
        { "unclosed root", _ => SaveFileCipher.EncryptText("<prefs_state><prefs_coins>9</prefs_coins>") },
        { "another root", _ => SaveFileCipher.EncryptText("<other><prefs_coins>9</prefs_coins></other>") },
        { "root in a namespace", _ => SaveFileCipher.EncryptText("<prefs_state xmlns=\"urn:x\"><prefs_coins>9</prefs_coins></prefs_state>") },
        { "nil root", _ => SaveFileCipher.EncryptText(
            "<prefs_state xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:nil=\"true\"><prefs_coins>9</prefs_coins></prefs_state>") },
        { "two roots", _ => SaveFileCipher.EncryptText("<prefs_state/><prefs_state><prefs_coins>9</prefs_coins></prefs_state>") },
        { "a DTD", _ => SaveFileCipher.EncryptText("<!DOCTYPE prefs_state [<!ENTITY n \"9\">]><prefs_state><prefs_coins>&n;</prefs_coins></prefs_state>") },
    };

    /// <summary>
    /// Each damage function receives the bytes of a good save; some rows alter them and others
    /// return a file of their own. A 20-byte cut is not a whole number of 16-byte blocks. The
    /// flipped byte is the last one of the next-to-last block, which CBC mixes into the final
    /// plaintext block, so the padding's last byte changes by one bit.
    /// </summary>
    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_the_backup_serves(string name, Func<byte[], byte[]> damage)
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // Two saves are needed to have a backup. The second pushes the first aside, so the backup
        // holds level 3 and no coins.
        s.SaveCurLevel(3);
        s.SavePrefsCoins(50);
        var backup = File.ReadAllBytes(f.BackupPath);
        var bad = damage(File.ReadAllBytes(f.SavePath));
        File.WriteAllBytes(f.SavePath, bad);
        // The plain loader only throws; setting the file aside and turning to the backup is the
        // saver's work, done by the first getter below.
        Assert.Throws<InvalidDataException>(() => PrefsState.Load(f.SavePath));

        Assert.True("3" == s.GetPrefsCurLevelValue(), name);
        // 0 and not 50, because the coins were written after the backup's state. By now the save
        // has been repaired, so this second read must not set another file aside.
        Assert.Equal(0, s.GetPrefsCoins());
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(f.DamagedFiles())));
        Assert.True(f.Log.Contains("does not read"), name);
        Assert.Equal(backup, File.ReadAllBytes(f.BackupPath));

        // The next save builds on the backup and leaves it as it was; the one after backs up that save.
        s.SavePrefsCoins(70);
        // The level comes from the backup and the coins from this save, so recovery gives a base
        // to build on and not just values to read.
        Assert.Equal(new PrefsState { prefs_cur_level = "3", prefs_coins = "70", deviceId = "dev-1" }, s.LoadMatchState());
        Assert.Equal(backup, File.ReadAllBytes(f.BackupPath));
        var saved = File.ReadAllBytes(f.SavePath);
        s.SaveCurLevel(5);
        Assert.Equal(saved, File.ReadAllBytes(f.BackupPath));
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(f.DamagedFiles())));
    }

    [Fact]
    public void With_no_readable_backup_a_damaged_save_gives_defaults_and_the_next_save_works()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        s.SaveCurLevel(3);
        // There has been one save only, so no backup exists, and three bytes are less than one
        // cipher block.
        File.WriteAllBytes(f.SavePath, [1, 2, 3]);
        AssertDefaults(s);
        Assert.Equal("false", s.GetPrefsRemAdsValue());
        Assert.True(f.Log.Contains("no backup"));
        s.SavePrefsCoins(5);
        Assert.Equal(5, s.GetPrefsCoins());
        // The lost level 3 must not return: with nothing readable, the coin save started from an
        // empty record.
        Assert.Equal("0", s.GetPrefsCurLevelValue());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Assert.Single(f.DamagedFiles())));

        // Both damaged: both are kept aside, and the state starts over.
        s.SaveCurLevel(8);
        // Saving level 8 has just made the coin save the backup, so both files exist and both can
        // be spoilt.
        File.WriteAllBytes(f.SavePath, [4]);
        File.WriteAllBytes(f.BackupPath, SaveFileCipher.EncryptText("<other/>"));
        AssertDefaults(s);
        // One from the first half of the test, then the save and the backup from this half.
        Assert.Equal(3, f.DamagedFiles().Length);
        Assert.False(File.Exists(f.BackupPath));
        s.SaveCurLevel(9);
        // No device id and no coins: the level setter stamps no device, and nothing of the earlier
        // record is left.
        Assert.Equal(new PrefsState { prefs_cur_level = "9" }, s.LoadMatchState());
    }

    [Fact]
    public void Failed_writes_leave_both_files_as_they_were()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        s.SaveCurLevel(3);
        s.SavePrefsCoins(50);
        // The main save and its backup hold different states, so comparing the bytes of both would
        // also reveal a swap.
        var main = File.ReadAllBytes(f.SavePath);
        var backup = File.ReadAllBytes(f.BackupPath);

        // A character XML cannot hold fails before any file is touched.
        Assert.Throws<ArgumentException>(() => s.SaveUnlockedCharsValue("0,\0"));
        // XML 1.0 has no way to write a NUL, so the record must be turned into text before the old
        // save is moved or replaced.
        Assert.Equal(main, File.ReadAllBytes(f.SavePath));
        Assert.Equal(backup, File.ReadAllBytes(f.BackupPath));

        // The backup cannot be replaced (a folder stands in its way): the save fails and reports it.
        File.Delete(f.BackupPath);
        // A directory at the backup's path makes the replacement fail on the real file system,
        // with no fake needed.
        Directory.CreateDirectory(f.BackupPath);
        Assert.ThrowsAny<IOException>(() => s.SavePrefsCoins(60));
        Assert.Equal(main, File.ReadAllBytes(f.SavePath));
        Assert.Equal(50, s.GetPrefsCoins());
        // The failed save must also clear up the temporary file it was writing.
        Assert.Empty(Directory.GetFiles(f.Dir, "*.tmp-*"));
    }

    [Fact]
    public void Delete_file_removes_save_and_backup_so_a_reset_stays_reset()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        s.SaveCurLevel(3);
        s.SavePrefsCoins(50);
        File.WriteAllBytes(f.SavePath, [9]);
        // The value is not used; reading is what sets the damaged file aside and puts the backup
        // in place, so that the next save leaves all three kinds of file behind.
        s.GetPrefsCoins();
        s.SaveCurLevel(4);
        s.DeleteFile();
        Assert.False(File.Exists(f.SavePath));
        Assert.False(File.Exists(f.BackupPath));
        // A reset removes the progress but keeps the damaged copy, which is no longer read as a
        // save.
        Assert.Single(f.DamagedFiles());
        AssertDefaults(s);
        Assert.Equal("", s.GetPrefsDeviceId());
    }

    [Fact]
    public void A_missing_save_is_a_fresh_start_even_beside_a_readable_backup()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // The second save leaves level 3 in the backup, the value that must not come back once the
        // main file is gone.
        s.SaveCurLevel(3);
        s.SaveCurLevel(4);
        File.Delete(f.SavePath);
        AssertDefaults(s);
        // The stale backup goes with the first save, so later damage cannot bring the removed progress back.
        s.SavePrefsCoins(5);
        Assert.False(File.Exists(f.BackupPath));
        File.WriteAllBytes(f.SavePath, [1]);
        AssertDefaults(s);
    }

    [Fact]
    public void A_damaged_save_is_replaced_by_the_backup_so_no_stop_leaves_it_missing()
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        s.SaveCurLevel(3);
        s.SaveCurLevel(4);
        var backup = File.ReadAllBytes(f.BackupPath);
        File.WriteAllBytes(f.SavePath, [7]);
        Assert.Equal("3", s.GetPrefsCurLevelValue());
        // Reading writes here: the backup's bytes now stand at the save's path, and the backup
        // itself was copied, not moved.
        Assert.Equal(backup, File.ReadAllBytes(f.SavePath));
        Assert.Equal([7], File.ReadAllBytes(Assert.Single(f.DamagedFiles())));
        Assert.False(File.Exists(f.RestorePath));

        // Stopped after the damaged file went aside and before the copy took its place: the copy is finished.
        File.Delete(f.SavePath);
        // Builds by hand the state an interrupted recovery leaves: a finished copy at the restore
        // path and nothing at the save's path.
        File.WriteAllBytes(f.RestorePath, backup);
        // A new saver plays the next start of the game. Without the restore copy, a missing save
        // would count as a fresh start and lose level 3.
        Assert.Equal("3", f.NewSaver().GetPrefsCurLevelValue());
        Assert.Equal(backup, File.ReadAllBytes(f.SavePath));
        Assert.False(File.Exists(f.RestorePath));

        // A copy that does not read is no save: it goes, and the missing save is a fresh start.
        File.Delete(f.SavePath);
        File.WriteAllBytes(f.RestorePath, [1, 2]);
        AssertDefaults(f.NewSaver());
        Assert.False(File.Exists(f.RestorePath));
    }

    [Fact]
    public void The_runtime_saver_uses_the_runtime_folder_device_and_log()
    {
        using var w = new TestWorld();
        var s = new PrefsStateSaver(w.Runtime);
        Assert.Equal(w.Runtime.Data.PathOf(XML_FILE), s.FilePath);
        s.SavePrefsCoins(3);
        Assert.Equal("test-device", s.GetPrefsDeviceId());
        // A single byte cannot be a cipher block, so the next read has to report the damage, and
        // to the runtime's own log.
        File.WriteAllBytes(s.FilePath, [0]);
        s.GetPrefsCoins();
        Assert.True(w.Runtime.Log.Contains("does not read"));
        s.SetLoadMatch(true);
        Assert.Equal(1, w.Runtime.Prefs.GetInt(LOAD_PREFS_STATE));
    }
}
