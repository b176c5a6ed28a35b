/*
 * Builds the login screen in code and reports one outcome, a profile or null, through a callback.
 * Show returns the panel at once, while the profile rows appear later, when the database answers.
 * A pressed row, a typed name, the Cancel button and the Escape key all end in Finish, which lets
 * only the first outcome through, destroys the panel and then runs the callback.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Platform.Facebook;

/// <summary>
/// The Facebook stand-in's own login screen, drawn over the game while the game is hidden: the
/// profiles this cloud database knows, a field to type a new or existing profile name, and a
/// cancel button. Every part has a fixed object name so tests and scripted runs press it by path
/// ("Facebook Login/Card/Profile 0", "…/Name Field", "…/Log In", "…/Cancel").
/// </summary>
public sealed class FacebookLoginPanel : MonoBehaviour
{
    public const string ObjectName = "Facebook Login";

    /// <summary>How many known profiles the panel lists.</summary>
    public const int MaxListed = 6;

    private LocalFacebook? facebook;
    private Action<FacebookProfile?>? done;
    /// <summary>
    /// Set once, by Finish. Database answers and presses can still arrive after that, so List,
    /// LogInWithTypedName and Finish check it first.
    /// </summary>
    private bool finished;

    public InputField? nameField { get; private set; }

    /// <summary>
    /// Empty until the database has answered, and also when it could not be read; holds at most
    /// MaxListed profiles.
    /// </summary>
    public IReadOnlyList<FacebookProfile> listed { get; private set; } = Array.Empty<FacebookProfile>();

    internal static FacebookLoginPanel Show(World world, LocalFacebook facebook, Action<FacebookProfile?> done)
    {
        var root = GameObject.CreateUI(ObjectName);
        // The login stays pending until Finish runs the callback, so the panel has to survive a
        // scene change.
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 32000;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var panel = root.AddComponent<FacebookLoginPanel>();
        // The component is created by AddComponent, which takes no arguments, so its fields are
        // filled here and are nullable.
        panel.facebook = facebook;
        panel.done = done;

        var shade = Fill("Shade", root.transform);
        shade.gameObject.AddComponent<Image>().color = new Color(0.05f, 0.07f, 0.15f, 0.85f);

        var card = Box("Card", root.transform, Vector2.Zero, new Vector2(900, 1300), Color.FromHex("#f0f2f5"));
        Label("Title", card, new Vector2(0, 560), new Vector2(820, 90), "Log in with Facebook", 54, Color.FromHex("#1877f2"), bold: true);
        Label("Hint", card, new Vector2(0, 480), new Vector2(820, 60), "Pick a profile or type a name", 34, Color.FromHex("#444950"));

        var field = Box("Name Field", card, new Vector2(-120, -330), new Vector2(540, 110), Color.white);
        var input = field.gameObject.AddComponent<InputField>();
        input.characterLimit = 24;
        input.textComponent = Label("Text", field, Vector2.Zero, new Vector2(500, 90), "", 40, Color.black);
        input.placeholder = Label("Placeholder", field, Vector2.Zero, new Vector2(500, 90), "Profile name", 40, Color.FromHex("#8a8d91"));
        input.onSubmit.AddListener(_ => panel.LogInWithTypedName());
        panel.nameField = input;

        Button(card, "Log In", new Vector2(280, -330), new Vector2(220, 110), "Log in", Color.FromHex("#1877f2"), Color.white, panel.LogInWithTypedName);
        Button(card, "Cancel", new Vector2(0, -520), new Vector2(400, 110), "Cancel", Color.FromHex("#e4e6eb"), Color.FromHex("#050505"), panel.Cancel);

        // The answer comes on a later frame, after nameField and the buttons are in place.
        facebook.LoadProfiles(world, profiles => panel.List(card, profiles));
        return panel;
    }

    private void List(RectTransform card, IReadOnlyList<FacebookProfile> profiles)
    {
        // The player may have logged in or cancelled before the profiles arrived.
        if (finished || IsDestroyed) return;
        listed = profiles.Take(MaxListed).ToList();
        for (int i = 0; i < listed.Count; i++)
        {
            // A fresh local for each pass, so each row's click handler keeps its own profile.
            var p = listed[i];
            var row = Button(card, "Profile " + i, new Vector2(0, 360 - i * 125), new Vector2(780, 110), p.Name, Color.white, Color.FromHex("#050505"),
                () => Finish(p));
            var picture = Box("Picture", row, new Vector2(-330, 0), new Vector2(90, 90), Color.white);
            var image = picture.GetComponent<Image>()!;
            image.sprite = new Sprite(LocalFacebook.PictureName(p.Id), new Vector2(128, 128));
            // Lets a press on the picture reach the row's button.
            image.raycastTarget = false;
        }
        if (listed.Count == 0)
            Label("No Profiles", card, new Vector2(0, 200), new Vector2(780, 80), "No profiles yet: type a name", 36, Color.FromHex("#8a8d91"));
    }

    /// <summary>
    /// Finds the profile or makes a new one, so a profile left off the list can be reached by
    /// typing its name. A blank name does nothing.
    /// </summary>
    public void LogInWithTypedName()
    {
        var name = nameField?.text.Trim() ?? "";
        if (finished || name.Length == 0 || facebook is null) return;
        facebook.FindOrMakeProfile(world, name, p =>
        {
            // Null means the lookup failed; the panel then stays open for another try or a cancel.
            if (p is not null) Finish(p);
        });
    }

    public void Cancel() => Finish(null);

    /// <summary>The Back key on the panel cancels the login.</summary>
    protected override void Update()
    {
        if (world.Input.KeyWentDown(Key.Escape)) Cancel();
    }

    private void Finish(FacebookProfile? profile)
    {
        if (finished) return;
        // Set before the callback runs, so a press or a late answer during or after it cannot
        // report twice.
        finished = true;
        Destroy(gameObject);
        done?.Invoke(profile);
    }

    private static RectTransform Fill(string name, Transform parent)
    {
        // Anchors at opposite corners with no extra size make the rectangle follow its parent's
        // size.
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Adds the Image that List later fetches for the profile picture.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        rt.gameObject.AddComponent<Image>().color = color;
        return rt;
    }

    private static Text Label(string name, Transform parent, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    private static RectTransform Button(Transform parent, string name, Vector2 at, Vector2 size, string label, Color fill, Color ink, Action onClick)
    {
        var rt = Box(name, parent, at, size, fill);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => onClick());
        // Slightly smaller than the button: 220 by 110 gives a label of 200 by 100.
        Label("Label", rt, Vector2.Zero, size - new Vector2(20, 10), label, 40, ink);
        return rt;
    }
}
