namespace Caprivolt.Platform.Drive;

/// <summary>File-name checks and writes shared by the sheet store and the import tools.</summary>
public static class SheetFiles
{
    /// <summary>
    /// A name that stays inside the folder it is joined to: no folder part, not "." or "..", no
    /// character the file system refuses.
    /// </summary>
    public static bool IsPlainName(string? name)
        => !string.IsNullOrEmpty(name) && name != "." && name != ".."
           && name.IndexOfAny(['/', '\\', '\0']) < 0
           && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
           && name.Trim().Length == name.Length;

    /// <summary>Writes the file through a temporary file beside it and a move, so a failure never leaves half a file.</summary>
    public static void WriteAtomically(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            File.WriteAllBytes(temp, content);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
