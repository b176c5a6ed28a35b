using System.Globalization;
using Newtonsoft.Json;

namespace Caprivolt.Game.Board;

/// <summary>
/// What a level file must hold for the game to play it, checked by the level loader and by the
/// level tool alike: a board the level camera shows whole, a move budget, known piece ids, objectives
/// that count down, finite weights, and no field given twice (the reader would keep the last one).
/// </summary>
public static class LevelFileCheck
{
    /// <summary>Refill rows above the visible board: one screen's worth.</summary>
    public static int MaxHiddenRows => BoardGeometry.MaxVisibleRows;

    /// <summary>The first problem of the level file, or null when the game can play it.</summary>
    public static LevelProblem? First(LevelGO level, IReadOnlyList<SpecialPieceGO>? specialCatalogue = null, string? text = null)
        => Problems(level, specialCatalogue, text).FirstOrDefault();

    /// <summary>
    /// Every problem of the level file. <paramref name="text"/> (the file as read) is checked for
    /// fields given twice; <paramref name="specialCatalogue"/>, when given, must list every special id.
    /// A board whose shape cannot be used ends the list, as the checks after it need the shape.
    /// </summary>
    public static List<LevelProblem> Problems(LevelGO level, IReadOnlyList<SpecialPieceGO>? specialCatalogue = null, string? text = null)
    {
        var problems = new List<LevelProblem>();
        if (text is not null && RepeatedField(text) is { } repeated) problems.Add(repeated);
        var shape = Shape(level);
        if (shape is not null)
        {
            problems.Add(shape);
            return problems;
        }
        if (level.moves <= 0) problems.Add(new("moves", $"is {level.moves}; a level needs at least one move"));
        Weights(level, problems);
        var catalogue = specialCatalogue?.Where(s => s.id is not null).Select(s => s.id!.ToLowerInvariant()).ToHashSet();
        Objectives(level, catalogue, problems);
        Cells(level.boards![0], catalogue, problems);
        return problems;
    }

    /// <summary>What the board needs to be built at all: a first board within the camera's limits whose cells cover it, and a colour to draw.</summary>
    public static LevelProblem? Shape(LevelGO level)
    {
        if (level.boards is not { Length: > 0 } || level.boards[0] is null) return new("boards", "no board");
        var b = level.boards[0];
        const string at = "boards[0].";
        if (b.width <= 0 || b.width > BoardGeometry.MAX_COLUMNS)
            return new(at + "width", $"is {b.width}; the level camera shows 1 to {BoardGeometry.MAX_COLUMNS} columns");
        if (b.visibleHeight <= 0 || b.visibleHeight > BoardGeometry.MaxVisibleRows)
            return new(at + "visibleHeight", $"is {b.visibleHeight}; 1 to {BoardGeometry.MaxVisibleRows} rows fit between the displays");
        if (b.height < b.visibleHeight || b.height > b.visibleHeight + MaxHiddenRows)
            return new(at + "height", $"is {b.height}; it takes the {b.visibleHeight} visible rows and at most {MaxHiddenRows} hidden ones");
        if (b.cells is null || b.cells.Length < b.width) return new(at + "cells", $"has {b.cells?.Length ?? 0} columns; they do not cover the board's width {b.width}");
        if (b.cells.Length > b.width) return new(at + "cells", $"has {b.cells.Length} columns for a board {b.width} wide");
        for (int x = 0; x < b.width; x++)
        {
            var col = b.cells[x];
            if (col is null || col.Length < b.visibleHeight) return new($"{at}cells[{x}]", $"has {col?.Length ?? 0} cells; it does not cover the {b.visibleHeight} visible rows");
            if (col.Length > b.height) return new($"{at}cells[{x}]", $"has {col.Length} cells for a board {b.height} high");
            for (int y = 0; y < b.visibleHeight; y++)
                if (col[y] is null) return new($"{at}cells[{x}][{y}]", "visible cell is missing");
        }
        bool anyWeight = false;
        for (int c = 0; c < 6; c++) if (level.GetColorWeight(c) > 0f) anyWeight = true;
        if (!anyWeight) return new("piece1ApparitionPercent", "every colour weight is 0");
        return null;
    }

    /// <summary>Every special id a board cell may hold (the game has a piece for it).</summary>
    public static bool IsBoardId(string id)
        => id != Piece.BUBBLE_SOAP && (PiecesPoolManager.PoolPathFor(id) is not null || VillainPiece.VillainNumber(id) >= 0
           || id is Piece.SINGLE_BLOCK or Piece.DOUBLE_BLOCK);

