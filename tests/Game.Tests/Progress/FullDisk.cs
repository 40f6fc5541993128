using System.Reflection;

/// <summary>
/// A disk with room for so many bytes more, stood under every file the game writes through the
/// engine's own seam: a write past the room puts what fits and then fails as the system's does
/// (ENOSPC). Disposing frees the disk.
/// </summary>
public sealed class FullDisk : IDisposable
{
    public const int NoSpaceErrno = 28;

    private static readonly FieldInfo _hook =
        typeof(PicturePuzzle.Engine.AtomicFile).GetField("wrapWrites", BindingFlags.NonPublic | BindingFlags.Static)!;

    public FullDisk(long room = 0)
    {
        Room = room;
        _hook.SetValue(null, (Func<FileStream, Stream>)(file => new Filling(file, this)));
    }

    /// <summary>Bytes the disk still takes.</summary>
    public long Room { get; set; }

    public void Dispose() => _hook.SetValue(null, null);

    /// <summary>Holds written bytes as a file stream's buffer does, and meets the full disk where that one does: on flushing.</summary>
    private sealed class Filling(FileStream file, FullDisk disk) : Stream
    {
        private const int BufferSize = 4096;
        private readonly MemoryStream _pending = new();

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length + _pending.Length;
        public override long Position { get => Length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            _pending.Write(buffer);
            if (_pending.Length >= BufferSize) Flush();
        }

        public override void Flush()
        {
            var pending = _pending.GetBuffer().AsSpan(0, (int)_pending.Length);
            var fits = (int)Math.Min(pending.Length, disk.Room);
            file.Write(pending[..fits]);
            file.Flush();
            disk.Room -= fits;
            var rest = pending[fits..].ToArray();
            _pending.SetLength(0);
            _pending.Write(rest);
            if (rest.Length > 0) throw new IOException("No space left on device", NoSpaceErrno);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
