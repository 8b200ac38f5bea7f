using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The player's durable progress (coins, level, characters, prize meter, device id) in one AES-encrypted XML file,
/// <see cref="XML_FILE"/> in the data folder. Nothing of the save is kept here: every getter reads the file and every
/// setter reads, changes and rewrites it, so any number of savers may be used side by side.
/// <para>
/// Every write replaces the file atomically and first keeps the file it replaces as <see cref="BackupPath"/>, but only
/// when that file read correctly. The saved state is the save file when it reads; no save file at all is a fresh start
/// (the backup is not used: removing the file resets progress); a damaged save file is replaced by the backup when that
/// reads, else the state starts over. A file that does not read (wrong length or padding, not well-formed XML, another
/// root) is kept under a dated name and logged, never deleted; getters never throw because of what a file holds.
/// </para>
/// Write failures (folder not writable, disk full) go to the caller and leave the previous files whole; the game reaches
/// the saver through <see cref="SaveGuard"/>, which decides what such a failure means for play.
/// <para>
/// Given a background <see cref="WriteQueue"/>, a setter works out the new record at once (from the newest state, queued
/// or on disk), encrypts it, and leaves the file work (reading the file it replaces, the backup, the atomic write) to
/// the queue; until that is done every getter of any saver on the same queue answers from the queued record, so no
/// reader sees the older file. Failures then come through <see cref="WriteQueue.Finished"/>.
/// </para>
/// </summary>
public sealed class PrefsStateSaver
{
    public const string LOAD_PREFS_STATE = "LOAD_PREFS_STATE";
    public const string XML_FILE = "ancsz.xml";
    public const string BackupSuffix = ".bak";
    public const string RestoreSuffix = ".restore";
    /// <summary>The tag in the name of a file set aside: "ancsz.xml.damaged-20250101T120000000".</summary>
    public const string DamagedTag = "damaged";
    /// <summary>A save is a few hundred bytes; a file far larger (or a FIFO, a device) is damage, never read whole.</summary>
    public const long MaxFileBytes = 1 << 20;

    readonly PreferenceStore _prefs;
    readonly string _deviceId;
    readonly Log? _log;
    readonly WriteQueue? _writes;

    public PrefsStateSaver(GameRuntime runtime) : this(runtime.Data, runtime.Prefs, runtime.Device.DeviceId, runtime.Log, runtime.Writes) { }

    public PrefsStateSaver(DataFolder data, PreferenceStore prefs, string deviceId, Log? log = null, WriteQueue? writes = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(deviceId);
        FilePath = data.PathOf(XML_FILE);
        BackupPath = FilePath + BackupSuffix;
        RestorePath = FilePath + RestoreSuffix;
        _prefs = prefs; _deviceId = deviceId; _log = log;
        _writes = writes is { Background: true } ? writes : null;
    }

    /// <summary>The background queue this saver's writes go through; null when they are done before the setter returns.</summary>
    public WriteQueue? Writes => _writes;

    public string FilePath { get; }
    public string BackupPath { get; }
    /// <summary>Where the backup's copy waits while it replaces a damaged save file.</summary>
    public string RestorePath { get; }

    // ---- the record ----

    public void SaveMyPrefs(PrefsState? record)
    {
        if (_writes != null) { Submit(record is null ? new PrefsState() : record with { }); return; }
        var current = Current(forWrite: true);
        Write(PrefsState.ToBytes(record ?? new PrefsState()), current);
    }

    public void SaveMatchState(PrefsState? record)
    {
        if (record != null) SaveMyPrefs(record);
    }

    /// <summary>The saved record, or null when there is none (or none that reads).</summary>
    public PrefsState? LoadMatchState() => Read() is { } r ? r with { } : null;

    // ---- coins ----

    public void SavePrefsCoins(int coins) => Change(r =>
    {
        r.prefs_coins = Text(coins);
        r.deviceId = _deviceId;
    });

    /// <summary>Adds to the stored balance, not to any copy the caller holds; the sum saturates at the int range.</summary>
    public void AddCoins(int coins) => Change(r =>
    {
        r.prefs_coins = Text(Saturate((long)ToInt(r.prefs_coins, "prefs_coins") + coins));
        r.deviceId = _deviceId;
    });

    /// <summary>As <see cref="AddCoins"/> but subtracts; the balance may go below zero.</summary>
    public void DeductCoins(int coins) => Change(r =>
    {
        r.prefs_coins = Text(Saturate((long)ToInt(r.prefs_coins, "prefs_coins") - coins));
        r.deviceId = _deviceId;
    });

