using Engine;

namespace Vorn;

/// <summary>
/// Base of the kit's interface components: quick access to the element's rectangle and its visibility
/// group. The canned shake, pulse and twist effects live in another part of this class.
/// </summary>
public partial class UIElement : Component
{
    private CanvasGroup? _cg;

    /// <summary>The element's rectangle; every element of this engine has one.</summary>
    public Element RectT => Element;

    /// <summary>The element's visibility group, added on first use when the element has none.</summary>
    public CanvasGroup CG
    {
        get
        {
            if (_cg.Alive() && ReferenceEquals(_cg!.Element, Element)) return _cg!;
            _cg = Element.GetOrAddComponent<CanvasGroup>();
            return _cg;
        }
    }
}
