using System.Text;

namespace Scoopfall.Editor;

/// <summary>
/// Writes a file so that a crash leaves either the old one or the new one: a fresh temporary name beside it,
/// opened exclusively, flushed to disk, then renamed over the old.
/// </summary>
internal static class AtomicFile
{
    public static void WriteText(string path, string text) => WriteText(path, text, byteOrderMark: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8, after the byte-order mark when <paramref name="byteOrderMark"/> says the file had one.</summary>
    public static void WriteText(string path, string text, bool byteOrderMark)
    {
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: byteOrderMark);
        WriteBytes(path, [.. encoding.Preamble, .. encoding.GetBytes(text)]);
    }

    public static void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The write's own failure is the one to report.
            }

            throw;
        }
    }
}
