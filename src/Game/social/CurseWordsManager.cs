using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The word filter for user names, team names and descriptions, and chat: a text is refused when
/// one of its words (the lower-cased text split at single spaces) is a listed entry, or contains
/// one and is at most one character longer. The list is the packaged "cursewords/cursewords.txt",
/// entries separated by ';' and taken as they stand, read once per game.
/// </summary>
public static class CurseWordsManager
{
    public const string WORDS_FILE = "cursewords/cursewords.txt";

    private sealed class Words
    {
        public string[]? list;
    }

    /// <summary>The entries in file order.</summary>
    public static string[] curseWordsArray => List();

    public static bool isValid(string? text) => isValid(text, List());

    public static bool isValid(string? text, IReadOnlyList<string> entries)
    {
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var word in text.ToLowerInvariant().Split(' '))
        {
            foreach (var entry in entries)
            {
                if (word == entry) return false;
                if (word.Length <= entry.Length + 1 && word.Contains(entry, StringComparison.Ordinal)) return false;
            }
        }
        return true;
    }

    /// <summary>Every ';' separates two entries; nothing is trimmed or lower-cased.</summary>
    public static string[] Split(string fileText) => fileText.Split(';');

    private static string[] List()
    {
        var holder = World.CurrentOrNull?.GetService<Words>();
        if (holder?.list is { } cached) return cached;
        var text = PackagedFiles.ReadText(WORDS_FILE);
        if (text is null) World.CurrentOrNull?.Log.Error($"word list '{WORDS_FILE}' is missing; every text passes the word filter");
        var list = text is null ? Array.Empty<string>() : Split(text);
        if (World.CurrentOrNull is { } w)
        {
            holder ??= new Words();
            holder.list = list;
            w.SetService(holder);
        }
        return list;
    }
}
