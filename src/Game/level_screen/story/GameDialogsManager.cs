using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The story's dialogue files: the index loaded at creation answers which levels have a dialogue
/// before or after them or a news broadcast (always no while the story switch is off), and each
/// request for a level's lines reads that level's file again.
/// </summary>
public sealed class GameDialogsManager : ServiceManager<GameDialogsManager>
{
    public const string INDEX_RESOURCE = "Data/dialogues/dialogues_info";
    public const string DIALOGUE_RESOURCE = "Data/dialogues/dialogue_";

    /// <summary>The services file setting that switches the story on (developer and test runs).</summary>
    public const string enabled_setting = "intro_and_dialogues_enabled";

    public const string CHARACTER_NEWS_PRESENTER = "presenter_1";
    public const string CHARACTER_NEWS_PRESENTER_2 = "presenter_2";

    public const string EXPRESSION_DETERMINED = "determined";
    public const string EXPRESSION_SURPRISED = "surprised";
    public const string EXPRESSION_CHEERFUL = "cheerful";
    public const string EXPRESSION_ANGRY = "angry";
    public const string EXPRESSION_DEFEATED = "defeated";
    public const string EXPRESSION_SAD = "sad";
    public const string EXPRESSION_CONCENTRATED = "concentrated";
    public const string EXPRESSION_SCARED = "scared";
    public const string PRESENTER_EXPRESSION_NORMAL = "presenter_normal";
    public const string PRESENTER_EXPRESSION_HAPPY = "presenter_happy";
    public const string PRESENTER_EXPRESSION_SURPRISED = "presenter_surprised";
    public const string PRESENTER_EXPRESSION_UNCOMFORTABLE_LAUGH = "presenter_uncomfortable_laugh";
    public const string PRESENTER_EXPRESSION_ANGRY = "presenter_angry";
    public const string PRESENTER_EXPRESSION_SCARED = "presenter_scared";
    public const string PRESENTER_EXPRESSION_NERVOUS_LAUGH = "presenter_nervous_laugh";
    public const string PRESENTER_EXPRESSION_SERIOUS = "presenter_serious";
    public const string PRESENTER_EXPRESSION_SAD = "presenter_sad";

    public DialogsGO? dialogsData;

    /// <summary>The manager, made on a kept object when no scene has made one yet (a level or the intro opened directly).</summary>
    public static GameDialogsManager Ensure()
    {
        if (instance is { } existing) return existing;
        return new GameObject(nameof(GameDialogsManager)).AddComponent<GameDialogsManager>();
    }

    protected override void OnCreated()
    {
        if (ReadEnabledSetting()) GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = true;
        var text = PackagedText.Load(INDEX_RESOURCE);
        if (text is null)
        {
            world.Log.Warning("bindata nul");
            return;
        }
        dialogsData = Parse<DialogsGO>(text, INDEX_RESOURCE);
    }

    private static bool ReadEnabledSetting()
        => DataFolderFiles.ServiceFlag(enabled_setting);

    public bool HasDialogForLevelBegin(int level) => Listed(level, DialogsGO.BEGIN_LEVEL_DIALOG);

    public bool HasDialogForLevelEnd(int level) => Listed(level, DialogsGO.END_LEVEL_DIALOG);

    public bool HasNewsDialogForLevel(int level) => Listed(level, DialogsGO.NEWS_DIALOG);

    private bool Listed(int level, int type)
    {
        if (!GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED || dialogsData?.levels is not { } levels) return false;
        foreach (var l in levels)
            if (l is not null && l.level == level && l.type == type) return true;
        return false;
    }

    /// <summary>The resource path of a level's dialogue of one kind; null for a kind outside 1 to 4.</summary>
    public static string? ResourcePath(int level, int type)
    {
        var suffix = type switch
        {
            DialogsGO.BEGIN_LEVEL_DIALOG => "_begin",
            DialogsGO.END_LEVEL_DIALOG => "_end",
            DialogsGO.NEWS_DIALOG => "_news",
            DialogsGO.VIGNETTE_DIALOG => "_vignette",
            _ => null,
        };
        return suffix is null ? null : DIALOGUE_RESOURCE + level + suffix;
    }

    /// <summary>The lines of a level's dialogue; null for another kind, a missing or broken file, or one with no line.</summary>
    public DialogsGO.Level? GetDialogForLevel(int level, int type)
    {
        var path = ResourcePath(level, type);
        if (path is null) return null;
        var text = PackagedText.Load(path);
        if (text is null)
        {
            world.Log.Warning($"dialogue '{path}' is missing");
            return null;
        }
        var parsed = Parse<DialogsGO.Level>(text, path);
        if (parsed is null) return null;
        parsed.dialogs?.RemoveAll(d => d is null);
        if (parsed.dialogs is not { Count: > 0 })
        {
            world.Log.Warning($"dialogue '{path}' has no line");
            return null;
        }
        return parsed;
    }

    private T? Parse<T>(string text, string path) where T : class
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(text, DialogsGO.ReadSettings);
        }
        catch (JsonException e)
        {
            world.Log.Error($"dialogue file '{path}' cannot be read: {e.Message}");
            return null;
        }
    }
}
