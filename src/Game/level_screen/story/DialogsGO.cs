using Caprivolt.Game.Core;
using Newtonsoft.Json;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The dialogue index (levels and kinds) and, per level and kind, the lines in speaking order.
/// The import tool writes no default values, so a missing key reads as 0 or absent.
/// </summary>
public sealed class DialogsGO
{
    public const int BEGIN_LEVEL_DIALOG = 1;
    public const int END_LEVEL_DIALOG = 2;
    public const int NEWS_DIALOG = 3;
    public const int VIGNETTE_DIALOG = 4;

    public List<Level> levels = new();

    public sealed class Level
    {
        public int level;
        public int type;
        public List<Dialog>? dialogs;
    }

    public sealed class Dialog
    {
        public string? text_eng;
        public string? text_esp;

        // Our files also carry French and German; a line without them speaks English there.
        public string? text_fra;
        public string? text_deu;

        public string? characterId;
        public string? expressionId;

        /// <summary>The line in the current language; "" when the file has no text for it.</summary>
        public string GetText() => GetText(LocaleManager.CurrentLanguage());

        public string GetText(string language) => language switch
        {
            "Spanish" => text_esp ?? "",
            "French" => text_fra ?? text_eng ?? "",
            "German" => text_deu ?? text_eng ?? "",
            _ => text_eng ?? "",
        };
    }

    internal static readonly JsonSerializerSettings ReadSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
    };
}
