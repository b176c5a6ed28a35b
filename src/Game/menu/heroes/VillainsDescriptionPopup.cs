/*
 * Fills and runs the page for one villain. VillainsView passes a villain id to Init, which takes
 * the colour, texts and background from tables indexed by that id and hangs the matching figure
 * under the avatar slot. Start readies the popup and fades it in; the back button fades it out.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>A villain's page: its figure standing still on its own pattern, the name, the long description and three items titled in its colour.</summary>
public sealed class VillainsDescriptionPopup : PopupTransitions
{
    /// <summary>
    /// Indexed by villain id, as is DescriptionKeys, so both must keep the same order. It differs
    /// from the banner order in VillainsView, where the seventh banner, HayleyPnosis, carries id 7
    /// and Maga id 6.
    /// </summary>
    public static readonly string[] Backgrounds = { "AdamIte", "DonAldo", "ClaireQueen", "BadBob", "RayFartmer", "NastyChef", "Maga", "HayleyPnosis", "SirCharles" };
    public static readonly string[] DescriptionKeys =
    {
        "villain.adam.description", "villain.donaldo.description", "villain.claire.description", "villain.badbob.description", "villain.rayfartmer.description",
        "villain.nastychef.description", "villain.tiffangel.description", "villain.hayley.description", "villain.sircharles.description",
    };

    /// <summary>The figure template of each villain id.</summary>
    public List<string> villainsSprites = new();
    public List<Sprite?> villainsIconSprites = new();
    public List<Color> bottomBannerMaterials = new();

    public int villainId { get; private set; } = -1;
    public Color color { get; private set; }
    public string? descriptionKey { get; private set; }

    public void Init(int villainId)
    {
        this.villainId = villainId;
        color = CharacterColors.Villains[villainId];
        descriptionKey = DescriptionKeys[villainId];
        DescriptionPopupParts.Fill(this, "Villain", villainId, color, "misc", "villain." + villainId + ".name", descriptionKey,
            CharactersTemplates.BACKGROUNDS + Backgrounds[villainId] + " Container", villainsIconSprites, bottomBannerMaterials);
        var parent = transform.Find("Layout/Villain Avatar");
        // A missing avatar slot or a short villainsSprites list costs only the figure, as the rest
        // of the page is already filled.
        if (parent is null || villainId >= villainsSprites.Count) return;
        var figure = world.Templates.Instantiate(villainsSprites[villainId]);
        figure.transform.SetParent(parent, false);
        figure.transform.Find("background")?.gameObject.SetActive(false);
        figure.transform.Find("elements/layer")?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    private bool closing;

    public void OnBackButtonClicked()
    {
        // FadeOut must start once, so further taps during the fade are ignored.
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
