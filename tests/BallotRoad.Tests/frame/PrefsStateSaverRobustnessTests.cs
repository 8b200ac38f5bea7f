/*
 * Checks that the save store keeps its data when a writer is killed and when files on disk are
 * damaged. One test restarts a separate writer process round after round, kills it after a random
 * delay and compares the save and backup with the serials the writer reported. Another puts a
 * fifo, a huge file or a folder in the save's place. The last writes generated bytes over the save
 * and compares the saver's answers with what PrefsState.FromBytes makes of the same bytes. Random
 * choices come from a seeded generator, and failure messages carry the seed with the round or
 * case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BallotRoad.Frame;
using BallotRoad.SaveStress;
using static BallotRoad.Frame.PrefsStateSaver;

namespace BallotRoad.Tests.Frame;

/// <summary>
/// The save store under killed writers and damaged files. Short by default; set BALLOTROAD_LONG_TESTS=1 for the long form
/// (and BALLOTROAD_TEST_SEED=N to replay a seed). Filter on the trait: <c>--filter Category=Robustness</c>.
/// </summary>
[Trait("Category", "Robustness")]
public sealed class PrefsStateSaverRobustnessTests
{
    static bool LongForm => Environment.GetEnvironmentVariable("BALLOTROAD_LONG_TESTS") == "1";

    /// <summary>
    /// An integer in BALLOTROAD_TEST_SEED wins in both forms, so 42 gives 42 whatever the caller
    /// passes. Without one, the long form takes the tick count to cover new ground on each run, and
    /// the short form uses the caller's fixed number to stay repeatable.
    /// </summary>
    static int Seed(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("BALLOTROAD_TEST_SEED"), CultureInfo.InvariantCulture, out var s) ? s
        : LongForm ? Environment.TickCount : fallback;

    // ---- killed writers ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_killed_at_random_moments_never_leaves_less_than_its_last_completed_save(bool background)
    {
        int rounds = LongForm ? 400 : 25, seed = Seed(7101);
        // Through the queue, the saves since the last wait may have landed, some of them replaced by later ones.
        int inFlight = background ? SaveStressPlan.BackgroundBatch : 1;
        // The seed repeats the delays, not the exact point inside a save where a kill lands, since
        // that also depends on process timing.
        var rng = new Random(seed);
        // The folder is shared by the rounds on purpose: each writer starts from whatever the
        // previous kill left behind.
        using var f = new SaveStoreFolder(SaveStressPlan.DeviceId);
        int onDisk = 0, reported = 0;
        for (int round = 0; round < rounds; round++)
        {
            string where = $"seed {seed}, round {round}";
            var run = RunWriterAndKill(f.Dir, TimeSpan.FromMilliseconds(rng.NextDouble() * 40), background);
            Assert.True(run.Ready == onDisk, $"{where}: the writer found save {run.Ready}, the test {onDisk}");
            // LastSaved starts at the writer's ready number, so a save that landed unreported in
            // one round counts as reported from the next. With 11 reported and 12 on disk, the
            // next writer says ready 12 and the floor rises to 12.
            reported = Math.Max(reported, run.LastSaved);

            // Reads the files directly and not through a saver: PrefsState.Load throws on a
            // damaged file, while a getter would repair the save from the backup and hide the
            // damage.
            var main = SaveStressPlan.SerialOf(PrefsState.Load(f.SavePath));
            var backup = SaveStressPlan.SerialOf(PrefsState.Load(f.BackupPath));
            // Example for the checks below, with one save in flight and 12 reported: the disk may
            // hold 12 or 13, and beside save 13 the backup may be 12 or 13.
            Assert.True(main >= 0 && backup >= 0, $"{where}: a file on disk is not a state the writer passed through");
            // At most the saves in flight can have landed without being reported.
            Assert.True(main >= reported && main <= reported + inFlight, $"{where}: save {main} on disk, {reported} reported");
            // The backup is the save the last write replaced (or its copy, stopped before the save was replaced).
            Assert.True(backup <= main && (backup >= main - inFlight || main == 0), $"{where}: backup {backup} beside save {main}");
            onDisk = main;
        }
        // A new saver must read the final state through the normal path and find nothing to set
        // aside.
        var saver = f.NewSaver();
        Assert.Equal(SaveStressPlan.Expected(onDisk), saver.LoadMatchState());
        Assert.Empty(f.DamagedFiles());
        Assert.True(reported > rounds, $"seed {seed}: only {reported} saves completed in {rounds} rounds; the kills came too early to test much");
    }

    /// <summary>
    /// Ready is the serial the writer announced at its start; LastSaved is the last one it reported
    /// as completed, or Ready if it was killed before reporting any.
    /// </summary>
    readonly record struct WriterRun(int Ready, int LastSaved);

    /// <summary>
    /// Relies on the writer's output protocol: one "ready N" line, then a "saved N" line for a
    /// completed save. The delay is counted from the ready line, so the runtime's start-up time
    /// does not use it up.
    /// </summary>
    static WriterRun RunWriterAndKill(string dataDir, TimeSpan after, bool background)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BallotRoad.SaveStress.dll"));
        psi.ArgumentList.Add(dataDir);
        if (background) psi.ArgumentList.Add("--background");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The save writer did not start.");
        var errors = new StringBuilder();
        // Standard error is drained in the background, because a full pipe that nobody reads would
        // block the writer.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();

        var first = p.StandardOutput.ReadLine();
        if (first == null || !first.StartsWith("ready ", StringComparison.Ordinal))
        {
            // Without a timeout, WaitForExit also waits for the error handler to finish, so the
            // message below holds the whole error text.
            p.WaitForExit();
            throw new InvalidOperationException($"The save writer said \"{first}\" and exited {p.ExitCode}: {errors}");
        }
        int ready = int.Parse(first["ready ".Length..], CultureInfo.InvariantCulture);
        int last = ready;
        // Output has to be read while the main thread spins, or a full pipe would stall the writer
        // between saves. The serial is shared between the two threads through Volatile.
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref last, int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture));
        });
        reader.Start();
        // A spin, not a sleep: kill moments spread finer than the scheduler's tick, so they land anywhere inside a save.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < after && !p.HasExited) Thread.SpinWait(100);
        // The writer can exit between the loop's check and this call, and that is not an error of
        // the kill.
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        // Lines already in the pipe at the kill are still read up to its end, so the last serial
        // is final only after the join.
        reader.Join();
        // Exit code 1 is taken as the writer's own failure. A killed process ends with another
        // code, such as 137 on Unix.
        if (p.ExitCode == 1) throw new InvalidOperationException($"The save writer failed: {errors}");
        return new WriterRun(ready, Volatile.Read(ref last));
    }

    /// <summary>
    /// The writer is a dll and needs the dotnet host to run it. The current process serves only if
    /// it is that host itself; otherwise DOTNET_HOST_PATH is used if set, and last the dotnet found
    /// on the PATH.
    /// </summary>
    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    // ---- files that are not saves at all ----

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    [InlineData("folder")]
    public async Task A_save_that_is_not_a_small_regular_file_is_damage_and_the_backup_is_used(string kind)
    {
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // Two saves are needed to get a backup: the second moves level 4 with 120 coins there, and
        // the values differ so that the assertions can tell which file was read.
        s.SaveMyPrefs(new PrefsState { prefs_cur_level = "4", prefs_coins = "120" });
        s.SaveMyPrefs(new PrefsState { prefs_cur_level = "5", prefs_coins = "150" });
        File.Delete(f.SavePath);
        switch (kind)
        {
            case "fifo": await Process.Start("mkfifo", f.SavePath).WaitForExitAsync(); break;
            // 3 GiB is more than one byte array can hold, so the file cannot simply be read whole.
            case "huge":
                // Sparse: the length is what counts, not the bytes on disk.
                using (var fs = File.Create(f.SavePath)) fs.SetLength(3L << 30);
                break;
            case "folder": Directory.CreateDirectory(f.SavePath); break;
        }
        // Opening a fifo that has no writer can block for good, so the read runs on another thread
        // and fails the test after ten seconds.
        var level = await Task.Run(() => s.GetPrefsCurLevelValue()).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("4", level);
        Assert.Equal(120, s.GetPrefsCoins());
        // Lists entries of any type, because the item set aside may be a folder.
        Assert.Single(Directory.GetFileSystemEntries(f.Dir, PrefsStateSaver.XML_FILE + "." + PrefsStateSaver.DamagedTag + "-*"));
        s.SavePrefsCoins(200);
        Assert.Equal(200, f.NewSaver().GetPrefsCoins());
    }

    // ---- random and mutated files ----

    [Fact]
    public void Random_and_mutated_save_files_never_break_a_getter_or_lose_the_backup()
    {
        int cases = LongForm ? 50_000 : 2_500, seed = Seed(7102);
        var rng = new Random(seed);
        using var f = new SaveStoreFolder();
        var s = f.NewSaver();
        // Saved first, so it ends up in the backup when the second record is written. The two
        // differ in several fields, which shows which one a getter used.
        var older = new PrefsState { deviceId = "dev-1", prefs_cur_level = "6", prefs_chars_unlocked = "0,2,", prefs_coins = "300" };
        var good = older with { prefs_cur_level = "7", prefs_iap_remads = "true", prefs_cur_character = "2", prefs_unlock_percentage = "30" };
        s.SaveMyPrefs(older);
        s.SaveMyPrefs(good);
        var goodFile = File.ReadAllBytes(f.SavePath);
        var goodText = Encoding.UTF8.GetString(PrefsState.ToPlaintext(good));
        var backupFile = File.ReadAllBytes(f.BackupPath);
        // backupFile and backupRecord model what the backup should hold, as bytes and as a record.
        // They change only in the save step at the end of the loop.
        var backupRecord = older;
        int damaged = 0, readable = 0;

        for (int i = 0; i < cases; i++)
        {
            var file = Mutate(rng, goodFile, goodText);
            File.WriteAllBytes(f.SavePath, file);
            PrefsState? asRead = null;
            // FromBytes decides what the saver should return: its record if the bytes read, else
            // the backup's. Only InvalidDataException counts as damage; another exception type
            // fails the test.
            try { asRead = PrefsState.FromBytes(file); readable++; }
            catch (InvalidDataException) { damaged++; }
            var expected = asRead ?? backupRecord;
            string where = $"seed {seed}, case {i}";

            // This first read also triggers the repair of a damaged save, so the getters below
            // already see the restored file.
            var loaded = s.LoadMatchState();
            Assert.True(expected == loaded, $"{where}: read {loaded}, expected {expected}");
            Assert.True((expected.prefs_cur_level ?? "0") == s.GetPrefsCurLevelValue(), where);
            Assert.True((expected.prefs_chars_unlocked ?? "0,") == s.GetPrefsUnlockedCharsValue(), where);
            Assert.True(expected.prefs_iap_remads == s.GetPrefsRemAdsValue(), where);
            Assert.True(expected.deviceId == s.GetPrefsDeviceId(), where);
            // Numbers are compared only where IntOrNull gives one: " 42 " must come back as 42,
            // while "4x" and "2147483648" are not compared here.
            Assert.True(IntOrNull(expected.prefs_coins) is not { } coins || coins == s.GetPrefsCoins(), where);
            Assert.True(IntOrNull(expected.prefs_cur_character) is not { } ch || ch == s.GetPrefsCurCharacterIndex(), where);
            Assert.True(IntOrNull(expected.prefs_unlock_percentage) is not { } pc || pc == s.GetPrefsUnlockPercentage(), where);
            Assert.True(asRead != null || backupFile.AsSpan().SequenceEqual(File.ReadAllBytes(f.SavePath)), $"{where}: a damaged save was not replaced by the backup");
            Assert.True(backupFile.AsSpan().SequenceEqual(File.ReadAllBytes(f.BackupPath)), $"{where}: the backup changed");

            if (i % 16 == 0)
            {
                // Every 16th case also saves. A readable file then becomes the backup; a damaged
                // one has already been replaced by the backup's copy, so the backup keeps its
                // bytes. Saving coins also stamps the folder's device id.
                s.SavePrefsCoins(i);
                // Only a save that read may become the backup.
                if (asRead != null) { backupFile = file; backupRecord = asRead; }
                Assert.True(backupFile.AsSpan().SequenceEqual(File.ReadAllBytes(f.BackupPath)), $"{where}: the backup after a save");
                Assert.True(expected with { prefs_coins = i.ToString(CultureInfo.InvariantCulture), deviceId = f.DeviceId } == s.LoadMatchState(), where);
            }
        }
        // Each damaged case must leave its own file aside, so none may overwrite an earlier one.
        Assert.Equal(damaged, f.DamagedFiles().Length);
        // Both kinds must be common, or the mutations test less than they seem to.
        Assert.True(damaged > cases / 4 && readable > cases / 10, $"seed {seed}: {damaged} damaged, {readable} readable");
    }

    static int? IntOrNull(string? s) =>
        string.IsNullOrEmpty(s) ? 0 : int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// Each numbered arm has a chance of one in eight, and the default takes both 6 and 7. Random
    /// files are 0 to 4 whole 16-byte blocks, and about a third may get up to 15 bytes more: 2
    /// blocks and 5 bytes make 37. The text edit drops the leading BOM character because
    /// EncryptText adds its own.
    /// </summary>
    static byte[] Mutate(Random rng, byte[] file, string text) => rng.Next(8) switch
    {
        0 => RandomBytes(rng, rng.Next(0, 5) * 16 + (rng.Next(3) == 0 ? rng.Next(16) : 0)),
        1 => FlipBits(rng, file),
        2 => file[..rng.Next(file.Length)],
        3 => [.. file, .. RandomBytes(rng, rng.Next(1, 40))],
        4 => ShuffleBlocks(rng, file),
        5 => SaveFileCipher.EncryptText(EditText(rng, text[1..]), bom: rng.Next(2) == 0),
        // Twice as often as the others: most of these read, and they reach the getters' handling of odd values.
        _ => GeneratedFile(rng),
    };

    static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Works on a clone, since the good file is the starting point of later cases too.
    /// </summary>
    static byte[] FlipBits(Random rng, byte[] file)
    {
        var b = (byte[])file.Clone();
        for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
        return b;
    }

    /// <summary>
    /// Swaps, repeats or overwrites whole 16-byte cipher blocks. The length stays a multiple of 16,
    /// so the damage cannot be seen from the size and shows only on decryption.
    /// </summary>
    static byte[] ShuffleBlocks(Random rng, byte[] file)
    {
        var blocks = file.Chunk(16).ToList();
        int a = rng.Next(blocks.Count), c = rng.Next(blocks.Count);
        switch (rng.Next(3))
        {
            case 0: (blocks[a], blocks[c]) = (blocks[c], blocks[a]); break;
            case 1: blocks.Insert(c, blocks[a]); break;
            default: blocks[a] = RandomBytes(rng, 16); break;
        }
        return blocks.SelectMany(x => x).ToArray();
    }

    const string Alphabet = "<>/&;!?=\"' \n\r\t#x0123456789-_:abcprefs_stateCDATA[]\u00e9\uFFFD";

    /// <summary>
    /// Makes one to three edits. A cut is limited to what is left: 11 characters at position 98 of
    /// 100 remove 2. The loop stops on an empty text, where there is no position to edit.
    /// </summary>
    static string EditText(Random rng, string text)
    {
        var sb = new StringBuilder(text);
        for (int k = rng.Next(1, 4); k > 0 && sb.Length > 0; k--)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(3))
            {
                case 0: sb.Remove(at, Math.Min(sb.Length - at, rng.Next(1, 12))); break;
                case 1: sb.Insert(at, Alphabet[rng.Next(Alphabet.Length)]); break;
                default: sb[at] = Alphabet[rng.Next(Alphabet.Length)]; break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The last three are not fields of the record, and one differs from a real name only in case.
    /// Names are drawn independently, so an element can occur twice.
    /// </summary>
    static readonly string[] Names =
    [
        "deviceId", "prefs_cur_level", "prefs_iap_remads", "prefs_cur_character", "prefs_chars_unlocked", "prefs_coins",
        "prefs_unlock_percentage", "extra", "prefs_coinz", "PREFS_COINS",
    ];

    /// <summary>
    /// These go into the XML unescaped, so entities, CDATA and comments are parsed as markup. The
    /// numbers include the largest int and the one after it.
    /// </summary>
    static readonly string[] Values =
    [
        "0", "12", "-5", "2147483647", "2147483648", "-99999999999999999999999", "", " ", " 42 ", "4x", "1e3", "0,3,5,",
        "true", "&lt;&amp;&gt;", "<![CDATA[<9>]]>", "&#x41;", "<!-- c -->7", "\u00e9\u4e2d",
    ];

    /// <summary>
    /// Used for about one element in twelve. Four of them break the XML, and the nested element
    /// puts markup where a field's text belongs.
    /// </summary>
    static readonly string[] BadValues = ["&#x0;", "&bogus;", "<b>3</b>", "<", "&"];

    /// <summary>A save file built from parts: mostly well-formed, sometimes not, sometimes with another root or encoding.</summary>
    static byte[] GeneratedFile(Random rng)
    {
        var sb = new StringBuilder();
        if (rng.Next(2) == 0) sb.Append("<?xml version=\"1.0\"").Append(rng.Next(3) switch { 0 => " encoding=\"utf-8\"", 1 => " encoding=\"utf-16\"", _ => "" }).Append("?>\n");
        if (rng.Next(12) == 0) sb.Append("<!DOCTYPE prefs_state>");
        string root = rng.Next(10) == 0 ? "other" : "prefs_state";
        sb.Append('<').Append(root);
        if (rng.Next(2) == 0) sb.Append(" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"");
        // The prefix is declared by the line above only half the time, so some of these files use
        // an undeclared one.
        if (rng.Next(20) == 0) sb.Append(" xsi:nil=\"true\"");
        sb.Append('>');
        for (int k = rng.Next(0, 10); k > 0; k--)
        {
            var name = Names[rng.Next(Names.Length)];
            if (rng.Next(6) == 0) sb.Append("<!-- note -->");
            sb.Append('<').Append(name).Append('>').Append(rng.Next(12) == 0 ? BadValues[rng.Next(BadValues.Length)] : Values[rng.Next(Values.Length)]).Append("</").Append(name).Append('>');
            if (rng.Next(3) == 0) sb.Append("\n  ");
        }
        if (rng.Next(15) != 0) sb.Append("</").Append(root).Append('>');
        if (rng.Next(15) == 0) sb.Append("<prefs_state/>");
        var text = sb.ToString();
        // The encoding is chosen apart from the one named in the declaration, so the two can
        // disagree.
        return rng.Next(6) == 0
            ? SaveFileCipher.Encrypt([.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)])
            : SaveFileCipher.EncryptText(text, bom: rng.Next(2) == 0);
    }
}
