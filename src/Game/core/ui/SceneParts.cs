using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>Parts several core scenes share: the main camera and a background with its tall variant.</summary>
internal static class SceneParts
{
    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 9.6f; // 100 sprite pixels per world unit on the 1920-high screen
        cam.backgroundColor = Color.FromHex("#0e1640");
        go.transform.localPosition = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>The background's picture: at the tablet's 0.75 it still covers a 3:4 screen, and it covers phones up to 2:1.</summary>
    public static readonly Vector2 ArtSize = new(1440, 2560);

    /// <summary>The tall screens' picture, for screens of 2:1 and taller.</summary>
    public static readonly Vector2 TallArtSize = new(1620, 2880);

    /// <summary>
    /// A full-screen background under <paramref name="parent"/> with the four children the background
    /// scaler expects: 0 and 1 the normal artwork, 2 and 3 the tall-screen artwork (hidden).
    /// </summary>
    public static GameObject Background(Transform parent, string art, string? emblem = null)
    {
        var bg = UiBuilder.Stretch(parent, "Background");
        // Larger than a phone's screen, so the tablet's smaller scale still covers the wider screen.
        UiBuilder.Picture(UiBuilder.Box(bg.transform, "Art", Vector2.Zero, ArtSize), art).raycastTarget = true;
        var e = UiBuilder.Box(bg.transform, "Emblem", new Vector2(0, 380), new Vector2(420, 420));
        if (emblem is not null) UiBuilder.Picture(e, emblem);
        var tall = UiBuilder.Box(bg.transform, "Tall Art", Vector2.Zero, TallArtSize);
        UiBuilder.Picture(tall, art).raycastTarget = true;
        tall.SetActive(false);
        var tallEmblem = UiBuilder.Box(bg.transform, "Tall Emblem", new Vector2(0, 460), new Vector2(420, 420));
        if (emblem is not null) UiBuilder.Picture(tallEmblem, emblem);
        tallEmblem.SetActive(false);
        bg.AddComponent<BackgroundScaler>();
        return bg;
    }

    /// <summary>The game's name in big letters (the game's own text, not art).</summary>
    public static Text Title(Transform parent, Vector2 position)
    {
        var t = UiBuilder.Label(UiBuilder.Box(parent, "Title", position, new Vector2(1000, 170)), "CAPRIVOLT", 140, UiBuilder.Gold);
        return t;
    }
}
