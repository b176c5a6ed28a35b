using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Scenes;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Desktop.Gallery;

/// <summary>
/// A test scene that puts the drawing pipeline under load and in view: every picture of the art
/// folder on a grid, a popup that fades and jumps in, a scrolling list, a figure playing a clip, a
/// particle burst and a button. Reached with <c>--scene GalleryScene</c>.
/// </summary>
public static class GalleryScene
{
    public const string Name = "GalleryScene";

    /// <summary>Width of the grid in world units (100 screen pixels per unit) and the room below the logo.</summary>
    private const float GridWidth = 10.5f, GridHeight = 15f;

    /// <summary>Columns and cell size that fit <paramref name="count"/> pictures below the logo.</summary>
    private static (int Columns, float Cell) Grid(int count)
    {
        int cols = Math.Max(6, (int)MathF.Ceiling(MathF.Sqrt(count * GridWidth / GridHeight)));
        return (cols, GridWidth / cols);
    }

    public static void Build(Scene scene)
    {
        var world = World.Current;
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = world.Screen.height / 200f;
        camera.backgroundColor = Engine.Color.FromHex("#241a52");

        var lib = SpriteLibrary.Of(world);
        var grid = new GameObject("Art Grid");
        int i = 0;
        var names = ArtNames(lib.artDirectory);
        var (_, Cell) = Grid(GridCount(names));
        foreach (var name in names)
        {
            var go = new GameObject(name, grid.transform);
            var sr = go.AddComponent<SpriteRenderer>();
            var sprite = lib.Get(name);
            sr.sprite = sprite;
            if (name.StartsWith("logo/", StringComparison.Ordinal))
            {
                float k = 9.6f / sprite.bounds.X;
                go.transform.localPosition = new Vector3(0, camera.orthographicSize - 1.4f, 0);
                go.transform.localScale = new Vector3(k, k, 1);
                continue;
            }
            var at = GridCellWorld(i++, GridCount(names), camera.orthographicSize);
            go.transform.localPosition = new Vector3(at, 0);
            if (sprite.border != Vector4.Zero)
            {
                sr.drawMode = SpriteDrawMode.Sliced;
                sr.size = new Vector2(Cell * 0.9f, Cell * 0.6f);
            }
            else
            {
                float k = Cell * 0.85f / MathF.Max(sprite.bounds.X, sprite.bounds.Y);
                go.transform.localScale = new Vector3(k, k, 1);
            }
        }
    }

    private static int GridCount(IReadOnlyList<string> names) => names.Count(n => !n.StartsWith("logo/", StringComparison.Ordinal));

    private static Vector2 GridCellWorld(int index, int count, float halfHeight)
    {
        var (Columns, Cell) = Grid(count);
        int col = index % Columns, row = index / Columns;
        return new Vector2((col - (Columns - 1) / 2f) * Cell, halfHeight - 3.6f - Cell / 2 - row * Cell);
    }

    /// <summary>
    /// Where the grid shows picture <paramref name="name"/>, in logical screen pixels (y up), on a
    /// screen of <paramref name="screen"/> pixels; null for the logo or an unknown name.
    /// </summary>
    public static Vector2? GridCellOnScreen(string artDirectory, string name, Vector2 screen)
    {
        int index = 0;
        var names = ArtNames(artDirectory);
        int count = GridCount(names);
        foreach (var n in names)
        {
            if (n.StartsWith("logo/", StringComparison.Ordinal)) continue;
            if (n == name) return GridCellWorld(index, count, screen.Y / 200f) * 100f + screen / 2f;
            index++;
        }
        return null;
    }

    /// <summary>Side of one grid cell in screen pixels.</summary>
    public static float CellPixels(string artDirectory) => Grid(GridCount(ArtNames(artDirectory))).Cell * 100f;

    /// <summary>Sprite names of every SVG under the art folder, sorted.</summary>
    public static IReadOnlyList<string> ArtNames(string artDirectory)
    {
        if (!Directory.Exists(artDirectory)) return Array.Empty<string>();
        var names = Directory.EnumerateFiles(artDirectory, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(artDirectory, f), null).Replace('\\', '/'))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
