/*
 * Collects the names of sprites used on the board and checks that each has an SVG file under the
 * art folder. Names come from instantiated templates, from sprite fields on Piece, and from direct
 * PieceArt calls, and are merged in one set before the files are looked up. A separate test builds
 * level 10 and reads the figure and skin its villain ended up with.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class BoardArtTests
{
    private static string ArtRoot => Path.Combine(PackagedText.DataRoot!, "art");

    private static bool Exists(string sprite) => File.Exists(Path.Combine(ArtRoot, sprite + ".svg"));

    [Fact]
    public void Every_picture_a_board_template_shows_or_switches_to_is_shipped_without_text()
    {
        using var w = new World();
        BoardTemplates.RegisterAll(w.Templates);
        var names = new HashSet<string>();
        foreach (var path in w.Templates.Paths.Where(p => p.StartsWith(PieceTemplates.PIECES_ROOT, StringComparison.Ordinal)
                     || p.StartsWith(NewBoardBordersGenerator.TEMPLATES_ROOT, StringComparison.Ordinal) || p == PieceTemplates.VILLAIN_TEMPLATE))
        {
            var go = w.Templates.Instantiate(path);
            // Inactive children are included, so a picture hidden when the template is created
            // must have its file too.
            foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                if (r.sprite is not null) names.Add(r.sprite.name);
            var p = go.GetComponent<Piece>();
            if (p is not null)
                foreach (var s in new[] { p.singlePieceSprite, p.verticalRocketPieceSprite, p.horizontalRocketPieceSprite, p.bombPieceSprite, p.ballPieceSprite })
                    if (s is not null) names.Add(s.name);
        }
        // Six disco ball variants are asked for, while the block part cycles middle, left, right
        // through c % 3. Each part therefore comes up twice, and the set drops the repeats.
        for (int c = 0; c < 6; c++)
        {
            names.Add(PieceArt.DiscoBall(c).name);
            names.Add(PieceArt.Block("double_block_inner", new[] { "middle", "left", "right" }[c % 3]).name);
        }
        for (int v = 0; v < VillainPiece.VILLAIN_IDS.Length; v++) names.Add(PieceArt.Villain(v).name);
        names.Add(PieceArt.IcecreamPot(true).name);

        // Keeps the next check from passing on an empty or badly shrunken set, for instance when
        // the path filter stops matching templates.
        Assert.True(names.Count > 120, names.Count + " pictures");
        Assert.All(names, n => Assert.True(Exists(n), "missing picture " + n));
        // Scans the whole board folder, including pictures whose names were not collected above.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ArtRoot, "board"), "*.svg", SearchOption.AllDirectories))
            Assert.DoesNotContain("<text", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_villain_shows_the_face_of_its_id()
    {
        using var h = BoardHarness.Level(10);
        var figure = h.generator.villainPiece!.transform.Find("figure")!.GetComponent<FigurePlayer>()!;
        Assert.Equal("villains/adam_ite", figure.figure!.name);
        Assert.Equal("0", figure.Skeleton!.skin!.name);
    }
}
