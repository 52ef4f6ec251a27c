namespace Hopscape.Engine.Storage;

/// <summary>
/// Reading files that outside input names (the command line, a recording's header, a map's tileset):
/// only regular files, no bigger than a cap, so a device, a pipe or a runaway file can neither hang
/// the game nor fill its memory. Problems are <see cref="IOException"/>s with a short reason.
/// </summary>
public static class RegularFile
{
    /// <summary>The full path a path names once every symbolic link on it is followed.</summary>
    public static string Resolve(string path)
    {
        var info = new FileInfo(Path.GetFullPath(path));
        return info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>The file's size in bytes, once it is known to be a regular file of 1 to <paramref name="maxBytes"/> bytes.</summary>
    public static long Check(string path, long maxBytes)
    {
        var target = new FileInfo(Resolve(path));
        if (Directory.Exists(target.FullName)) throw new IOException("it is a folder, not a file");
        if (!target.Exists) throw new FileNotFoundException("file not found");
        // Reading /dev/zero never ends and opening a pipe may never return.
        if (!DiskFiles.IsRegularFile(target.FullName)) throw new IOException("it is not a regular file (a device or a pipe)");
        long size = new FileInfo(target.FullName).Length;
        if (size == 0) throw new IOException("it is empty");
        if (size > maxBytes) throw new IOException($"it is {Describe(size)}, more than the {Describe(maxBytes)} allowed");
        return size;
    }

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        long size = Check(path, maxBytes);
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[size];
        int n = s.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return n == bytes.Length ? bytes : bytes[..n];
    }

    /// <summary>A stream of the file that ends at the size it had when it was opened, even if it grows.</summary>
    public static Stream OpenRead(string path, long maxBytes = long.MaxValue)
    {
        long size = Check(path, maxBytes);
        return new Bounded(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16), size);
    }

    private static string Describe(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MB" : bytes >= 1 << 10 ? $"{bytes / (1 << 10)} KB" : $"{bytes} bytes";

    private sealed class Bounded(Stream inner, long size) : Stream
    {
        private readonly long length = size;
        private long left = size;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (left <= 0) return 0;
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => length - left; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
