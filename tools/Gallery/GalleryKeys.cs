/*
 * Counts Escape presses and gathers typed characters frame by frame, and rewrites the label only
 * on a frame that brought either.
 */
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Gallery;

/// <summary>Shows what the keyboard delivered: Back presses (Escape) and typed characters.</summary>
public sealed class GalleryKeys : MonoBehaviour
{
    private readonly StringBuilder typed = new();
    private int backs;

    public Text? Label { get; set; }

    protected override void Update()
    {
        bool changed = false;
        if (Input.GetKeyDown(Key.Escape)) { backs++; changed = true; }
        var s = Input.inputString;
        if (s.Length > 0) { typed.Append(s); changed = true; }
        // Without a label the input is still collected, so one set later shows all of it at the
        // next key.
        if (changed && Label is not null) Label.text = Describe(backs, typed.ToString());
    }

    public static string Describe(int backs, string typed) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"back {backs} typed {typed}");
}
