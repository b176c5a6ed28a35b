/*
 * Fills one objective card from a piece's colour index or from a special piece's name. Both Init
 * overloads look up the label, swap the icon only when a matching sprite entry exists, and end by
 * writing the count, so an unknown piece keeps the picture already on the card and still shows its
 * amount. Label and icon are found by the child names "number" and "icon", which the card's
 * template must keep.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>One objective card of the level intro: the piece's picture and the amount to clear.</summary>
public sealed class GameIntroObjective : BaseBehaviour
{
    public const string BUBBLE_SOAP = "bubble_soap";
    public static readonly Vector2 NormalIconSize = new(256, 256);
    public static readonly Vector2 BubbleSoapIconSize = new(170, 220);

    public List<NormalPieceSpriteEntry> normalPieceSprites = new();
    public List<SpecialPieceSpriteEntry> specialPieceSprites = new();
    public Text? textMesh;

    public void Init(int normalPieceId, int count)
    {
        FindLabel();
        var entry = normalPieceSprites.FirstOrDefault(e => e.id == normalPieceId);
        if (entry is not null && Icon() is { } icon)
        {
            ((RectTransform)icon.transform).sizeDelta = NormalIconSize;
            icon.sprite = entry.sprite;
        }
        ShowCount(count);
    }

    public void Init(string specialPieceId, int count)
    {
        FindLabel();
        var entry = specialPieceSprites.FirstOrDefault(e => string.Equals(e.id, specialPieceId, StringComparison.OrdinalIgnoreCase));
        if (entry is not null && Icon() is { } icon)
        {
            // Tests the stored entry's id, so an argument in another letter case still gets this
            // size; other special pieces keep the icon's present size.
            if (entry.id == BUBBLE_SOAP) ((RectTransform)icon.transform).sizeDelta = BubbleSoapIconSize;
            icon.sprite = entry.sprite;
            icon.transform.localScale = Vector3.One;
        }
        ShowCount(count);
    }

    private void FindLabel() => textMesh = transform.Find("number")?.gameObject.GetComponent<Text>();

    private Image? Icon() => transform.Find("icon")?.gameObject.GetComponent<Image>();

    private void ShowCount(int count)
    {
        if (textMesh is null) return;
        textMesh.text = count.ToString(CultureInfo.InvariantCulture);
        textMesh.gameObject.SetActive(true);
    }
}
