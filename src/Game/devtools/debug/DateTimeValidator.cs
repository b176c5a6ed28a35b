using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Keeps a date-and-time field readable: an edit that does not parse puts back the text it started from.</summary>
public sealed class DateTimeValidator : BaseBehaviour
{
    public const string time_format = DebugScreenManager.time_format;

    public InputField? field;
    public string prevText = "";

    protected override void Awake()
    {
        field = GetComponent<InputField>();
        if (field is null) return;
        field.onSelect.AddListener(t => prevText = t);
        field.onEndEdit.AddListener(EndEdit);
    }

    private void EndEdit(string text)
    {
        if (!TryRead(text, out _)) field?.SetTextWithoutNotify(prevText);
    }

    /// <summary>The text read exactly as "dd-MM-yyyy HH:mm:ss" under the current culture, as a server-clock time.</summary>
    public static bool TryRead(string? text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, time_format, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t))
        {
            value = DateTime.SpecifyKind(t, DateTimeKind.Utc);
            return true;
        }
        value = default;
        return false;
    }
}