    private static bool IsWeight(float w) => float.IsFinite(w) && w >= 0f;

    private static string Number(float w) => w.ToString(CultureInfo.InvariantCulture);

    private static void Weights(LevelGO level, List<LevelProblem> problems)
    {
        for (int c = 0; c < 6; c++)
        {
            float w = level.GetColorWeight(c);
            if (!IsWeight(w)) problems.Add(new($"piece{c + 1}ApparitionPercent", $"is {Number(w)}; a weight is a number of 0 or more"));
        }
        var specials = level.specialPiecesApparitionPercent ?? [];
        for (int i = 0; i < specials.Length; i++)
            if (specials[i] is { } s && !IsWeight(s.apparitionPercent))
                problems.Add(new($"specialPiecesApparitionPercent[{i}].apparitionPercent", $"is {Number(s.apparitionPercent)}; a weight is a number of 0 or more"));
    }

    private static void Objectives(LevelGO level, HashSet<string>? catalogue, List<LevelProblem> problems)
    {
        var objectives = level.objectives ?? [];
        if (objectives.Length == 0) problems.Add(new("objectives", "no objectives; a level needs at least one"));
        for (int i = 0; i < objectives.Length; i++)
        {
            var o = objectives[i];
            string at = $"objectives[{i}]";
            if (o is null || o.normalPiece == o.specialPiece)
            {
                problems.Add(new(at, "is neither a colour nor a special piece (or both)"));
                continue;
            }
            if (o.amount <= 0) problems.Add(new(at + ".amount", $"is {o.amount}; an objective counts down from above 0"));
            if (o.normalPiece)
            {
                if (o.normalPieceId is < 0 or > 5) problems.Add(new(at + ".normalPieceId", $"is {o.normalPieceId}; a colour objective takes a colour 0 to 5"));
                continue;
            }
            var id = (o.specialPieceId ?? "").ToLowerInvariant();
            if (id is Piece.MULTICOLOR_CRYSTAL or Piece.MULTICOLOR_ICECREAM) continue;
            if (id.Length == 0) problems.Add(new(at + ".specialPieceId", "is empty"));
            else if (catalogue is not null && !catalogue.Contains(id)) problems.Add(new(at + ".specialPieceId", $"objective '{id}' is not in the special catalogue"));
        }
    }

    private static void Cells(BoardGO b, HashSet<string>? catalogue, List<LevelProblem> problems)
    {
        for (int x = 0; x < b.width; x++)
        {
            for (int y = 0; y < b.height; y++)
            {
                var c = b.GetCell(x, y);
                if (c is null) continue;
                bool hidden = y >= b.visibleHeight;
                string at = $"boards[0].cells[{x}][{y}]";
                if (c.overlayId is not null && c.overlayId != Piece.BUBBLE_SOAP) problems.Add(new(at + ".overlayId", $"overlay '{c.overlayId}' is not bubble soap"));
                if (!hidden && !c.active) continue;
                if (hidden ? c.specialPieceId is not null : c.specialPiece)
                {
                    var id = (c.specialPieceId ?? "").ToLowerInvariant();
                    if (id.Length == 0) problems.Add(new(at + ".specialPieceId", "special piece without an id"));
                    else if (!IsBoardId(id)) problems.Add(new(at + ".specialPieceId", $"'{id}' is no board piece"));
                    else if (catalogue is not null && !catalogue.Contains(id)) problems.Add(new(at + ".specialPieceId", $"'{id}' is not in the special catalogue"));
                }
                else if ((c.normalPiece || hidden) && c.normalPieceId is < 0 or > 15)
                {
                    problems.Add(new(at + ".normalPieceId", $"piece id {c.normalPieceId} is not 0–15"));
                }
            }
        }
    }

    /// <summary>A field written twice in one object (names compared as the reader does, ignoring case); null for none or for text that does not parse.</summary>
    private static LevelProblem? RepeatedField(string text)
    {
        var open = new Stack<HashSet<string>>();
        using var reader = new JsonTextReader(new StringReader(text));
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonToken.StartObject:
                        open.Push(new HashSet<string>(StringComparer.OrdinalIgnoreCase));
                        break;
                    case JsonToken.EndObject:
                        open.Pop();
                        break;
                    case JsonToken.PropertyName when open.Count > 0 && !open.Peek().Add((string)reader.Value!):
                        return new(reader.Path, "is given twice; only one value can hold");
                }
            }
        }
        catch (JsonException)
        {
            // Broken text is the reader's to report.
        }
        return null;
    }
}
