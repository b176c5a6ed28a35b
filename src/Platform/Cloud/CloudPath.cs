namespace Caprivolt.Platform.Cloud;

/// <summary>
/// Path ids: collection and document names alternating, joined by ";". An odd number of segments
/// names a collection, an even number a document.
/// </summary>
public static class CloudPath
{
    public static string[] Segments(string pathId) => pathId.Split(';');

    /// <summary>True for a path id of non-empty segments that names a document.</summary>
    public static bool IsDocument(string pathId)
    {
        var s = Segments(pathId);
        return s.Length % 2 == 0 && Array.TrueForAll(s, x => x.Length > 0);
    }

    public static bool IsCollection(string pathId)
    {
        var s = Segments(pathId);
        return s.Length % 2 == 1 && Array.TrueForAll(s, x => x.Length > 0);
    }

    /// <summary>The collection a document belongs to.</summary>
    public static string Parent(string documentPathId)
    {
        int cut = documentPathId.LastIndexOf(';');
        return cut < 0 ? "" : documentPathId[..cut];
    }

    public static string LastSegment(string pathId)
    {
        int cut = pathId.LastIndexOf(';');
        return cut < 0 ? pathId : pathId[(cut + 1)..];
    }
}
