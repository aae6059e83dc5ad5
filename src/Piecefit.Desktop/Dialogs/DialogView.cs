/*
 * Lays out one dialog from top to bottom and owns its elements until they are removed.
 * InGameDialogService calls Build when it presents a request and Remove when it closes it, passing
 * its Press method as the button callback. Build moves a cursor y down from the panel's top edge,
 * so its values are negative: Place advances it past each text, the button block follows, and the
 * final value gives the panel's height.
 */
using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Dialogs;

/// <summary>
/// The elements of one dialog: a dimming layer that takes every touch, a rounded panel with a shadow,
/// the title, the message and the buttons (in a row when their labels fit, else stacked in order).
/// </summary>
internal sealed class DialogView
{
    /// <summary>Above every game canvas, the VPN overlay (32767) and the consent sheet (33000): a dialog can always be answered.</summary>
    public const int SortOrder = 40000;

    /// <summary>
    /// Sizes are in the canvas's reference units; 880 leaves 100 on each side of a 1080-wide
    /// canvas.
    /// </summary>
    private const float PanelWidth = 880f;
    private const float Padding = 56f;
    private const float Gap = 32f;
    private const float ButtonHeight = 112f;
    private const float ButtonGap = 24f;
    private const float TitleSize = 48f;
    private const float MessageSize = 38f;
    private const float ButtonTextSize = 38f;

    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color PanelColor = new(0.98f, 0.98f, 0.99f);
    private static readonly Color TitleColor = new(0.09f, 0.1f, 0.14f);
    private static readonly Color MessageColor = new(0.25f, 0.27f, 0.33f);
    private static readonly Color PrimaryColor = new(0.18f, 0.45f, 0.95f);
    private static readonly Color SecondaryColor = new(0.88f, 0.9f, 0.94f);

    private DialogView(Element root) => Root = root;

    /// <summary>The dialog's root element (with its own canvas).</summary>
    public Element Root { get; }

    /// <summary>Builds the dialog in the running world; <paramref name="onButton"/> gets the index of a pressed button.</summary>
    public static DialogView Build(DialogRequest request, Action<int> onButton)
    {
        var root = new Element("PlatformDialog");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        // Keeps the dialog through a scene change. Otherwise its elements would go with the old
        // scene while the service still counted it as showing.
        SceneManager.Current.DontDestroyOnLoad(root);

        var dim = new Element("Dim", root);
        dim.Stretch();
        // Dim has no click listener, so a tap outside the panel is absorbed without closing the
        // dialog.
        dim.AddComponent<Image>().Color = Dim;

        var panel = new Element("Panel", root);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 36f;
        var shadow = panel.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.45f);
        shadow.EffectDistance = new Vector2(0, -14);
        shadow.Softness = 40f;

        var inner = PanelWidth - 2 * Padding;
        var y = -Padding;
        // The height is provisional. Texts and buttons hang from the panel's top edge, so setting
        // the real height at the end keeps their distance from it.
        panel.SizeDelta = new Vector2(PanelWidth, 100f);

        if (!string.IsNullOrWhiteSpace(request.Title))
        {
            var title = AddText(panel, "Title", request.Title, TitleSize, TitleColor, "fonts/DejaVuSans-Bold", inner);
            y = Place(title, y);
            y -= Gap * 0.6f;
        }
        if (!string.IsNullOrWhiteSpace(request.Message))
        {
            var message = AddText(panel, "Message", request.Message, MessageSize, MessageColor, null, inner);
            y = Place(message, y);
        }
        y -= Gap * 1.4f;

