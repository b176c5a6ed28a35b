using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>A full-screen button that reports a tap anywhere to the callback given by <see cref="Init"/>.</summary>
public sealed class ScreenTapHandler : MonoBehaviour
{
    private Action? callback;

    protected override void Start()
    {
        UiFx.RenderThroughMainCamera(gameObject);
        GetComponentInChildren<Button>(true)?.onClick.AddListener(OnTap);
    }

    public void Init(Action onTap) => callback = onTap;

    public void OnTap() => callback?.Invoke();
}
