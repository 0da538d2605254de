using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The anonymous id of this installation: random, made on first use and kept in <c>DATA/install-id</c>, so that a
/// receiver can tell installs apart without learning anything about the person or the machine.
/// </summary>
public static class InstallId
{
    /// <summary>The file in the data folder that keeps the id; delete it for a new one.</summary>
    public const string FileName = "install-id";

    private const int Length = 32;

    /// <summary>The id kept in <paramref name="dataDirectory"/>, made and stored there first when it has none (or a damaged one).</summary>
    public static string Get(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: Length } stored && IsHex(stored))
            {
                return stored;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"InstallId: cannot read '{path}' ({ex.Message}); a new id is used for this run.");
            return Guid.NewGuid().ToString("N");
        }

        var id = Guid.NewGuid().ToString("N");
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);

            // A fresh name opened exclusively, so that nothing planted in the folder is written through.
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Log.Warning($"InstallId: cannot write '{path}' ({ex.Message}); the id made now lasts for this run only.");
        }

        return id;
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _ = ex;
        }
    }
}