        var count = request.Buttons.Count;
        // Needs at least one button, which the service's Sanitize ensures along with the limit of
        // three. The inner width is 768, so three buttons get (768 - 48) / 3 = 240 each and two
        // get 372.
        var rowWidth = (inner - ButtonGap * (count - 1)) / count;
        // The 32 units are the label's two side insets of 16 in AddButton, and the font and size
        // must match those used there. One label that is too wide stacks the whole set.
        var fitsRow = request.Buttons.All(b => TextMetrics.Current.MeasureWidth(b, ButtonTextSize, "fonts/DejaVuSans-Bold") <= rowWidth - 32f);
        for (var i = 0; i < count; i++)
        {
            var button = AddButton(panel, i, request.Buttons[i], primary: i == 0, onButton);
            button.AnchorMin = button.AnchorMax = new Vector2(0f, 1f);
            button.Pivot = new Vector2(0f, 1f);
            if (fitsRow)
            {
                button.SizeDelta = new Vector2(rowWidth, ButtonHeight);
                // With three buttons the left edges are 56, 320 and 584; the last ends at 824,
                // which leaves the right padding of 56.
                button.AnchoredPosition = new Vector2(Padding + i * (rowWidth + ButtonGap), y);
            }
            else
            {
                button.SizeDelta = new Vector2(inner, ButtonHeight);
                button.AnchoredPosition = new Vector2(Padding, y - i * (ButtonHeight + ButtonGap));
            }
        }
        var rows = fitsRow ? 1 : count;
        // Moves the cursor to the bottom of the button block: 112 for a row, or 3 × 112 + 2 × 24 =
        // 384 for three stacked buttons.
        y -= rows * ButtonHeight + (rows - 1) * ButtonGap;
        // The cursor's depth plus the bottom padding. With no texts and one row, y is -56 - 44.8 -
        // 112 = -212.8 and the panel is 268.8 high.
        panel.SizeDelta = new Vector2(PanelWidth, -y + Padding);
        return new DialogView(root);
    }

    /// <summary>Takes the dialog off the screen at once and destroys it at the end of the frame.</summary>
    public void Remove()
    {
        if (!Root.Alive()) return;
        // Hidden first because the service may present the next waiting dialog in the same call,
        // before this one is destroyed.
        Root.SetActive(false);
        EngineObject.Destroy(Root);
    }

    private static Element AddText(Element panel, string name, string value, float size, Color color, string? font, float width)
    {
        var e = new Element(name, panel);
        e.AnchorMin = e.AnchorMax = new Vector2(0.5f, 1f);
        e.Pivot = new Vector2(0.5f, 1f);
        // The height is only a first value; Place replaces it and keeps the width.
        e.SizeDelta = new Vector2(width, size);
        var t = e.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Font = font;
        t.LineSpacing = 1.25f;
        t.Alignment = TextAnchor.UpperCenter;
        t.RaycastTarget = false;
        return e;
    }

    /// <summary>
    /// Puts the text's top edge at y, sizes it to its content and returns the y of its bottom edge.
    /// A height of 60 placed at -56 returns -116.
    /// </summary>
    private static float Place(Element textElement, float y)
    {
        var t = textElement.GetComponent<Text>()!;
        // One font size is the least height, even if the measured text is lower.
        var height = MathF.Max(t.FontSize, t.PreferredHeight);
        textElement.SizeDelta = new Vector2(textElement.SizeDelta.X, height);
        textElement.AnchoredPosition = new Vector2(0f, y);
        return y - height;
    }

    private static Element AddButton(Element panel, int index, string label, bool primary, Action<int> onButton)
    {
        var e = new Element($"Button{index}", panel);
        var image = e.AddComponent<Image>();
        image.Color = primary ? PrimaryColor : SecondaryColor;
        image.CornerRadius = 24f;
        var button = e.AddComponent<Button>();
        // The index is this call's own parameter, so each button reports its own position in the
        // request.
        button.OnClick.AddListener(() => onButton(index));

        var text = new Element("Label", e);
        text.Stretch(16, 0, 16, 0);
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = ButtonTextSize;
        t.Font = "fonts/DejaVuSans-Bold";
        t.Color = primary ? Color.White : TitleColor;
        // Even a full-width stacked button can be too narrow for its label, so the text shrinks to
        // fit.
        t.Overflow = TextOverflow.Shrink;
        t.RaycastTarget = false;
        return e;
    }
}
