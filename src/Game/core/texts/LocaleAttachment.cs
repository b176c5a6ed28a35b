using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>Puts a looked-up text into its object's label once, when the object starts.</summary>
public sealed class LocaleAttachment : MonoBehaviour
{
    public string? fileName;
    public string? textKey;
    public bool toUppercase;

    protected override void Start()
    {
        var locale = LocaleManager.instance;
        if (locale is null || string.IsNullOrEmpty(fileName) || string.IsNullOrEmpty(textKey)) return;
        var t = locale.get(fileName, textKey);
        if (t is null) return; // the label keeps the text the scene gave it
        if (toUppercase) t = t.ToUpper(CultureInfo.CurrentCulture);
        foreach (var label in gameObject.GetComponents<Text>()) label.text = t;
    }
}
