using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// The word filter for user names and chat: a text is refused when one of its words (split at
/// single spaces, lower-cased) is a listed word, or contains one and is at most one letter longer.
/// The list is the packaged "cursewords/cursewords.txt", one word a line, read once per game.
/// </summary>
public static class CurseWordsManager
{
    public const string WORDS_FILE = "cursewords/cursewords.txt";

    private sealed class Words
    {
        public string[]? list;
    }

    public static bool isValid(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        var words = List();
        foreach (var word in text.ToLowerInvariant().Split(' '))
        {
            foreach (var bad in words)
            {
                if (word == bad) return false;
                if (word.Length <= bad.Length + 1 && word.Contains(bad, StringComparison.Ordinal)) return false;
            }
        }
        return true;
    }

    private static string[] List()
    {
        var holder = World.CurrentOrNull?.GetService<Words>();
        if (holder?.list is { } cached) return cached;
        var text = PackagedFiles.ReadText(WORDS_FILE);
        if (text is null) World.CurrentOrNull?.Log.Warning($"word list '{WORDS_FILE}' is missing; every name passes");
        var list = (text ?? "").Split('\n')
            .Select(l => l.Trim().ToLowerInvariant())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToArray();
        if (World.CurrentOrNull is { } w)
        {
            holder ??= new Words();
            holder.list = list;
            w.SetService(holder);
        }
        return list;
    }
}
