/*
 * Checks how LevelDataLoader turns level text into a LevelGO, and where it takes that text and the
 * star scores from. The parsing tests pass text straight to ParseLevel, while the others go
 * through LoadDataFromJson, which chooses between the packaged data and a writable folder. Levels
 * are compared as full JSON, so a difference in any written field shows. A World is made first in
 * each test because the loader's log lines are read back from it.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Board;

public class LevelFormatTests
{
    /// <summary>
    /// One board of two columns with three cells each, bottom cell first; visibleHeight 2 makes the
    /// third cell of each column hidden. The null there is accepted because it lies above the
    /// visible part. Default values are spelled out so that this text can serve as the reference
    /// for the shorter one below, and a value changed here must be changed there too.
    /// </summary>
    private const string Explicit = """
    {
      "piece1Active": true, "piece2Active": true, "piece3Active": false, "piece4Active": false, "piece5Active": false, "piece6Active": false,
      "piece1ApparitionPercent": 2.0, "piece2ApparitionPercent": 1.0, "piece3ApparitionPercent": 0.0,
      "piece4ApparitionPercent": 0.0, "piece5ApparitionPercent": 0.0, "piece6ApparitionPercent": 0.0,
      "specialPiecesApparitionPercent": null,
      "moves": 12, "oneStarScore": 900, "twoStarsFactorScore": 1.5, "threeStarsFactorScore": 0.0,
      "objectives": [ { "normalPiece": true, "specialPiece": false, "normalPieceId": 0, "specialPieceId": null, "amount": 5, "completed": false, "iconPosition": null } ],
      "boards": [ {
        "type": 0, "width": 2, "height": 3, "visibleHeight": 2, "colorSequence": null,
        "cells": [
          [ { "active": true, "normalPiece": true, "specialPiece": false, "normalPieceId": 0, "specialPieceId": null, "overlayId": null,
              "specialPieceReserved": false, "useColorSequence": false, "startingColorSequenceIndex": 0, "adjacentLinkReference": null },
            { "active": false, "normalPiece": false, "specialPiece": false, "normalPieceId": 0, "specialPieceId": null, "overlayId": null,
              "specialPieceReserved": false, "useColorSequence": false, "startingColorSequenceIndex": 0, "adjacentLinkReference": null },
            null ],
          [ { "active": true, "normalPiece": false, "specialPiece": true, "normalPieceId": 0, "specialPieceId": "wall", "overlayId": "bubble_soap",
              "specialPieceReserved": false, "useColorSequence": false, "startingColorSequenceIndex": 0, "adjacentLinkReference": [[0, 0]] },
            { "active": true, "normalPiece": true, "specialPiece": false, "normalPieceId": 6, "specialPieceId": null, "overlayId": null,
              "specialPieceReserved": false, "useColorSequence": false, "startingColorSequenceIndex": 0, "adjacentLinkReference": null },
            { "active": false, "normalPiece": false, "specialPiece": true, "normalPieceId": 0, "specialPieceId": "moneybag", "overlayId": null,
              "specialPieceReserved": false, "useColorSequence": false, "startingColorSequenceIndex": 0, "adjacentLinkReference": null } ]
        ] } ]
    }
    """;

    /// <summary>
    /// The same level with false, zero and null values left out, so {} must load as an inactive,
    /// empty cell. Two extras must do no harm: a second board without cells, and a field that the
    /// level record does not know.
    /// </summary>
    private const string Omitted = """
    {
      "piece1Active": true, "piece2Active": true,
      "piece1ApparitionPercent": 2.0, "piece2ApparitionPercent": 1.0,
      "moves": 12, "oneStarScore": 900, "twoStarsFactorScore": 1.5,
      "objectives": [ { "normalPiece": true, "amount": 5 } ],
      "boards": [ {
        "width": 2, "height": 3, "visibleHeight": 2,
        "cells": [
          [ { "active": true, "normalPiece": true }, {}, null ],
          [ { "active": true, "specialPiece": true, "specialPieceId": "wall", "overlayId": "bubble_soap", "adjacentLinkReference": [[0, 0]] },
            { "active": true, "normalPiece": true, "normalPieceId": 6 },
            { "specialPiece": true, "specialPieceId": "moneybag" } ]
        ] },
        { "width": 9, "height": 9, "visibleHeight": 9 } ],
      "someEditorField": "ignored"
    }
    """;

    [Fact]
    public void A_level_with_false_zero_and_null_left_out_loads_equal_to_the_explicit_one_and_only_its_first_board_counts()
    {
        using var w = new World();
        var a = LevelDataLoader.ParseLevel(Explicit, "explicit")!;
        var b = LevelDataLoader.ParseLevel(Omitted, "omitted")!;
        Assert.Equal(2, b.boards!.Length);
        // The reference has one board, so the second is dropped before the comparison; otherwise
        // the two texts would differ in that alone.
        b.boards = new[] { b.boards[0] };
        Assert.Equal(BoardJson.ToFullJson(a), BoardJson.ToFullJson(b));

        // Writing a level the way the import does and reading it back changes nothing.
        var again = LevelDataLoader.ParseLevel(BoardJson.ToCompactJson(a), "round trip")!;
        // The compact text is parsed again and compared in the full form, so a value lost by the
        // compact writer would show up here.
        Assert.Equal(BoardJson.ToFullJson(a), BoardJson.ToFullJson(again));
    }

    /// <summary>
    /// Each text is built to reach one particular refusal. The third declares width 2 but holds one
    /// column, and the fifth has a null inside the visible height; both carry a colour weight so
    /// that they are not refused for lacking one. The fourth has a usable cell but no weight. In
    /// the last, "many" cannot be read as a number, so reading fails before the empty board list is
    /// looked at.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a valid document")]
    [InlineData("{ \"moves\": 3 }", "no board")]
    [InlineData("{ \"piece1ApparitionPercent\": 1, \"boards\": [ { \"width\": 2, \"height\": 1, \"visibleHeight\": 1, \"cells\": [ [ {} ] ] } ] }", "width")]
    [InlineData("{ \"boards\": [ { \"width\": 1, \"height\": 1, \"visibleHeight\": 1, \"cells\": [ [ { \"active\": true } ] ] } ] }", "every colour weight is 0")]
    [InlineData("{ \"piece1ApparitionPercent\": 1, \"boards\": [ { \"width\": 1, \"height\": 1, \"visibleHeight\": 1, \"cells\": [ [ null ] ] } ] }", "missing")]
    [InlineData("{ \"moves\": \"many\", \"boards\": [] }", "not a valid document")]
    public void A_level_the_board_cannot_use_is_refused_with_a_log_line(string text, string because)
    {
        using var w = new World();
        Assert.Null(LevelDataLoader.ParseLevel(text, "level 99"));
        // The logged messages are passed as the failure text, so a wrong reason can be read from
        // the test result.
        Assert.True(w.Log.Contains(because), string.Join("\n", w.Log.Entries.Select(e => e.Message)));
        Assert.True(w.Log.Contains("level 99"));
    }

    [Fact]
    public void A_missing_level_gives_nothing_so_the_controller_can_return_to_the_menu()
    {
        using var w = new World();
        // The line about reading from the package is logged only outside release mode, so the flag
        // must be off for the check below.
        GameParams.RELEASE_MODE = false;
        Assert.Null(LevelDataLoader.LoadDataFromJson(100000));
        Assert.True(w.Log.Contains("READING LEVEL DATA FROM APK"));
        Assert.True(w.Log.Contains("level 100000 not found"));
    }

    [Fact]
    public void The_level_scores_table_overrides_the_star_fields_by_position_and_beyond_it_the_file_applies()
    {
        using var w = new World();
        var scores = new GameObject("scores").AddComponent<LevelScoresManager>();
        // The third entry is deliberately labelled level 5: level 3 must take it because it stands
        // third, at index 2, whatever its level field says. Level 4 would need a fourth entry, so
        // it keeps the values from its file.
        scores.scoresList = new List<LevelScoreGO>
        {
            new() { level = 1, oneStar = 100, twoStars = 1.1f, threeStars = 1.2f },
            new() { level = 2, oneStar = 200, twoStars = 2.1f, threeStars = 2.2f },
            new() { level = 5, oneStar = 1000, twoStars = 1.5f, threeStars = 2.2f },
        };
        var third = LevelDataLoader.LoadDataFromJson(3, scores: scores)!;
        Assert.Equal(1000, third.level.oneStarScore);
        Assert.Equal(1.5f, third.level.twoStarsFactorScore);
        Assert.Equal(2.2f, third.level.threeStarsFactorScore);

        // The expected values are parsed from the packaged file itself, so the test still holds if
        // that level's scores are changed.
        var fileOnly = LevelDataLoader.ParseLevel(PackagedText.Load("Data/levels/4")!, "level 4")!;
        var fourth = LevelDataLoader.LoadDataFromJson(4, scores: scores)!;
        Assert.Equal(fileOnly.oneStarScore, fourth.level.oneStarScore);
        Assert.Equal(fileOnly.twoStarsFactorScore, fourth.level.twoStarsFactorScore);
        Assert.Equal(fileOnly.threeStarsFactorScore, fourth.level.threeStarsFactorScore);
    }

    /// <summary>
    /// The first case meets all the conditions for the folder. Each of the others changes one of
    /// them: no signed-in player, release mode, or packaged levels forced.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void The_writable_data_folder_is_read_only_in_developer_builds_with_a_signed_in_player(bool release, bool forceApk, bool signedIn, bool folder)
    {
        using var w = new World();
        GameParams.RELEASE_MODE = release;
        GameParams.FORCE_APK_LEVELS = forceApk;
        var dir = Directory.CreateTempSubdirectory("caprivolt-levels-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            // The folder's copy differs from the packaged level only in its moves, so 77 or 20
            // tells which one was read. The replacement matches the exact text, without a space
            // after the colon; if it found nothing, the folder case would fail with 20.
            var level = PackagedText.Load("Data/levels/1")!.Replace("\"moves\":20", "\"moves\":77");
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "1.json"), level);
            // Both piece tables are put beside the levels folder with their packaged contents, so
            // the folder holds a full set of data and only the move count differs.
            File.WriteAllText(Path.Combine(dir.FullName, "specialPiecesInfo.json"), PackagedText.Load("Data/specialPiecesInfo")!);
            File.WriteAllText(Path.Combine(dir.FullName, "normalPiecesInfo.json"), PackagedText.Load("Data/normalPiecesInfo")!);

            var loaded = LevelDataLoader.LoadDataFromJson(1, signedIn, dir.FullName)!;
            Assert.Equal(folder ? 77 : 20, loaded.level.moves);
            // Reading packaged data is logged in the second and fourth cases. The release case
            // reads it too, but without the log line.
            Assert.Equal(!folder && !release, w.Log.Contains("READING LEVEL DATA FROM APK"));
        }
        finally
        {
            // Runs even when an assertion fails, and deletes the folder with everything in it.
            dir.Delete(true);
        }
    }
}
