namespace Platform;

/// <summary>Whole-file writes that leave either the old file or the new one, never half of one.</summary>
public static partial class AtomicFile
{
    /// <summary>Writes beside the target, flushes to disk, then renames over it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Writes through a stream callback, with the same guarantee.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                write(new NonClosingStream(fs));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Reads a whole data file that can only ever be small. Anything that is not a regular file (a FIFO would block the
    /// start for ever) or is larger than <paramref name="maxBytes"/> is damage, not data: <see cref="InvalidDataException"/>.
    /// A missing file is <see cref="FileNotFoundException"/>.
    /// </summary>
    public static byte[] ReadSmall(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new InvalidDataException($"{path} is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if (!IsRegularFile(path)) throw new InvalidDataException($"{path} is not a regular file");
        using var fs = OpenForRead(path);
        if (!fs.CanSeek) throw new InvalidDataException($"{path} is not a regular file");
        if (fs.Length > maxBytes) throw new InvalidDataException($"{path} is {fs.Length} bytes, larger than such a file can be ({maxBytes})");
        // The file may grow between the check and the read: never read past the limit.
        var buffer = new byte[Math.Min(fs.Length, maxBytes) + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new InvalidDataException($"{path} is larger than such a file can be ({maxBytes})");
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>Text form of <see cref="ReadSmall"/>, UTF-8 with or without a byte order mark.</summary>
    public static string ReadSmallText(string path, long maxBytes)
    {
        var bytes = ReadSmall(path, maxBytes);
        return System.Text.Encoding.UTF8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
    }

    /// <summary>True unless the system says the path (links followed) is a pipe, a device, a socket or a folder.
    /// Only Linux is asked; elsewhere a non-blocking open that cannot seek tells a pipe.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        // statx has one layout on every architecture: stx_mode is the 16 bits at byte 28.
        var buffer = new byte[256];
        try
        {
            if (Native.statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return true; }
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) == 0x8000;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 1;

    static FileStream OpenForRead(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // A plain open of a FIFO waits for a writer; a non-blocking one returns at once and the stream then cannot seek.
        int flags = OperatingSystem.IsMacOS() ? 0x0004 | 0x01000000 : 0x0800 | 0x80000;
        int fd = Native.open(path, flags);
        if (fd < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    static partial class Native
    {
        [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        internal static extern int statx(int dirfd, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path,
            int flags, uint mask, [System.Runtime.InteropServices.Out] byte[] buffer);
    }

    /// <summary>Moves a damaged file aside under a name that says when; it is never deleted.</summary>
    public static string? SetAside(string path, string reason)
    {
        bool folder = Directory.Exists(path);
        if (!folder && !File.Exists(path)) return null;
        var aside = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMddTHHmmssfff}-{i}";
        if (folder) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>What every temporary file's name holds, followed by the writer's process id.</summary>
    public const string TempMarker = ".tmp-";

    static string TempPathFor(string path) => $"{path}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Lets a writer (an XML or crypto stream) close its end without closing the file before it is flushed.</summary>
    sealed class NonClosingStream(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Flush();
            base.Dispose(disposing);
        }
    }
}
