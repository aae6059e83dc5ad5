namespace Vorn;

/// <summary>Result of a popup: whether it was cancelled and what it hands back.</summary>
public delegate void PopupClosed(bool cancelled, List<object>? outData);
