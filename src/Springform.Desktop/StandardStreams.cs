using System.Runtime.InteropServices;
using System.Text;

namespace Springform.Desktop;

/// <summary>
/// The process's standard output and error, for the whole desktop host. Outside Windows they are
/// written as UTF-8 straight to the descriptors: the first use of System.Console sets up the
/// terminal, its signal handling and its encodings, a few milliseconds of every start that a run
/// printing a line or two does not need. Windows keeps System.Console, which handles its code pages.
/// </summary>
internal static partial class StandardStreams
{
    /// <summary>Standard output, made on first use; every line is written through at once.</summary>
    public static TextWriter Output => OutputHolder.Writer;

    /// <summary>Standard error, made on first use; every line is written through at once.</summary>
    public static TextWriter Error => ErrorHolder.Writer;

    // Holders, so each writer is made once, on its first use, whichever thread gets there first.
    private static class OutputHolder
    {
        public static readonly TextWriter Writer = Create(1);
    }

    private static class ErrorHolder
    {
        public static readonly TextWriter Writer = Create(2);
    }

    private static TextWriter Create(int descriptor)
    {
        if (OperatingSystem.IsWindows()) return descriptor == 1 ? Console.Out : Console.Error;
        // A copy of the descriptor, as System.Console takes: while NativeOutput.Silenced points
        // descriptor 2 at /dev/null for the sound library, the game's own warning still gets through.
        int copy = Dup(descriptor);
        if (copy < 0) return TextWriter.Synchronized(CreateWriter(descriptor));
        // Not handed to child processes (fc-match): they get their own standard streams.
        _ = IoctlNoArgument(copy, OperatingSystem.IsLinux() ? 0x5451u : 0x20006601u); // FIOCLEX
        return TextWriter.Synchronized(CreateWriter(copy));
    }

    /// <summary>A UTF-8 writer (no byte-order mark) that writes each call through to <paramref name="descriptor"/>.</summary>
    internal static StreamWriter CreateWriter(int descriptor) =>
        // Flushed on every write: stdout and stderr lines keep their order, and nothing waits for an exit that may not come.
        new(new DescriptorStream(descriptor), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 1024) { AutoFlush = true };

    /// <summary>
    /// Writes to a descriptor with write(2), at wherever the descriptor is: the end of a file opened
    /// for append, the next bytes of a pipe. A FileStream keeps an offset of its own and writes
    /// there (pwrite), over what a file opened with <c>&gt;&gt;</c> already holds.
    /// </summary>
    internal sealed unsafe partial class DescriptorStream(int descriptor) : Stream
    {
        private const int EINTR = 4;
        private const int EPIPE = 32;
        private const short POLLOUT = 4;
        private static readonly int EAGAIN = OperatingSystem.IsLinux() ? 11 : 35;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                nint written;
                fixed (byte* bytes = buffer) written = SystemWrite(descriptor, bytes, (nuint)buffer.Length);
                if (written >= 0)
                {
                    // A pipe or a terminal may take part of it.
                    buffer = buffer[(int)written..];
                    continue;
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                // A descriptor left non-blocking by whoever shares it: wait until it takes more.
                if (errno == EAGAIN)
                {
                    var poll = new PollDescriptor { Descriptor = descriptor, Events = POLLOUT };
                    _ = Poll(&poll, 1, -1);
                    continue;
                }
                // The reader has gone (a pager closed, head satisfied): the rest has nowhere to go, as with System.Console.
                if (errno == EPIPE) return;
                throw new IOException($"Writing to descriptor {descriptor} failed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
        }

        public override void Flush()
        {
        }

        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        [StructLayout(LayoutKind.Sequential)]
        private struct PollDescriptor
        {
            public int Descriptor;
            public short Events;
            public short ReturnedEvents;
        }

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        private static partial nint SystemWrite(int fd, byte* buffer, nuint count);

        [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
        private static partial int Poll(PollDescriptor* fds, nuint count, int timeout);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    // ioctl is variadic; a request without an argument passes only the fixed ones, which every ABI passes alike.
    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int IoctlNoArgument(int fd, nuint request);
}
