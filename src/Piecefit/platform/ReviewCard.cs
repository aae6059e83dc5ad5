using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace QzKit;

/// <summary>
/// The store's review card in a canvas of its own above the game: the product name, five stars to tap,
/// "Submit" and "Not now". The back key closes it as "Not now" does. Closing reports the stars chosen
/// when submitted, else 0, to its owner only.
/// </summary>
public sealed class ReviewCard : Component
{
    /// <summary>Above the game and its overlays, below the platform dialogs.</summary>
    public const int SortOrder = 33500;

    public const string SubmitText = "Submit";

    public const string NotNowText = "Not now";

    private static readonly Color OffStar = SceneStyle.Muted.WithAlpha(0.45f);

    private readonly List<Text> _stars = new();
    private Action<int>? _onClose;
    private bool _closed;

    /// <summary>Stars chosen so far (0 to 5).</summary>
    public int Stars { get; private set; }

    /// <summary>The submit button.</summary>
    public Button? Submit { get; private set; }

    /// <summary>The not-now button.</summary>
    public Button? NotNow { get; private set; }

    /// <summary>The star buttons, first to fifth.</summary>
    public List<Button> StarButtons { get; } = new();

    /// <summary>Builds and shows the card for <paramref name="productName"/>.</summary>
    public static ReviewCard Open(string productName, Action<int> onClose)
    {
        var root = new Element("ReviewCard");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = new Vector2(SceneStyle.Width, SceneStyle.Height);
        canvas.MatchWidthOrHeight = 0.5f;
        SceneManager.Current.DontDestroyOnLoad(root);
        var card = root.AddComponent<ReviewCard>();
        card._onClose = onClose;
        card.Build(root, productName);
        root.SetActive(true);
        return card;
    }

    /// <summary>Chooses <paramref name="stars"/> stars, as a tap on that star does.</summary>
    public void Choose(int stars)
    {
        Stars = Math.Clamp(stars, 0, 5);
        for (var i = 0; i < _stars.Count; i++) _stars[i].Color = i < Stars ? SceneStyle.Star : OffStar;
        if (Submit?.Element.GetComponent<Image>() is { } image) image.Color = Stars > 0 ? SceneStyle.Primary : SceneStyle.Locked;
    }

    protected override void Update()
    {
        if (Input.BackPressed) Close(0);
    }

    private void Build(Element root, string productName)
    {
        var dim = Ui.Fill(root, "dim");
        Ui.Paint(dim, SceneStyle.Backdrop, raycast: true);
        var panel = Ui.Centre(root, "card", new Vector2(0, -100), new Vector2(920, 820));
        Ui.Paint(panel, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true, raycast: true);

        var icon = Ui.Place(panel, "icon", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(130, 130));
        Ui.Paint(icon, SceneStyle.Primary, 30);
        Ui.LabelIn(icon, "initial", productName.Length > 0 ? productName[..1] : "", 80, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        Ui.Label(Ui.Place(panel, "product", new Vector2(0.5f, 1f), new Vector2(0, -265), new Vector2(840, 80)), productName, 52, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        Ui.Label(Ui.Place(panel, "prompt", new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(840, 70)),
            "Enjoying it? Tap a star to rate it.", 36, SceneStyle.Muted, TextAnchor.MiddleCenter);

        for (var i = 0; i < 5; i++)
        {
            var n = i + 1;
            var star = Ui.Place(panel, "star_" + n, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, -20), new Vector2(130, 130));
            Ui.Paint(star, Color.Clear, raycast: true);
            var button = star.AddComponent<Button>();
            button.OnClick.AddListener(() => Choose(n));
            StarButtons.Add(button);
            _stars.Add(Ui.LabelIn(star, "glyph", "★", 110, OffStar, TextAnchor.MiddleCenter, true));
        }

        NotNow = Ui.Button(panel, "not_now", new Vector2(0.5f, 0f), new Vector2(-215, 120), new Vector2(380, 120), SceneStyle.PanelRaised, NotNowText, 42, () => Close(0));
        Submit = Ui.Button(panel, "submit", new Vector2(0.5f, 0f), new Vector2(215, 120), new Vector2(380, 120), SceneStyle.Locked, SubmitText, 42, () =>
        {
            // A submit without a star chosen does nothing, as on the store's card.
            if (Stars > 0) Close(Stars);
        });
    }

    private void Close(int stars)
    {
        if (_closed) return;
        _closed = true;
        Element.SetActive(false);
        Destroy(Element);
        try
        {
            _onClose?.Invoke(stars);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[ReviewCard] close callback failed");
        }
    }
}
