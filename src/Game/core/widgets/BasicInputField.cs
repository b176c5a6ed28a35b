using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>A text-entry overlay: a tap on its background hands the typed text on and closes it.</summary>
public sealed class BasicInputField : MonoBehaviour
{
    public Action<string>? callback;

    public void SetCallback(Action<string> callback) => this.callback = callback;

    public void OnBackgroundClicked()
    {
        var field = transform.Find("input")?.GetComponent<InputField>();
        callback?.Invoke(field?.text ?? "");
        DestroyImmediate(gameObject);
    }
}
