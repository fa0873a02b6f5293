using System.Buffers.Binary;
using System.Diagnostics;

namespace SoleSalon.Tests.Support;

/// <summary>
/// What a private sound server's null sink hears, recorded by parec into a WAV file from the moment the
/// recorder's stream is up until <see cref="Stop"/>; and the helpers that read such a recording.
/// </summary>
public sealed class Recording : IDisposable
{
    private readonly Process _recorder;

    /// <summary>The WAV file written.</summary>
    public string Path { get; }

    /// <summary>Starts recording the server's sink "test" into <paramref name="wav"/>; returns once the server has the recorder's stream.</summary>
    public Recording(PrivateSoundServer server, string wav)
    {
        Path = wav;
        var psi = new ProcessStartInfo("parec", ["-d", "test.monitor", "--latency-msec=100", "--file-format=wav", wav]) { UseShellExecute = false };
        foreach (var (k, v) in server.Environment) psi.Environment[k] = v;
        _recorder = Process.Start(psi)!;
        server.WaitForStream("source-outputs");
    }

    /// <summary>Stops the recorder once the file holds <paramref name="more"/> beyond what it holds now, and reads it.</summary>
    public (float[] Samples, int Rate) Stop(TimeSpan more)
    {
        WaitForRecorded(Path, more);
        Dispose();
        return ReadWav(Path);
    }

    private bool _stopped;

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        if (!_recorder.HasExited) Process.Start("kill", ["-INT", _recorder.Id.ToString()])!.WaitForExit();
        if (!_recorder.WaitForExit(5000)) _recorder.Kill();
        _recorder.Dispose();
    }

    /// <summary>The steepest step between neighbouring samples from..to (the step into <paramref name="from"/> included).</summary>
    public static float MaxStep(float[] s, int from, int to)
    {
        float max = 0;
        for (int i = Math.Max(1, from); i < Math.Min(to, s.Length); i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>Waits until the WAV file being written holds <paramref name="more"/> of sound beyond what it holds now.</summary>
    public static void WaitForRecorded(string path, TimeSpan more)
    {
        var wait = Stopwatch.StartNew();
        long Length() => new FileInfo(path).Length;
        int byteRate;
        while ((byteRate = ByteRate(path)) == 0)
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "the recorder wrote no WAV header within 10 s");
            Thread.Sleep(20);
        }
        long target = Length() + (long)(more.TotalSeconds * byteRate);
        while (Length() < target)
        {
            Assert.True(wait.Elapsed < more + TimeSpan.FromSeconds(10), $"the recording stopped growing at {Length()} bytes, short of {target}");
            Thread.Sleep(20);
        }
    }

    // the bytes a second of a WAV file's sound takes (0 while its format is not written yet)
    private static int ByteRate(string path)
    {
        byte[] head = new byte[256];
        int n;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            n = f.Read(head, 0, head.Length);
        }
        catch (FileNotFoundException) { return 0; }
        for (int pos = 12; pos + 20 <= n;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(pos + 4));
            if (System.Text.Encoding.ASCII.GetString(head, pos, 4) == "fmt ") return BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(pos + 16));
            if (size < 0) return 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    /// <summary>The first channel of a 16-bit PCM WAV file, as fractions of full scale.</summary>
    public static (float[] Samples, int Rate) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                // a recorder stopped by a signal may leave the size unwritten: read to the end
                int end = size <= 0 || pos + 8 + size > b.Length ? b.Length : pos + 8 + size;
                int frame = 2 * channels;
                var s = new float[(end - pos - 8) / frame];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + i * frame)) / 32768f;
                return (s, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }
}
