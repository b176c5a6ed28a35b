using System.Collections;
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Menu;

/// <summary>The characters page: passes the menu's popup callback to both galleries and, a frame after start, fits the page under its tab strip.</summary>
public sealed class CharactersTab : MonoBehaviour
{
    public HeroesView? heroesView;
    public VillainsView? villainsView;
    public RectTransform? view;

    public void SetPopupCallback(Action<bool>? callback)
    {
        heroesView?.SetPopupCallback(callback);
        villainsView?.SetPopupCallback(callback);
    }

    protected override void Start() => StartCoroutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        if (view is null) yield break;
        view.offsetMin = new Vector2(view.offsetMin.X, 0);
        view.offsetMax = new Vector2(view.offsetMax.X, -75);
    }
}