    public int GetPrefsCoins() => ToInt(Read()?.prefs_coins, "prefs_coins");

    /// <summary>As <see cref="SavePrefsCoins"/>, but a save that already holds this balance for this device is left as
    /// it is: nothing would change, so nothing is written.</summary>
    public void KeepPrefsCoins(int coins)
    {
        var r = Read();
        if (r != null && r.prefs_coins == Text(coins) && r.deviceId == _deviceId) return;
        SavePrefsCoins(coins);
    }

    /// <summary>The level text ("0" when absent), the coins and the character index, from one read of the save.</summary>
    public (string Level, int Coins, int Character) GetStartValues()
    {
        var r = Read();
        return (r?.prefs_cur_level ?? "0", ToInt(r?.prefs_coins, "prefs_coins"), ToInt(r?.prefs_cur_character, "prefs_cur_character"));
    }

    // ---- other fields ----

    /// <summary>"false" when there is no saved state; otherwise the stored text, null when the field is absent.</summary>
    public string? GetPrefsRemAdsValue()
    {
        var r = Read();
        return r == null ? "false" : r.prefs_iap_remads;
    }

    public void SaveCurLevel(int level) => Change(r => r.prefs_cur_level = Text(level));

    /// <summary>The stored level text, "0" when absent; callers parse it.</summary>
    public string GetPrefsCurLevelValue() => Read()?.prefs_cur_level ?? "0";

    public int GetPrefsUnlockPercentage() => ToInt(Read()?.prefs_unlock_percentage, "prefs_unlock_percentage");

    public void SaveUnlockPercentageValue(string value) => ChangeText(value, (r, v) => r.prefs_unlock_percentage = v);

    public int GetPrefsCurCharacterIndex() => ToInt(Read()?.prefs_cur_character, "prefs_cur_character");

    public void SaveCurrentCharsValue(string value) => ChangeText(value, (r, v) => r.prefs_cur_character = v);

    /// <summary>Each unlocked index followed by a comma, in unlock order ("0,3,5,"), stored as given.</summary>
    public void SaveUnlockedCharsValue(string value) => ChangeText(value, (r, v) => r.prefs_chars_unlocked = v);

    public string GetPrefsUnlockedCharsValue() => Read()?.prefs_chars_unlocked ?? "0,";

    /// <summary>"" when there is no saved state; otherwise the id stored with the last coin save, null when absent.</summary>
    public string? GetPrefsDeviceId()
    {
        var r = Read();
        return r == null ? "" : r.deviceId;
    }

    // ---- preference flag ----

    public void SetLoadMatch(bool on) => _prefs.SetInt(LOAD_PREFS_STATE, on ? 1 : 0);

    public bool IsLoadMatchEnabled() => _prefs.GetInt(LOAD_PREFS_STATE, 0) == 1;

    /// <summary>Removes the save file and its backup, so a later recovery cannot bring back a reset save.
    /// Files set aside as damaged stay.</summary>
    public void DeleteFile()
    {
        if (_writes != null) { _writes.Enqueue(FilePath, new Queued(null, null, Reset: true), Run); return; }
        DeleteFiles();
    }

    void DeleteFiles()
    {
        // Save file last: stopped in between, the save is simply not reset yet.
        if (File.Exists(RestorePath)) File.Delete(RestorePath);
        if (File.Exists(BackupPath)) File.Delete(BackupPath);
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    // ---- reading and writing ----

    enum Health { Missing, Good, Damaged }

    readonly record struct FileRead(Health Health, PrefsState? Record, byte[]? Bytes, string? Problem);

    /// <summary>The saved record, and the save file's bytes when that file read (only such a file may become the backup).</summary>
    /// <param name="BackupStale">There is no save file, so a backup beside it belongs to progress the player removed.</param>
    readonly record struct Snapshot(PrefsState? Record, byte[]? GoodFileBytes, bool BackupStale);

    /// <summary>A write waiting in the queue: the record getters answer with (never changed once queued) and its bytes.
    /// <paramref name="Reset"/>: the files go first, also when this write took the place of a queued reset, so the
    /// progress from before the reset cannot stay behind as the backup.</summary>
    sealed record class Queued(PrefsState? Record, byte[]? Bytes, bool Reset);

    void Run(Queued q)
    {
        if (q.Reset) DeleteFiles();
        if (q.Bytes != null) Write(q.Bytes, Current(forWrite: true));
    }

    /// <summary>The newest record: the queued one while a write waits, else the file's. Callers must not change it.</summary>
    PrefsState? Read()
    {
        if (_writes != null && _writes.TryPeek<Queued>(FilePath, out var queued)) return queued.Record;
        return Current(forWrite: false).Record;
    }

    void Change(Action<PrefsState> change)
    {
        if (_writes != null)
        {
            var next = Read() is { } newest ? newest with { } : new PrefsState();
            change(next);
            Submit(next);
            return;
        }
        var current = Current(forWrite: true);
        var record = current.Record ?? new PrefsState();
        change(record);
        Write(PrefsState.ToBytes(record), current);
    }

    void Submit(PrefsState record)
    {
        // Encrypted here, so a value that cannot be written fails in the caller and queues nothing.
        var bytes = PrefsState.ToBytes(record);
        bool reset = _writes!.TryPeek<Queued>(FilePath, out var newest) && newest.Reset;
        _writes.Enqueue(FilePath, new Queued(record, bytes, reset), Run);
    }

    void ChangeText(string value, Action<PrefsState, string> set)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(r => set(r, value));
    }

