namespace Engine;

/// <summary>One graphic as it will be drawn: with the alpha of its visibility groups and its clip rectangle.</summary>
public readonly record struct DrawItem(
    Graphic Graphic,
    float GroupAlpha,
    Rect? Clip,
    bool BlocksRaycasts,
    bool Interactable,
    Shadow? Shadow);
