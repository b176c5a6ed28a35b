using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// One objective counter: the icon of the piece to clear, the number still to clear, a check mark
/// once done, and a short arrival effect. Children: "icon", "number", "check", "particles".
/// </summary>
public class ObjectiveHUD : BaseBehaviour
{
    /// <summary>Icon per colour id (template).</summary>
    public sealed record NormalPieceSpriteEntry(int id, string sprite);

    /// <summary>Icon per special piece id (template).</summary>
    public sealed record SpecialPieceSpriteEntry(string id, string sprite);

    public GameObject? particles;
    public List<NormalPieceSpriteEntry> normalPieceSprites = new();
    public List<SpecialPieceSpriteEntry> specialPieceSprites = new();
    public Text? textMesh;
    public Image? checkImage;
    public bool normalPieceObjective, specialPieceObjective;
    public int normalPieceId;
    public string? specialPieceId;

    /// <summary>The count shown; below 0 once more pieces arrived than were asked for (then hidden).</summary>
    public int piecesCount;

    /// <summary>How many times the arrival effect has played.</summary>
    public int particlesShown { get; private set; }

    private Image? Icon => transform.Find("icon")?.gameObject.GetComponent<Image>();

    private void FindParts()
    {
        textMesh = transform.Find("number")?.gameObject.GetComponent<Text>();
        checkImage = transform.Find("check")?.gameObject.GetComponent<Image>();
    }

    /// <summary>A counter of pieces of colour <paramref name="normalPieceId"/>.</summary>
    public void init(int normalPieceId, int count)
    {
        FindParts();
        normalPieceObjective = true;
        specialPieceObjective = false;
        this.normalPieceId = normalPieceId;
        var icon = Icon;
        foreach (var e in normalPieceSprites)
        {
            if (e.id != normalPieceId || icon is null) continue;
            icon.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
            icon.sprite = UiBuilder.Art(world, e.sprite);
        }
        Show(count);
    }

    /// <summary>A counter of special pieces; the id is matched ignoring case, the icon placed by the entry's own id.</summary>
    public void init(string specialPieceId, int count)
    {
        FindParts();
        specialPieceObjective = true;
        normalPieceObjective = false;
        this.specialPieceId = specialPieceId;
        var icon = Icon;
        foreach (var e in specialPieceSprites)
        {
            if (!string.Equals(e.id, specialPieceId, StringComparison.OrdinalIgnoreCase) || icon is null) continue;
            icon.sprite = UiBuilder.Art(world, e.sprite);
            var rt = (RectTransform)icon.transform;
            switch (e.id)
            {
                case "moneybag" or "giant_moneybag":
                    rt.anchoredPosition = new Vector2(0, 4);
                    break;
                case "crystal" or "crystal_0" or "crystal_1" or "crystal_2" or "crystal_3" or "crystal_4" or "crystal_5" or "multicolor_crystal" or "card":
                    rt.anchoredPosition = new Vector2(0, 8);
                    break;
                case "toxic" or "tv" or "double_block" or "single_block":
                    rt.localScale = new Vector3(0.75f, 0.75f, 1f);
                    break;
                case "bubble_soap":
                    rt.localScale = new Vector3(0.7f, 0.7f, 1f);
                    icon.SetNativeSize();
                    break;
            }
        }
        Show(count);
    }

    private void Show(int count)
    {
        piecesCount = count;
        ShowCount(true);
    }

    private void ShowCount(bool numberShown)
    {
        textMesh?.gameObject.SetActive(numberShown);
        checkImage?.gameObject.SetActive(!numberShown);
        if (textMesh is not null) textMesh.text = piecesCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>More pieces of this objective are on the board.</summary>
    public void addObjective(int amount)
    {
        piecesCount += amount;
        if (piecesCount > 0) ShowCount(true);
        else if (textMesh is not null) textMesh.text = piecesCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One piece arrived: the count goes down; at 0 or below the check mark replaces the number.</summary>
    public void objectivePieceDestroyed()
    {
        piecesCount -= 1;
        ShowCount(piecesCount > 0);
    }

    /// <summary>The arrival sound and the effect restarted.</summary>
    public virtual void ShowParticles()
    {
        particlesShown++;
        GameScreenAudioManager.instance?.objectiveSoulEnd();
        var p = transform.Find("particles");
        if (p is null) return;
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
    }
}
