namespace Caprivolt.Platform.Drive;

/// <summary>One exported sheet: its file name ("IAPs.csv") and its CSV bytes.</summary>
public sealed record DriveSheet(string FileName, byte[] Content)
{
    /// <summary>The sheet's name: the file name less ".csv".</summary>
    public string Name => FileName.EndsWith(".csv", StringComparison.OrdinalIgnoreCase) ? FileName[..^4] : FileName;
}
