using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The picture files of friends, one per id in the data folder. The engine cannot encode a texture,
/// so a file holds the name of the drawing the picture was made from. Only ids made of letters,
/// digits, '-' and '_' get a file: an id comes from other players' data and must never name a path.
/// </summary>
internal static class FriendPictureFiles
{
    public const int Size = 128;

    public static bool IsSafeId(string? id)
        => !string.IsNullOrEmpty(id) && id.Length <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static bool IsArtName(string name)
        => name.Length is > 0 and <= 200 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/') && !name.StartsWith('/');

    /// <summary>The file of an id, or null when the id may not name one or there is no data folder.</summary>
    public static string? PathOf(string? id) => IsSafeId(id) ? DataFolderFiles.PathOf(id!) : null;

    public static bool Exists(string? id) => PathOf(id) is { } p && File.Exists(p);

    public static void Write(string? id, Sprite picture)
    {
        var path = PathOf(id);
        if (path is null)
        {
            World.CurrentOrNull?.Log.Warning($"FacebookFriendsManager: picture of id '{id}' not stored (not a plain id)");
            return;
        }
        try
        {
            File.WriteAllText(path, picture.name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.CurrentOrNull?.Log.Warning($"FacebookFriendsManager: picture file {path} cannot be written ({e.Message})");
        }
    }

    /// <summary>The picture stored for an id, or null when the file is missing or does not hold a drawing's name.</summary>
    public static Sprite? Read(string? id)
    {
        var path = PathOf(id);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var name = File.ReadAllText(path).Trim();
            if (IsArtName(name)) return new Sprite(name, new Vector2(Size, Size), pivot: Vector2.Zero);
            World.CurrentOrNull?.Log.Warning($"FacebookFriendsManager: picture file {path} holds no picture");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.CurrentOrNull?.Log.Warning($"FacebookFriendsManager: picture file {path} cannot be read ({e.Message})");
        }
        return null;
    }
}
