using System.Text;

namespace Countersteer.Platform.Core;

/// <summary>The persistent data folder: whole-file reads and writes by file name.</summary>
public sealed class DataFolder
{
    public DataFolder(string path) => Path = path;

    public string Path { get; }

    public string PathOf(string fileName)
    {
        if (fileName.Length == 0 || fileName != System.IO.Path.GetFileName(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>The full path of a folder inside the data folder (a plain name), made when missing. A link at the
    /// name is refused with an <see cref="IOException"/>: the game writes only into a real folder of its own, never
    /// wherever a link points.</summary>
    public string Folder(string folderName)
    {
        var path = PathOf(folderName);
        if (LinkTarget(folderName) is string target)
            throw new IOException($"it links to {target}; the game writes only into a real folder of its own");
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Where a link at the name points, or null when there is no link there.</summary>
    public string? LinkTarget(string fileName) => new FileInfo(PathOf(fileName)).LinkTarget;

    /// <summary>Whether anything at all has this name: a file, a folder, a special file or a link, even a broken one.</summary>
    public bool HasEntry(string fileName)
    {
        var path = PathOf(fileName);
        return File.Exists(path) || Directory.Exists(path) || LinkTarget(fileName) != null;
    }

    /// <summary>Whether the name, links followed, is a FIFO, a device or a socket rather than a file or a folder.</summary>
    public bool IsSpecialFile(string fileName) => FileKinds.IsSpecial(PathOf(fileName));

    public string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName), new UTF8Encoding(false, true));

    /// <summary>
    /// The whole file as strict UTF-8 text, reading never more than <paramref name="maxBytes"/> whatever length the
    /// file reports; null when it holds more. Throws <see cref="DecoderFallbackException"/> for bytes that are not UTF-8.
    /// </summary>
    public string? ReadAllTextUpTo(string fileName, int maxBytes)
    {
        using var fs = new FileStream(PathOf(fileName), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[maxBytes + 1];
        int count = 0, n;
        while (count < buffer.Length && (n = fs.Read(buffer, count, buffer.Length - count)) > 0) count += n;
        if (count > maxBytes) return null;
        return new UTF8Encoding(false, true).GetString(buffer, 0, count);
    }

    public long Length(string fileName) => new FileInfo(PathOf(fileName)).Length;

    /// <summary>Writes through a temporary file in the same folder, flushed to disk and renamed over the target,
    /// so a failure part-way never leaves a truncated file. The temporary file is always made new, so a link left at
    /// its name is replaced rather than written through; the folder is flushed after the rename so that the rename
    /// itself survives a power cut.</summary>
    public void WriteAllTextAtomic(string fileName, string text)
    {
        Directory.CreateDirectory(Path);
        var target = PathOf(fileName);
        var temp = target + ".tmp";
        try
        {
            // A stale temporary file or a link goes; a folder at the name stays and makes the write fail.
            if (new FileInfo(temp).LinkTarget != null || File.Exists(temp)) File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, target, true);
            FileKinds.FlushFolder(Path);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Renames a file; fails, changing nothing, when the new name is taken. A move the system carries out
    /// as a copy and a delete (a file that cannot be linked, such as an immutable one) may copy and then fail to
    /// delete: the copy is removed again, so a failed move never leaves the file twice.</summary>
    public void Move(string fileName, string newFileName)
    {
        var from = PathOf(fileName);
        var to = PathOf(newFileName);
        bool taken = HasEntry(newFileName);
        try
        {
            File.Move(from, to, false);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && !taken && File.Exists(from) && File.Exists(to))
        {
            try { File.Delete(to); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