    Snapshot Current(bool forWrite)
    {
        var main = ReadFile(FilePath);
        if (main.Health == Health.Good) return new Snapshot(main.Record, main.Bytes, BackupStale: false);
        if (main.Health == Health.Missing)
        {
            // A restore stopped after the damaged file went aside but before the copy took its place.
            var restore = ReadFile(RestorePath);
            if (restore.Health == Health.Good && TryFinishRestore(forWrite)) return new Snapshot(restore.Record, restore.Bytes, false);
            if (restore.Health != Health.Missing) TryDelete(RestorePath, forWrite);
            // No save file is a fresh start (the player removed it); a backup left beside it is older progress.
            return new Snapshot(null, null, BackupStale: true);
        }

        var backup = ReadFile(BackupPath);
        switch (backup.Health)
        {
            case Health.Good:
                _log?.Write($"Save store: the save file {FilePath} does not read ({main.Problem}); restoring it from the backup {BackupPath}.");
                if (TryRestore(backup.Bytes!, forWrite)) return new Snapshot(backup.Record, backup.Bytes, false);
                return new Snapshot(backup.Record, null, false);
            case Health.Damaged:
                SetAside(FilePath, "save file", main.Problem!, forWrite);
                SetAside(BackupPath, "save backup", backup.Problem!, forWrite);
                _log?.Write("Save store: no readable save remains; starting from no saved state.");
                return new Snapshot(null, null, false);
            default:
                SetAside(FilePath, "save file", main.Problem!, forWrite);
                _log?.Write("Save store: there is no backup; starting from no saved state.");
                return new Snapshot(null, null, false);
        }
    }

