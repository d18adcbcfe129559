using System.Text;

namespace Tempo.Engine;

/// <summary>
/// A rolling log file: "tempo.log" in the given folder, moved to "tempo.1.log" (and so on) once it
/// passes <see cref="maxBytes"/>. Colour tags are stripped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public readonly string path;
    readonly long maxBytes;
    readonly int keep;
    StreamWriter writer;

    /// <param name="header">The run's first line (the program, its version and what it runs), so each
    /// run can be told apart in a file that several runs write into.</param>
    public FileLogSink(string folder, long maxBytes = 2 * 1024 * 1024, int keep = 3, string header = null)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "tempo.log");
        this.maxBytes = maxBytes;
        this.keep = keep;
        Open();
        if (header != null) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} RUN   {RichText.Strip(header)}");
    }

    void Open()
    {
        // Opening a pipe would wait for a reader for good, and a device is not a log.
        if (SpecialFile.Is(path, out string special)) throw new IOException($"'{path}' is {special}, not a plain file");
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogLine line)
    {
        string level = line.level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} [{line.frame}] {RichText.Strip(line.text)}");
        if (writer.BaseStream.Length > maxBytes) Roll();
    }

    void Roll()
    {
        writer.Dispose();
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = Path.Combine(Path.GetDirectoryName(path)!, $"tempo.{i}.log");
            string to = Path.Combine(Path.GetDirectoryName(path)!, $"tempo.{i + 1}.log");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, "tempo.1.log"), overwrite: true);
        Open();
    }

    public void Dispose() => writer?.Dispose();
}
