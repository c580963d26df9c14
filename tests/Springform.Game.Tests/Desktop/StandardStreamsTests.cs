/*
 * Runs the program's output and error writers against real operating system descriptors: a pipe, a
 * non-blocking Unix socket, one shared file, and a shell that redirects whole runs of the program.
 * Where a test passes a raw descriptor number, another object still owns the handle and has to
 * stay open until the writing is done. Channel pairs such a number with the end where the bytes
 * come out, and a background read drains it while the test writes. The descriptor tests return
 * early on Windows, and the shell test runs on Linux only.
 */
using System.Diagnostics;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

public sealed class StandardStreamsTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-streams-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>A descriptor to write to and the bytes that come out of its other end.</summary>
    private sealed class Channel(int descriptor, Stream readEnd, IDisposable writeEnd) : IDisposable
    {
        public int Descriptor { get; } = descriptor;

        /// <summary>
        /// Has to start before a large write: once the buffer between the two ends is full, only
        /// this reading makes room. CopyTo returns when the write end closes, so the task cannot
        /// finish before CloseWriteEnd.
        /// </summary>
        public Task<byte[]> ReadToEnd() => Task.Run(() =>
        {
            var received = new MemoryStream();
            readEnd.CopyTo(received);
            return received.ToArray();
        });

        public void CloseWriteEnd() => writeEnd.Dispose();

        public void Dispose()
        {
            writeEnd.Dispose();
            readEnd.Dispose();
        }
    }

    /// <summary>
    /// The returned channel takes over both ends. Its descriptor is a bare number that keeps
    /// nothing open, so the pipe server or writing socket goes along as the write end.
    /// </summary>
    private Channel Open(string kind)
    {
        if (kind == "pipe")
        {
            var server = new AnonymousPipeServerStream(PipeDirection.Out);
            var client = new AnonymousPipeClientStream(PipeDirection.In, server.ClientSafePipeHandle);
            return new Channel((int)server.SafePipeHandle.DangerousGetHandle(), client, server);
        }
        // A non-blocking socket takes part of a large write and then refuses more for a moment (EAGAIN).
        var endPoint = new UnixDomainSocketEndPoint(Path.Combine(_temp, "socket"));
        // Connecting to a Unix socket completes once the connection is queued, so one thread can
        // connect first and accept afterwards.
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(endPoint);
        listener.Listen(1);
        var writer = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        writer.Connect(endPoint);
        Socket reader = listener.Accept();
        // Only the writing side is non-blocking; the reader still waits for data, as CopyTo needs.
        writer.Blocking = false;
        return new Channel((int)writer.Handle, new NetworkStream(reader, ownsSocket: true), writer);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("non-blocking socket")]
    public async Task The_stream_writes_every_byte_of_a_large_buffer_in_order(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // Windows keeps System.Console
        byte[] data = new byte[4 << 20]; // far more than a pipe or socket buffer holds
        // i * 7 alone would repeat every 256 bytes and hide a lost or swapped block. The slow i /
        // 251 term breaks that up: byte 0 is 0, but byte 256 is 1793 cut to 1.
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 7 + i / 251);
        using Channel channel = Open(kind);
        Task<byte[]> received = channel.ReadToEnd();

        new StandardStreams.DescriptorStream(channel.Descriptor).Write(data);
        channel.CloseWriteEnd();

        byte[] bytes = await received.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(data.AsSpan().SequenceEqual(bytes), $"{bytes.Length} bytes came out of {data.Length}, or not in order");
    }

    [Fact]
    public async Task A_line_comes_out_at_once_as_UTF8_without_a_byte_order_mark()
    {
        if (OperatingSystem.IsWindows()) return;
        var server = new AnonymousPipeServerStream(PipeDirection.Out);
        using var client = new AnonymousPipeClientStream(PipeDirection.In, server.ClientSafePipeHandle);
        using (server)
        {
            StreamWriter writer = StandardStreams.CreateWriter((int)server.SafePipeHandle.DangerousGetHandle());
            writer.WriteLine("Ação, naïve, Größe, 日本");
            // The comparison is exact, so a byte order mark in front would shift the bytes and
            // fail it.
            byte[] expected = Encoding.UTF8.GetBytes("Ação, naïve, Größe, 日本\n");
            byte[] bytes = new byte[expected.Length];

            // Neither flushed nor closed: a writer that holds the line back leaves this read waiting.
            await client.ReadExactlyAsync(bytes).AsTask().WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal(expected, bytes);
        }
    }

    [Fact]
    public void Each_stream_is_one_writer_for_the_life_of_the_process()
    {
        Assert.Same(StandardStreams.Output, StandardStreams.Output);
        Assert.Same(StandardStreams.Error, StandardStreams.Error);
        Assert.NotSame(StandardStreams.Output, StandardStreams.Error);
    }

    [Fact]
    public void Two_writers_on_one_file_write_one_after_the_other()
    {
        if (OperatingSystem.IsWindows()) return;
        string file = Path.Combine(_temp, "log.txt");
        // Standard output and error sent to one file (> log 2>&1) share its offset: a writer that kept
        // its own (a FileStream) would write each stream from the start, one over the other.
        using (var log = new FileStream(file, FileMode.Create, FileAccess.Write))
        {
            // Nothing is written through the FileStream itself; it only owns the descriptor. The
            // writers are not flushed, so each line must reach the file before this block closes
            // it.
            int descriptor = (int)log.SafeFileHandle.DangerousGetHandle();
            StreamWriter output = StandardStreams.CreateWriter(descriptor);
            StreamWriter error = StandardStreams.CreateWriter(descriptor);
            output.WriteLine("first, on the output");
            error.WriteLine("error: then one on the error stream");
            output.WriteLine("last, on the output");
        }

        Assert.Equal(["first, on the output", "error: then one on the error stream", "last, on the output"], File.ReadAllLines(file));
    }

    [Fact]
    public async Task The_program_appends_its_output_and_errors_after_what_the_file_holds()
    {
        if (!OperatingSystem.IsLinux()) return; // the shell's >> is the point
        string file = Path.Combine(_temp, "log.txt");
        File.WriteAllText(file, "kept\n");
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardError = true };
        // After -c, sh takes the next argument as its script and the two after it as $0 and $1,
        // here the program and the log file. Because of &&, the second run starts only if the
        // first exits with 0, and the shell then exits with the second run's code.
        foreach (string a in new[] { "-c", "dotnet \"$0\" --version >> \"$1\" && dotnet \"$0\" --level 0 >> \"$1\" 2>&1", Path.Combine(AppContext.BaseDirectory, "Springform.dll"), file })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Only the second run sends its errors to the file, so anything the first run or the shell
        // complains of arrives here.
        Task<string> error = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);

        Assert.Equal(2, p.ExitCode); // the second run's bad value
        Assert.Equal("", await error);
        Assert.Equal(
            ["kept", BuildInfo.Version, "error: --level '0' must be a whole number of at least 1.", "Run with --help to see the options."],
            File.ReadAllLines(file));
    }
}