    /// <summary>
    /// Puts the backup's bytes in place of a damaged save file, which is kept under a dated name. The copy is written
    /// whole beside the save first, so a stop at any moment leaves a save file that reads, a damaged one with its good
    /// backup, or the finished copy waiting under <see cref="RestorePath"/>: never a missing save with progress elsewhere.
    /// </summary>
    bool TryRestore(byte[] backupBytes, bool forWrite)
    {
        try
        {
            AtomicFile.WriteAllBytes(RestorePath, backupBytes);
            var aside = AtomicFile.SetAside(FilePath, DamagedTag);
            _log?.Write($"Save store: the damaged save is kept as {aside}.");
            File.Move(RestorePath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (!forWrite && e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Save store: the save file cannot be restored from the backup: {e.Message}");
            return false;
        }
    }

    bool TryFinishRestore(bool forWrite)
    {
        try
        {
            File.Move(RestorePath, FilePath, overwrite: false);
            _log?.Write($"Save store: finished restoring {FilePath} from the backup.");
            return true;
        }
        catch (Exception e) when (!forWrite && e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Save store: the restored save cannot be put in place: {e.Message}");
            return false;
        }
    }

    static void TryDelete(string path, bool forWrite)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (!forWrite && e is IOException or UnauthorizedAccessException) { }
    }

    static FileRead ReadFile(string path)
    {
        // Checked first so that the usual "no file" costs no exception; a file removed in between is still "no file".
        if (!File.Exists(path) && !Directory.Exists(path)) return new FileRead(Health.Missing, null, null, null);
        byte[] bytes;
        try { bytes = AtomicFile.ReadSmall(path, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new FileRead(Health.Missing, null, null, null); }
        catch (InvalidDataException e) { return new FileRead(Health.Damaged, null, null, e.Message); }
        try { return new FileRead(Health.Good, PrefsState.FromBytes(bytes), bytes, null); }
        catch (InvalidDataException e) { return new FileRead(Health.Damaged, null, null, e.Message); }
    }

    void SetAside(string path, string what, string problem, bool forWrite)
    {
        try
        {
            var aside = AtomicFile.SetAside(path, DamagedTag);
            _log?.Write($"Save store: the {what} {path} does not read ({problem}); it is kept as {aside}.");
        }
        catch (Exception e) when (!forWrite && e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Save store: the {what} {path} does not read ({problem}) and cannot be moved aside: {e.Message}");
        }
        // When writing, a damaged file that cannot be moved aside must not be written over: the error goes to the caller.
    }

    /// <summary>The callers encrypt before any file is touched: a value that cannot be written leaves both files as they were.</summary>
    void Write(byte[] bytes, Snapshot current)
    {
        if (current.GoodFileBytes != null) AtomicFile.WriteAllBytes(BackupPath, current.GoodFileBytes);
        // Stopped after this delete, there is neither file: the fresh start the missing save already meant.
        else if (current.BackupStale && File.Exists(BackupPath)) File.Delete(BackupPath);
        AtomicFile.WriteAllBytes(FilePath, bytes);
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Decimal text to int; absent or empty is 0, an out-of-range number saturates, anything else is 0 and logged.</summary>
    int ToInt(string? text, string field)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return Saturate(v);
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        _log?.Write($"Save store: {field} holds \"{shown}\", not a whole number; 0 is used.");
        return 0;
    }

    /// <summary>The record stored in the save file: seven optional text fields, in file order. A null field is left out of the file.</summary>
    [XmlRoot(RootName)]
    public sealed record class PrefsState
    {
        public const string RootName = "prefs_state";

        public string? deviceId;
        public string? prefs_cur_level;
        public string? prefs_iap_remads;
        public string? prefs_cur_character;
        public string? prefs_chars_unlocked;
        public string? prefs_coins;
        public string? prefs_unlock_percentage;

        /// <summary>Writes this record to <paramref name="fileName"/>, replacing it atomically.</summary>
        public void Save(string fileName) => EncryptAndSerialize(this, fileName);

        /// <summary>Writes <paramref name="record"/> to <paramref name="fileName"/>, replacing it atomically (no backup: that is the saver's).</summary>
        public static void EncryptAndSerialize(PrefsState record, string fileName)
        {
            ArgumentNullException.ThrowIfNull(record);
            AtomicFile.WriteAllBytes(fileName, ToBytes(record));
        }

        /// <summary>The record in <paramref name="fileName"/>; null when there is no such file.</summary>
        /// <exception cref="InvalidDataException">The file does not decrypt, is not well-formed XML, or has another root.</exception>
        public static PrefsState? Load(string fileName)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(fileName); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
            try { return FromBytes(bytes); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{fileName}: {e.Message}", e); }
        }

        /// <summary>The decrypted text of <paramref name="fileName"/>.</summary>
        /// <exception cref="InvalidDataException">The file does not decrypt.</exception>
        public static string DecryptAndDeserialize(string fileName)
        {
            var bytes = File.ReadAllBytes(fileName);
            try { return DecryptText(bytes); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{fileName}: {e.Message}", e); }
        }

        // ---- the format ----

        const int BlockSize = 16;
        const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
        const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

        static readonly XmlSerializer Serializer = new(typeof(PrefsState));

        static readonly XmlSerializerNamespaces Namespaces = NewNamespaces();

        static XmlSerializerNamespaces NewNamespaces()
        {
            var ns = new XmlSerializerNamespaces();
            ns.Add("xsi", XsiNamespace);
            ns.Add("xsd", XsdNamespace);
            return ns;
        }

        static XmlWriterSettings WriterSettings() => new()
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            // A carriage return in a value survives the round trip instead of being folded into the line end.
            NewLineHandling = NewLineHandling.Entitize,
            CloseOutput = false,
        };

        static XmlReaderSettings ReaderSettings() => new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };

        /// <summary>The file's bytes: the record's XML text, AES-128-CBC encrypted with PKCS#7 padding.</summary>
        internal static byte[] ToBytes(PrefsState record)
        {
            // The key and IV are fixed, so the same record always gives the same bytes: the last pair is kept.
            var last = Volatile.Read(ref _lastWritten);
            if (last != null && last.Record == record) return last.Bytes.ToArray();
            var plain = ToPlaintext(record);
            using var aes = NewCipher(out var iv);
            var bytes = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
            Volatile.Write(ref _lastWritten, new Coded(record with { }, bytes.ToArray()));
            return bytes;
        }

        /// <summary>A record and its file bytes; neither is changed once made. Shared by the game and writer threads.</summary>
        sealed record class Coded(PrefsState Record, byte[] Bytes);

        static Coded? _lastWritten, _lastRead;

        /// <summary>UTF-8 with a byte-order mark, "\n" line ends, two-space indent, no line feed after the root.</summary>
        internal static byte[] ToPlaintext(PrefsState record)
        {
            using var ms = new MemoryStream(512);
            try
            {
                using (var w = XmlWriter.Create(ms, WriterSettings())) Serializer.Serialize(w, record, Namespaces);
            }
            catch (InvalidOperationException e) when (e.InnerException is ArgumentException bad)
            {
                throw new ArgumentException($"A save value holds a character XML cannot carry: {bad.Message}", nameof(record), bad);
            }
            return ms.ToArray();
        }

        /// <exception cref="InvalidDataException">The bytes are not a save file under this build's key.</exception>
        internal static PrefsState FromBytes(byte[] bytes)
        {
            // Every getter reads the file; it seldom changes between reads, so the last one decoded is kept.
            var last = Volatile.Read(ref _lastRead);
            if (last != null && last.Bytes.AsSpan().SequenceEqual(bytes)) return last.Record with { };
            var record = Parse(DecryptText(bytes));
            Volatile.Write(ref _lastRead, new Coded(record with { }, bytes.ToArray()));
            return record;
        }

        internal static string DecryptText(byte[] bytes)
        {
            if (bytes.Length == 0 || bytes.Length % BlockSize != 0)
                throw new InvalidDataException($"its length, {bytes.Length} bytes, is not a positive multiple of {BlockSize}");
            using var aes = NewCipher(out var iv);
            byte[] plain;
            try { plain = aes.DecryptCbc(bytes, iv, PaddingMode.PKCS7); }
            catch (CryptographicException e) { throw new InvalidDataException("its padding is wrong: it is damaged or was written with another key", e); }
            using var reader = new StreamReader(new MemoryStream(plain), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }

        /// <summary>Byte-order mark, declaration and namespace declarations are optional; children match by name,
        /// unknown ones are skipped; the root must be <c>prefs_state</c>.</summary>
        internal static PrefsState Parse(string text)
        {
            try
            {
                using var xr = XmlReader.Create(new StringReader(text), ReaderSettings());
                xr.MoveToContent();
                if (xr.NodeType != XmlNodeType.Element || xr.LocalName != RootName || xr.NamespaceURI.Length != 0)
                    throw new InvalidDataException(xr.NodeType != XmlNodeType.Element ? "it holds no XML element"
                        : $"its root element is <{xr.Name}>{(xr.NamespaceURI.Length == 0 ? "" : " in namespace " + xr.NamespaceURI)}, not <{RootName}>");
                // xsi:nil on the root gives no record at all: that is not a save either.
                var record = Serializer.Deserialize(xr) as PrefsState ?? throw new InvalidDataException("its root element is marked nil");
                // Whatever follows the root must still be well-formed (comments, white space).
                while (xr.Read()) { }
                return record;
            }
            catch (XmlException e) { throw new InvalidDataException($"it is not well-formed XML: {e.Message}", e); }
            catch (InvalidOperationException e)
            {
                // The serializer wraps what the reader found.
                var cause = e.InnerException ?? e;
                throw new InvalidDataException(
                    (cause is XmlException ? "it is not well-formed XML: " : "it does not read as a record: ") + cause.Message, e);
            }
        }

        /// <summary>Key and IV are the same 16 bytes: the key text in UTF-16 little-endian.</summary>
        static Aes NewCipher(out byte[] iv)
        {
            var key = Encoding.Unicode.GetBytes(GameManager.ENCRYPT_KEY);
            if (key.Length != BlockSize)
                throw new InvalidOperationException(
                    $"The save-file key text (build setting SaveEncryptKey) must be 8 characters; \"{GameManager.ENCRYPT_KEY}\" gives {key.Length} bytes.");
            iv = key;
            var aes = Aes.Create();
            aes.Key = key;
            return aes;
        }
    }
}
