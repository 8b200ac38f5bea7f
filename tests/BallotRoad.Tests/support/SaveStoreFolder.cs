using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests;

/// <summary>A throwaway data folder with an in-memory preference store and a log, for save-store tests. Dispose removes it.</summary>
public sealed class SaveStoreFolder : IDisposable
{
    public SaveStoreFolder(string deviceId = "dev-1")
    {
        Dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", "save-" + Guid.NewGuid().ToString("N"));
        Data = new DataFolder(Dir);
        DeviceId = deviceId;
    }

    public string Dir { get; }
    public DataFolder Data { get; }
    public string DeviceId { get; }
    public PreferenceStore Prefs { get; } = new();
    public Log Log { get; } = new();

    public PrefsStateSaver NewSaver() => new(Data, Prefs, DeviceId, Log);
    public string SavePath => Data.PathOf(PrefsStateSaver.XML_FILE);
    public string BackupPath => SavePath + PrefsStateSaver.BackupSuffix;
    public string RestorePath => SavePath + PrefsStateSaver.RestoreSuffix;
    /// <summary>Files set aside as damaged, the save's and the backup's.</summary>
    public string[] DamagedFiles() => Directory.GetFiles(Dir, PrefsStateSaver.XML_FILE + "*." + PrefsStateSaver.DamagedTag + "-*");

    /// <summary>The save file decrypted with a plain AES, byte for byte.</summary>
    public byte[] Plaintext() => SaveFileCipher.Decrypt(File.ReadAllBytes(SavePath));

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes every later save write fail the way a refusing disk does: a good save stays readable, but the
    /// backup's place is a folder with something in it, which no file can replace. Root ignores permissions, so this
    /// is the refusal a test can count on.</summary>
    public static void RefuseWrites(PrefsStateSaver saver)
    {
        if (saver.LoadMatchState() == null) saver.SavePrefsCoins(0);
        File.Delete(saver.BackupPath);
        Directory.CreateDirectory(Path.Combine(saver.BackupPath, "taken"));
    }

    public static void AllowWrites(PrefsStateSaver saver) => Directory.Delete(saver.BackupPath, recursive: true);
}
