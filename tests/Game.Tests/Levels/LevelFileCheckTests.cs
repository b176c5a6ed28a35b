/*
 * Breaks shipped level 1 in one way after another and checks that the loader returns null and logs
 * a single error. Level1 parses the file anew, lets a delegate edit the JSON tree and returns it
 * as text; the loader then gets that text through a replaced PackagedText.Reader. Refused holds
 * the broken texts with the expected field and reason, and LevelToolCheckTests writes the same
 * texts to disk for the level tool. The remaining tests cover the accepted side, up to the largest
 * board, and the full list of problems for a file with several.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Board;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>The loader refuses level files the game cannot play, with one line naming the file, the field and the reason.</summary>
public class LevelFileCheckTests
{
    /// <summary>
    /// The key the loader passes to the reader, without the extension; the replaced readers compare
    /// against exactly this string.
    /// </summary>
    private const string Resource = LevelDataLoader.LEVELS_RESOURCE + "1";

    /// <summary>Shipped level 1 (a 6×6 board) with a change made to its JSON.</summary>
    private static string Level1(Action<JObject> change)
    {
        // Parsing afresh on each call keeps one case's edits out of the next.
        var o = JObject.Parse(PackagedText.LoadFromDataFolder(Resource)!);
        change(o);
        return o.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static JObject Board(JObject level) => (JObject)level["boards"]![0]!;

    /// <summary>
    /// Cells are stored column first, so x comes before y, as in the field path
    /// boards[0].cells[2][3]. The node returned belongs to the tree, so assigning to it changes the
    /// level.
    /// </summary>
    private static JObject Cell(JObject level, int x, int y) => (JObject)Board(level)["cells"]![x]![y]!;

    /// <summary>A board of the given size whose every cell is a random normal piece.</summary>
    private static void Resize(JObject level, int width, int visible, int height)
    {
        // Sizes and cells change together, so that the size is what gets refused and not a
        // mismatch with the cells. The hidden part is height minus visible: 17 and 6 leave 11
        // hidden rows, one over the limit of 10.
        var b = Board(level);
        b["width"] = width;
        b["visibleHeight"] = visible;
        b["height"] = height;
        b["cells"] = new JArray(Enumerable.Range(0, width).Select(_ =>
            new JArray(Enumerable.Range(0, height).Select(_ => new JObject { ["active"] = true, ["normalPiece"] = true, ["normalPieceId"] = Piece.RANDOM_BLOCK }))));
    }

    /// <summary>
    /// Called without objectives it stores an empty array, which is the "no objectives" case.
    /// </summary>
    private static void Objectives(JObject level, params JObject[] objectives) => level["objectives"] = new JArray(objectives.Cast<object>().ToArray());

    /// <summary>
    /// Columns: label, level text, exact field path, part of the reason. The 300 by 300 board
    /// breaks several limits but expects one line, about the width. "Cells beyond the width" builds
    /// 9 columns and then sets the width back to 6. "Moves given twice" adds "Moves" before
    /// "moves": the JSON tree keeps both because its names are case-sensitive, while the loader
    /// must see one field given twice and name it by the later spelling.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "a 300 by 300 board", Level1(o => Resize(o, 300, 300, 300)), "boards[0].width", "is 300; the level camera shows 1 to 9 columns" },
        { "one column more than the camera shows", Level1(o => Resize(o, 10, 6, 6)), "boards[0].width", "is 10" },
        { "one visible row more than fits", Level1(o => Resize(o, 6, 11, 11)), "boards[0].visibleHeight", "is 11; 1 to 10 rows fit between the displays" },
        { "a tall hidden part", Level1(o => Resize(o, 6, 6, 17)), "boards[0].height", "at most 10 hidden" },
        { "cells beyond the width", Level1(o => { Resize(o, 9, 6, 6); Board(o)["width"] = 6; }), "boards[0].cells", "has 9 columns for a board 6 wide" },
        { "no board", Level1(o => o["boards"] = new JArray()), "boards", "no board" },
        { "zero moves", Level1(o => o["moves"] = 0), "moves", "is 0; a level needs at least one move" },
        { "negative moves", Level1(o => o["moves"] = -5), "moves", "is -5" },
        { "moves given twice", Level1(o => o.AddFirst(new JProperty("Moves", 0))), "moves", "is given twice" },
        { "an unknown colour piece id", Level1(o => Cell(o, 2, 3)["normalPieceId"] = 99), "boards[0].cells[2][3].normalPieceId", "piece id 99 is not 0–15" },
        { "an unknown special piece id", Level1(o => { Cell(o, 1, 1)["normalPiece"] = false; Cell(o, 1, 1)["specialPiece"] = true; Cell(o, 1, 1)["specialPieceId"] = "unicorn"; }),
            "boards[0].cells[1][1].specialPieceId", "'unicorn' is no board piece" },
        { "an unknown overlay", Level1(o => Cell(o, 0, 0)["overlayId"] = "glue"), "boards[0].cells[0][0].overlayId", "'glue' is not bubble soap" },
        { "no objectives", Level1(o => Objectives(o)), "objectives", "no objectives" },
        { "a negative objective", Level1(o => o["objectives"]![0]!["amount"] = -3), "objectives[0].amount", "is -3; an objective counts down from above 0" },
        { "an empty objective", Level1(o => o["objectives"]![0]!["amount"] = 0), "objectives[0].amount", "is 0" },
        { "an objective of no kind", Level1(o => Objectives(o, new JObject { ["amount"] = 3 })), "objectives[0]", "neither a colour nor a special piece" },
        { "an unknown special objective", Level1(o => Objectives(o, new JObject { ["specialPiece"] = true, ["specialPieceId"] = "dragon", ["amount"] = 1 })),
            "objectives[0].specialPieceId", "'dragon' is not in the special catalogue" },
        { "an unknown colour objective", Level1(o => o["objectives"]![0]!["normalPieceId"] = 8), "objectives[0].normalPieceId", "is 8; a colour objective takes a colour 0 to 5" },
        { "a NaN weight", Level1(o => o["piece2ApparitionPercent"] = double.NaN), "piece2ApparitionPercent", "is NaN; a weight is a number of 0 or more" },
        { "a negative weight", Level1(o => o["piece3ApparitionPercent"] = -1.5), "piece3ApparitionPercent", "is -1.5" },
        { "an infinite weight", Level1(o => o["piece1ApparitionPercent"] = double.PositiveInfinity), "piece1ApparitionPercent", "is Infinity" },
        { "a NaN special weight", Level1(o => o["specialPiecesApparitionPercent"] = new JArray(new JObject { ["id"] = "wall", ["apparitionPercent"] = double.NaN })),
            "specialPiecesApparitionPercent[0].apparitionPercent", "is NaN" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_loader_refuses_the_file_with_one_line_naming_the_file_the_field_and_the_reason(string what, string text, string field, string reason)
    {
        using var w = new World();
        // Only level 1 is swapped; other files the loader asks for still come from the data
        // folder.
        w.SetService<PackagedText.Reader>(r => r == Resource ? text : PackagedText.LoadFromDataFolder(r));
        Assert.Null(LevelDataLoader.LoadDataFromJson(1));
        // Exactly one error is allowed, even where the file breaks more than one rule.
        var line = Assert.Single(w.Log.Errors);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"level file {Resource}.json: {field}: ", line.Message);
        Assert.True(line.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {line.Message}");
        Assert.EndsWith("level 1 is treated as missing", line.Message);
    }

    [Fact]
    public void Every_shipped_level_passes_and_the_largest_board_the_camera_shows_is_allowed()
    {
        using var w = new World();
        for (int n = 1; n <= 100; n++) Assert.NotNull(LevelDataLoader.LoadDataFromJson(n));
        // The limits themselves must pass: 9 columns and 10 visible rows with 10 hidden rows above
        // the visible count, 20 in height. With the refused 10 columns, 11 visible rows and 11
        // hidden rows this pins each limit from both sides.
        var largest = Level1(o => Resize(o, BoardGeometry.MAX_COLUMNS, BoardGeometry.MaxVisibleRows, BoardGeometry.MaxVisibleRows + LevelFileCheck.MaxHiddenRows));
        w.SetService<PackagedText.Reader>(r => r == Resource ? largest : PackagedText.LoadFromDataFolder(r));
        var loaded = LevelDataLoader.LoadDataFromJson(1);
        Assert.NotNull(loaded);
        // rows is the visible height of 10, not the full height of 20.
        Assert.Equal((9, 10), (loaded.columns, loaded.rows));
        // The log has collected since the World was created, so this covers the shipped levels
        // loaded above as well.
        Assert.False(w.Log.HasErrors);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_for_the_level_tool()
    {
        using var w = new World();
        // Parsed directly, because the loader would return null for this level and log a single
        // line.
        var level = BoardJson.Parse<LevelGO>(Level1(o =>
        {
            o["moves"] = 0;
            o["piece1ApparitionPercent"] = double.NaN;
            o["objectives"]![0]!["amount"] = -1;
        }), "level")!;
        // The comparison is ordered: the fields must come in this sequence, with nothing extra in
        // between.
        Assert.Equal(["moves", "piece1ApparitionPercent", "objectives[0].amount"], LevelFileCheck.Problems(level).Select(p => p.Field));
    }
}
